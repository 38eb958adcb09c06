/*
 * Checks what the render registry of a world reports: its lists of renderers, lights and
 * particles, the sprites in use, the draw order, ambient colour and diagnostic lines. Further
 * tests cover atlas sprites, sprite collections, camera anchors and captions, whose boxes and
 * positions are worked out from pixels at 100 to the unit. A test makes its TestWorld first, since
 * a new SceneObject takes no world argument and yet appears in that world's lists. Changes tied to
 * the frame, such as destroys, anchors and lines, show only after Step.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Rendering;

public class RenderDataTests
{
    // ---- the registry's lists
    [Fact]
    public void Lists_follow_adding_destroying_and_the_visible_flag_follows_showing_and_enabling()
    {
        using var t = new TestWorld();
        var r = t.World.Render;
        var box = new SceneObject("box");
        var mesh = box.Add<MeshRenderer>();
        var light = box.Add<Light>();
        var fx = box.Add<ParticleSystem>();
        var card = new SceneObject("card");
        card.Transform.SetParent(box.Transform);
        var sprite = card.Add<SpriteRenderer>();
        var tk = card.Add<AtlasSprite>();
        var caption = card.Add<TextSprite>();

        Assert.True(r.Meshes.Contains(mesh));
        Assert.True(r.Lights.Contains(light));
        Assert.True(r.Particles.Contains(fx));
        // The flat list mixes the renderer types and keeps the order in which they were added,
        // which is later the tie-break for sorting.
        Assert.Equal(new FlatRenderer[] { sprite, tk, caption }, r.Flats.AsSpan().ToArray());
        Assert.True(mesh.isVisible && sprite.isVisible);

        box.Hide(); // hiding the parent hides everything below it, and the lists keep them
        Assert.False(mesh.isVisible);
        Assert.False(caption.isVisible);
        Assert.False(light.IsActiveAndEnabled);
        // Hiding changes the flags and not the membership, so code that reads these lists has to
        // check isVisible itself.
        Assert.Equal(3, r.Flats.Count);
        box.Show();
        // Disabling one component leaves its siblings on the same object visible: caption shares
        // the card with tk.
        tk.Enabled = false;
        Assert.True(caption.isVisible);
        Assert.False(tk.isVisible);

        Component.Destroy(sprite);
        Assert.True(r.Flats.Contains(sprite)); // destroys happen at the end of the frame
        t.Step();
        Assert.Equal(new FlatRenderer[] { tk, caption }, r.Flats.AsSpan().ToArray());

        // Only the parent is destroyed here, yet the flats on its child card must go as well.
        Component.Destroy(box);
        t.Step();
        Assert.Equal(0, r.Meshes.Count);
        Assert.Equal(0, r.Flats.Count);
        Assert.Equal(0, r.Lights.Count);
        Assert.Equal(0, r.Particles.Count);
    }

    /// <summary>
    /// The load drops the mesh of an ordinary object, while the object given to KeepAcrossLoads
    /// stays registered without being added again. LoadNow acts at once, so no Step is needed
    /// before the asserts.
    /// </summary>
    [Fact]
    public void A_scene_load_empties_the_lists_but_survivors_stay()
    {
        using var t = new TestWorld();
        new SceneObject("a").Add<MeshRenderer>();
        var keep = new SceneObject("keep");
        var kept = keep.Add<SpriteRenderer>();
        Scenes.KeepAcrossLoads(keep);
        t.World.Scenes.LoadNow(0);
        Assert.Equal(0, t.World.Render.Meshes.Count);
        Assert.Equal(new FlatRenderer[] { kept }, t.World.Render.Flats.AsSpan().ToArray());
    }

    // ---- the sprites a new scene shows and those its survivors keep
    [Fact]
    public void A_new_scene_counts_as_shown_what_its_shown_renderers_and_images_show()
    {
        using var t = new TestWorld();
        Sprite onSprite = new("bg_dance1", 1280, 720), hidden = new("bg_dance2", 1280, 720), onImage = new("bg_dance3", 1280, 720), disabled = new("bg_dance4", 1280, 720);
        new SceneObject("Shown").Add<SpriteRenderer>().sprite = onSprite;
        var off = new SceneObject("Off");
        var child = new SceneObject("Child");
        child.Transform.SetParent(off.Transform, false);
        child.Add<SpriteRenderer>().sprite = hidden;
        // Hiding Off must leave out its child's sprite, although the child itself was not hidden.
        // Later, further down, covers an object that is hidden directly.
        off.Hide();
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var img = new SceneObject("Picture");
        img.Transform.SetParent(canvas.Transform, false);
        img.Add<Image>().sprite = onImage;
        var later = new SceneObject("Later").Add<SpriteRenderer>();
        later.sprite = disabled;
        later.Object.Hide();
        var atlas = new SceneObject("Button").Add<AtlasSprite>();
        atlas.collection = Buttons();
        // An atlas counts only with the sprite it shows now: button_down is expected in the
        // result, and button_up from the same collection is not.
        atlas.SetSprite("button_down");
        var shown = new HashSet<Sprite> { hidden }; // what the caller's set held before is gone
        t.World.Render.ShownSprites(shown);
        Assert.Equal(new[] { "bg_dance1", "bg_dance3", "button_down" }, shown.Select(s => s.Name).Order());
    }

    /// <summary>
    /// Survivors are judged by what they could show later, not by what they show now. The atlas
    /// adds its three sprites and the hidden Quiet adds note, which makes four, while bg_dance1
    /// stays out because its object is not kept across loads.
    /// </summary>
    [Fact]
    public void Survivors_keep_every_sprite_of_their_atlases_and_their_hidden_ones_but_not_the_scene_s()
    {
        using var t = new TestWorld();
        new SceneObject("InScene").Add<SpriteRenderer>().sprite = new Sprite("bg_dance1", 1280, 720);
        var keep = new SceneObject("Music");
        var atlas = new SceneObject("Button");
        atlas.Transform.SetParent(keep.Transform, false);
        atlas.Add<AtlasSprite>().collection = Buttons();
        var quiet = new SceneObject("Quiet");
        quiet.Transform.SetParent(keep.Transform, false);
        quiet.Add<SpriteRenderer>().sprite = new Sprite("note", 64, 64);
        quiet.Hide();
        Scenes.KeepAcrossLoads(keep);
        var kept = new List<Sprite>();
        t.World.Render.SurvivorSprites(kept);
        Assert.Equal(new[] { "button_down", "button_up", "note", "star" }, kept.Select(s => s.Name).Order());
        // asked again, as at every scene change, into the same list: the same answer and nothing allocated
        var shown = new HashSet<Sprite>();
        // This first call lets the set grow to its size before measuring, as the list already did
        // above. Without it the growth would count as allocation.
        t.World.Render.ShownSprites(shown);
        long allocated = Steady.Allocated(() =>
        {
            t.World.Render.SurvivorSprites(kept);
            t.World.Render.ShownSprites(shown);
        });
        // Still 4 and not 8, so SurvivorSprites replaces what the list held and does not append to
        // it.
        Assert.Equal(4, kept.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Flats_sort_by_sorting_order_and_then_by_the_order_they_were_added()
    {
        using var t = new TestWorld();
        var back = new SceneObject("back").Add<SpriteRenderer>();
        var rays = new SceneObject("rays").Add<SpriteRenderer>();
        var pack = new SceneObject("pack").Add<AtlasSprite>();
        var text = new SceneObject("text").Add<TextSprite>();
        back.sortingOrder = -1;
        rays.sortingOrder = 10;
        pack.sortingOrder = 5;
        // The text was given no order and sorts as 0, so the orders read -1, 0, 5, 10.
        Assert.Equal(new FlatRenderer[] { back, text, pack, rays }, t.World.Render.SortedFlats().ToArray());
        rays.sortingOrder = 0; // the game sends the rays back
        text.sortingOrder = 0;
        // Rays and text now tie at 0, and rays comes first because it was added second and text
        // fourth. An unstable sort without this tie-break could swap them between frames and make
        // overlapping sprites flicker.
        Assert.Equal(new FlatRenderer[] { back, rays, text, pack }, t.World.Render.SortedFlats().ToArray());
        Component.Destroy(rays);
        t.Step();
        Assert.Equal(new FlatRenderer[] { back, text, pack }, t.World.Render.SortedFlats().ToArray());
    }

    [Fact]
    public void Reading_the_lists_each_frame_allocates_nothing()
    {
        // The lambda builds its own world and returns only the bytes measured in the inner loop,
        // so the cost of setting up the objects stays out of the figure.
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            for (int i = 0; i < 50; i++)
            {
                var g = new SceneObject("s" + i);
                // The orders run 0 to 6 and start again, so the 50 sprites arrive unsorted and
                // with many ties, and the sort has real work to do.
                g.Add<SpriteRenderer>().sortingOrder = i % 7;
                g.Add<MeshRenderer>();
                g.Add<TextSprite>().text = "Hair";
            }
            var r = t.World.Render;
            // Sorting once before the measurement leaves the first-use cost outside it; the 60
            // frames below then read lists that have settled.
            r.SortedFlats();
            // The sum uses the values that are read, and the assert after the loop shows that the
            // loop did reach some data.
            float sum = 0f;
            var allocated = Steady.Allocated(() =>
            {
                for (int frame = 0; frame < 60; frame++)
                {
                    var flats = r.SortedFlats();
                    for (int i = 0; i < flats.Length; i++) if (flats[i].isVisible) sum += flats[i].localBounds.size.X;
                    var meshes = r.Meshes.AsSpan();
                    for (int i = 0; i < meshes.Length; i++) sum += meshes[i].sharedMaterial.color.a;
                    sum += r.AmbientColor.r + r.Lines.Length;
                }
            });
            Assert.True(sum > 0f);
            return allocated;
        }));
    }

    [Fact]
    public void A_changed_material_colours_only_its_own_object_and_the_registry_sees_it()
    {
        using var t = new TestWorld();
        var shared = new Material("Skin") { color = Color.white };
        var a = new SceneObject("a").Add<MeshRenderer>();
        var b = new SceneObject("b").Add<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, and sharedMaterial returns that
        // copy from then on. Writing through sharedMaterial instead would have coloured b and the
        // shared material too.
        a.material.color = Color.red;
        var meshes = t.World.Render.Meshes;
        Assert.Equal(Color.red, meshes[0].sharedMaterial.color);
        Assert.Equal(Color.white, meshes[1].sharedMaterial.color);
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void Ambient_comes_from_the_first_active_render_settings()
    {
        using var t = new TestWorld();
        Assert.Equal(RenderRegistry.DefaultAmbient, t.World.Render.AmbientColor);
        var night = new SceneObject("night").Add<RenderSettings>();
        night.ambientColor = new Color(0.2f, 0.1f, 0.4f);
        Assert.Equal(night.ambientColor, t.World.Render.AmbientColor);
        // A hidden settings object no longer counts, so the ambient colour falls back to the
        // default without the object being destroyed.
        night.Object.Hide();
        Assert.Equal(RenderRegistry.DefaultAmbient, t.World.Render.AmbientColor);
    }

    [Fact]
    public void Diagnostic_lines_last_their_seconds_of_real_time_and_a_zero_line_one_frame()
    {
        using var t = new TestWorld();
        t.World.Clock.Speed = 0f; // real time: lines show during a pause too
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.red, 0f);
        DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.white, 0.5f);
        t.Step();
        Assert.Equal(2, t.World.Render.Lines.Length);
        // The zero-second line was shown for one frame and is gone in the second. The one left is
        // the half-second line, which the end point UnitY identifies.
        t.Step();
        Assert.Equal(1, t.World.Render.Lines.Length);
        Assert.Equal(Vector3.UnitY, t.World.Render.Lines[0].to);
        t.Step(28); // 30 frames: half a second
        Assert.Equal(1, t.World.Render.Lines.Length);
        // At 60 frames a second, frame 30 ends right on 0.5 s and still shows the line; frame 31
        // is the first one past it.
        t.Step();
        Assert.Equal(0, t.World.Render.Lines.Length);

        // a line made inside a frame shows after that frame, once
        var tw = new SceneObject("drawer").Add<LineDrawer>();
        t.Step();
        Assert.Equal(1, t.World.Render.Lines.Length);
        // The drawer makes a new line in each frame it runs, so once it is disabled the last line
        // has nothing to replace it and disappears with the next frame.
        tw.Enabled = false;
        t.Step();
        Assert.Equal(0, t.World.Render.Lines.Length);
    }

    // ---- the flat 2D camera's sprites
    private static SpriteCollection Buttons() => new("Buttons", new[]
    {
        new Sprite("button_up", 200, 100), new Sprite("button_down", 200, 90), new Sprite("star", 64, 64, pivot: new Vector2(0, 0)),
    });

    [Fact]
    public void SetSprite_switches_by_name_and_by_id()
    {
        using var t = new TestWorld();
        var tk = new SceneObject("btn").Add<AtlasSprite>();
        tk.collection = Buttons();
        // Setting a collection with no name chosen selects id 0, the first sprite in the list.
        Assert.Equal("button_up", tk.CurrentSpriteName);
        Assert.True(tk.SetSprite("button_down"));
        Assert.Equal(1, tk.spriteId);
        Assert.Equal(90f, tk.CurrentSprite!.height);
        Assert.True(tk.SetSprite(2));
        Assert.Equal("star", tk.CurrentSpriteName);
        Assert.Equal(2, tk.collection.GetSpriteIdByName("star"));
        // The lookup answers -1 for a name that is not in the collection, and does not throw.
        Assert.Equal(-1, tk.collection.GetSpriteIdByName("button_pressed"));
    }

    /// <summary>
    /// The collection has ids 0 to 2, so 3 and -1 are just outside at either end. A null name makes
    /// the test use the id overload.
    /// </summary>
    [Theory]
    [InlineData("button_pressed", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unknown_name_or_id_is_one_log_line_and_keeps_the_sprite(string? name, int id)
    {
        using var t = new TestWorld();
        var tk = new SceneObject("btn").Add<AtlasSprite>();
        tk.collection = Buttons();
        // Starting from id 1 and not the default 0 lets the last assert tell a kept sprite from
        // one that was reset.
        tk.SetSprite(1);
        // The world may have logged lines already, so the test compares with this count and not
        // with zero.
        int before = t.Log.Count;
        Assert.False(name != null ? tk.SetSprite(name) : tk.SetSprite(id));
        Assert.Equal(before + 1, t.Log.Count);
        Assert.Contains("btn", t.Log[^1]);
        Assert.Equal("button_down", tk.CurrentSpriteName);
    }

    [Fact]
    public void A_name_set_before_the_collection_is_resolved_when_it_comes()
    {
        using var t = new TestWorld();
        var tk = new SceneObject("btn").Add<AtlasSprite>();
        // With no collection there is nothing to look the name up in, so the name is only
        // remembered. Assigning the collection resolves it, and the default first sprite is not
        // used.
        tk.spriteName = "star";
        Assert.Null(tk.CurrentSprite);
        tk.collection = Buttons();
        Assert.Equal("star", tk.CurrentSpriteName);
    }

    [Fact]
    public void The_box_follows_the_sprite_its_pivot_and_scale()
    {
        using var t = new TestWorld();
        var tk = new SceneObject("btn").Add<AtlasSprite>();
        tk.collection = Buttons();
        tk.scale = new Vector3(2, 2, 1);
        // button_up is 200 by 100 px, which is 2 by 1 units at 100 px to the unit; the scale of 2
        // makes that 4 by 2.
        Assert.Equal(new Vector3(4, 2, 0), tk.localBounds.size);
        tk.SetSprite("star"); // pivot at its lower-left corner
        // The scaled star is 64 × 2 / 100 = 1.28 units wide. With the pivot in the lower-left
        // corner, the middle of the box lies half of that, 0.64, to the right and up.
        Assert.Equal(new Vector3(0.64f, 0.64f, 0), tk.localBounds.center);
    }

    // ---- sprite collection files
    private static Sprite? Known(string name) => name is "button_up" or "button_down" or "star" ? new Sprite(name, 10, 10) : null;

    [Fact]
    public void A_collection_file_gives_ids_in_list_order()
    {
        using var dir = new TempFolder("collection");
        var path = Path.Combine(dir.Path, "Buttons.yaml");
        File.WriteAllText(path, "sprites:\n  - button_up\n  - button_down\n  - star\n");
        var c = SpriteCollection.Load(path, Known);
        // The YAML text holds no name, so the collection takes it from the file name without its
        // extension.
        Assert.Equal("Buttons", c.Name);
        Assert.Equal(3, c.Count);
        Assert.Equal(1, c.GetSpriteIdByName("button_down"));
        Assert.Equal("star", c.GetSprite(2)!.Name);
        // Ids start at 0, so 3 is one past the end and gives null, not an exception.
        Assert.Null(c.GetSprite(3));
    }

    [Theory]
    [InlineData("sprites:\n  - button_up\n  - button_pressed\n", 3, "unknown sprite 'button_pressed'")]
    [InlineData("sprites:\n  - star\n  - star\n", 3, "listed twice")]
    [InlineData("collection: Buttons\n", 1, "missing key 'sprites' in a sprite collection")]
    [InlineData("sprites: []\n", 1, "empty")]
    [InlineData("sprites:\n  - star\nsize: 3\n", 3, "unknown key 'size'")]
    [InlineData("sprites: star\n", 1, "must be a list")]
    public void A_broken_collection_names_the_file_and_line(string text, int line, string reason)
    {
        // Parse works on the text it is given, so this path need not exist on disk and serves only
        // to label the error. A name for which Known returns null becomes the unknown sprite
        // error.
        var e = Assert.Throws<AssetError>(() => SpriteCollection.Parse("collections/Buttons.yaml", text, Known));
        Assert.Equal("collections/Buttons.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    // ---- camera anchors

    [Theory]
    [InlineData(AnchorPoint.UpperLeft, 0f, 0f, -6.4f, 3.6f)]
    [InlineData(AnchorPoint.LowerRight, 0f, 0f, 6.4f, -3.6f)]
    [InlineData(AnchorPoint.Center, 0f, 0f, 0f, 0f)]
    [InlineData(AnchorPoint.UpperCenter, 100f, -50f, 1f, 3.1f)]
    public void A_camera_anchor_holds_its_object_at_a_screen_anchor_of_an_orthographic_camera(AnchorPoint at, float ox, float oy, float x, float y)
    {
        using var t = new TestWorld();
        var camGo = new SceneObject("flatcam");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.Add<Camera>();
        cam.orthographic = true;
        // The orthographic size is half the view height. At 1280 by 720 the half width is 3.6 ×
        // 1280 / 720 = 6.4, which gives the corners at ±6.4 and ±3.6.
        cam.orthographicSize = 3.6f;
        var hud = new SceneObject("hud");
        hud.Transform.Position = new Vector3(0, 0, 2);
        var anchor = hud.Add<CameraAnchor>();
        anchor.anchorPoint = at;
        // The offset is in pixels with y up: (100, -50) from the upper centre (0, 3.6) moves to
        // (1, 3.1).
        anchor.offset = new Vector2(ox, oy);
        anchor.anchorCamera = cam;
        t.Step();
        // Only x and y are driven by the anchor; the depth of 2 set above must survive.
        AssertNear(new Vector3(x, y, 2), hud.Transform.Position);
    }

    [Fact]
    public void A_camera_anchor_follows_its_camera_in_the_same_frame_and_stops_when_disabled()
    {
        using var t = new TestWorld();
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.Add<Camera>(); // perspective, 60 degrees
        var mover = camGo.Add<CameraMover>();
        mover.step = new Vector3(0.5f, 0, 0);
        var hud = new SceneObject("hud");
        var anchor = hud.Add<CameraAnchor>(); // no camera set: the one that draws it
        anchor.anchorPoint = AnchorPoint.MiddleRight;
        // Two frames at 0.5 each bring the camera to x = 1. The anchor has to run after the mover
        // within a frame, or the object would trail half a unit behind.
        t.Step(2);
        // Half of the 60 degree view angle at a distance of 10 gives a half height of about 5.77,
        // and the aspect ratio turns that into a half width of about 10.26.
        float halfWidth = 10f * MathF.Tan(30f * MathUtil.Deg2Rad) * 1280f / 720f;
        AssertNear(new Vector3(1f + halfWidth, 0, 0), hud.Transform.Position);
        anchor.Enabled = false;
        // The camera goes on to x = 2 in these frames, so an unchanged position shows that the
        // disabled anchor has let go.
        t.Step(2);
        AssertNear(new Vector3(1f + halfWidth, 0, 0), hud.Transform.Position);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because the anchor positions go through
    /// trigonometry and division and would not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // ---- captions
    [Fact]
    public void A_caption_is_sized_from_its_text_outline_and_ribbon()
    {
        using var t = new TestWorld();
        var cap = new SceneObject("text").Add<TextSprite>();
        Assert.Equal(Vector3.Zero, cap.localBounds.size); // no text, nothing drawn
        cap.text = "Hair";
        var small = cap.localBounds.size;
        cap.text = "Hair and Face";
        var wide = cap.localBounds.size;
        Assert.True(wide.X > small.X * 2f);
        Assert.Equal(small.Y, wide.Y, 4);
        // In numbers: 48 × 1.2 = 57.6 px for the line and 12 px for the outline make 69.6 px, or
        // 0.696 units.
        Assert.Equal((48f * 1.2f + 12f) / 100f, small.Y, 3); // one line plus the 6 px outline on each side

        cap.ribbon = true;
        // The ribbon pads the left and the right side, hence twice RibbonPadX, converted from
        // pixels to units.
        Assert.Equal(wide.X + 2 * TextSprite.RibbonPadX / 100f, cap.localBounds.size.X, 3);
        cap.text = "Hair\nand Face";
        // Two lines of 57.6 px and one 12 px outline come to 127.2 px even before any ribbon,
        // about 1.83 times the single line. The outline is not doubled, so the factor stays below
        // 2.
        Assert.True(cap.localBounds.size.Y > wide.Y * 1.8f);
        Assert.Equal(Color.white, cap.color);
    }

    [Fact]
    public void The_desktop_measure_replaces_the_estimate_and_the_anchor_moves_the_box()
    {
        using var t = new TestWorld();
        t.World.Render.MeasureText = (text, size) => new Vector2(text.Length * 10f, size);
        var cap = new SceneObject("text").Add<TextSprite>();
        cap.text = "abcd";
        cap.fontSize = 20f;
        // The outline would widen the box on each side, so it is turned off to leave the measured
        // size alone.
        cap.outlineWidth = 0f;
        Assert.Equal(new Vector3(0.4f, 0.2f, 0f), cap.localBounds.size);
        cap.anchor = TextAnchor.LowerLeft;
        // Anchored at its lower-left corner, the box extends right and up, so its centre sits at
        // half its size.
        Assert.Equal(new Vector3(0.2f, 0.1f, 0f), cap.localBounds.center);
    }
}

/// <summary>
/// Draws a line from inside the frame, so that the test can see when lines made during a frame
/// appear. It passes no duration, and the line then lasts one frame.
/// </summary>
public sealed class LineDrawer : Behaviour
{
    protected internal override void OnFrame() => DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.red);
}

/// <summary>Moves its object's camera in the frame operation, as the game's camera moves do.</summary>
public sealed class CameraMover : Behaviour
{
    /// <summary>
    /// Added once per frame and not scaled by time, so the position after n frames is exactly n
    /// steps on.
    /// </summary>
    public Vector3 step;
    protected internal override void OnFrame() => Transform.Position += step;
}
