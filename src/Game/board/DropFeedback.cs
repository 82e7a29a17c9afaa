using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// What the board shows in answer to a drop: a refused unit glows red, flies back to its cell from
/// where it was let go and shakes its head; a merged unit pops in larger and settles. Only the
/// model moves and scales, so the unit itself stands on its cell throughout.
/// </summary>
public class DropFeedback : Behaviour
{
    internal const float FLY_TIME = 0.22f;
    internal const float SHAKE_TIME = 0.35f;
    internal const float SHAKE_WIDTH = 0.09f;
    internal const float POP_TIME = 0.3f;
    internal const float POP_SCALE = 1.4f;

    internal Material? m_refusedGlow;

    private Character? m_refused;
    private Transform? m_refusedModel;
    private Vector3 m_refusedModelHome;
    private Vector3 m_refusedBadgeHome;
    private Vector3 m_flyOffset;
    private Material? m_savedGlow;
    private float m_refusedTime;

    private Transform? m_popModel;
    private Vector3 m_popScale;
    private float m_popTime;

    internal bool IsRefusing => m_refused.IsPresent();
    internal bool IsPopping => m_popModel.IsPresent();

    /// <summary>A drop that cannot be: the unit goes home, from <paramref name="releasedAt"/>, glowing red and shaking.</summary>
    public void Refuse(Character unit, Vector3 releasedAt)
    {
        EndRefusal();
        unit.ResetPos();
        var model = ModelOf(unit);
        if (!model.IsPresent()) return;
        m_refused = unit;
        m_refusedModel = model;
        m_refusedModelHome = model.LocalPosition;
        if (unit.m_LevelChasePos.IsPresent()) m_refusedBadgeHome = unit.m_LevelChasePos.LocalPosition;
        m_flyOffset = releasedAt - unit.Transform.Position;
        m_refusedTime = 0f;
        var glow = unit.m_blinking.OrNull();
        if (glow.IsPresent() && m_refusedGlow is not null)
        {
            m_savedGlow = glow.SharedMaterial;
            glow.SharedMaterial = m_refusedGlow;
            glow.Enabled = true;
        }
        PlaceRefused();
    }

    /// <summary>A unit that has just been made by a merge: it appears larger and settles to its size.</summary>
    public void Pop(Character unit)
    {
        EndPop();
        var model = ModelOf(unit);
        if (!model.IsPresent()) return;
        m_popModel = model;
        m_popScale = model.LocalScale;
        m_popTime = 0f;
        model.LocalScale = m_popScale * POP_SCALE;
    }

    /// <summary>Ends whatever is playing at once, leaving every unit as it stands normally (a new drag begins).</summary>
    public void Stop()
    {
        EndRefusal();
        EndPop();
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_refused.IsPresent())
        {
            m_refusedTime += dt;
            if (m_refusedTime >= FLY_TIME + SHAKE_TIME || !m_refused.IsPresent()) EndRefusal();
            else PlaceRefused();
        }
        if (m_popModel.IsPresent())
        {
            m_popTime += dt;
            if (m_popTime >= POP_TIME || !m_popModel.IsPresent()) EndPop();
            else
            {
                // Ease out with a small overshoot below the rest size before it settles.
                float k = m_popTime / POP_TIME;
                float s = 1f + (POP_SCALE - 1f) * (1f - k) * (1f - k) - 0.08f * MathF.Sin(k * MathF.PI);
                m_popModel.LocalScale = m_popScale * s;
            }
        }
    }

    private void PlaceRefused()
    {
        if (!m_refused.IsPresent() || !m_refusedModel.IsPresent()) return;
        var root = m_refused.Transform;
        float k = Mathf.Clamp01(m_refusedTime / FLY_TIME);
        float ease = 1f - (1f - k) * (1f - k) * (1f - k);
        var offset = m_flyOffset * (1f - ease);
        float shake = m_refusedTime - FLY_TIME;
        if (shake > 0f) offset += root.Right * Shake.Offset(shake, SHAKE_TIME, 55f, SHAKE_WIDTH);
        m_refusedModel.Position = root.TransformPoint(m_refusedModelHome) + offset;
        // The level badge rides along with the model.
        var badge = m_refused.m_LevelChasePos;
        if (badge.IsPresent()) badge.Position = root.TransformPoint(m_refusedBadgeHome) + offset;
    }

    private void EndRefusal()
    {
        if (m_refusedModel.IsPresent()) m_refusedModel.LocalPosition = m_refusedModelHome;
        if (m_refused.IsPresent() && m_refused.m_LevelChasePos.IsPresent()) m_refused.m_LevelChasePos.LocalPosition = m_refusedBadgeHome;
        var glow = m_refused.IsPresent() ? m_refused.m_blinking.OrNull() : null;
        if (glow.IsPresent() && m_savedGlow is not null)
        {
            glow.SharedMaterial = m_savedGlow;
            glow.Enabled = false;
        }
        m_savedGlow = null;
        m_refused = null;
        m_refusedModel = null;
    }

    private void EndPop()
    {
        if (m_popModel.IsPresent()) m_popModel.LocalScale = m_popScale;
        m_popModel = null;
    }

    private static Transform? ModelOf(Character unit)
    {
        var controller = unit.AnimController;
        return controller.IsPresent() ? controller.Transform : null;
    }
}
