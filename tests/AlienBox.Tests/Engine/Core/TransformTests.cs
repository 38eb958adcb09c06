/*
 * Pins down the rotation and parenting conventions that game code relies on. The Euler tests fix
 * the axis directions, the order of the three turns and the range in which angles read back. The
 * others move, reparent and turn SceneObjects in a TestWorld and compare world positions. Most
 * results are compared with a small tolerance, since they pass through float rotations.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a quarter turn about y brings forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]    // a quarter turn about x tips forward down
    [InlineData(0, 0, 90, 0, 0, 1)]     // z turns do not move forward
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z, so the expected columns are where that unit vector ends up.
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4); Assert.Equal(fy, f.Y, 4); Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // The triple x, y, z gives the same rotation as 180 - x, y + 180, z + 180. The rows keep x
        // within 90 degrees of level (350 counts as -10), and there the triple put in is the one
        // read back.
        using var t = new TestWorld();
        var g = new SceneObject("g");
        g.Transform.LocalAngles = new Vector3(x, y, z);
        var e = g.Transform.LocalAngles;
        Assert.Equal(x, e.X, 2); Assert.Equal(y, e.Y, 2); Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = MathUtil.Euler(30, 40, 50);
        // Concatenate applies its first argument first, so the nesting reads from the inside out:
        // z, then x, then y.
        var manual = Quaternion.Concatenate(Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad));
        var v = new Vector3(0.3f, 0.5f, 0.7f);
        var a = Vector3.Transform(v, q);
        // Turning the vector in three separate steps shows the order without relying on how
        // quaternions are multiplied.
        var b = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad));
        Assert.True(Vector3.Distance(a, b) < 1e-4f);
        Assert.True(Vector3.Distance(a, Vector3.Transform(v, manual)) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_children_follow_parents()
    {
        using var t = new TestWorld();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.LocalAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(5, 0, 0);
        // To stay at (5, 0, 0) in the world, the child needs the local position (1.5, -1, 2): the
        // offset (4, -2, -3) turned back by 90 degrees about y, then halved for the parent's
        // scale.
        c.Transform.SetParent(p.Transform);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), c.Transform.Position) < 1e-4f);
        p.Transform.Position += new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), c.Transform.Position) < 1e-4f);
        c.Transform.DetachFromParent();
        Assert.Null(c.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), c.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Turning_about_a_world_axis_keeps_the_position()
    {
        using var t = new TestWorld();
        var g = new SceneObject("g");
        // Away from the origin on purpose: a turn that also orbited the world's origin would carry
        // the object to (0, 0, -3).
        g.Transform.Position = new Vector3(3, 0, 0);
        g.Transform.RotateAroundWorldAxis(Vector3.UnitY, 90);
        Assert.Equal(new Vector3(3, 0, 0), g.Transform.Position);
        Assert.Equal(90f, g.Transform.Angles.Y, 3);
    }
}
