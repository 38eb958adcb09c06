using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Fixtures;

/// <summary>
/// An unboxing controller with only its flags and counters: no scene start, no frame driver, and a
/// cutting routine that counts its starts (with the pack or box progress it saw) instead of cutting.
/// </summary>
public sealed class CutRecorder : scene_1
{
    public readonly List<int> cuts = new();

    protected override void OnSceneStart() { }
    protected override void OnFrame() { }

    // stands in for the controller's own cutting routine, which the drag components start by name
#pragma warning disable CS0108, CS0109
    public new IEnumerator<Wait> scisor_button()
    {
        cuts.Add(movnext);
        yield break;
    }
#pragma warning restore CS0108, CS0109
}
