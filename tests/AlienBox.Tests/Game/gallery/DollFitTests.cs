using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.gallery;

/// <summary>
/// Where the dress-up puts things on the doll, as the doll's camera sees it: every crown sits on the head
/// (or on the hair, once there is hair) and shows whole; every accessory lies against the body, neither
/// floating off it nor sunk into it.
/// </summary>
public class DollFitTests
{
    private const int DollLayer = 14;

    /// <summary>The dressed doll with a collider on every mesh it shows, so that rays find what the camera sees.</summary>
    private sealed class Fitting : IDisposable
    {
        public readonly GalleryRun R = new();
        public Camera Cam => R.Find("Main Camera").GetOrNull<Camera>()!;

        public void Dress(string presses)
        {
            R.Press(presses);
            R.Seconds(2f); // every move, grow and turn has ended
            // the breathing of the doll, held at its rest size
            var alien = R.Find("Alien");
            alien.GetOrNull<TweenAnimation>()!.Enabled = false;
            Tween.KillAll(alien.Transform);
            alien.Transform.LocalScale = new Vector3(0.3333f);
            foreach (var mr in Renderers(alien))
                if (mr.Object.GetOrNull<MeshCollider>() == null) mr.Object.Add<MeshCollider>();
            R.G.Step();
        }

        public static List<MeshRenderer> Renderers(SceneObject root)
        {
            var list = new List<MeshRenderer>();
            void Walk(Transform t)
            {
                if (!t.Object.IsShown) return;
                if (t.Object.GetOrNull<MeshRenderer>() is { } mr) list.Add(mr);
                for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }
            Walk(root.Transform);
            return list;
        }

        /// <summary>The shown meshes of the doll's part of that name (a child of the doll, found by its path below it).</summary>
        public List<MeshRenderer> Of(string path) => Renderers(R.Find("Alien").Transform.Find(path)!.Object);

        public static Bounds BoundsOf(List<MeshRenderer> parts)
        {
            var b = parts[0].bounds;
            foreach (var p in parts) b.Encapsulate(p.bounds);
            return b;
        }

        /// <summary>
        /// The part of the item the camera sees: of the points of a grid over its picture where a ray meets
        /// the item, those where the item is the first thing the ray meets.
        /// </summary>
        public readonly Dictionary<string, int> Covers = new();

        public double Visible(List<MeshRenderer> item)
        {
            Covers.Clear();
            var cols = item.Select(p => p.Object.GetOrNull<MeshCollider>()!).ToHashSet();
            var b = BoundsOf(item);
            var lo = Cam.WorldToScreenPoint(b.min);
            var hi = Cam.WorldToScreenPoint(b.max);
            int meets = 0, first = 0;
            for (int gx = 0; gx < 32; gx++)
                for (int gy = 0; gy < 32; gy++)
                {
                    var p = new Vector2(lo.X + (hi.X - lo.X) * (gx + 0.5f) / 32, lo.Y + (hi.Y - lo.Y) * (gy + 0.5f) / 32);
                    var ray = Cam.RayThrough(p);
                    if (!cols.Any(c => c.CastRay(ray, out _, float.PositiveInfinity))) continue;
                    meets++;
                    if (Physics.CastRay(ray, out var hit, float.PositiveInfinity, 1 << DollLayer) && cols.Contains(hit.collider)) first++;
                    else if (hit.collider != null) Covers[hit.collider.Object.Name] = Covers.GetValueOrDefault(hit.collider.Object.Name) + 1;
                }
            return meets == 0 ? 0 : (double)first / meets;
        }

        /// <summary>
        /// How far the item hovers over what is under it, in world units: over a grid of columns across the
        /// item's box, the smallest drop from the item's lowest surface in a column down to the first surface
        /// of the support below it. Columns where either is missing do not count; none at all is infinity.
        /// </summary>
        public static float Hover(List<MeshRenderer> item, List<MeshRenderer> support) => Hover(item, support, -Vector3.UnitY);

