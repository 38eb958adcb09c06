/*
 * Checks ray casts against box and mesh colliders, and the enter and exit messages of trigger
 * contacts. Each test opens its own TestWorld, and the static Physics casts take no world
 * argument, so that world must be open before objects are made or rays cast. Box builds the
 * colliders, and Near compares vectors where exact equality would be too strict. Casts are asked
 * straight after a change to the scene, while contacts arise only when the world steps. For those,
 * Pair sets up two objects whose ContactLog lists are compared whole, so a missing, repeated or
 * misplaced message fails the test.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Physics;

// the tests' namespace AlienBox.Tests.Engine.Physics would otherwise hide the engine's Physics
using Physics = AlienBox.Engine.Physics;

/// <summary>Writes every trigger contact it gets, enabled or not.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Kept in order of arrival and never cleared, so a test's expected list covers everything
    /// heard since the log was added.
    /// </summary>
    public readonly List<string> Lines = new();
    protected internal override void OnContactEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnContactExit(Collider other) => Lines.Add("exit " + other.Name);
}

/// <summary>
/// Expected distances follow from the geometry: a unit box centred at z = 5 has its front face at
/// 4.5, which is 14.5 from a ray starting at z = -10.
/// </summary>
public class PhysicsTests
{
    /// <summary>
    /// Makes an object with a box collider and no renderer, so the collider is the unit cube and
    /// reaches 0.5 times the scale from its centre. Angles are in degrees; a null angle or scale
    /// leaves the transform's default.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        if (euler is { } e) g.Transform.LocalAngles = e;
        if (scale is { } s) g.Transform.LocalScale = s;
        g.Add<BoxCollider>();
        return g;
    }

    /// <summary>
    /// Passes when the points are less than tol apart. A NaN in either vector fails, because a
    /// comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // ---- ray casts ----

    public static TheoryData<string, float, float, float, float, float, float> BoxCases => new()
    {
        // name, yaw, scale x, ray x, expected distance (NaN: miss), normal x, normal z
        { "scaled wide, hit near its edge", 0f, 2f, 0.9f, 14.5f, 0f, -1f },
        { "scaled wide, beyond its edge", 0f, 2f, 1.1f, float.NaN, 0f, 0f },
        { "turned 45, hits the face right of the corner", 45f, 1f, 0.2f, 15f - MathF.Sqrt(0.5f) + 0.2f, MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { "turned 45, hits the face left of the corner", 45f, 1f, -0.3f, 15f - MathF.Sqrt(0.5f) + 0.3f, -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { "turned 45, outside the corner reach", 45f, 1f, 0.75f, float.NaN, 0f, 0f },
    };

    /// <summary>
    /// With scale 2 the half width is 1, so x = 0.9 hits and x = 1.1 misses. Turned by 45 degrees,
    /// the box shows a corner at z = 5 - 0.707, and both faces slope back one unit per unit of x;
    /// at x = 0.2 the distance is therefore 15 - 0.707 + 0.2 = 14.493. The corners at the sides
    /// reach x = 0.707, so 0.75 misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Rays_meet_oriented_boxes_at_the_right_point_distance_and_normal(string name, float yaw, float sx, float rayX, float distance, float nx, float nz)
    {
        using var t = new TestWorld();
        Box("box", new Vector3(0, 0, 5), new Vector3(0, yaw, 0), new Vector3(sx, 1, 1));
        var ray = new Ray(new Vector3(rayX, 0, -10), Vector3.UnitZ);
        bool hit = Physics.CastRay(ray, out var h);
        // NaN equals nothing, itself included, so the expected miss has to be tested with IsNaN.
        Assert.True(hit == !float.IsNaN(distance), name);
        // A row for a miss has only placeholders for the normal, and h describes no hit to
        // compare.
        if (!hit) return;
        Assert.Equal(distance, h.distance, 3);
        Near(ray.GetPoint(distance), h.point);
        Near(new Vector3(nx, 0, nz), h.normal);
        Assert.Equal("box", h.collider.Name);
    }

    /// <summary>
    /// Follows one box through its parent's turn, its parent's move and its own change of size,
    /// casting after each without a step between. A world box left over from before a change would
    /// give the wrong answer.
    /// </summary>
    [Fact]
    public void A_box_centre_is_local_to_its_object_and_turns_with_it_and_with_its_parent()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.LocalAngles = new Vector3(0, 90, 0); // local z points to world +x
        var g = Box("box", Vector3.Zero);
        // False keeps the local pose, so the child's local zero lands on the parent at (0, 0, 5)
        // and takes on its turn.
        g.Transform.SetParent(parent.Transform, false);
        g.GetOrNull<BoxCollider>()!.center = new Vector3(0, 0, 1); // world (1, 0, 5)

        // The box spans x from 0.5 to 1.5, so a ray at x = 0 hits only if the centre offset is
        // left out or not turned.
        Assert.False(Physics.CastRay(new Vector3(0, 0, -10), Vector3.UnitZ));
        Assert.True(Physics.CastRay(new Vector3(1, 0, -10), Vector3.UnitZ, out var h));
        Assert.Equal(14.5f, h.distance, 3);
        Near(new Vector3(1, 0, 5), g.GetOrNull<BoxCollider>()!.bounds.center);

        // the cached world box follows the parent when it moves
        parent.Transform.Position = new Vector3(0, 3, 5);
        // The box now spans y from 2.5 to 3.5, leaving the old ray at y = 0 below it.
        Assert.False(Physics.CastRay(new Vector3(1, 0, -10), Vector3.UnitZ));
        Assert.True(Physics.CastRay(new Vector3(1, 3, -10), Vector3.UnitZ));
        // and the box itself when its size changes
        g.GetOrNull<BoxCollider>()!.size = new Vector3(1, 7, 1);
        // A height of 7 about y = 3 spans -0.5 to 6.5, which brings the ray at y = 0 back inside.
        Assert.True(Physics.CastRay(new Vector3(1, 0, -10), Vector3.UnitZ));
    }

    /// <summary>
    /// A box around the torus would fill its hole, so the misses here prove that the cast goes by
    /// the triangles of the mesh.
    /// </summary>
    [Fact]
    public void A_ray_through_the_hole_of_a_torus_misses_and_its_tube_is_hit_where_it_lies()
    {
        using var t = new TestWorld();
        var g = new SceneObject("torus");
        g.Add<MeshRenderer>().mesh = Primitives.Get(Shape.Torus);
        var mc = g.Add<MeshCollider>(); // no mesh of its own: it takes the renderer's
        Assert.Same(Primitives.Get(Shape.Torus), mc.mesh);

        Assert.False(Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY));
        // The ring's radius is 0.5 and the tube's 0.15, so a ray straight down at x = 0.5 meets
        // the top of the tube at y = 0.15.
        Assert.True(Physics.CastRay(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal(5f - 0.15f, h.distance, 3);
        Assert.True(h.normal.Y > 0.9f, $"the normal of the facet met faces up: {h.normal}");
        Assert.Same(mc, h.collider);

        // stood upright (ring in the XY plane) and raised: the same downward ray now meets the top of the ring
        g.Transform.Position = new Vector3(0, 1, 0);
        g.Transform.LocalAngles = new Vector3(90, 0, 0);
        // The top of the upright ring lies at 1 + 0.5 + 0.15 = 1.65.
        Assert.True(Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, out h));
        Assert.Equal(5f - 1.65f, h.distance, 2);
        Assert.False(Physics.CastRay(new Vector3(0, 1, -5), Vector3.UnitZ)); // through the hole, now along z
    }

    /// <summary>
    /// The limits 14.4 and 14.6 bracket the face at 14.5. The last ray starts past the box, which
    /// ends at z = 5.5, and looks away from it.
    /// </summary>
    [Fact]
    public void Max_distance_limits_the_hit()
    {
        using var t = new TestWorld();
        Box("box", new Vector3(0, 0, 5));
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ); // face at 14.5
        Assert.False(Physics.CastRay(ray, 14.4f));
        Assert.True(Physics.CastRay(ray, 14.6f));
        Assert.False(Physics.CastRay(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ))); // behind the origin
    }

    /// <summary>
    /// The states in which a collider lets a default ray through. IgnoreRayCastLayer differs from
    /// the rest: it depends on the layer mask of the cast, so a wider mask finds the collider
    /// again.
    /// </summary>
    public enum Skip { Disabled, Inactive, InactiveParent, Trigger, IgnoreRayCastLayer, Destroyed }

    [Theory]
    [InlineData(Skip.Disabled)]
    [InlineData(Skip.Inactive)]
    [InlineData(Skip.InactiveParent)]
    [InlineData(Skip.Trigger)]
    [InlineData(Skip.IgnoreRayCastLayer)]
    [InlineData(Skip.Destroyed)]
    public void Rays_pass_through_colliders_out_of_play_to_the_next_one(Skip how)
    {
        // Both boxes lie on the ray with near in front, so a hit on far shows that near was
        // skipped and did not end the search.
        using var t = new TestWorld();
        var near = Box("near", new Vector3(0, 0, 0));
        Box("far", new Vector3(0, 0, 5));
        var c = near.GetOrNull<BoxCollider>()!;
        switch (how)
        {
            case Skip.Disabled: c.Enabled = false; break;
            case Skip.Inactive: near.Hide(); break;
            case Skip.InactiveParent:
                var p = new SceneObject("p");
                near.Transform.SetParent(p.Transform);
                p.Hide();
                break;
            case Skip.Trigger: c.isTrigger = true; break;
            case Skip.IgnoreRayCastLayer: near.Layer = Layers.IgnoreCastRay; break;
            // The step lets the destruction take effect before the ray is cast.
            case Skip.Destroyed: Component.Destroy(c); t.Step(); break;
        }
        Assert.True(Physics.CastRay(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var h));
        Assert.Equal("far", h.collider.Name);
        if (how == Skip.IgnoreRayCastLayer)
        {
            // The same ray with a mask of all layers meets near, so it was the default mask that
            // left it out.
            Assert.True(Physics.CastRay(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out h, float.PositiveInfinity, Layers.All));
            Assert.Equal("near", h.collider.Name);
        }
    }

    /// <summary>
    /// The collider's own cast ignores the near box in front of it and also answers for a trigger,
    /// which Physics.CastRay passes through.
    /// </summary>
    [Fact]
    public void A_single_collider_cast_sees_only_that_collider_and_all_hits_come_nearest_first()
    {
        using var t = new TestWorld();
        Box("near", new Vector3(0, 0, 0));
        var far = Box("far", new Vector3(0, 0, 5)).GetOrNull<BoxCollider>()!;
        far.isTrigger = true;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(far.CastRay(ray, out var h, 100f));
        Assert.Same(far, h.collider);
        Assert.Equal(14.5f, h.distance, 3);
        Assert.False(far.CastRay(ray, out _, 14f));

        // Solid again, so that it counts among the three hits below.
        far.isTrigger = false;
        // Added last but placed between the others, so the order of creation cannot pass for the
        // order of distance.
        Box("middle", new Vector3(0, 0, 2.5f));
        var hits = new List<RayHit>();
        Assert.Equal(3, Physics.CastRayAll(ray, hits));
        Assert.Equal(new[] { "near", "middle", "far" }, hits.ConvertAll(x => x.collider.Name));
        // The faces lie at 9.5, 12 and 14.5, so a limit of 14 keeps two. The list still holds
        // three hits from the cast before, and the count returned must not include them.
        Assert.Equal(2, Physics.CastRayAll(ray, hits, 14f));
    }

    /// <summary>
    /// The renderer has its mesh before the collider is added, since the box takes its size on
    /// being added. The cylinder is 1 wide and 2 high.
    /// </summary>
    [Fact]
    public void A_box_collider_added_at_run_time_takes_the_renderers_box()
    {
        using var t = new TestWorld();
        var g = new SceneObject("pillar");
        g.Add<MeshRenderer>().mesh = Primitives.Get(Shape.Cylinder);
        var box = g.Add<BoxCollider>();
        Near(new Vector3(1, 2, 1), box.size);
        Near(Vector3.Zero, box.center);
        Assert.Equal(1f, new SceneObject("bare").Add<BoxCollider>().size.X); // no renderer: the unit box
    }

    /// <summary>
    /// World and objects are built inside the outer function but outside the inner one, so only the
    /// casts are measured.
    /// </summary>
    [Fact]
    public void Casts_allocate_nothing()
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            for (int i = 0; i < 20; i++) Box("b" + i, new Vector3(i * 0.1f, 0, i));
            var torus = new SceneObject("torus");
            torus.Add<MeshRenderer>().mesh = Primitives.Get(Shape.Torus);
            torus.Add<MeshCollider>();
            var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
            // One cast ahead of the measurement takes the cost of first use, such as compiling the
            // method or building cached boxes.
            Physics.CastRay(ray, out _);
            return Steady.Allocated(() => { for (int i = 0; i < 1000; i++) Physics.CastRay(ray, out _); });
        }));
    }

    // ---- trigger contacts ----

    /// <summary>A trigger with a body and a contact log at the origin, and a plain box with its own log far away.</summary>
    private static (ContactLog zone, ContactLog visitor, SceneObject visitorObject) Pair(TestWorld t, Vector3 visitorAt, bool body = true)
    {
        // Both boxes are unit cubes, so they overlap while their centres are less than 1 apart on
        // each axis. The caller's visitorAt thus decides whether the pair starts in contact.
        var zone = Box("zone", Vector3.Zero);
        zone.GetOrNull<BoxCollider>()!.isTrigger = true;
        // The visitor gets no body here, so passing false leaves both objects without one.
        if (body) zone.Add<KinematicBody>();
        var zl = zone.Add<ContactLog>();
        var v = Box("visitor", visitorAt);
        var vl = v.Add<ContactLog>();
        return (zl, vl, v);
    }

    /// <summary>
    /// Several frames run in each position, so a message repeated every frame would show up as
    /// extra lines.
    /// </summary>
    [Fact]
    public void A_pair_enters_once_and_exits_once_on_both_objects()
    {
        using var t = new TestWorld();
        var (zone, visitor, v) = Pair(t, new Vector3(5, 0, 0));
        t.Step(2);
        Assert.Empty(zone.Lines);
        // Centres 0.9 apart leave an overlap of 0.1.
        v.Transform.Position = new Vector3(0.9f, 0, 0);
        t.Step(3);
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
        Assert.Equal(new[] { "enter zone" }, visitor.Lines);
        v.Transform.Position = new Vector3(5, 0, 0);
        t.Step(3);
        Assert.Equal(new[] { "enter visitor", "exit visitor" }, zone.Lines);
        Assert.Equal(new[] { "enter zone", "exit zone" }, visitor.Lines);
    }

    [Fact]
    public void An_overlap_in_the_first_frame_is_an_entry_and_disabled_behaviours_hear_it_too()
    {
        using var t = new TestWorld();
        var (zone, visitor, _) = Pair(t, new Vector3(0.5f, 0.5f, 0));
        // A second log on the same object, so the enabled and the disabled one hear the same
        // contact.
        var second = zone.Object.Add<ContactLog>();
        second.Enabled = false;
        t.Step();
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
        Assert.Equal(new[] { "enter visitor" }, second.Lines);
        Assert.Equal(new[] { "enter zone" }, visitor.Lines);
    }

    [Fact]
    public void Without_a_body_on_either_object_there_is_no_contact_and_a_body_on_the_visitor_will_do()
    {
        using var t = new TestWorld();
        var (zone, _, v) = Pair(t, new Vector3(0.5f, 0, 0), body: false);
        t.Step(2);
        Assert.Empty(zone.Lines);
        // The boxes already overlap, so the body alone must be enough to start the contact.
        v.Add<KinematicBody>();
        t.Step();
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
    }

    /// <summary>
    /// The diamond covers the points where |x| + |y| is at most 0.707. A visitor at 0.9 has its
    /// nearest corner at (0.4, 0.4), sum 0.8, and stays clear; at 0.8 the corner is (0.3, 0.3), sum
    /// 0.6, and lies inside.
    /// </summary>
    [Fact]
    public void Turned_boxes_touch_only_when_their_oriented_boxes_overlap()
    {
        using var t = new TestWorld();
        var (zone, _, v) = Pair(t, new Vector3(0.9f, 0.9f, 0));
        zone.Transform.LocalAngles = new Vector3(0, 0, 45); // a diamond whose world box reaches 0.707
        t.Step();
        Assert.Empty(zone.Lines); // the axis-aligned boxes overlap, the turned one does not
        v.Transform.Position = new Vector3(0.8f, 0.8f, 0);
        t.Step();
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
    }

    /// <summary>
    /// Ways to end a contact other than moving apart. An exit is sent only for separation, so game
    /// code that counts visitors cannot rely on one here.
    /// </summary>
    public enum Leave { DisableCollider, DeactivateObject, DestroyCollider, DestroyObject }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DestroyObject)]
    public void A_collider_that_leaves_play_while_inside_ends_its_pair_without_an_exit(Leave how)
    {
        using var t = new TestWorld();
        var (zone, visitor, v) = Pair(t, new Vector3(0.5f, 0, 0));
        t.Step();
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
        var c = v.GetOrNull<BoxCollider>()!;
        switch (how)
        {
            case Leave.DisableCollider: c.Enabled = false; break;
            case Leave.DeactivateObject: v.Hide(); break;
            case Leave.DestroyCollider: Component.Destroy(c); break;
            case Leave.DestroyObject: Component.Destroy(v); break;
        }
        // Three frames give a late exit time to appear.
        t.Step(3);
        Assert.Equal(new[] { "enter visitor" }, zone.Lines);
        Assert.Equal(new[] { "enter zone" }, visitor.Lines);
        // The pair must be forgotten as well as silent; if it were still held, the return below
        // would not count as an entry.
        Assert.Equal(0, t.World.Physics.ContactCount);

        if (how == Leave.DisableCollider)
        {
            c.Enabled = true; // back in play while still inside: a fresh entry
            t.Step();
            Assert.Equal(new[] { "enter visitor", "enter visitor" }, zone.Lines);
        }
    }

    /// <summary>
    /// The visitor must get its message although a handler on the zone throws, and the log must
    /// name both the handler and the object at fault.
    /// </summary>
    [Fact]
    public void A_fault_in_a_contact_handler_is_logged_and_the_other_object_still_hears()
    {
        using var t = new TestWorld();
        var (_, visitor, _) = Pair(t, new Vector3(0.5f, 0, 0));
        var zone = SceneObject.Find("zone")!;
        zone.Add<Throwing>();
        t.Step();
        Assert.Equal(new[] { "enter zone" }, visitor.Lines);
        Assert.Contains(t.Log, l => l.Contains("OnContactEnter") && l.Contains("zone"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnContactEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The zones stand 3 apart, each with one box half a unit off and one 5 above it, so exactly
    /// eight pairs touch. ContactLog builds a string for each message, so measuring starts only
    /// after the entries are over.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_contacts_allocates_nothing()
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            for (int i = 0; i < 8; i++)
            {
                var z = Box("zone" + i, new Vector3(i * 3, 0, 0));
                z.GetOrNull<BoxCollider>()!.isTrigger = true;
                z.Add<KinematicBody>();
                z.Add<ContactLog>();
                Box("in" + i, new Vector3(i * 3 + 0.5f, 0, 0));
                Box("out" + i, new Vector3(i * 3, 5, 0));
            }
            t.Step(3);
            Assert.Equal(8, t.World.Physics.ContactCount);
            var phys = t.World.Physics;
            // Called directly, so that the measurement covers the trigger update alone and not the
            // rest of a frame.
            phys.UpdateTriggers();
            return Steady.Allocated(() => { for (int i = 0; i < 100; i++) phys.UpdateTriggers(); });
        }));
    }
}
