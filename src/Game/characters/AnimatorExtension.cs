using MergeLanes.Engine;

public static class AnimatorExtension
{
    /// <summary>True when the animator's object is inactive, or the current state of the layer has played through.</summary>
    public static bool IsEnd(this Animator animator, int layerIndex)
    {
        if (!animator.GameObject.ActiveInHierarchy) return true;
        return animator.GetCurrentAnimatorStateInfo(layerIndex).NormalizedTime >= 1f;
    }
}