        public static float Hover(List<MeshRenderer> item, List<MeshRenderer> support, Vector3 fall)
        {
            var mine = item.Select(p => p.Object.GetOrNull<MeshCollider>()!).ToList();
            var under = support.Select(p => p.Object.GetOrNull<MeshCollider>()!).ToList();
            var b = BoundsOf(item);
            // two axes across the fall, and the fall's own axis
            var u = MathF.Abs(fall.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(fall, u);
            float reach = b.size.Length();
            float best = float.PositiveInfinity;
            for (int gu = 0; gu < 24; gu++)
                for (int gv = 0; gv < 24; gv++)
                {
                    var across = b.center + u * (Vector3.Dot(b.size, Abs(u)) * ((gu + 0.5f) / 24 - 0.5f)) + v * (Vector3.Dot(b.size, Abs(v)) * ((gv + 0.5f) / 24 - 0.5f));
                    // against the fall, from beyond the item: the item's surface nearest to what it falls on
                    var back = new Ray(across + fall * reach, -fall);
                    float near = float.PositiveInfinity;
                    foreach (var c in mine)
                        if (c.CastRay(back, out var h, 2 * reach)) near = Math.Min(near, h.distance);
                    if (float.IsPositiveInfinity(near)) continue;
                    var onto = new Ray(back.GetPoint(near) + fall * 1e-4f, fall);
                    foreach (var c in under)
                        if (c.CastRay(onto, out var h, 10f)) best = Math.Min(best, h.distance);
                }
            return best;
        }

        private static Vector3 Abs(Vector3 a) => new(MathF.Abs(a.X), MathF.Abs(a.Y), MathF.Abs(a.Z));

        /// <summary>How far the item's box stays from the nearest box of the others (0 when they touch or overlap), in world units.</summary>
        public static float Gap(List<MeshRenderer> item, List<MeshRenderer> others)
        {
            float best = float.PositiveInfinity;
            foreach (var a in item)
                foreach (var o in others)
                {
                    var x = a.bounds; var y = o.bounds;
                    var d = Vector3.Max(Vector3.Zero, Vector3.Max(x.min - y.max, y.min - x.max));
                    best = Math.Min(best, d.Length());
                }
            return best;
        }

        public void Dispose() => R.Dispose();
    }

    private static readonly string[] Crowns = { "Crown Gold", "Crown Tiara", "Crown Flowers", "Crown Party Hat" };

    /// <summary>Every crown with no hair and with each hair colour (item 0: no hair).</summary>
    public static TheoryData<int, int> CrownsAndHair()
    {
        var rows = new TheoryData<int, int>();
        for (int c = 1; c <= 4; c++)
            for (int h = 0; h <= 6; h++) rows.Add(c, h);
        return rows;
    }

    // The crown is put on before the hair, so that it must rise with the hair, as a child may do it.
    [Theory]
    [MemberData(nameof(CrownsAndHair))]
    public void Every_crown_sits_on_the_head_or_the_hair_and_shows_whole(int crown, int hair)
    {
        using var f = new Fitting();
        f.Dress($"2:{crown}" + (hair > 0 ? $" 1:{hair}" : ""));
        var item = f.Of("Crowns/" + Crowns[crown - 1]);
        var under = f.Of("Skull");
        if (hair > 0) under.AddRange(f.Of("DollHair"));
        float hover = Fitting.Hover(item, under);
        double visible = f.Visible(item);
        Assert.True(hover <= 0.01f, $"{Crowns[crown - 1]} floats {hover:0.000} above the {(hair > 0 ? "hair" : "head")}");
        Assert.True(visible >= 0.95, $"{Crowns[crown - 1]} shows {visible:P0} of itself; covered by {string.Join(", ", f.Covers.Select(kv => kv.Key))}");
    }

    private static readonly string[] Body =
    {
        "Torso", "Hips", "Belly", "Arm L", "Arm R", "Hand L", "Hand R", "Thigh L", "Thigh R", "Foot L", "Foot R",
        "Skull", "eyes_chng", "ankh", "Mouth", "Cheek L", "Cheek R",
    };

    // category button, item, the piece it shows, and the way it leans on the body (the glasses onto the
    // face, the handbag against the hip, the dress onto the body, the shoes up onto the feet)
    [Theory]
    [InlineData(4, 1, "Glasses_chng/Glasses Round", 0, 0, 1)]
    [InlineData(4, 2, "Glasses_chng/Glasses Wide", 0, 0, 1)]
    [InlineData(4, 3, "Glasses_chng/Glasses Star", 0, 0, 1)]
    [InlineData(4, 4, "Glasses_chng/Glasses Shades", 0, 0, 1)]
    [InlineData(5, 1, "Handbag FBX", -1, 0, 0)]
    [InlineData(5, 4, "Handbag FBX", -1, 0, 0)]
    [InlineData(6, 1, "shirt", 0, 0, 1)]
    [InlineData(6, 6, "shirt", 0, 0, 1)]
    [InlineData(7, 1, "Shoes_chng", 0, 1, 0)]
    [InlineData(7, 2, "Shoes_chng", 0, 1, 0)]
    [InlineData(7, 3, "Shoes_chng", 0, 1, 0)]
    [InlineData(7, 4, "Shoes_chng", 0, 1, 0)]
    public void Every_accessory_lies_against_the_body_neither_floating_nor_sunk(int category, int item, string piece, float x, float y, float z)
    {
        using var f = new Fitting();
        f.Dress($"{category}:{item}");
        var shown = f.Of(piece);
        var body = Body.SelectMany(f.Of).ToList();
        float hover = Fitting.Hover(shown, body, new Vector3(x, y, z));
        double visible = f.Visible(shown);
        Assert.True(Fitting.Gap(shown, body) == 0f && hover <= 0.01f, $"{category}:{item} {piece} floats {hover:0.000} off the body");
        Assert.True(visible >= 0.8, $"{category}:{item} {piece} shows {visible:P0} of itself; covered by {string.Join(", ", f.Covers.Select(kv => kv.Key))}");
    }
}
