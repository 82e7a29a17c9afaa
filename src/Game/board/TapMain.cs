using MergeLanes.Engine;

/// <summary>The merge interaction's state machine, stepped by the main controller during the merge phase.</summary>
public class TapMain : Behaviour
{
    public enum State
    {
        none = 0,
        Init = 1,
        TapDown = 2,
        Tap = 3,
        TapUp = 4,
        MAX = 5,
    }

    private State m_state;
    private Func<State>?[] m_func = Array.Empty<Func<State>?>();

    public State CurrentState => m_state;

    protected override void Awake()
    {
        m_func = new Func<State>?[(int)State.MAX];
        m_func[(int)State.Init] = Init;
        m_func[(int)State.TapDown] = TapDown;
        m_state = State.Init;
    }

    public void _Update()
    {
        var func = m_func[(int)m_state];
        if (func is null) return;
        var next = func();
        if (next != State.none && next != m_state) m_state = next;
    }

    public void ChangeState(State state) => m_state = state;

    private State Init() => State.TapDown;

    // Waits for a touch on a unit; picking up and dragging units comes with the merge interaction.
    private State TapDown() => State.none;
}
