using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Stands in front of the pages meant for grown-ups: a sum of two numbers from 5 to 9, answered with two
/// taps on a number pad, never one key twice (no 11). A child tapping at random passes one sum in a hundred, and
/// after each wrong answer the keys rest a moment, so that takes minutes; one hammering a single key never
/// passes; a grown-up in seconds.
/// When it is passed, the waiting action goes on as a message to <see cref="target"/>.
/// </summary>
public class ParentalGate : Behaviour
{
    /// <summary>
    /// How long the keys rest after a wrong answer (real seconds): a grown-up's slip costs a moment, a child
    /// hammering the keys at random, who would pass one sum in a hundred within half a minute, minutes.
    /// </summary>
    public const float WrongRestSeconds = 2f;

    /// <summary>The object whose operation runs once the gate is passed (the consent screen's controller).</summary>
    public SceneObject? target;
    /// <summary>
    /// The number pad to make below this object when the scene starts (the shared GatePad): its panel "Gate"
    /// and label "Gate/Card/Question" become <see cref="panel"/> and <see cref="question"/>, and its keys, which
    /// name no target of their own, send their messages here.
    /// </summary>
    public Prefab? pad;
    /// <summary>The panel shown while the gate asks (a modal canvas element).</summary>
    public SceneObject? panel;
    /// <summary>The label that shows the question and what has been typed.</summary>
    public CanvasText? question;
    /// <summary>The click of a key, and the sounds of a right and a wrong answer (on the gate's own audio source).</summary>
    public AudioClip? keySound;
    public AudioClip? rightSound;
    public AudioClip? wrongSound;

    private string? _action;
    private float _restUntil;
    private int _answer;
    private int _typed;
    private int _digits;

    protected override void OnSceneStart()
    {
        if (pad == null || panel != null) return;
        var made = Spawn(pad, Transform);
        panel = made.Transform.Child("Gate").Object;
        question = made.Transform.Child("Gate/Card/Question").Object.Get<CanvasText>();
        var keys = new List<Button>();
        made.GetAllBelow(keys, true);
        foreach (var key in keys) key.target ??= Object;
    }

    public int Answer => _answer;
    public bool IsAsking => _action != null;

    /// <summary>Asks before running <paramref name="action"/> on the target.</summary>
    public void Ask(string action)
    {
        _action = action;
        // a gate asked afresh (backed out of and opened again) starts with its keys awake
        _restUntil = 0f;
        NewSum();
        panel!.Show();
    }

    /// <summary>A digit from the number pad.</summary>
    public void Digit(int d)
    {
        if (_action == null || d < 0 || d > 9) return;
        // resting after a wrong answer: the tap counts for nothing
        if (Clock.SinceStart < _restUntil) return;
        Play(keySound);
        _typed = _typed * 10 + d;
        _digits++;
        if (_digits < 2) { ShowQuestion(); return; }
        if (_typed == _answer)
        {
            Play(rightSound);
            var action = _action;
            Shut();
            target!.Send(action);
            return;
        }
        // wrong: a fresh sum, nothing opens, and the keys rest a moment
        Play(wrongSound);
        _restUntil = Clock.SinceStart + WrongRestSeconds;
        NewSum();
    }

    /// <summary>The gate's back key: it clicks and closes the gate, and nothing opens.</summary>
    public void Close()
    {
        Play(keySound);
        Shut();
    }

    private void Shut()
    {
        _action = null;
        if (panel != null) panel.Hide();
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && GetOrNull<AudioSource>() is { } source) source.PlayOnce(clip);
    }

    private void NewSum()
    {
        int a = Engine.Random.Between(5, 10), b = Engine.Random.Between(5, 10);
        // never 11: its answer is one key tapped twice, and a child hammering "1" would soon be let in
        // (5 + 6 and 6 + 5 ask 5 + 8 and 6 + 7 instead, with the same draws, so a seed asks what it asked)
        if (a + b == 11) b += 2;
        _answer = a + b;
        _typed = 0;
        _digits = 0;
        _a = a; _b = b;
        ShowQuestion();
    }

    private int _a, _b;

    private void ShowQuestion()
    {
        if (question == null) return;
        var typed = _digits == 0 ? "?" : _typed + "?";
        // the words are the current language's, the numbers the sum's
        question.text = Phrases.Get("gate.question").Replace("{a}", _a.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{b}", _b.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{typed}", typed, StringComparison.Ordinal);
    }
}
