/*
 * Tests DollyTrack's geometry, and a virtual camera riding one. Two helpers build the tracks: a
 * linear L whose lengths can be worked out by hand, and a winding Catmull-Rom curve checked by its
 * properties instead of fixed numbers. Positions along a track come in two units: Path counts
 * waypoints, so 1.5 is halfway along the second leg, and Distance measures length from the start.
 * The last test puts a track under a camera and steps a TestWorld; the others call the track
 * directly, without stepping.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.Tests.Core;
using static MergeLanes.Engine.Tests.Cameras.Rig;

namespace MergeLanes.Engine.Tests.Cameras;

public class DollyTrackTests
{
    // An L: 10 forward, then 10 to the right.
    private static DollyTrack LTrack(bool looped = false, DollyInterpolation interpolation = DollyInterpolation.Linear)
    {
        // The track object stays at the origin without rotation, so local waypoints equal world
        // positions until a test moves it. Looping adds a third leg from (10, 0, 10) back to the
        // start, √200 or about 14.142 long.
        var track = new GameObject("track").AddComponent<DollyTrack>();
        track.SetWaypoints(new(0, 0, 0), new(0, 0, 10), new(10, 0, 10));
        track.Looped = looped;
        track.Interpolation = interpolation;
        return track;
    }

    // A winding road for the smooth curve.
    private static DollyTrack Winding()
    {
        var track = new GameObject("winding").AddComponent<DollyTrack>();
        track.SetWaypoints(new(0, 0, 0), new(5, 0, 10), new(0, 0, 20), new(5, 0, 30));
        track.Interpolation = DollyInterpolation.CatmullRom;
        return track;
    }

    [Theory]
    [InlineData(false, 0.5f, PathUnits.Path, 0f, 0f, 5f)]
    [InlineData(false, 1.5f, PathUnits.Path, 5f, 0f, 10f)]
    [InlineData(false, 15f, PathUnits.Distance, 5f, 0f, 10f)]
    [InlineData(false, -1f, PathUnits.Path, 0f, 0f, 0f)]       // clamped to the ends
    [InlineData(false, 5f, PathUnits.Path, 10f, 0f, 10f)]
    [InlineData(false, 25f, PathUnits.Distance, 10f, 0f, 10f)]
    [InlineData(true, 2.5f, PathUnits.Path, 5f, 0f, 5f)]        // the closing leg
    [InlineData(true, -0.5f, PathUnits.Path, 5f, 0f, 5f)]       // wraps around
    [InlineData(true, 3f, PathUnits.Path, 0f, 0f, 0f)]
    [InlineData(true, 44.142136f, PathUnits.Distance, 0f, 0f, 10f)]
    public void Linear_tracks_evaluate_by_waypoint_index_or_distance(bool looped, float position, PathUnits units, float x, float y, float z)
    {
        using var world = new TestWorld();
        var track = LTrack(looped);
        // Open tracks clamp and looped ones wrap. With three legs, -0.5 becomes 2.5, the middle of
        // the closing leg; distance 44.142136 less the full length 34.142136 is 10, the second
        // waypoint.
        AssertNear(new(x, y, z), track.EvaluatePosition(position, units));
        Assert.Equal(looped ? 20f + MathF.Sqrt(200f) : 20f, track.Length, 3);
    }

    [Fact]
    public void Waypoints_follow_the_track_objects_transform_and_the_length_follows_a_change_of_it()
    {
        using var world = new TestWorld();
        var track = LTrack();
        // Read before the transform changes, so a length remembered from here would fail the check
        // for 40 below.
        Assert.Equal(20f, track.Length, 4);
        track.Transform.Position = new(100, 0, 0);
        track.Transform.Rotation = Rotation.Euler(0, 90, 0);
        track.Transform.LocalScale = new(2, 2, 2);

        // Local (0, 0, 5) is scaled to (0, 0, 10), turned by the yaw of 90 to (10, 0, 0), then
        // moved by 100 in x. The closest-point query lies 3 above and 1 beside that spot, so it
        // must lead back to 0.5.
        AssertNear(new(110, 0, 0), track.EvaluatePosition(0.5f));
        Assert.Equal(40f, track.Length, 3);
        AssertNear(Vector3.UnitX, track.EvaluateTangent(0.5f));
        Assert.Equal(0.5f, track.FindClosestPoint(new(110, 3, 1)), 3);
    }

    [Fact]
    public void A_smooth_track_passes_through_its_waypoints_without_a_kink()
    {
        using var world = new TestWorld();
        var track = Winding();
        for (int i = 0; i < track.WaypointCount; i++)
            AssertNear(track.Waypoints[i], track.EvaluatePosition(i));
        // Directions just before and just after waypoint 1 must nearly agree. The tolerance is
        // wider than usual because the two samples are different points of a bending curve.
        AssertNear(track.EvaluateTangent(0.999f), track.EvaluateTangent(1.001f), 1e-2f);
        Assert.True(track.EvaluatePosition(0.5f).X > 3f); // bows out past the straight chord's (2.5, 0, 5)

        var straight = new GameObject("straight").AddComponent<DollyTrack>();
        straight.SetWaypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        straight.Interpolation = DollyInterpolation.CatmullRom;
        // Evenly spaced points in a line must give an even curve, also in the last leg. With
        // uniform Catmull-Rom weights of -1/16, 9/16, 9/16 and -1/16 at the middle, an end
        // mirrored to z = 30 gives 15, while repeating the last waypoint would give 15.625.
        AssertNear(new(0, 0, 15), straight.EvaluatePosition(1.5f));
        Assert.Equal(20f, straight.Length, 3);
    }

    [Theory]
    [InlineData(3f, 0f, 5f, PathUnits.Path, 0.5f)]
    [InlineData(5f, 0f, 14f, PathUnits.Path, 1.5f)]
    [InlineData(5f, 0f, 14f, PathUnits.Distance, 15f)]
    [InlineData(-5f, 2f, -5f, PathUnits.Path, 0f)]
    [InlineData(20f, 0f, 10f, PathUnits.Path, 2f)]
    public void The_closest_point_of_a_linear_track_is_the_perpendicular_foot(float x, float y, float z, PathUnits units, float expected)
    {
        using var world = new TestWorld();
        // For (5, 0, 14) the foot is (5, 0, 10) on the second leg: 1.5 as a path position, 10 + 5
        // = 15 as a distance. The last two cases lie beyond the ends, where the result stops at 0
        // or 2.
        Assert.Equal(expected, LTrack().FindClosestPoint(new(x, y, z), units), 3);
    }

    [Theory]
    [InlineData(10f, 0f, 10f)]
    [InlineData(-3f, 1f, 18f)]
    [InlineData(2.5f, 0f, 25f)]
    [InlineData(8f, 0f, 40f)]
    public void The_closest_point_of_a_smooth_track_is_as_near_as_any_point_on_it(float x, float y, float z)
    {
        using var world = new TestWorld();
        var track = Winding();
        var query = new Vector3(x, y, z);
        float found = track.FindClosestPoint(query);
        float foundDistance = Vector3.Distance(track.EvaluatePosition(found), query);

        // Brute force gives the reference: four waypoints make the path range 0 to 3, sampled
        // every 0.0001. The check is one-sided, since the search may land nearer than any sample.
        float best = float.MaxValue;
        for (int i = 0; i <= 30_000; i++)
            best = MathF.Min(best, Vector3.Distance(track.EvaluatePosition(i / 10_000f), query));
        Assert.True(foundDistance <= best + 1e-3f, $"found {foundDistance} at {found}, best {best}");

        // The same query in distance units must name the same point, so converting it back has to
        // return the path position found above.
        float distance = track.FindClosestPoint(query, PathUnits.Distance);
        Assert.Equal(found, track.ToPathPosition(distance, PathUnits.Distance), 3);
    }

    [Fact]
    public void Tracks_with_fewer_than_two_waypoints_have_no_length()
    {
        using var world = new TestWorld();
        var track = new GameObject("empty").AddComponent<DollyTrack>();
        track.Transform.Position = new(4, 5, 6);
        // Without waypoints the track's own position is the answer, whatever the parameter.
        Assert.Equal(new Vector3(4, 5, 6), track.EvaluatePosition(3f));
        Assert.Equal(0f, track.Length);
        Assert.Equal(0f, track.FindClosestPoint(Vector3.Zero));

        // A single waypoint is still placed by the transform, (4, 5, 6) + (1, 0, 0), and position
        // and units make no difference.
        track.AddWaypoint(new(1, 0, 0));
        Assert.Equal(new Vector3(5, 5, 6), track.EvaluatePosition(0.7f, PathUnits.Distance));
        Assert.Equal(0f, track.Length);
    }

    [Fact]
    public void A_dolly_camera_rides_its_track_and_auto_dolly_tracks_the_follow_target()
    {
        using var world = new TestWorld();
        var brain = Brain();
        var target = Point("target", new(3, 0, 5));
        // The starting position is far off the track, so the check below fails unless the dolly
        // body replaces it.
        var vc = Fixed("dolly", new(50, 50, 50));
        vc.Body = VirtualCameraBody.Dolly;
        vc.Track = LTrack();
        vc.PathPosition = 1.5f;
        vc.PathOffset = new(0, 2, 0);
        world.Step();
        AssertNear(new(5, 2, 10), brain.Transform.Position);

        // Auto dolly writes its result into PathPosition, in the chosen units. The point nearest
        // to (3, 0, 5) is (0, 0, 5), at distance 5, and PathOffset lifts the camera by 2.
        vc.AutoDolly = true;
        vc.PositionUnits = PathUnits.Distance;
        vc.Follow = target;
        world.Step();
        Assert.Equal(5f, vc.PathPosition, 3);
        AssertNear(new(0, 2, 5), brain.Transform.Position);

        target.Position = new(5, 0, 14);
        world.Step();
        Assert.Equal(15f, vc.PathPosition, 3);

        // Without a target the last PathPosition stays. The target moves to the origin, whose
        // nearest distance is 0, so a camera still following it would leave 15.
        vc.Follow = null;
        target.Position = new(0, 0, 0);
        world.Step();
        Assert.Equal(15f, vc.PathPosition, 3);
        AssertNear(new(5, 2, 10), brain.Transform.Position);
    }
}
