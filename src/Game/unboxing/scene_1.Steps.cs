using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Steps that several stages of the unboxing take alike.
public partial class scene_1
{
    /// <summary>The row of lower pack <paramref name="n"/> (1 to 6).</summary>
    private PackRow Pack(int n) => packs[n - 1];

    /// <summary>The row of upper box <paramref name="n"/> (1 to 6).</summary>
    private BoxRow Box(int n) => boxes[n - 1];

    /// <summary>
    /// The hint hand's sweep: it comes to <paramref name="from"/> in 1 s, then goes to <paramref name="to"/> and
    /// back, 1 s each way, until something sends it away.
    /// </summary>
    private static void SweepHint(string hand, Vector3 from, Vector3 to)
    {
        var t = SceneObject.Named(hand).Transform;
        t.MoveLocal(from, 1f);
        t.MoveLocal(to, 1f).SetDelay(1f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The end of the lower stage, as the cut of the sixth pack takes it: the frame driver lines the parts up,
    /// and the upper stage's part trigger takes over from the lower one. The lower turntable stays as the
    /// catch left it, switched off.
    /// </summary>
    internal void EndLowerStage()
    {
        count = CountStage.LiningUp;
        upercolider = true;
        outer = false;
        coliderchk = false;
    }
}
