/*
 * Tests what a single VirtualCamera computes: following with an offset and damping, aiming at a
 * point on the screen, and what happens when targets are cleared, destroyed or replaced. A test
 * sets up the camera and target, steps once so that the camera settles on them, then moves the
 * target and steps again. That first step matters in the damping tests, as damping applies only to
 * moves made after it. Results are read from the camera's State or Transform, or from the main
 * camera that a CameraBrain drives.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.Tests.Core;
using static MergeLanes.Engine.Tests.Cameras.Rig;

namespace MergeLanes.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// The camera is created at the origin and gets its target before any step, so its first
    /// evaluation starts on the target plus offset, not at the origin. Damping holds one time in
    /// seconds per axis.
    /// </summary>
    private static VirtualCamera Follower(Transform target, Vector3 offset, Vector3 damping)
    {
        var vc = Fixed("follower", Vector3.Zero);
        vc.Body = VirtualCameraBody.Follow;
        vc.Follow = target;
        vc.FollowOffset = offset;
        vc.Damping = damping;
        return vc;
    }

    /// <summary>
    /// Angle in degrees; lengths don't matter, so a target's position can be passed as a direction
    /// when the camera is at the origin. The clamp is needed because rounding can push the dot
    /// product just past 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(FollowBinding.World, 90f, 0f, 3f, -5f)]
    [InlineData(FollowBinding.Target, 0f, 0f, 3f, -5f)]
    [InlineData(FollowBinding.Target, 90f, -5f, 3f, 0f)]
    [InlineData(FollowBinding.Target, 180f, 0f, 3f, 5f)]
    public void Follow_keeps_its_offset_from_a_target_moved_earlier_in_the_same_frame(
        FollowBinding binding, float targetYaw, float x, float y, float z)
    {
        using var world = new TestWorld();
        var brain = Brain();
        var target = Point("target", new(1, 0, 2));
        target.Rotation = Rotation.Euler(0, targetYaw, 0);
        target.GameObject.AddComponent<Mover>().Step = new(0, 0, 0.5f);
        // The offset (0, 3, -5) turns with the target only under Target binding: at yaw 90 it
        // becomes (-5, 3, 0), at 180 (0, 3, 5). World binding ignores the yaw.
        var vc = Follower(target, new(0, 3, -5), Vector3.Zero);
        vc.Binding = binding;

        for (int frame = 0; frame < 3; frame++)
        {
            world.Step();
            // Read after the step, so it includes this frame's move of 0.5. A camera evaluated
            // before the target's Update would lag by that much.
            var expected = target.Position + new Vector3(x, y, z);
            AssertNear(expected, vc.State.Position);
            AssertNear(expected, brain.Transform.Position);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void Damped_follow_closes_all_but_a_hundredth_of_the_gap_in_one_damping_time_at_any_frame_rate(float frameStep)
    {
        using var world = new TestWorld(new HeadlessOptions { FrameStep = frameStep });
        Brain();
        var target = Point("target", Vector3.Zero);
        var vc = Follower(target, Vector3.Zero, new(1f, 0f, 2f));
        // Puts the camera on the target first, so that the jump below is damped as a later move.
        world.Step();
        Assert.Equal(Vector3.Zero, vc.State.Position);

        target.Position = new(10, 10, 10);
        world.Step();
        var first = vc.State.Position;
        Assert.Equal(10f, first.Y, 5); // an undamped axis is locked
        Assert.InRange(first.X, 0.01f, 9.99f);

        // One frame has already passed, so this completes exactly 1 s. The gap left is 0.01^(t /
        // damping): 0.01 of 10 on x, and 0.01^0.5 = 0.1 of 10 on z.
        world.Host.StepSeconds(1f - frameStep);
        var p = vc.State.Position;
        Assert.Equal(10f - 0.1f, p.X, 3);  // 1% of the gap left after 1 s
        Assert.Equal(10f - 1f, p.Z, 3);    // 10% after half of a 2 s damping time

        // After 6 s in all, the slower z axis has 10 × 0.01^3 = 0.00001 left, well within the
        // tolerance.
        world.Host.StepSeconds(5f);
        AssertNear(new(10, 10, 10), vc.State.Position, 1e-3f);
    }

    [Fact]
    public void Clearing_the_targets_leaves_the_camera_where_it_was()
    {
        using var world = new TestWorld();
        var brain = Brain();
        var target = Point("target", Vector3.Zero);
        var vc = Follower(target, new(0, 4, -6), new(0.5f, 0.5f, 0.5f));
        vc.Aim = VirtualCameraAim.LookAt;
        vc.LookAt = target;
        world.Step();
        target.Position = new(3, 0, 8);
        world.Step(5); // mid-way through the damping
        var position = brain.Transform.Position;
        var rotation = brain.Transform.Rotation;

        // Cleared while the camera is still short of its goal, so holding still differs from
        // finishing the move. The target then jumps away to show that it has no more influence,
        // and the comparison is exact because even a small drift counts.
        vc.Follow = null;
        vc.LookAt = null;
        target.Position = new(-20, 0, 50);
        world.Step(10);
        Assert.Equal(position, brain.Transform.Position);
        Assert.Equal(rotation, brain.Transform.Rotation);
        Assert.Equal(position, vc.Transform.Position);
    }

    [Fact]
    public void A_destroyed_target_counts_as_cleared()
    {
        using var world = new TestWorld();
        var brain = Brain();
        var target = Point("target", new(2, 0, 2));
        Follower(target, new(0, 4, -6), Vector3.Zero);
        world.Step();
        target.Position = new(3, 0, 2);
        Objects.Destroy(target.GameObject); // still present until the end of this frame
        // The target is followed for this last frame, (3, 0, 2) + (0, 4, -6) = (3, 4, -4), and the
        // camera then stays there. Follow is not set to null here: the destroyed object has to be
        // recognised as gone.
        world.Step();
        var position = brain.Transform.Position;
        Assert.Equal(new Vector3(3, 4, -4), position);
        target.Position = new(30, 0, 0); // a stale reference moved: no longer followed
        world.Step(3);
        Assert.Equal(position, brain.Transform.Position);
    }

    [Fact]
    public void An_activated_camera_starts_on_its_targets_and_damps_only_later_moves()
    {
        using var world = new TestWorld();
        Brain();
        var target = Point("target", Vector3.Zero);
        var vc = Follower(target, new(0, 0, -5), new(3, 3, 3));
        world.Step();
        // The target moves 40 while the camera is off. With 3 s of damping a camera resuming from
        // its old state would hardly have moved after one frame, so the exact match shows a fresh
        // start.
        vc.GameObject.SetActive(false);
        target.Position = new(40, 0, 0);
        world.Step();
        vc.GameObject.SetActive(true);
        world.Step();
        Assert.Equal(new Vector3(40, 0, -5), vc.State.Position);

        // Changing the target of an active camera keeps the damping. The goal is z = 25, and one
        // frame covers only a small part of the way from -5.
        vc.Follow = Point("elsewhere", new(40, 0, 30));
        world.Step();
        Assert.InRange(vc.State.Position.Z, -4.99f, 0f); // a new target is approached, not jumped to
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, -0.2f)]
    [InlineData(-0.25f, 0.15f)]
    public void Look_at_puts_the_aimed_point_at_its_screen_offset(float offsetX, float offsetY)
    {
        using var world = new TestWorld();
        var brain = Brain();
        var target = Point("target", new(3, 0, 4));
        var vc = Fixed("aim", new(0, 5, -10), fov: 45f);
        vc.Aim = VirtualCameraAim.LookAt;
        vc.LookAt = target;
        vc.LookAtOffset = new(0, 1, 0);
        vc.ScreenOffset = new(offsetX, offsetY);
        world.Step();

        // The aimed point is the target plus LookAtOffset, (3, 1, 4). Viewport coordinates run
        // from 0 to 1 with the centre at 0.5, so an offset of 0.1 puts it at 0.6. Depth is checked
        // as well, since a point behind the camera can project to the same place.
        var viewport = brain.OutputCamera!.WorldToViewportPoint(new(3, 1, 4));
        Assert.Equal(0.5f + offsetX, viewport.X, 3);
        Assert.Equal(0.5f + offsetY, viewport.Y, 3);
        Assert.True(viewport.Z > 0f);
        // Aiming only turns the camera; its position stays as set.
        Assert.Equal(new Vector3(0, 5, -10), brain.Transform.Position);
    }

    [Fact]
    public void Damped_aim_turns_toward_a_moved_target_and_settles_on_it()
    {
        using var world = new TestWorld();
        Brain();
        var target = Point("target", new(0, 0, 10));
        var vc = Fixed("aim", Vector3.Zero);
        vc.Aim = VirtualCameraAim.LookAt;
        vc.LookAt = target;
        vc.AimDamping = 0.5f;
        world.Step();
        AssertNear(Vector3.UnitZ, vc.Transform.Forward);

        target.Position = new(10, 0, 10); // 45 degrees to the right
        world.Step();
        float afterOne = AngleBetween(vc.Transform.Forward, target.Position);
        Assert.InRange(afterOne, 1f, 44f);
        // Together with the frame above this makes one full damping time of 0.5 s.
        world.Host.StepSeconds(0.5f - 1f / 60f);
        Assert.InRange(AngleBetween(vc.Transform.Forward, target.Position), 0.44f, 0.46f); // 1% of 45 degrees
        world.Host.StepSeconds(3f);
        Assert.True(AngleBetween(vc.Transform.Forward, target.Position) < 0.01f);
    }
}
