using System.Globalization;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// The whole unboxing played by its script, headless, and looked at frame by frame where a child looks:
/// what the child reads or must reach next shows whole (not only at its middle, which the scripts' own
/// visibility check looks at), the hint hands point where the child must act, the bars hold their parts in
/// evenly spaced slot rings, and the open doors show a face of the box's colours to the light.
/// </summary>
public class SightTests
{
    private static readonly string Script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "unboxing-full.txt");

    private sealed class Watch(GameRun g)
    {
        public readonly Visibility Sight = new(g.World);
        public readonly List<string> Faults = new();

        public void Fault(string what) => Faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {g.Host.Frames}: {what}"));

        public Vector2 Screen(SceneObject o, Vector3 world)
        {
            var s = g.World.Cameras.CameraFor(o)!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>Faults for the points of a 5 x 3 grid over the inner 70 % of what the object draws that something else covers.</summary>
        public void Whole(string what, SceneObject o)
        {
            var s = Sight.Check(o);
            if (!s.Visible) { Fault($"{what}: {s.Why}"); return; }
            var b = s.Bounds;
            for (int i = 0; i < 5; i++)
            for (int j = 0; j < 3; j++)
            {
                var p = new Vector2(b.x + b.width * (0.15f + 0.175f * i), b.y + b.height * (0.15f + 0.35f * j));
                if (Sight.CoveredAt(o, p) is { } over) Fault(string.Create(CultureInfo.InvariantCulture, $"{what}: \"{over.Name}\" over it at ({p.X:0}, {p.Y:0})"));
            }
        }

        /// <summary>Each item's screen centre within the ring radius of its slot ring, the rings evenly spaced.</summary>
        public void InRings(string bar, string[] items)
        {
            var centres = new List<Vector2>();
            for (int i = 0; i < items.Length; i++)
            {
                var ring = g.Host.Find(bar + "/Art/Slot Ring " + (i + 1).ToString(CultureInfo.InvariantCulture));
                if (ring == null) { Fault($"{bar} has no slot ring {i + 1}"); return; }
                var rb = Sight.Check(ring).Bounds;
                centres.Add(rb.center);
                var item = Sight.Check(g.Find(items[i]));
                float off = Vector2.Distance(item.Point, rb.center);
                if (!item.Visible) Fault($"{items[i]} on {bar}: {item.Why}");
                else if (off > rb.height * 0.45f) Fault(string.Create(CultureInfo.InvariantCulture, $"{items[i]} lies {off:0} px from the middle of its slot ring ({rb.height * 0.45f:0} px)"));
            }
            for (int i = 2; i < centres.Count; i++)
                if (MathF.Abs(Vector2.Distance(centres[i], centres[i - 1]) - Vector2.Distance(centres[1], centres[0])) > 2f)
                    Fault($"the slot rings of {bar} are not evenly spaced");
        }

        /// <summary>The surface seen at the middle of an open door: its own, of the box's colours, turned to the light.</summary>
        public void OpenDoor(string name)
        {
            var door = g.Find(name);
            var s = Sight.Check(door);
            var cam = g.World.Cameras.CameraFor(door)!;
            int pass = DrawOrder.PassOf(g.World.Cameras.DrawOrder, cam);
            MeshRenderer? seen = null;
            float nearest = float.MaxValue;
            foreach (var r in g.World.Render.Meshes.AsSpan())
            {
                if (!r.Transform.IsChildOf(door.Transform) || !DrawOrder.Draws(r)) continue;
                if (DrawOrder.Hit(r, cam, pass, s.Point, out var h) && h.Distance < nearest) { nearest = h.Distance; seen = r; }
            }
            if (seen == null) { Fault($"nothing of {name} is drawn at its middle"); return; }
            var c = seen.sharedMaterial.color;
            bool palette = Same(c, 0xFF, 0x5F, 0xA2) || Same(c, 0xFF, 0xC9, 0x3C) || (Same(c, 0xFF, 0xFF, 0xFF) && seen.sharedMaterial.texture == "box_polka");
            if (!palette) Fault($"the open {name} shows {seen.Object.Name}, not in the box's colours");
            // its face toward the camera, and how square it meets the key light
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, seen.Transform.LocalToWorldMatrix));
            if (Vector3.Dot(normal, cam.Transform.Forward) > 0f) normal = -normal;
            Light? key = null;
            foreach (var l in g.World.Render.Lights.AsSpan()) if (l.IsActiveAndEnabled) { key = l; break; }
            float lit = Vector3.Dot(normal, -key!.Transform.Forward);
            if (lit < 0.3f) Fault(string.Create(CultureInfo.InvariantCulture, $"the open {name} shows a face in the shade (light {lit:0.00})"));
        }

        private static bool Same(Color c, int r, int gr, int b) =>
            MathF.Abs(c.r * 255 - r) < 2 && MathF.Abs(c.g * 255 - gr) < 2 && MathF.Abs(c.b * 255 - b) < 2;
    }

    [Fact]
    public void What_a_child_reads_and_reaches_next_shows_whole_where_the_hands_point_and_in_its_place()
    {
        using var g = new GameRun(null, Script, "--scene", "scene_1");
        var w = new Watch(g);
        var c = g.Find("scene_1").GetOrNull<scene_1>()!;
        var scisor = g.Find("scisor");
        var hand = g.Find("hand");
        var hand1 = g.Find("hand1");
        var intro = g.Find("text");
        var reveal = g.Find("Text-1");
        var last = scisor.Transform.Position;
        int resting = 0, captionLooks = 0, revealLooks = 0, handLooks = 0;
        int? lowerDoor = null, upperStage = null;
        bool lineUp = false, allBoxes = false;
        var scissorsWaits = new HashSet<int>();

        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 60 * 12)
        {
            g.Step();
            int f = g.Host.Frames;
            // the intro captions, from the moment the first one has come down until the cover is tapped
            if (f >= 120 && f < 28 * 60 && f % 30 == 0 && intro.IsShownInScene)
            {
                captionLooks++;
                w.Whole("the intro caption", intro);
            }
            // the caption naming a revealed part
            if (reveal.IsShownInScene && reveal.Get<SpriteRenderer>().sprite != null && f % 10 == 0)
            {
                revealLooks++;
                w.Whole("the reveal caption", reveal);
            }

            // the scissors resting where a pack or box waits for them: seen whole; half a second later the
            // hand has come down, its fingertip (the hand's point) just below them
            var at = scisor.Transform.Position;
            resting = at == last && (MathF.Abs(at.X - 33.2f) < 0.01f || MathF.Abs(at.X - 33.3f) < 0.01f) ? resting + 1 : 0;
            last = at;
            if (resting == 3)
            {
                scissorsWaits.Add(c.movnext);
                w.Whole("the scissors", scisor);
            }
            if (resting == 33)
            {
                handLooks++;
                var b = w.Sight.Check(scisor).Bounds;
                float off = Vector2.Distance(new Vector2(b.center.X, b.y), w.Screen(hand, hand.Transform.Position));
                if (off > 40f) w.Fault(string.Create(CultureInfo.InvariantCulture, $"the hand points {off:0} px away from the scissors"));
            }

            // the lower stage two seconds in: the first door lies open
            if (lowerDoor == null && c.coliderchk) lowerDoor = f;
            if (f == lowerDoor + 150) w.OpenDoor("Door");

            // the line-up done: each part in its slot ring
            if (!lineUp && c.count == 8)
            {
                lineUp = true;
                g.Step(70); // the last moves of a second
                w.InRings("Side-Bar", ["Body", "Arms", "Face", "Hair", "Body Colour Ears", "Legs"]);
            }

            // the upper stage once its door is open and its turntable turns: the second door, boxes big
            // enough to tap, the hand over the turntable
            if (upperStage == null && c.uperchk && c.upercolider && g.Find("Rotater1").Get<rotate_object>().Enabled) upperStage = f;
            if (f == upperStage + 120)
            {
                w.OpenDoor("Door1");
                for (int n = 1; n <= 6; n++)
                {
                    var tap = g.Find("box" + n.ToString(CultureInfo.InvariantCulture)).Transform.Child("Shine").Object.Get<BoxCollider>();
                    tap.LocalBox(out var centre, out var size);
                    DrawOrder.ScreenRect(new Bounds(centre, size), tap.Transform.LocalToWorldMatrix, g.World.Cameras.CameraFor(tap.Object)!, out var r);
                    if (r.height < 80f) w.Fault(string.Create(CultureInfo.InvariantCulture, $"box{n} is {r.height:0} px tall to tap"));
                }
                // the fingertip sweeps over the turntable as drawn
                var t = w.Sight.Check(g.Find("Rotater1")).Bounds;
                var tip = w.Screen(hand1, hand1.Transform.Position);
                if (tip.X < t.x || tip.X > t.xMax || tip.Y < t.y - 20f || tip.Y > t.yMax + 80f)
                    w.Fault(string.Create(CultureInfo.InvariantCulture, $"the turntable's hand points at ({tip.X:0}, {tip.Y:0}), away from the upper turntable at {t}"));
            }

            // the sixth accessory on its bar: every accessory in its slot ring
            if (!allBoxes && g.Find("Handbag FBX").Transform.Parent?.Object.Name == "Side-Bar1")
            {
                allBoxes = true;
                g.Step(70);
                w.InRings("Side-Bar1", ["Crown 1", "Cap FBX", "Shoes 1", "Handbag FBX", "Dress FBX", "Glasses FBX"]);
            }
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        // looked at: the fly-in, six reveals, twelve waits for the scissors, both doors, the line-up and the end
        Assert.True(captionLooks > 40 && revealLooks > 12 && scissorsWaits.Count == 12 && handLooks == 12 && lineUp && allBoxes && upperStage != null,
            $"{captionLooks} caption looks, {revealLooks} reveal looks, waits {string.Join(",", scissorsWaits)}, {handLooks} hand looks");
        Assert.True(w.Faults.Count == 0, string.Join("\n", w.Faults.Distinct().Take(40)));
    }
}
