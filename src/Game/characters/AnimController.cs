/*
 * Runs animation requests through one entry point, SetAnimation, which starts a state at once,
 * starts it after a delay, or merely notes it as the next state while a lock holds. Update polls
 * the lock; when the animator's current state is far enough along, the lock is released, its
 * callback runs and the noted state fades in. Clip events take a separate path, from the AnimEvent
 * methods to the callback slots. SetAnimEvent connects the slash, attack and death slots to
 * m_Character, which must be assigned before that call.
 */
using System.Collections;
using MergeLanes.Engine;

/// <summary>
/// Starts a unit model's animation states by <see cref="AnimState"/>, can hold a state until it has played
/// through, and relays the model's clip events to six callback slots. Root motion is switched off before
/// the first frame; every frame the lock is checked.
/// </summary>
public partial class AnimController : Behaviour
{
    public const float ANIM_SPEED_RAND_RANGE_MIN = 0.99f;
    public const float ANIM_SPEED_RAND_RANGE_MAX = 1.01f;
    public const float MOVE_STOP_ANIM_TRANSITION = 0.5f;
    private const float RANDOM_START_MAX = 0.25f;

    internal Animator? m_animCompanion;
    private Coroutine? waitCoroutine;
    private Action? m_OnSlashAction;
    private Action? m_OnAttackAction;
    private Action? m_OnGunAction;
    private Action? m_OnCannonAction;
    private Action? m_OnFireBombAction;
    private Action? m_OnDeathAction;
    internal Character? m_Character;
    private bool m_IsAnimEventSet;
    private AnimState m_eStateCompleteWait = AnimState.None;
    private AnimState m_nextState = AnimState.None;
    /// <summary>
    /// Written only by a locking request. It sets both when the lock ends and how long the
    /// follow-up fades, whatever duration a refused request asked for.
    /// </summary>
    private float m_nextStateTransitionDuration;
    private Action? callback_anim;
    private readonly int[] STATE_NAMES = BuildStateNames();

    public Animator? AnimCompanion => m_animCompanion.OrNull();

    /// <summary>The state most recently started.</summary>
    public AnimState m_eAnimState { get; private set; }

    /// <summary>
    /// Assigning with = replaces the handlers SetAnimEvent added; use += to keep them.
    /// </summary>
    public Action? OnSlashAction { get => m_OnSlashAction; set => m_OnSlashAction = value; }
    public Action? OnAttackAction { get => m_OnAttackAction; set => m_OnAttackAction = value; }
    public Action? OnGunAction { get => m_OnGunAction; set => m_OnGunAction = value; }
    public Action? OnCannonAction { get => m_OnCannonAction; set => m_OnCannonAction = value; }
    public Action? OnFireBombAction { get => m_OnFireBombAction; set => m_OnFireBombAction = value; }
    public Action? OnDeathAction { get => m_OnDeathAction; set => m_OnDeathAction = value; }

    /// <summary>The state whose completion the lock waits for; None when no lock holds.</summary>
    internal AnimState StateCompleteWait => m_eStateCompleteWait;

    /// <summary>The state started when the lock completes.</summary>
    internal AnimState NextState => m_nextState;

    internal bool IsDelayPending => waitCoroutine is not null;

    internal bool IsAnimEventSet => m_IsAnimEventSet;

    /// <summary>
    /// Hashes the enum names themselves, so renaming a member breaks its link to the model's state
    /// of that name. Values serve as array indexes and must stay within 0 to Max - 1.
    /// </summary>
    private static int[] BuildStateNames()
    {
        var names = new int[(int)AnimState.Max];
        for (int i = 0; i < names.Length; i++) names[i] = Animator.StringToHash(((AnimState)i).ToString());
        return names;
    }

    internal int StateNameHash(AnimState state) => STATE_NAMES[(int)state];

    protected override void Start()
    {
        if (m_animCompanion.IsPresent()) m_animCompanion.ApplyRootMotion = false;
    }

    protected override void Update() => AnimStateComplateCheck();

    public void SetAnimator(Animator? _animator) => m_animCompanion = _animator;

    public void SetAnimationSpeed(float _speed)
    {
        if (m_animCompanion.IsPresent()) m_animCompanion.Speed = _speed;
    }

    /// <summary>
    /// Plays within one percent of normal speed, so two units running a one-second clip end at most
    /// about 0.02 s apart.
    /// </summary>
    public void SetAnimationRandSpeed() => SetAnimationSpeed(Rand.Range(ANIM_SPEED_RAND_RANGE_MIN, ANIM_SPEED_RAND_RANGE_MAX));

