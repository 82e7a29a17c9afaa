namespace MergeLanes.Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    /// <summary>
    /// Channel ids count every channel of the process, so a clip made after a world began (another world's, or a kind
    /// first built later) can lie past what the world's shared samples had room for: the room is made when the
    /// animator takes the controller, not at the clip's first sample in play.
    /// </summary>
    [Fact]
    public void Playing_a_state_whose_clip_was_made_after_the_world_began_allocates_nothing()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        using var rig = new AnimRig(controller);
        rig.Step();
        for (int i = 0; i < 400; i++) AnimRig.Pose("Elsewhere", 1f);
        controller.AddState("Late", AnimRig.Pose("Late", 2f));
        rig.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Animator.Play("Late");
        rig.Step(8);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(0L, allocated);
    }
}
