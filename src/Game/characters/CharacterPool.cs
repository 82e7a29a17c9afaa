using MergeLanes.Engine;

/// <summary>Units of one type out of play, reused last-returned first; grows on demand, emptied only by a stage reset.</summary>
public class CharacterPool : Behaviour
{
    private const string DEATH_TRIGGER = "Death";

    internal ObjectTemplate<Character>? m_baseObj;
    private readonly Stack<Character> m_disableStack = new();
    private int m_stackCount;
    private int m_generateCount;

    internal int StackCount => m_stackCount;
    internal int GenerateCount => m_generateCount;

    public void Init()
    {
        m_disableStack.Clear();
        m_stackCount = 0;
        m_generateCount = 0;
    }

    public Character? Generate()
    {
        if (m_baseObj is null) return null;
        if (m_stackCount <= 0)
        {
            m_generateCount++;
            // Room for every unit made to come back, so that falls in battle push without growing the stack.
            m_disableStack.EnsureCapacity(m_generateCount + m_stackCount);
            return InstantObj();
        }
        m_stackCount--;
        m_generateCount++;
        var unit = m_disableStack.Pop();
        unit.GameObject.SetActive(true);
        return unit;
    }

    public void Disable(Character target, bool isMerge)
    {
        m_generateCount--;
        m_disableStack.Push(target);
        m_stackCount++;
        target.DestoryStatusUI();
        if (isMerge)
        {
            target.GameObject.SetActive(false);
            return;
        }
        // A unit that leaves by dying stays visible for its death clip while it already waits here.
        var controller = target.AnimController;
        var animator = controller.IsPresent() ? controller.AnimCompanion : null;
        if (!target.IsEnemy && animator.IsPresent()) animator.SetTrigger(DEATH_TRIGGER);
        target.SetAnimation(AnimController.AnimState.Death, true);
    }

    public void DestroyGenerateChara()
    {
        for (int i = 0; i < m_stackCount; i++) Objects.Destroy(m_disableStack.Pop().GameObject);
        m_disableStack.Clear();
        m_stackCount = 0;
        m_generateCount = 0;
    }

    private Character InstantObj() => m_baseObj!.Instantiate(Transform);
}
