using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Run;

public sealed class CameraPointTests
{
    private static void SetZ(Character unit, float z) =>
        unit.Transform.Position = unit.Transform.Position with { Z = z };

    // Units in lanes 1 and 3 (slot 0) at the given depths, plus one in lane 2 behind both.
    [Theory]
    [InlineData(true, 5f, 5f, 3)]    // a tie goes to the unit found later
    [InlineData(true, 6f, 5f, 1)]
    [InlineData(false, 5f, 5f, 3)]
    [InlineData(false, 5f, 6f, 2)]   // the rearmost: the unit in lane 2
    public void The_tracked_unit_is_the_foremost_or_rearmost_with_ties_to_the_later_lane(
        bool mostFront, float z1, float z3, int expectedLane)
    {
        using var world = new RunWorld();
        var units = new Dictionary<int, Character> { [1] = world.Player(1, 0), [2] = world.Player(2, 0), [3] = world.Player(3, 0) };
        SetZ(units[1], z1);
        SetZ(units[3], z3);
        SetZ(units[2], mostFront ? 0f : MathF.Min(z1, z3));
        world.Run.m_IsTargetMostFront = mostFront;

        Assert.Same(units[expectedLane], world.Run.GetCameraTargetCharacter());
    }

    [Fact]
    public void Dead_units_and_empty_lanes_give_no_tracked_unit()
    {
        using var world = new RunWorld();
        Assert.Null(world.Run.GetCameraTargetCharacter());
        var dead = world.Player(0, 0);
        dead.IsDead = true;
        Assert.Null(world.Run.GetCameraTargetCharacter());
    }

    [Fact]
    public void The_camera_point_slides_along_the_road_toward_the_unit_chosen_every_quarter_second()
    {
        using var world = new RunWorld();
        var front = world.Player(0, 0);
        var back = world.Player(4, 2);
        SetZ(front, 3f);
        world.Run.ChangeState(RungameManager.State.Rungame);

        // The first choice comes as soon as a quarter second has gathered: two frames of 1/8 s, then the third chooses.
        world.Step(2);
        Assert.Equal(Vector3.Zero, world.Chase.Position);
        world.Step();
        Assert.Equal(new Vector3(0f, 0f, 5f * RunWorld.Frame), world.Chase.Position);

        // Overtaken in between choices, the unit stays tracked until the next one.
        SetZ(front, 1f);
        SetZ(back, 20f);
        world.Step(2);
        Assert.Equal(new Vector3(0f, 0f, 1f), world.Chase.Position); // landed on the tracked unit exactly
        world.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f + 5f * RunWorld.Frame), world.Chase.Position);
        world.Step(40);
        Assert.Equal(new Vector3(0f, 0f, 20f), world.Chase.Position); // on the road's axis, not the unit's lane
    }

    [Fact]
    public void With_no_living_unit_the_camera_point_stays_where_it_is()
    {
        using var world = new RunWorld();
        var unit = world.Player(2, 0);
        SetZ(unit, 4f);
        world.Run.ChangeState(RungameManager.State.Rungame);
        world.Step(12);
        Assert.Equal(new Vector3(0f, 0f, 4f), world.Chase.Position);

        // A unit that falls is still followed until the next choice finds nobody; then the point stops.
        SetZ(unit, 9f);
        unit.IsDead = true;
        world.Step(12);
        Assert.Equal(4f + 2f * 5f * RunWorld.Frame, world.Chase.Position.Z);
        world.Step(8);
        Assert.Equal(4f + 2f * 5f * RunWorld.Frame, world.Chase.Position.Z);
    }

    [Fact]
    public void Init_puts_the_camera_point_back_at_the_origin_and_waits()
    {
        using var world = new RunWorld();
        world.Chase.Position = new Vector3(1f, 2f, 3f);
        world.Run.ChangeState(RungameManager.State.Init);
        world.Step();
        Assert.Equal(Vector3.Zero, world.Chase.Position);
        Assert.Equal(RungameManager.State.Wait, world.Run.CurrentState);
        world.Step(4);
        Assert.Equal(RungameManager.State.Wait, world.Run.CurrentState);
    }
}
