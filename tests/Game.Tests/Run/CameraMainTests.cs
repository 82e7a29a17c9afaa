/*
 * Pins down two things about CameraMain: the state it holds right after creation, and its field of
 * view arithmetic. The first test builds a small rig through an object template, so the
 * component's fields are wired inside the factory before its starting state is read. It then steps
 * the host to see that the state stays put. The second test needs no host, since the conversions
 * are static.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Run;

public sealed class CameraMainTests
{
    [Fact]
    public void Creation_puts_the_camera_on_its_arm_over_the_target_and_starts_the_player_view()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(new HeadlessOptions());
        Transform? playerTarget = null;
        var orbit = new ObjectTemplate<CameraMain>("Orbit", () =>
        {
            var rig = new GameObject("Rig");
            var root = new GameObject("CameraRoot");
            root.Transform.SetParent(rig.Transform, false);
            var camObj = new GameObject("Camera");
            camObj.Transform.SetParent(root.Transform, false);
            var cam = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(1f, 6f, -4f);
            var target = new GameObject("Target");
            target.Transform.SetParent(rig.Transform, false);
            target.Transform.Position = new Vector3(1f, 2f, -1f);
            playerTarget = new GameObject("PlayerTarget").Transform;
            playerTarget.SetParent(rig.Transform, false);
            var main = rig.AddComponent<CameraMain>();
            main.m_camera = cam;
            main.m_target = target.Transform;
            main.m_cameraRoot = root.Transform;
            // The only view entry points at a second transform, so the checks can tell the target
            // the arm was measured from apart from the one tracked afterwards.
            main.m_cameraParam.Add(new CameraMain.CameraParam { m_target = playerTarget });
            return main;
        }).Instantiate();

        // The camera at (1, 6, -4) minus the target at (1, 2, -1) is (0, 4, -3): length 5,
        // direction (0, 0.8, -0.6). With the root moved onto the target, that offset becomes the
        // camera's local position.
        Assert.Equal(5f, orbit.ArmLength, 5);
        Assert.Equal(new Vector3(0f, 0.8f, -0.6f), orbit.Arm);
        Assert.Equal(new Vector3(1f, 2f, -1f), orbit.m_cameraRoot!.Position);
        Assert.Equal(new Vector3(0f, 4f, -3f), orbit.Camera!.Transform.LocalPosition);
        Assert.Equal(0.01f, orbit.ArmLengthMag);
        Assert.False(orbit.IsArmLengthMag);
        Assert.Equal(1f, orbit.CurrentArmLengthMag);
        Assert.Equal(CameraMain.CameraMode.Player, orbit.CurrentCameraMode);
        Assert.True(orbit.IsLerp);
        Assert.Equal(0.01f, orbit.Duration);
        Assert.Equal(new Vector3(1f, 2f, -1f), orbit.LerpStartTargetPos);
        Assert.Same(playerTarget, orbit.m_target);

        host.Step(5); // nothing advances the blend
        Assert.Equal(new Vector3(0f, 4f, -3f), orbit.Camera.Transform.LocalPosition);
        Assert.Equal(0f, orbit.LerpCount);
    }

    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(60f, 0.5625f, 35.9834f)]
    [InlineData(60f, 2f, 98.2132f)]
    public void Fields_of_view_convert_between_vertical_and_horizontal(float vertical, float aspect, float horizontal)
    {
        // Half angles scale by tangent, not directly: at 60 degrees and aspect 2, tan 30 = 0.577
        // doubles to 1.155, whose arctangent is 49.1, giving 98.2 degrees.
        Assert.Equal(horizontal, CameraMain.HorizontalFOV(vertical, aspect), 2);
        Assert.Equal(vertical, CameraMain.VerticalFOV(CameraMain.HorizontalFOV(vertical, aspect), aspect), 3);
        Assert.Equal(0.5625f, CameraMain.Aspect(1080f, 1920f));
    }
}
