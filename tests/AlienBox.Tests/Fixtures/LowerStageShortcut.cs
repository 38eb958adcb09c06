using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Fixtures;

/// <summary>
/// A developer's shortcut for the scripts that play past the lower stage without cutting its six packs
/// (reached by a script's <c>send scene_1 LowerStageDone</c>): each pack is emptied, its part goes into its
/// slot on the side bar, the turntable rests as the last catch leaves it, and the lower stage ends as the sixth cut
/// pack ends it. The tests put it on "scene_1" with <see cref="AttachTo"/>; the shipped scene has none.
/// </summary>
public sealed class LowerStageShortcut : Behaviour
{
    public void LowerStageDone()
    {
        var controller = Get<scene_1>();
        var bar = SceneObject.Named("Side-Bar").Transform;
        foreach (var pack in controller.packs)
        {
            SceneObject.Named(pack.body).Hide();
            SceneObject.Named(pack.top).Hide();
            var part = SceneObject.Named(pack.part).Transform;
            // in its slot on the bar at its slot's size, where the cut of its pack would have flown it
            part.SetParent(bar, true);
            part.LocalPosition = pack.slot;
            part.LocalScale = pack.slotScale;
        }
        Turntables.SwitchLower(false);
        controller.chk = false;
        controller.EndLowerStage();
        Log.Write("lower stage done (shortcut)");
    }

    /// <summary>Puts the shortcut on "scene_1" of the unboxing now, if it is loaded, and at every later load of it.</summary>
    public static void AttachTo(World world)
    {
        Attach(world);
        world.Scenes.SceneLoaded += _ => Attach(world);
    }

    // found past the game's look-ups, so that a test recording them sees only the game's own
    private static void Attach(World world)
    {
        using var scope = world.Use();
        var found = new List<SceneObject>();
        world.Objects.FindAll("scene_1", found);
        foreach (var controller in found)
            if (controller.GetOrNull<scene_1>() != null && controller.GetOrNull<LowerStageShortcut>() == null)
                controller.Add<LowerStageShortcut>();
    }
}
