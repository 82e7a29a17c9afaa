/*
 * Checks the unit clips from two sides. The keys of looping clips are read directly to see that
 * the ends meet, and live copies are stepped in a ModelWorld to see that poses repeat and that
 * strike, attack and death events fire at the times stated in UnitClips. Event times are collected
 * by handlers as offsets from a noted start. The tolerances follow from the 0.01 s frame, since an
 * event is noticed only when a frame passes it.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Models;

public sealed class UnitClipTests
{
    /// <summary>
    /// Yields clip names rather than clips, so a test case is shown by a readable name; Find turns
    /// the name back into the clip.
    /// </summary>
    public static IEnumerable<object[]> LoopingClips()
    {
        foreach (var set in new[] { UnitClips.Player, UnitClips.Enemy })
            foreach (var clip in set.All)
                if (clip.IsLooping) yield return new object[] { clip.Name };
        yield return new object[] { "PresentBox_Idle" };
    }

    /// <summary>
    /// Searches the player set before the enemy set, so a name found in both would give the
    /// player's clip.
    /// </summary>
    private static AnimationClip Find(string name)
    {
        foreach (var set in new[] { UnitClips.Player, UnitClips.Enemy })
            foreach (var clip in set.All)
                if (clip.Name == name) return clip;
        // The present box's clip belongs to neither set, so it is taken from its controller's
        // first state. A name that matches nothing also ends up here.
        return PresentBoxModel.Controller.BaseLayer.States[0].Motion!;
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_end_on_the_pose_they_start_with(string name)
    {
        var clip = Find(name);
        Assert.True(clip.IsLooping);
        foreach (var track in clip.Tracks)
            foreach (var channel in new[] { track.Position, track.Rotation, track.Scale })
            {
                // A track may leave position, rotation or scale without keys of its own; there is
                // then no seam to compare.
                if (channel is null) continue;
                var first = channel.GetKey(0);
                var last = channel.GetKey(channel.KeyCount - 1);
                Assert.Equal(0f, first.Time);
                // A last key short of the end or unlike the first would show as a jump at the seam.
                Assert.Equal(clip.Length, last.Time);
                // Rotation keys are compared as plain vectors too, so a full turn from 0 to 360
                // would fail here although it looks seamless.
                Assert.True(Vector3.Distance(first.Value, last.Value) < 1e-5f, $"{name} {track.Path}: {first.Value} → {last.Value}");
            }
    }

    [Theory]
    [InlineData(CharacterType.Player_3, "Move")]
    [InlineData(CharacterType.Player_7, "RightSlash")]
    [InlineData(CharacterType.Player_1, "Victory")]
    [InlineData(CharacterType.Enemy_3, "Attack")]
    [InlineData(CharacterType.Enemy_1, "Idle")]
    public void A_looping_state_is_in_the_same_pose_after_each_whole_pass(CharacterType type, string state)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        var animator = ModelWorld.AnimatorOf(unit);
        // The fight parameters must agree with the state, or the controller would leave RightSlash
        // for running or standing while the poses are being compared.
        if (state == "RightSlash") ModelWorld.Engage(unit, true);
        animator.Play(state);
        world.Step();
        // Read after one frame so that the info describes the state just started. StepSeconds
        // rounds to whole frames of 0.01 s, so a length that is not a multiple of that would be
        // sampled slightly beside the seam.
        float length = animator.GetCurrentAnimatorStateInfo(0).Length;
        var nodes = unit.Transform.Find("Model")!.GetComponentsInChildrenTransforms();
        var start = Pose(nodes);
        world.StepSeconds(length);
        var once = Pose(nodes);
        world.StepSeconds(length);
        var twice = Pose(nodes);
        for (int i = 0; i < nodes.Count; i++)
        {
            Assert.True(Vector3.Distance(start[i].Position, once[i].Position) < 1e-3f, $"{nodes[i].GameObject.Name} moved");
            // A quaternion and its negative describe the same rotation, so a dot product near 1 or
            // near -1 both mean unturned.
            Assert.True(Quaternion.Dot(start[i].Rotation, once[i].Rotation) is > 0.99999f or < -0.99999f, $"{nodes[i].GameObject.Name} turned");
            // The second pass is compared with the first, which catches a drift that adds up from
            // loop to loop.
            Assert.True(Vector3.Distance(once[i].Position, twice[i].Position) < 1e-3f);
        }
        Assert.True(ModelWorld.InState(unit, state));
    }

    [Theory]
    [InlineData(CharacterType.Player_1)]
    [InlineData(CharacterType.Player_7)]
    public void The_fighting_clip_strikes_once_per_blow_at_the_stated_times(CharacterType type)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        var hits = new List<double>();
        // The start is noted before Play, so the offsets include the frame in which the state
        // begins.
        double start = world.Now;
        unit.AnimController!.OnSlashAction += () => hits.Add(world.Now - start);
        ModelWorld.Engage(unit, true);
        ModelWorld.AnimatorOf(unit).Play("RightSlash");
        world.StepSeconds(UnitClips.SLASH_LENGTH * 3f);

        Assert.Equal(3, hits.Count);
        for (int i = 0; i < hits.Count; i++)
            Assert.InRange(hits[i], UnitClips.SLASH_HIT_TIME + i * UnitClips.SLASH_LENGTH - 1e-4, UnitClips.SLASH_HIT_TIME + i * UnitClips.SLASH_LENGTH + ModelWorld.Frame + 1e-4);
        Assert.InRange(UnitClips.SLASH_LENGTH, 0.6f, 0.8f);
    }

    [Theory]
    [InlineData(CharacterType.Enemy_1)]
    [InlineData(CharacterType.Enemy_4)]
    public void Enemy_attacks_fire_their_event_at_each_blow(CharacterType type)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        var hits = new List<double>();
        double start = world.Now;
        unit.AnimController!.OnAttackAction += () => hits.Add(world.Now - start);
        // The attack is started through the unit, as the game does it, not by Play. The first hit
        // is therefore allowed two frames of delay instead of one.
        unit.SetAnimation(AnimController.AnimState.Attack, true);
        world.StepSeconds(UnitClips.ATTACK_LENGTH * 2f);

        Assert.Equal(2, hits.Count);
        // The gap between blows does not depend on how the state was entered, so it is held to one
        // frame either way.
        Assert.InRange(hits[1] - hits[0], UnitClips.ATTACK_LENGTH - ModelWorld.Frame - 1e-4, UnitClips.ATTACK_LENGTH + ModelWorld.Frame + 1e-4);
        Assert.InRange(hits[0], UnitClips.ATTACK_HIT_TIME - 1e-4, UnitClips.ATTACK_HIT_TIME + 2 * ModelWorld.Frame);
    }

    [Theory]
    [InlineData(CharacterType.Player_2, true)]
    [InlineData(CharacterType.Enemy_2, false)]
    public void The_death_clip_fires_its_event_once_at_its_end(CharacterType type, bool deactivates)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        var deaths = new List<double>();
        double start = world.Now;
        unit.AnimController!.OnDeathAction += () => deaths.Add(world.Now - start);
        // As the pool does for a unit that dies: the trigger (players) and the state.
        if (!unit.IsEnemy) ModelWorld.AnimatorOf(unit).SetTrigger("Death");
        unit.SetAnimation(AnimController.AnimState.Death, true);
        world.StepSeconds(UnitClips.DEATH_LENGTH - 0.05f);
        // Just short of the clip's end the event must not have fired, or a player unit would
        // vanish before it has finished falling.
        Assert.Empty(deaths);
        // Two more seconds go well past the end, so a death clip that looped or an event that
        // repeated would show up as a second entry.
        world.StepSeconds(2f);

        double at = Assert.Single(deaths);
        // Taking the trigger at the end of the game's fade may cost a frame.
        Assert.InRange(at, UnitClips.DEATH_LENGTH - 1e-4, UnitClips.DEATH_LENGTH + 3 * ModelWorld.Frame);
        // A player unit is switched off by the end of its death, while an enemy stays active and
        // keeps lying in the Death state.
        Assert.Equal(!deactivates, unit.GameObject.ActiveSelf);
        if (!deactivates) Assert.True(ModelWorld.InState(unit, "Death"));
    }

    [Fact]
    public void A_fallen_model_lies_on_the_ground()
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Enemy_4);
        float standing = UnitTemplateTests.TopOf(unit);
        unit.SetAnimation(AnimController.AnimState.Death, true);
        world.StepSeconds(1f);
        float lying = UnitTemplateTests.TopOf(unit);
        // The upper bound proves that the model fell over; the lower bound proves that it did not
        // sink into the ground or collapse flat.
        Assert.InRange(lying, 0.1f, standing * 0.5f);
    }

    /// <summary>
    /// Copies the local values out of the live transforms, because the same nodes are overwritten
    /// by the next frame. Local values show what the clip sets, untouched by where the unit stands.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Pose(List<Transform> nodes)
    {
        var pose = new List<(Vector3, Quaternion)>(nodes.Count);
        foreach (var n in nodes) pose.Add((n.LocalPosition, n.LocalRotation));
        return pose;
    }
}

internal static class TransformListing
{
    /// <summary>The node and every node below it.</summary>
    internal static List<Transform> GetComponentsInChildrenTransforms(this Transform root)
    {
        var list = new List<Transform>();
        // Adds a parent before its children, so the order is the same on each call as long as the
        // hierarchy is unchanged, and poses can be matched by index.
        void Walk(Transform t)
        {
            list.Add(t);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root);
        return list;
    }
}
