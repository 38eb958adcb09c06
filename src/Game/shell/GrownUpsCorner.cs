using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The grown-ups' corner of the main menu, behind the parental gate: the music and the effects volume (0 to
/// 100 % in steps of 10), the game's language (round the strings' languages both ways), "start over" (the outfit forgotten and the grown-ups' notice asked for again at the
/// next launch; a second tap within a few seconds confirms it), and the privacy notice. Everything it
/// changes is stored at once. The menu's own sound switch stays as it is: off still silences everything.
/// </summary>
public class GrownUpsCorner : Behaviour
{
    /// <summary>How long "start over" waits for its confirming second tap.</summary>
    public const float ConfirmSeconds = 4f;

    /// <summary>The corner's panel (a modal canvas element), hidden at rest.</summary>
    public SceneObject? panel;
    /// <summary>The ten steps of each level's bar, lit up to the level.</summary>
    public Image[] musicBar = Array.Empty<Image>();
    public Image[] effectsBar = Array.Empty<Image>();
    public CanvasText? musicText;
    public CanvasText? effectsText;
    public Color litStep = new(0x39 / 255f, 0xD9 / 255f, 0x8A / 255f, 1f);
    public Color darkStep = new(0x3B / 255f, 0x2A / 255f, 0x6B / 255f, 0.2f);
    /// <summary>The label of the start-over button, which asks for the second tap and says when it is done.</summary>
    public CanvasText? startOverLabel;
    [PhraseKey] public string startOverText = "corner.startOver";
    [PhraseKey] public string confirmText = "corner.sure";
    [PhraseKey] public string doneText = "corner.done";
    /// <summary>The menu's alien, which start over sends away.</summary>
    public SceneObject? childAlien;

    private bool _armed;
    private RoutineHandle _disarm;

    public bool IsOpen => panel != null && panel.IsShown;

    /// <summary>Sent by the parental gate once a grown-up has answered its sum.</summary>
    public void Open()
    {
        _armed = false;
        if (startOverLabel != null) startOverLabel.text = startOverText;
        ShowLevels();
        panel!.Show();
        Log.Write("Grown-ups' corner: open");
    }

    public void Close()
    {
        StopRoutine(_disarm);
        _armed = false;
        if (panel != null) panel.Hide();
    }

    public void MusicDown() => Music(-1);
    public void MusicUp() => Music(1);
    public void EffectsDown() => Effects(-1);
    public void EffectsUp() => Effects(1);

    /// <summary>
    /// The language row's arrows: the words change at once (drawn texts look their string up as they are
    /// drawn; the row's own name is the `language` string, each language's own name) and the choice is stored.
    /// </summary>
    public void PreviousLanguage() => Said(LanguageSwitch.Previous());
    public void NextLanguage() => Said(LanguageSwitch.Next());

    private static void Said(string language) => Log.Write("Language: " + language);

    private void Music(int steps)
    {
        SoundLevels.ChangeMusic(steps);
        ShowLevels();
        Said();
    }

    private void Effects(int steps)
    {
        SoundLevels.ChangeEffects(steps);
        ShowLevels();
        Said();
        // a sample of the effects at their new level
        if (SoundManager.instance is { } sm) sm.PlaySingle(sm.uiActive);
    }

    private static void Said() =>
        Log.Write(FormattableString.Invariant($"Sound levels: music {SoundLevels.Music} %, effects {SoundLevels.Effects} %"));

    /// <summary>The first tap asks to be sure; a second within <see cref="ConfirmSeconds"/> forgets the outfit and the consent.</summary>
    public void StartOver()
    {
        if (!_armed)
        {
            _armed = true;
            if (startOverLabel != null) startOverLabel.text = confirmText;
            StopRoutine(_disarm);
            _disarm = StartRoutine(Disarm());
            return;
        }
        _armed = false;
        StopRoutine(_disarm);
        StoredSettings.DeleteKey(Outfit.Key);
        StoredSettings.DeleteKey("GDPR");
        if (childAlien != null) childAlien.Hide();
        if (startOverLabel != null) startOverLabel.text = doneText;
        Log.Write("Start over: the outfit is forgotten, and the grown-ups' notice shows at the next launch");
    }

    private IEnumerator<Wait> Disarm()
    {
        yield return Wait.Seconds(ConfirmSeconds);
        _armed = false;
        if (startOverLabel != null) startOverLabel.text = startOverText;
    }

    /// <summary>
    /// The privacy notice, as the consent screen opens it: in the system browser, or where the computer has
    /// nothing to open it with, in the game's own page view.
    /// </summary>
    public void PrivacyNotice()
    {
        var url = GameConfig.Current.PrivacyPolicyUrl;
        if (Pages.Open(url)) return;
        SceneObject.Named("PageView").Get<PageView>().Show(url);
    }

    private void ShowLevels()
    {
        ShowLevel(musicBar, musicText, SoundLevels.Music);
        ShowLevel(effectsBar, effectsText, SoundLevels.Effects);
    }

    private void ShowLevel(Image[] bar, CanvasText? text, int level)
    {
        int lit = level / SoundLevels.Step;
        for (int i = 0; i < bar.Length; i++) bar[i].color = i < lit ? litStep : darkStep;
        if (text != null) text.text = level.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
