using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

/// <summary>
/// The assembly as a patient child plays it from any state: each part not yet on the doll is dragged onto
/// it in the order the scene frees them (body, legs, head, arms, ears), the box is tapped once the doll is
/// whole, and the next button leads on. The end state: the five parts on the doll.
/// </summary>
public sealed class AssemblyFinisher : GameFinisher
{
    public const string SceneName = "Assemble";

    // the parts in the order the scene frees them
    private static readonly string[] Parts = ["Body", "Legs", "head", "Arms", "Ear_1"];
    private const int DragTries = 3;

    public AssemblyFinisher() : base(SceneName) { }

    private Assemble Controller => Part<Assemble>("Assemble");

    // a part is on the doll once its drag has given way to the part's routine
    private bool Placed(string part) => Obj(part).GetOrNull<AlienBox.Game.Drag>() == null;

    private bool Free(string part) => Obj(part).GetOrNull<BoxCollider>() is { Enabled: true };

    protected override IEnumerable<FinisherMove> Play()
    {
        // first a look at the scene as the child finds it: every button at rest at its own size
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        foreach (var part in Parts)
        {
            if (Controller.count >= 6 || !Obj("player").IsShownInScene) break;
            if (Placed(part)) continue;
            Stage = $"the assembly, the {part} to place";
            // free, and where a child can take hold of it: whole in sight, or grabbed by what shows of it
            bool ready = false;
            Vector2? grab = null;
            yield return WaitFor(() => ready = Placed(part) || (Free(part) && GrabPoint(part, out grab)), 5f, $"the {part} to be free to pick up");
            if (!ready)
            {
                yield return Stuck($"the {part} is not free to pick up: its collider is {(Free(part) ? "on" : "off")}; {Where(part)}");
                yield break;
            }
            for (int tries = 0; !Placed(part); tries++)
            {
                if (tries == DragTries)
                {
                    yield return Stuck($"the {part} does not go onto the doll after {DragTries} drags");
                    yield break;
                }
                if (tries > 0 && !GrabPoint(part, out grab))
                {
                    yield return Stuck($"the {part} cannot be taken hold of again: {Where(part)}");
                    yield break;
                }
                yield return DragTo(part, "player", 0.4f + Random.Next(0, 5) * 0.1f, $"dragging the {part} onto the doll", grab);
                yield return WaitFor(() => Placed(part), 1f, $"the {part} to go onto the doll");
            }
            yield return Rest();
        }

        Stage = "the assembly, the doll whole";
        if (Obj("player").IsShownInScene && Obj("box").Get<SpriteButton>().Enabled)
        {
            yield return Until(() => Controller.count >= 6, 3f, "the box to be offered");
            yield return Check(OnTheDoll, "the five parts on the doll");
            yield return Check(ButtonsAtOwnSize, "every button at its own size");
            foreach (var m in TapWhenSeen("box", "the box")) yield return m;
        }
        else if (Controller.count < 6)
        {
            yield return Until(() => Controller.count >= 6, 3f, "the box to be offered");
            foreach (var m in TapWhenSeen("box", "the box")) yield return m;
        }
        Stage = "the assembly's finale";
        yield return Until(() => Obj("chr").IsShownInScene, 8f, "the doll to come alive");
        yield return Rest();
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        foreach (var m in TapWhenSeen("Next", "next", 5f)) yield return m.LeavesScene();
        yield return Until(() => World.Scenes.ActiveScene.Name != SceneName, 5f, "the gallery to load").LeavesScene();
    }

    // each part in the doll's window, shown, its drag gone
    private string? OnTheDoll()
    {
        foreach (var part in Parts)
        {
            var g = Obj(part);
            if (!Placed(part)) return $"the {part} is not on the doll";
            if (!g.IsShownInScene) return $"the {part} is not shown";
            if (!AlienBox.Game.Drag.InWindow(g.Transform.Position)) return $"the {part} lies off the doll, at {g.Transform.Position}";
        }
        return null;
    }
}
