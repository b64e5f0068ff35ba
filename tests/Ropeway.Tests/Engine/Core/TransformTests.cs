/*
 * Checks how transforms combine down a parent chain, how world values are written back as local
 * ones, and how the hierarchy itself is edited. Tests build small chains through CreateObject, set
 * local or world values, and compare the results with poses worked out by hand. Angles are in
 * degrees, and turns about x or y act as mirrors in the plane. The Close helpers allow for
 * rounding in composed values, while exact equality is kept for values that must be stored
 * unchanged or computed identically.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each coordinate; the
    /// failure message shows both points.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static void Close(Vector2 expected, Vector2 actual, float tol = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_plane_matrix_is_exactly_the_world_origin_and_scaled_axes(bool tilted)
    {
        // The matrix is read by every moving collider each step in one walk up the chain; it must agree to the
        // last bit with the point and vector mappings, or a collider would drift from where it is drawn and queried.
        var game = new Game();
        // Uneven numbers and a negative y scale make any difference in the order of the float
        // operations likely to show up in the exact comparisons below.
        var root = game.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(10.3f, -2.7f, 1f);
        root.Transform.LocalRotation = 33.3f;
        root.Transform.LocalScale = new Vector3(1.7f, -0.6f, 1f);
        var mid = game.CreateObject("mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(-4.1f, 0.9f, 0f);
        // The half turn about y sits on the middle link, so the leaf has to inherit a mirror that
        // it does not set itself.
        mid.Transform.LocalEulerAngles = tilted ? new Vector3(0f, 180f, 71f) : new Vector3(0f, 0f, 71f);
        var leaf = game.CreateObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.37f, 5.2f, 0f);
        leaf.Transform.LocalRotation = -12.9f;
        leaf.Transform.LocalScale = new Vector3(0.8f, 1.3f, 1f);

        foreach (var t in new[] { root.Transform, mid.Transform, leaf.Transform })
        {
            var m = t.PlaneMatrix;
            // A local position is expressed in the parent's space, so the parent maps it to the
            // world; a root's local position already is its world position.
            var o = t.Parent == null ? t.LocalPosition : t.Parent.TransformPoint(t.LocalPosition);
            Assert.Equal(o, t.Position);
            Assert.Equal(new Vector2(o.X, o.Y), m.Translation);
            var x = t.TransformVector(Vector3.UnitX);
            var y = t.TransformVector(Vector3.UnitY);
            // The matrix rows are the mapped x axis, the mapped y axis and the origin. Rotation
            // and scale are both contained in the axes, because TransformVector applies them and
            // leaves out the position.
            Assert.Equal(new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y), m);
        }
    }

    [Fact]
    public void World_pose_composes_position_rotation_and_scale_down_the_chain()
    {
        var game = new Game();
        var root = game.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalRotation = 90f;
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = game.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = 45f;

        // The child's (1, 0) is doubled to (2, 0), turned by 90 to (0, 2) and moved by (10, 0),
        // giving (10, 2). The angles add up to 90 + 45 = 135.
        Close(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(135f, child.Transform.Rotation, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Setting a world position solves for the local one by undoing the chain: the offset (-10,
        // 0) turned back by 90 is (0, 10), and halving it gives (0, 5).
        child.Transform.Position = new Vector3(0, 0, 0);
        Close(new Vector3(0, 5, 0), child.Transform.LocalPosition);
        Close(Vector3.Zero, child.Transform.Position);
        // World 0 under a parent turned by 90 needs a local angle of -90.
        child.Transform.Rotation = 0f;
        Assert.Equal(-90f, child.Transform.LocalRotation, 4);
    }

    [Fact]
    public void An_unevenly_scaled_parent_stretches_along_its_own_axes_not_the_childs()
    {
        var game = new Game();
        var parent = game.CreateObject("p");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = game.CreateObject("c", parent.Transform);
        child.Transform.LocalRotation = 90f;
        var grandchild = game.CreateObject("g", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(1, 0, 0);

        // (1, 0) turned by 90 is (0, 1) in the parent's space; the parent's x stretch does not touch it.
        Close(new Vector3(0, 1, 0), grandchild.Transform.Position);
        // The way back undoes the steps in reverse, first the parent's stretch and then the
        // child's turn, so (0, 1) returns to (1, 0).
        Close(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(grandchild.Transform.Position));
    }

    /// <summary>
    /// Right is (cos, sin) of the world angle and up is (-sin, cos); at 30 degrees that gives
    /// (0.866, 0.5) and (-0.5, 0.866).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, -1f, 0f)]
    [InlineData(180f, -1f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, -1f, 1f, 0f)]
    [InlineData(30f, 0.8660254f, 0.5f, -0.5f, 0.8660254f)]
    public void Right_and_up_are_the_local_axes_in_world_space(float rotation, float rx, float ry, float ux, float uy)
    {
        var game = new Game();
        var parent = game.CreateObject("p");
        // The angle is split between parent and child, so the axes come out right only if both
        // turns are added.
        parent.Transform.LocalRotation = rotation - 10f;
        var go = game.CreateObject("x", parent.Transform);
        go.Transform.LocalRotation = 10f;
        go.Transform.LocalScale = new Vector3(3, -2, 1); // scale does not change the axes
        Close(new Vector2(rx, ry), go.Transform.Right);
        Close(new Vector2(ux, uy), go.Transform.Up);
    }

    /// <summary>
    /// The z turn is applied first and the turn about y after it. In the third case z = 90 takes
    /// right to (0, 1) and up to (-1, 0); the half turn about y then negates x, leaving right as it
    /// is and up at (1, 0).
    /// </summary>
    [Theory]
    [InlineData(-180f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, -180f, 0f, -1f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 90f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    public void Turns_about_x_or_y_mirror_the_objects_axes(float ex, float ey, float ez, float rx, float ry, float ux, float uy)
    {
        var game = new Game();
        var go = game.CreateObject("patrol");
        go.Transform.EulerAngles = new Vector3(ex, ey, ez);
        Close(new Vector2(rx, ry), go.Transform.Right);
        Close(new Vector2(ux, uy), go.Transform.Up);
        // A turn about x or y alone must report a mirror, and no turn must report none.
        Assert.Equal(ex != 0f || ey != 0f, go.Transform.IsMirrored);

        // Moving along the own x axis walks the way the object faces; children turn with it.
        go.Transform.Translate(new Vector3(2, 0, 0));
        // Translate follows the object's own axes: with right at (-1, 0), a move of 2 along x ends
        // at (-2, 0).
        Close(new Vector3(2 * rx, 2 * ry, 0), go.Transform.Position);
        var child = game.CreateObject("probe", go.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        Close(go.Transform.Position + new Vector3(ux, uy, 0), child.Transform.Position);
    }

    [Fact]
    public void Euler_angles_set_an_absolute_world_rotation_and_reset_to_zero()
    {
        var game = new Game();
        var parent = game.CreateObject("parent");
        parent.Transform.LocalRotation = 30f;
        var go = game.CreateObject("mover", parent.Transform);
        // The parent is turned by 30, yet right must come out as exactly (-1, 0), so the setter
        // has to cancel the parent's turn.
        go.Transform.EulerAngles = new Vector3(0, -180, 0);
        Close(new Vector2(-1, 0), go.Transform.Right);
        go.Transform.EulerAngles = new Vector3(0, -180, 0); // absolute: setting it twice does not turn back
        Close(new Vector2(-1, 0), go.Transform.Right);
        go.Transform.EulerAngles = Vector3.Zero;
        Close(new Vector2(1, 0), go.Transform.Right);
        Assert.Equal(0f, go.Transform.Rotation, 4);
        // A world angle of 0 under a parent at 30 is stored as a local -30.
        Assert.Equal(-30f, go.Transform.LocalRotation, 4);
    }

    [Fact]
    public void A_point_turned_only_about_z_reads_as_a_quaternion_with_zero_x_and_y()
    {
        var game = new Game();
        var point = game.CreateObject("waiting point");
        point.Transform.Rotation = 37f;
        // A turn about z alone puts its sine into Z and its cosine into W, so X and Y are exactly
        // 0 and need no tolerance.
        var q = point.Transform.Orientation;
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Y);
        // Both parts being 0, this sets a world rotation of zero and the 37 degrees are gone.
        point.Transform.EulerAngles = new Vector3(q.X, q.Y, 0f);
        Assert.Equal(0f, point.Transform.Rotation);
        Close(new Vector2(1, 0), point.Transform.Right);
    }

    [Fact]
    public void Rotations_keep_the_value_they_were_given()
    {
        var game = new Game();
        var go = game.CreateObject("x");
        go.Transform.Rotation = -90f;
        Assert.Equal(-90f, go.Transform.Rotation);
        // Angles are not wrapped: 450 must read back as 450 and not as 90, through the Euler
        // angles as well.
        go.Transform.LocalRotation = 450f;
        Assert.Equal(450f, go.Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 0, 450f), go.Transform.EulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_one(bool keepWorldPose)
    {
        var game = new Game();
        var target = game.CreateObject("target");
        target.Transform.Position = new Vector3(5, 5, 0);
        target.Transform.Rotation = 90f;
        target.Transform.LocalScale = new Vector3(2, 2, 1);
        var person = game.CreateObject("person");
        person.Transform.Position = new Vector3(1, 2, 0);
        person.Transform.Rotation = 10f;

        // Keeping the world pose rewrites the local values; otherwise the local values stay and
        // the object moves with its new parent.
        person.Transform.SetParent(target.Transform, keepWorldPose);

        Assert.Same(target.Transform, person.Transform.Parent);
        Assert.Equal(person.Transform, target.Transform.GetChild(0));
        Assert.DoesNotContain(person, game.Roots);
        if (keepWorldPose)
        {
            Close(new Vector3(1, 2, 0), person.Transform.Position);
            Assert.Equal(10f, person.Transform.Rotation, 4);
            // The parent's scale of 2 has to be divided out of the local scale for the world scale
            // to remain 1.
            Close(Vector3.One, person.Transform.LossyScale);
        }
        else
        {
            Close(new Vector3(1, 2, 0), person.Transform.LocalPosition);
            Assert.Equal(10f, person.Transform.LocalRotation, 4);
            // The local (1, 2) is doubled to (2, 4), turned by 90 to (-4, 2) and added to (5, 5),
            // giving (1, 7).
            Close(new Vector3(5 - 4, 5 + 2, 0), person.Transform.Position);
            Close(new Vector3(2, 2, 1), person.Transform.LossyScale);
        }

        // Detaching must update both sides: the object is listed as a root again and the old
        // parent no longer counts it.
        person.Transform.SetParent(null);
        Assert.Contains(person, game.Roots);
        Assert.Equal(0, target.Transform.ChildCount);
    }

    [Fact]
    public void Reparenting_keeps_a_mirrored_world_pose()
    {
        var game = new Game();
        var turret = game.CreateObject("turret");
        turret.Transform.EulerAngles = new Vector3(0, 180, 0);
        turret.Transform.Position = new Vector3(3, 0, 0);
        var bullet = game.CreateObject("bullet");
        bullet.Transform.Position = new Vector3(1, 1, 0);
        bullet.Transform.Rotation = 20f;
        var right = bullet.Transform.Right;
        // The turret's half turn negates x, so subtracting z angles is not enough: a local 20
        // would point the bullet towards 160 degrees. The stored local rotation has to make up for
        // the mirror too.
        bullet.Transform.SetParent(turret.Transform, keepWorldPose: true);
        Close(new Vector3(1, 1, 0), bullet.Transform.Position);
        Close(right, bullet.Transform.Right);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var game = new Game();
        var a = game.CreateObject("a");
        var b = game.CreateObject("b", a.Transform);
        // Allowing this would close a loop of parents, and a walk up the chain would never reach a
        // root.
        var e = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("'a'", e.Message);
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_moved_among_their_siblings()
    {
        var game = new Game();
        var entry = game.CreateObject("entry");
        var names = new[] { "icon", "lock", "overlay" };
        foreach (var n in names)
            game.CreateObject(n, entry.Transform);
        var highlight = game.CreateObject("highlight", entry.Transform);
        highlight.Transform.SetAsFirstSibling();
        Assert.Equal(["highlight", "icon", "lock", "overlay"], entry.Transform.Children.Select(c => c.Name));
        Assert.Equal(0, highlight.Transform.GetSiblingIndex());
        Assert.Equal("lock", entry.Transform.GetChild(2).Name);
        // The index is the final position, counted with the moved child taken out: icon, lock and
        // overlay remain, and inserting at 2 puts highlight before overlay.
        highlight.Transform.SetSiblingIndex(2);
        Assert.Equal(["icon", "lock", "highlight", "overlay"], entry.Transform.Children.Select(c => c.Name));
        Assert.Same(highlight.Transform, entry.Transform.Find("highlight"));
        var deep = game.CreateObject("deep", highlight.Transform);
        Assert.Same(deep.Transform, entry.Transform.Find("highlight/deep"));
        Assert.Null(entry.Transform.Find("highlight/none"));
        // Find matches a name among direct children, and a slash steps down one level. The object
        // "deep" is a grandchild, so its bare name finds nothing.
        Assert.Null(entry.Transform.Find("deep"));
    }

    [Fact]
    public void Points_map_to_world_and_back()
    {
        var game = new Game();
        var a = game.CreateObject("a");
        a.Transform.Position = new Vector3(3, -2, 1);
        a.Transform.Rotation = 33f;
        a.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var b = game.CreateObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(-1, 4, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 180, -70);
        b.Transform.LocalScale = new Vector3(1.5f, 1, 1);
        // The chain mixes uneven scales, a mirror and turns on both levels, and the last point
        // also has depth, so the inverse has to undo each part in the right order.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(-3, 7, 2) })
            Close(p, b.Transform.InverseTransformPoint(b.Transform.TransformPoint(p)));
        // An object's own origin maps to its world position, which ties the point mapping to
        // Position.
        Close(b.Transform.Position, b.Transform.TransformPoint(Vector3.Zero));
    }
}