    /// <summary>
    /// A locking request also notes its own state as the next one, so that state starts again on
    /// completion unless a later request replaces it. For example, Move requested without force
    /// during a locked Attack starts when Attack completes.
    /// </summary>
    public void SetAnimation(AnimState _animState, bool _isAnimCompleteStateLock, bool isForce, float _fixedTransitionDuration,
        Action? _callback, float _delay, bool randomStart, bool rootMotion)
    {
        if (_animState == AnimState.None)
        {
            // None starts nothing and stops nothing; it only cancels the follow-up, so a running
            // lock still completes and calls back.
            m_nextState = AnimState.None;
            return;
        }
        if (m_animCompanion.IsPresent()) m_animCompanion.ApplyRootMotion = rootMotion;
        // On an inactive object the request is dropped before any lock or callback is stored, so
        // its callback is not called.
        if (!GameObject.ActiveInHierarchy) return;
        bool locked = m_eStateCompleteWait != AnimState.None;
        m_nextState = _animState;
        // A refused request leaves only its state behind; its callback, delay, duration and random
        // start are discarded.
        if (locked && !isForce) return;
        if (waitCoroutine is not null)
        {
            // Without this, a delayed state from an earlier request would start later, on top of
            // the newer one.
            StopCoroutine(waitCoroutine);
            waitCoroutine = null;
        }
        if (_isAnimCompleteStateLock)
        {
            m_eStateCompleteWait = _animState;
            m_nextStateTransitionDuration = _fixedTransitionDuration;
            // A lock that replaces another still owes its caller the completion call.
            callback_anim?.Invoke();
            callback_anim = _callback;
        }
        if (_delay == 0f)
        {
            StartState(_animState, _fixedTransitionDuration, randomStart);
            return;
        }
        waitCoroutine = StartCoroutine(AnimDelayWait(_animState, _fixedTransitionDuration, _delay, randomStart));
    }

    private IEnumerator AnimDelayWait(AnimState _animState, float _fixedTransitionDuration, float _delay, bool randomStart)
    {
        yield return new WaitForSeconds(_delay);
        // Cleared before the start so that IsDelayPending turns false and a later request does not
        // try to stop a finished wait.
        waitCoroutine = null;
        StartState(_animState, _fixedTransitionDuration, randomStart);
    }

    private void StartState(AnimState state, float duration, bool randomStart)
    {
        // Recorded even without an animator, so m_eAnimState reflects the request and not
        // necessarily what is visible.
        m_eAnimState = state;
        if (!m_animCompanion.IsPresent()) return;
        if (randomStart) m_animCompanion.CrossFadeInFixedTime(STATE_NAMES[(int)state], duration, 0, Rand.Range(0f, RANDOM_START_MAX));
        else m_animCompanion.CrossFadeInFixedTime(STATE_NAMES[(int)state], duration);
    }

    private void AnimStateComplateCheck()
    {
        if (m_eStateCompleteWait == AnimState.None) return;
        if (!m_animCompanion.IsPresent()) return;
        // The duration doubles as a fraction of the state's length: the follow-up fades in as the state ends.
        float normalizedTime = m_animCompanion.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // A transition of 0.25 releases the lock at 0.75 of the state's length, and 0 waits for
        // the full length. A transition of 1 or more releases it at the first check.
        if (normalizedTime < 1f - m_nextStateTransitionDuration) return;
        // The lock and the stored callback are cleared before the call, so the callback can itself
        // request a new state or take a new lock without being refused or losing its own callback.
        m_eStateCompleteWait = AnimState.None;
        var callback = callback_anim;
        callback_anim = null;
        callback?.Invoke();
        // Read after the callback, which can therefore choose the follow-up or cancel it with
        // None.
        if (m_nextState == AnimState.None) return;
        m_eAnimState = m_nextState;
        if (GameObject.ActiveInHierarchy) m_animCompanion.CrossFadeInFixedTime(STATE_NAMES[(int)m_nextState], m_nextStateTransitionDuration);
    }

    public void SetAnimEvent()
    {
        // The flag prevents a second subscription, which would run each handler twice per clip
        // event. Without a character the flag stays false, so a later call can still connect.
        if (!m_Character.IsPresent() || m_IsAnimEventSet) return;
        m_OnSlashAction += m_Character.AnimEvent_Slash;
        m_OnAttackAction += m_Character.AnimEvent_Attack;
        m_OnDeathAction += m_Character.AnimEvent_Death;
        m_IsAnimEventSet = true;
    }

    // Clip event entry points: the animator calls these by name on the model's object.
    public void AnimEvent_Slash() => m_OnSlashAction?.Invoke();
    public void AnimEvent_Attack() => m_OnAttackAction?.Invoke();
    public void AnimEvent_Gun() => m_OnGunAction?.Invoke();
    public void AnimEvent_Cannon() => m_OnCannonAction?.Invoke();
    /// <summary>
    /// The clip event's name differs from its slot: AllRange fires the handlers set through
    /// OnFireBombAction.
    /// </summary>
    public void AnimEvent_AllRange() => m_OnFireBombAction?.Invoke();
    public void AnimEvent_Death() => m_OnDeathAction?.Invoke();
}
