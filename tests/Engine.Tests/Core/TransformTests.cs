/*
 * Checks how world position, rotation, scale and activity follow from a transform's own values and
 * its chain of parents, along with the rotation and vector helpers beneath them. The hierarchy
 * tests build small trees in a TestWorld, change a parent, and compare the child with values
 * worked out by hand. Vectors are mostly compared through Near, since rotations leave small
 * rounding errors.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance. A NaN in either vector also fails, because NaN is not less than the
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).Length() < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turning a world position into a local one divides by the parent's scale, which has no answer
    /// on an axis scaled to 0. The rows try all axes at 0 and x alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 2f, 2f)]
    public void A_child_placed_under_a_parent_scaled_to_nothing_keeps_a_real_position(float sx, float sy, float sz)
    {
        using var world = new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new(10, 0, 0);
        parent.LocalScale = new(sx, sy, sz);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: true);
        var moved = new GameObject("m").Transform;
        moved.SetParent(parent, worldPositionStays: false);
        moved.Position = new(10, 4, 0);

        // Back at full scale, the stored local values show; an infinity or NaN kept from the zero
        // scale would appear here.
        parent.LocalScale = Vector3.One;
        Assert.True(float.IsFinite(child.Position.Length()), $"{child.Position}");
        Assert.True(float.IsFinite(moved.Position.Length()), $"{moved.Position}");
        // With y scaled by 2, the offset of 4 was stored as 4 / 2 = 2. With y scaled to 0 the
        // offset is stored undivided, so 4 comes back.
        Near(new(10, sy == 0 ? 4 : 2, 0), moved.Position);
    }

    [Fact]
    public void World_values_compose_parent_position_rotation_and_scale()
    {
        using var world = new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0); // forward turns to +x
        parent.LocalScale = new(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by (10, 0,
        // 0).
        Near(new(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new(2, 2, 2), child.LossyScale);
        Near(new(0, 0, 1), parent.InverseTransformPoint(child.Position));

        child.Position = new(10, 4, 0);
        // Setting the world position runs the same steps backwards: an offset of (0, 4, 0) from
        // the parent, halved by its scale.
        Near(new(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_rotation_and_scale_follow_a_parent_that_moved_after_the_matrix_was_read(bool matrixFirst)
    {
        using var world = new TestWorld();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalScale = new(1, 2, 1);
        // Reading the matrix and the forward direction before the parent changes gives any
        // remembered world value the chance to go stale.
        _ = child.LocalToWorldMatrix;
        Near(Vector3.UnitZ, child.Forward);

        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new(3, 3, 3);
        // One case reads the matrix first after the change and the other goes straight to rotation
        // and scale, so neither reading may depend on the other having refreshed it. A unit z
        // vector comes out turned to +x and three long.
        if (matrixFirst) Near(new(3, 0, 0), Vector3.TransformNormal(Vector3.UnitZ, child.LocalToWorldMatrix));

        Near(Vector3.UnitX, child.Forward);
        // Scales multiply axis by axis: (1, 2, 1) times 3 gives (3, 6, 3).
        Near(new(3, 6, 3), child.LossyScale);
        var other = new GameObject("o").Transform;
        other.Rotation = Rotation.Euler(0, -90, 0);
        child.SetParent(other, worldPositionStays: false);
        Near(-Vector3.UnitX, child.Forward);
        // The new parent is unscaled, so the child's own (1, 2, 1) shows again and nothing remains
        // of the old parent's 3.
        Near(new(1, 2, 1), child.LossyScale);
    }

    /// <summary>
    /// The text holds steps parted by commas, and the flags are the activity expected of root,
    /// middle and leaf at the end. In "leaf off, middle off and on" the leaf stays inactive,
    /// because its own flag is still off when the middle returns.
    /// </summary>
    [Theory]
    [InlineData("root off", false, false, false)]
    [InlineData("middle off", true, false, false)]
    [InlineData("middle off, root off and on", true, false, false)]
    [InlineData("leaf off, middle off and on", true, true, false)]
    [InlineData("middle moved under an inactive object", true, false, false)]
    [InlineData("middle moved under an inactive object and back", true, true, true)]
    [InlineData("root off, leaf moved out", false, false, true)]
    public void Active_in_hierarchy_follows_activity_and_parents_down_the_tree(string change, bool a, bool b, bool c)
    {
        using var world = new TestWorld();
        var root = new GameObject("a");
        var middle = new GameObject("b");
        var leaf = new GameObject("c");
        var off = new GameObject("off");
        off.SetActive(false);
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var all = new[] { root, middle, leaf, off };

        foreach (var step in change.Split(", "))
        {
            switch (step)
            {
                case "root off": root.SetActive(false); break;
                case "middle off": middle.SetActive(false); break;
                case "leaf off": leaf.SetActive(false); break;
                case "root off and on": root.SetActive(false); root.SetActive(true); break;
                case "middle off and on": middle.SetActive(false); middle.SetActive(true); break;
                case "middle moved under an inactive object": middle.Transform.SetParent(off.Transform); break;
                case "middle moved under an inactive object and back":
                    middle.Transform.SetParent(off.Transform);
                    middle.Transform.SetParent(root.Transform);
                    break;
                case "leaf moved out": leaf.Transform.SetParent(null); break;
                // A misspelt step fails the test; without this it would pass over the step
                // silently.
                default: throw new ArgumentException(step);
            }
            // Always what walking up the parents says.
            foreach (var o in all)
            {
                bool walked = true;
                // An object is active in the hierarchy when its own flag and those of all its
                // ancestors are on. This recomputes that after every step, so a wrong state midway
                // is caught even if the end result is right.
                for (var t = o.Transform; t is not null; t = t.Parent) walked &= t.GameObject.ActiveSelf;
                Assert.True(walked == o.ActiveInHierarchy, $"{o.Name} after {step}");
            }
        }

        Assert.Equal(new[] { a, b, c }, new[] { root.ActiveInHierarchy, middle.ActiveInHierarchy, leaf.ActiveInHierarchy });
    }

    [Fact]
    public void SetParent_keeps_or_drops_the_world_placement()
    {
        using var world = new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new(5, 0, 0);
        parent.Rotation = Rotation.Euler(0, 180, 0);
        var a = new GameObject("a").Transform;
        a.Position = new(1, 2, 3);
        var b = new GameObject("b").Transform;
        b.Position = new(1, 2, 3);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new(1, 2, 3), a.Position);
        Near(new(1, 2, 3), b.LocalPosition);
        // A half turn about y takes (1, 2, 3) to (-1, 2, -3), and the parent's 5 on x makes it (4,
        // 2, -3).
        Near(new(4, 2, -3), b.Position);
        // With no second argument the world placement stays, and a transform without a parent
        // becomes a root of the active scene.
        a.SetParent(null);
        Near(new(1, 2, 3), a.Position);
        Assert.Contains(a, SceneManager.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]     // straight ahead: no turn
    [InlineData(1f, 0f, 0f, 0f, 90f)]    // to the right: yaw 90
    [InlineData(0f, -1f, 1f, 45f, 0f)]   // down and forward: pitch 45 (positive x tilts forward down)
    public void LookAt_points_forward_at_the_target(float x, float y, float z, float pitch, float yaw)
    {
        using var world = new TestWorld();
        var t = new GameObject("t").Transform;
        // The transform sits at the origin, so the target is also the direction to face, and its
        // normalised form is the expected forward.
        t.LookAt(new Vector3(x, y, z));
        Near(Vector3.Normalize(new(x, y, z)), t.Forward);
        var e = t.EulerAngles;
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var q = Rotation.Euler(30, 200, 10);
        var e = Rotation.ToEuler(q);
        // Compares the rotations and not the angles, since different Euler angles can describe the
        // same rotation.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.01f);
    }

    [Fact]
    public void MoveTowards_lands_exactly_when_within_reach()
    {
        Assert.Equal(new Vector3(0, 0, 1), Mathf.MoveTowards(Vector3.Zero, new Vector3(0, 0, 3), 1f));
        // Only 0.5 is left and the step is 1, so the result is the target itself, with no
        // overshoot.
        Assert.Equal(new Vector3(0, 0, 3), Mathf.MoveTowards(new Vector3(0, 0, 2.5f), new Vector3(0, 0, 3), 1f));
        // A difference of about 0.000001 counts as equal and one of 0.0001 does not, so the
        // tolerance lies between them.
        Assert.True(Mathf.Approximately(new(0, 0, 1), new(0, 0, 1.000001f)));
        Assert.False(Mathf.Approximately(new(0, 0, 1), new(0, 0, 1.0001f)));
    }
}
