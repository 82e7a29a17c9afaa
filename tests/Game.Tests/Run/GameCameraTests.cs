/*
 * Checks how GameCamera switches between its merge and run views, passes targets and dolly
 * settings to the chosen virtual camera, and reports a type it has no camera for. Each test owns a
 * RigWorld, which loads the rig as a scene on a headless host and exposes both views. Tests call
 * the rig, step the host when the main camera has to catch up, then read the views, the main
 * camera or the log. Frames last a quarter second, so step counts translate directly into blend
 * time.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Run;

public sealed class GameCameraTests
{
    /// <summary>
    /// Prefix of the line logged for a type without a camera; the type's name follows it. It has to
    /// match the logged text exactly, or the tests expecting zero such lines would pass without
    /// checking anything.
    /// </summary>
    private const string MissingLine = "指定のカメラがありません. VirtualCameraType=";

    /// <summary>Counts a virtual camera's activations and deactivations.</summary>
    private sealed class ActivationProbe : Behaviour
    {
        public int Enables;
        public int Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    /// <summary>The scene's main camera with the game's rig, loaded as a scene so fields are wired before anything wakes.</summary>
    private sealed class RigWorld : IDisposable
    {
        /// <summary>
        /// Order matters here: the statics are reset before the host exists, and the scene factory
        /// fills Camera, Rig and Target only once the scene loads. The two views can therefore be
        /// read only after the steps below.
        /// </summary>
        public RigWorld()
        {
            GameStatics.ResetAll();
            Host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.25f });
            SceneManager.Register("Rig", () =>
            {
                var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                Camera = camObj.AddComponent<Camera>();
                Rig = MainStageCameraRig.Build(Camera);
                Target = new GameObject("Target").Transform;
            });
            SceneManager.LoadScene("Rig");
            Host.Step(2); // loaded at the end of the first frame, shown by the second

            // The views are taken by index, merge first and run second; the starting-view test
            // would fail if the rig's list were reordered.
            Merge = Rig.m_virtualCameras[0]!;
            RunView = Rig.m_virtualCameras[1]!;
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; private set; } = null!;
        public GameCamera Rig { get; private set; } = null!;
        public Transform Target { get; private set; } = null!;
        public VirtualCamera Merge { get; }
        public VirtualCamera RunView { get; }

        /// <summary>
        /// Counts by prefix whatever the type, so a test can also rule out extra lines about other
        /// types.
        /// </summary>
        public int MissingLines() => Host.Log.Entries.Count(e => e.Message.StartsWith(MissingLine, StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_rig_starts_in_the_merge_view_with_depth_sorting_along_the_road()
    {
        using var world = new RigWorld();
        Assert.Equal(GameCamera.VirtualCameraType.Merge, world.Rig.CurrentCameraType);
        Assert.True(world.Merge.GameObject.ActiveSelf);
        Assert.False(world.RunView.GameObject.ActiveSelf);
        // The main camera already sits on the merge view after loading, with no blend to wait for.
        Assert.Equal(world.Merge.Transform.Position, world.Camera.Transform.Position);
        Assert.True(world.Camera.CustomAxisSort);
        Assert.Equal(Vector3.UnitZ, world.Camera.TransparencySortAxis);
        Assert.Equal(0, world.MissingLines());
    }

    [Fact]
    public void Showing_the_live_view_again_turns_it_off_and_on_within_the_call_and_leaves_the_other_off()
    {
        using var world = new RigWorld();
        // The run view has to be live before the probes are attached: the call under test then
        // repeats the current view, and this first switch stays out of the counts.
        world.Rig.SetCameraView(GameCamera.VirtualCameraType.Rungame);
        var mergeProbe = world.Merge.GameObject.AddComponent<ActivationProbe>();
        var runProbe = world.RunView.GameObject.AddComponent<ActivationProbe>();
        // Taken as a baseline after attaching, so the later comparison shows only whether the
        // repeated call enabled the merge view again.
        int mergeEnabled = mergeProbe.Enables;

        world.Rig.SetCameraView(GameCamera.VirtualCameraType.Rungame);

        // One disable and two enables: the first enable comes from attaching the probe to an
        // active object, the second from the view being turned back on. No frame is stepped, so
        // both changes happen inside the call.
        Assert.Equal((1, 2), (runProbe.Disables, runProbe.Enables)); // the probe's own first enable counts once
        Assert.True(world.RunView.GameObject.ActiveSelf);
        Assert.False(world.Merge.GameObject.ActiveSelf);
        Assert.Equal(mergeEnabled, mergeProbe.Enables);
        Assert.Equal(GameCamera.VirtualCameraType.Rungame, world.Rig.CurrentCameraType);
    }

    /// <summary>
    /// Names for the switch in the test below. A name added here without a matching case would call
    /// nothing and fail on the missing log line.
    /// </summary>
    public static TheoryData<string> Operations => new() { "view", "follow", "lookAt", "dolly", "dollyPosition" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_missing_camera_type_writes_one_line_and_changes_nothing(string operation)
    {
        using var world = new RigWorld();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        // MAX has no virtual camera in the rig, which makes it the type to ask for here.
        var type = GameCamera.VirtualCameraType.MAX;
        switch (operation)
        {
            case "view": world.Rig.SetCameraView(type); break;
            case "follow": world.Rig.SetFollowVirtualCamera(type, world.Target); break;
            case "lookAt": world.Rig.SetLookAtVirtualCamera(type, world.Target); break;
            case "dolly": world.Rig.SetDollyPathViertualCamera(type, track); break;
            case "dollyPosition": world.Rig.SetDollyPathPositionVirtualCamera(type, 3f); break;
        }

        // The first count checks the line with the type's name, the second that it is the only one
        // of its kind.
        Assert.Equal(1, world.Host.Log.Count(LogLevel.Info, MissingLine + "MAX"));
        Assert.Equal(1, world.MissingLines());
        Assert.Equal(GameCamera.VirtualCameraType.Merge, world.Rig.CurrentCameraType);
        Assert.True(world.Merge.GameObject.ActiveSelf);
        // Both views are checked, so a call that fell back to some other camera instead of
        // stopping would be caught.
        foreach (var vc in new[] { world.Merge, world.RunView })
        {
            Assert.Null(vc.Follow);
            Assert.Null(vc.LookAt);
            Assert.Null(vc.Track);
            Assert.Equal(0f, vc.PathPosition);
        }
    }

    [Fact]
    public void The_dolly_operations_reach_the_chosen_camera()
    {
        using var world = new RigWorld();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        world.Rig.SetDollyPathViertualCamera(GameCamera.VirtualCameraType.Merge, track);
        world.Rig.SetDollyPathPositionVirtualCamera(GameCamera.VirtualCameraType.Merge, 1.5f);
        Assert.Same(track, world.Merge.Track);
        Assert.Equal(1.5f, world.Merge.PathPosition);
        // The run view must stay without a track, which shows that the type selects the camera
        // rather than both being set.
        Assert.Null(world.RunView.Track);
    }

    [Fact]
    public void Switching_to_the_run_view_blends_the_main_camera_onto_the_followed_point()
    {
        using var world = new RigWorld();
        world.Target.Position = new Vector3(0f, 0f, 3f);
        world.Rig.SetCameraView(GameCamera.VirtualCameraType.Rungame);
        world.Rig.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, world.Target);
        world.Rig.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, world.Target);

        // A quarter second into the blend, the main camera must have left neither the blend nor
        // reached the run view's own position.
        world.Host.Step();
        Assert.True(world.Rig.IsCameraBlending());
        var start = world.Camera.Transform.Position;
        Assert.NotEqual(world.RunView.State.Position, start);

        // Four more frames bring the total to 1.25 seconds, past the end of the blend, so the
        // position can be compared exactly.
        world.Host.Step(4); // the views' blend lasts one second
        Assert.False(world.Rig.IsCameraBlending());
        var expected = world.Target.Position + MainStageCameraRig.RunViewOffset;
        Assert.Equal(expected, world.Camera.Transform.Position);
        var toTarget = Vector3.Normalize(world.Target.Position + MainStageCameraRig.RunViewLookAtOffset - expected);
        // The direction is compared by dot product because rotation leaves rounding errors; 0.999
        // allows about 2.5 degrees.
        Assert.True(Vector3.Dot(world.Camera.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void Clearing_the_run_view_targets_leaves_it_where_it_was()
    {
        using var world = new RigWorld();
        world.Rig.SetCameraView(GameCamera.VirtualCameraType.Rungame);
        world.Rig.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, world.Target);
        world.Rig.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, world.Target);
        // Eight frames are two seconds, so the blend is over and the recorded pose is a settled
        // one.
        world.Host.Step(8);
        var placed = world.Camera.Transform.Position;
        var turned = world.Camera.Transform.Rotation;

        world.Rig.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, null);
        world.Rig.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, null);
        // The target moves far away after being cleared, so a view still following or looking at
        // it would visibly shift in the next eight frames.
        world.Target.Position = new Vector3(0f, 0f, 30f);
        world.Host.Step(8);

        Assert.Equal(placed, world.Camera.Transform.Position);
        Assert.Equal(turned, world.Camera.Transform.Rotation);
        Assert.Equal(0, world.MissingLines());
    }
}
