using AlienBox.Engine;

namespace AlienBox.Game;

// The dance buttons of the final view.
public partial class Gallary
{
    private static readonly string[] DanceStates =
    {
        "Wave Hip Hop Dance", "Northern Soul Spin Combo", "Salsa Dancing",
        "Swing Dancing", "Samba Dancing", "Locking Hip Hop Dance",
    };

    /// <summary>A dance button ("1".."6"): the dancer's animation, its background and its music.</summary>
    public void DanceButtons(string Num)
    {
        if (!ParseNumber(Num, out var k) || k < 1 || k > 6) return;
        SceneObject.Named("character").Get<Animator>().Play(DanceStates[k - 1]);
        SceneObject.Named("Background1").Get<SpriteRenderer>().sprite = bg[k - 1];
        var sm = SoundManager.instance!;
        sm.PlayBackgroundMusic(k switch
        {
            1 => sm.Dance1,
            2 => sm.Dance2,
            3 => sm.Dance3,
            4 => sm.Dance4,
            5 => sm.Dance5,
            _ => sm.Dance1, // five tracks for six dances: the sixth dances to the first again
        });
    }
}
