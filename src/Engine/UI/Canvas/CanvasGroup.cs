namespace MergeLanes.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree. Alphas of nested groups multiply; a group that does not
/// block raycasts lets touches through to whatever lies behind its subtree; a group that is not
/// interactable disables the controls under it (they still take touches).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    private bool _interactable = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>A change re-tints every control below, so none keeps the look of the state it had.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RetintControls(Transform);
        }
    }

    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>
    /// The group on an object, as <c>GetComponent&lt;CanvasGroup&gt;</c> finds it, for the walks over every UI object
    /// each frame: the generic search tests each component through the type's lookup, this one by a plain compare.
    /// </summary>
    internal static CanvasGroup? On(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.DestroyedSelf) return g;
        return null;
    }

    /// <summary>The alpha of a node after every enabled group from it up to the nearest ignoring group.</summary>
    public static float EffectiveAlpha(Transform node)
    {
        float a = 1f;
        for (var t = node; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group from the node up (to the nearest ignoring group) is not interactable.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group from the node up (to the nearest ignoring group) does not block raycasts.</summary>
    public static bool AllowsRaycasts(Transform node)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static void RetintControls(Transform node)
    {
        var components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable control) control.RefreshTint();
        for (int i = 0; i < node.ChildCount; i++) RetintControls(node.GetChild(i));
    }
}
