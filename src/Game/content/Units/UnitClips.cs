/*
 * Defines the keyframes of the unit animations in code and groups them into one ClipSet for
 * players and one for enemies. Each builder starts a clip, opens a track per rig node with Move,
 * Rotate or Scale, and adds keys in rising time order; the node names come from UnitRig. Strike
 * and Death also place named events, which tie a blow's hit and the end of a fall to a moment in
 * the clip. Angles are in degrees: a negative X angle swings a hanging limb forward and tips a
 * standing body backward.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The clips of the unit models, built once per process. Players share one set and enemies another;
/// each model is scaled as a whole, so the same keys fit every size. Looping clips end on their first
/// pose, so each pass runs into the next without a jump.
/// </summary>
internal static class UnitClips
{
    internal const string SLASH_EVENT = "AnimEvent_Slash";
    internal const string ATTACK_EVENT = "AnimEvent_Attack";
    internal const string DEATH_EVENT = "AnimEvent_Death";

    /// <summary>
    /// These two lengths time the player clips only; BuildEnemy passes its own 1.4 and 0.6. The
    /// wait, victory, attack and death lengths below serve both sets.
    /// </summary>
    internal const float IDLE_LENGTH = 1.6f;
    internal const float MOVE_LENGTH = 0.5f;

    /// <summary>One blow per pass: wind-up, the strike and a recovery. Fights read at this pace.</summary>
    internal const float SLASH_LENGTH = 0.7f;
    /// <summary>
    /// Strike derives its other key times from the hit time, so it must be more than 0.12 and at
    /// least 0.14 short of the clip's length for the keys to stay in order.
    /// </summary>
    internal const float SLASH_HIT_TIME = 0.42f;
    internal const float ATTACK_LENGTH = 0.7f;
    internal const float ATTACK_HIT_TIME = 0.42f;
    internal const float WAIT_LENGTH = 1.0f;
    internal const float VICTORY_LENGTH = 0.8f;
    internal const float DEATH_LENGTH = 0.6f;

    /// <summary>
    /// Lazy matters for more than cost: static fields are set in textual order, and s_body comes
    /// after these two. Building the sets right here would read it as zero and key the body at the
    /// wrong height.
    /// </summary>
    private static readonly Lazy<ClipSet> s_player = new(BuildPlayer);
    private static readonly Lazy<ClipSet> s_enemy = new(BuildEnemy);

    internal static ClipSet Player => s_player.Value;
    internal static ClipSet Enemy => s_enemy.Value;

    private static readonly Vector3 s_body = UnitRig.BodyRest;
    /// <summary>
    /// Move keys hold whole local positions, not offsets, so a body key has to start from the rest
    /// position; a bare (0, dy, dz) would drop the body to the rig's origin.
    /// </summary>
    private static Vector3 BodyAt(float dy, float dz = 0f) => s_body + new Vector3(0f, dy, dz);

    private static ClipSet BuildPlayer() => new(
        Idle: Idle("Player_Idle", IDLE_LENGTH, (-25f, 0f, 6f)),
        Move: Run("Player_Move", MOVE_LENGTH),
        Fight: Strike("Player_RightSlash", SLASH_LENGTH, SLASH_HIT_TIME, SLASH_EVENT, lunge: 0.25f),
        Attack: Strike("Player_Attack", ATTACK_LENGTH, ATTACK_HIT_TIME, ATTACK_EVENT, lunge: 0.25f),
        Wait: WaitPose("Player_WaitPose", WAIT_LENGTH),
        Victory: Victory("Player_Victory", VICTORY_LENGTH),
        Death: Death("Player_Death", DEATH_LENGTH));

    private static ClipSet BuildEnemy()
    {
        // One clip fills both Fight and Attack, so an enemy raises ATTACK_EVENT in either role,
        // while the player's Fight clip raises SLASH_EVENT.
        var attack = Strike("Enemy_Attack", ATTACK_LENGTH, ATTACK_HIT_TIME, ATTACK_EVENT, lunge: 0.2f);
        return new ClipSet(
            Idle: Breathe(Idle("Enemy_Idle", 1.4f, (-20f, 0f, 10f))),
            Move: Run("Enemy_Move", 0.6f),
            Fight: attack,
            Attack: attack,
            Wait: WaitPose("Enemy_WaitPose", WAIT_LENGTH),
            Victory: Victory("Enemy_Victory", VICTORY_LENGTH),
            Death: Death("Enemy_Death", DEATH_LENGTH));
    }

    /// <summary>Standing: a slow breath, the weapon held low in front.</summary>
    private static AnimationClip Idle(string name, float length, (float X, float Y, float Z) armR)
    {
        // The right arm sways around the pose the caller passes: the player's (-25, 0, 6) goes to
        // (-29, 0, 9) at half time and back. The legs are keyed straight throughout, so the clip
        // itself defines their pose.
        float h = length * 0.5f;
        return new AnimationClip(name, length, loop: true)
            .Move(UnitRig.BODY, 0f, s_body).Key(h, BodyAt(-0.012f)).Key(length, s_body)
            .Rotate(UnitRig.BODY, 0f, (0f, 0f, 0f)).Key(h, (2f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Rotate(UnitRig.HEAD, 0f, (0f, 0f, 0f)).Key(h, (-3f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Rotate(UnitRig.ARM_L, 0f, (0f, 0f, -6f)).Key(h, (-4f, 0f, -9f)).Key(length, (0f, 0f, -6f))
            .Rotate(UnitRig.ARM_R, 0f, armR).Key(h, (armR.X - 4f, armR.Y, armR.Z + 3f)).Key(length, armR)
            .Rotate(UnitRig.LEG_L, 0f, (0f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (0f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Rotate(UnitRig.CAPE, 0f, (6f, 0f, 0f)).Key(h, (8f, 0f, 0f)).Key(length, (6f, 0f, 0f))
            .Clip;
    }

    /// <summary>Enemies also swell a little as they breathe.</summary>
    private static AnimationClip Breathe(AnimationClip idle)
    {
        // Adds a scale track to the clip it is given and returns that clip. Timing comes from the
        // clip's own length, so the swell peaks together with the breath whatever length the
        // caller chose.
        float h = idle.Length * 0.5f;
        return idle.Scale(UnitRig.BODY, 0f, Vector3.One).Key(h, new Vector3(1.04f, 0.96f, 1.04f)).Key(idle.Length, Vector3.One).Clip;
    }

    /// <summary>Running: two strides per pass, arms against legs, the body bobbing on each step.</summary>
    private static AnimationClip Run(string name, float length)
    {
        // Legs swap ends at 2q, while the body rises at q and 3q, when the legs pass each other;
        // for a length of 0.5 that is 0.125 and 0.375. The right arm swings only from -45 to -20,
        // which keeps the weapon in front, and the head turns against the body's twist to stay
        // facing ahead.
        float q = length * 0.25f;
        return new AnimationClip(name, length, loop: true)
            .Rotate(UnitRig.LEG_L, 0f, (-35f, 0f, 0f)).Key(2 * q, (35f, 0f, 0f)).Key(length, (-35f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (35f, 0f, 0f)).Key(2 * q, (-35f, 0f, 0f)).Key(length, (35f, 0f, 0f))
            .Rotate(UnitRig.ARM_L, 0f, (30f, 0f, -8f)).Key(2 * q, (-30f, 0f, -8f)).Key(length, (30f, 0f, -8f))
            .Rotate(UnitRig.ARM_R, 0f, (-45f, 0f, 8f)).Key(2 * q, (-20f, 0f, 8f)).Key(length, (-45f, 0f, 8f))
            .Move(UnitRig.BODY, 0f, s_body).Key(q, BodyAt(0.03f)).Key(2 * q, s_body).Key(3 * q, BodyAt(0.03f)).Key(length, s_body)
            .Rotate(UnitRig.BODY, 0f, (10f, 6f, 0f)).Key(2 * q, (10f, -6f, 0f)).Key(length, (10f, 6f, 0f))
            .Rotate(UnitRig.HEAD, 0f, (-6f, -4f, 0f)).Key(2 * q, (-6f, 4f, 0f)).Key(length, (-6f, -4f, 0f))
            .Rotate(UnitRig.CAPE, 0f, (22f, 0f, 0f)).Key(q, (32f, 0f, 0f)).Key(2 * q, (22f, 0f, 0f)).Key(3 * q, (32f, 0f, 0f)).Key(length, (22f, 0f, 0f))
            .Clip;
    }

    /// <summary>
    /// A blow per pass from the ready pose: the arm winds up over the head, chops down through the
    /// moment of the hit (the event) and comes back to ready. <paramref name="lunge"/> steps the whole
    /// model forward into the blow.
    /// </summary>
    private static AnimationClip Strike(string name, float length, float hit, string hitEvent, float lunge)
    {
        // For a hit at 0.42 the keys fall at 0.30, 0.36, 0.45 and 0.56. The arm creeps from -165
        // to -168 degrees until 0.36, then sweeps 183 degrees to 15 by 0.45. The event thus comes
        // two thirds of the way through the chop's time, not at its end.
        float windUp = hit - 0.12f, hold = hit - 0.06f, follow = hit + 0.03f, settle = hit + 0.14f;
        var ready = (-30f, 0f, 8f);
        var clip = new AnimationClip(name, length, loop: true)
            .Rotate(UnitRig.ARM_R, 0f, ready).Key(windUp, (-165f, 0f, 12f)).Key(hold, (-168f, 0f, 12f)).Key(follow, (15f, 0f, 6f)).Key(settle, (8f, 0f, 6f)).Key(length, ready)
            .Rotate(UnitRig.ARM_L, 0f, (-20f, 0f, -10f)).Key(windUp, (-45f, 0f, -14f)).Key(follow, (20f, 0f, -10f)).Key(length, (-20f, 0f, -10f))
            .Rotate(UnitRig.BODY, 0f, (8f, 0f, 0f)).Key(windUp, (-6f, 15f, 0f)).Key(follow, (16f, -12f, 0f)).Key(settle, (14f, -8f, 0f)).Key(length, (8f, 0f, 0f))
            .Move(UnitRig.BODY, 0f, BodyAt(-0.01f)).Key(windUp, BodyAt(0.01f)).Key(follow, BodyAt(-0.03f)).Key(length, BodyAt(-0.01f))
            .Rotate(UnitRig.HEAD, 0f, (-4f, 0f, 0f)).Key(windUp, (-10f, -8f, 0f)).Key(follow, (4f, 6f, 0f)).Key(length, (-4f, 0f, 0f))
            .Rotate(UnitRig.LEG_L, 0f, (-22f, 0f, 0f)).Key(follow, (-30f, 0f, 0f)).Key(length, (-22f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (16f, 0f, 0f)).Key(follow, (22f, 0f, 0f)).Key(length, (16f, 0f, 0f))
            .Rotate(UnitRig.CAPE, 0f, (10f, 0f, 0f)).Key(windUp, (6f, 0f, 0f)).Key(follow, (24f, 0f, 0f)).Key(length, (10f, 0f, 0f))
            .Event(hit, hitEvent);
        // The track is added to the clip itself, so the chain's result can be dropped. A lunge of
        // 0.25 first draws back to -0.10, reaches 0.25 just after the hit and returns to zero by
        // the end, so repeated blows do not creep forward. A lunge of zero adds no track.
        if (lunge > 0f)
            clip.Move(UnitRig.RIG, 0f, Vector3.Zero).Key(windUp, new Vector3(0f, 0f, -lunge * 0.4f)).Key(follow, new Vector3(0f, 0f, lunge)).Key(length, Vector3.Zero);
        return clip;
    }

    /// <summary>Waiting behind the lane's fighter: crouched, weapon ready, a small sway.</summary>
    private static AnimationClip WaitPose(string name, float length)
    {
        // Body, head and arms shift by a few degrees around the crouch and meet their extreme
        // together at half time; the legs hold one staggered stance, left forward and right back.
        float h = length * 0.5f;
        return new AnimationClip(name, length, loop: true)
            .Move(UnitRig.BODY, 0f, BodyAt(-0.02f)).Key(h, BodyAt(-0.03f)).Key(length, BodyAt(-0.02f))
            .Rotate(UnitRig.BODY, 0f, (12f, -6f, 0f)).Key(h, (14f, -4f, 0f)).Key(length, (12f, -6f, 0f))
            .Rotate(UnitRig.HEAD, 0f, (-10f, 4f, 0f)).Key(h, (-12f, 4f, 0f)).Key(length, (-10f, 4f, 0f))
            .Rotate(UnitRig.ARM_R, 0f, (-55f, 0f, 10f)).Key(h, (-60f, 0f, 10f)).Key(length, (-55f, 0f, 10f))
            .Rotate(UnitRig.ARM_L, 0f, (-35f, 0f, -12f)).Key(h, (-38f, 0f, -12f)).Key(length, (-35f, 0f, -12f))
            .Rotate(UnitRig.LEG_L, 0f, (-20f, 0f, 0f)).Key(length, (-20f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (18f, 0f, 0f)).Key(length, (18f, 0f, 0f))
            .Rotate(UnitRig.CAPE, 0f, (12f, 0f, 0f)).Key(h, (15f, 0f, 0f)).Key(length, (12f, 0f, 0f))
            .Clip;
    }

    /// <summary>Cheering: jump with the weapon raised straight up, land, and again.</summary>
    private static AnimationClip Victory(string name, float length)
    {
        // For a length of 0.8 the jump peaks at 0.28 and lands at 0.56, leaving 0.24 on the ground
        // before the next. The body dips lowest and the cape flares to 30 degrees on landing,
        // which gives the jump its weight.
        float top = length * 0.35f, land = length * 0.7f;
        // The extra 90 degrees turns the weapon in the hand to suit the raised arm. This is the
        // one clip that keys the weapon node, and it holds the same angle from start to end.
        var up = UnitRig.WeaponRestEuler + new Vector3(90f, 0f, 0f);
        return new AnimationClip(name, length, loop: true)
            .Move(UnitRig.RIG, 0f, Vector3.Zero).Key(top, new Vector3(0f, 0.22f, 0f)).Key(land, Vector3.Zero).Key(length, Vector3.Zero)
            .Rotate(UnitRig.ARM_R, 0f, (-165f, 0f, 12f)).Key(top, (-175f, 0f, 8f)).Key(length, (-165f, 0f, 12f))
            .Rotate(UnitRig.WEAPON, 0f, up).Key(length, up)
            .Rotate(UnitRig.ARM_L, 0f, (-10f, 0f, -40f)).Key(top, (-20f, 0f, -70f)).Key(length, (-10f, 0f, -40f))
            .Rotate(UnitRig.LEG_L, 0f, (0f, 0f, 0f)).Key(top, (-35f, 0f, 0f)).Key(land, (0f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (0f, 0f, 0f)).Key(top, (-25f, 0f, 0f)).Key(land, (0f, 0f, 0f)).Key(length, (0f, 0f, 0f))
            .Move(UnitRig.BODY, 0f, BodyAt(-0.03f)).Key(top, s_body).Key(land, BodyAt(-0.04f)).Key(length, BodyAt(-0.03f))
            .Rotate(UnitRig.BODY, 0f, (4f, 0f, 0f)).Key(top, (-6f, 0f, 0f)).Key(length, (4f, 0f, 0f))
            .Rotate(UnitRig.HEAD, 0f, (-8f, 0f, 0f)).Key(top, (-16f, 0f, 0f)).Key(length, (-8f, 0f, 0f))
            .Rotate(UnitRig.CAPE, 0f, (10f, 0f, 0f)).Key(top, (-5f, 0f, 0f)).Key(land, (30f, 0f, 0f)).Key(length, (10f, 0f, 0f))
            .Clip;
    }

    /// <summary>Knocked back: the model tips over onto its back and lies still; the event marks the end.</summary>
    private static AnimationClip Death(string name, float length)
    {
        // For a length of 0.6 the knock ends at 0.12 and the fall at 0.48. The rig tips past flat
        // to -94 degrees, then settles at -90. It turns around its own origin, so it is also
        // raised to 0.11, close to half the player torso's depth of 0.24, to keep the back from
        // sinking into the ground.
        float knock = length * 0.2f, down = length * 0.8f;
        return new AnimationClip(name, length)
            .Rotate(UnitRig.RIG, 0f, (0f, 0f, 0f)).Key(knock, (-12f, 0f, 0f)).Key(down, (-94f, 0f, 0f)).Key(length, (-90f, 0f, 0f))
            .Move(UnitRig.RIG, 0f, Vector3.Zero).Key(knock, new Vector3(0f, 0.04f, -0.05f)).Key(down, new Vector3(0f, 0.1f, -0.12f)).Key(length, new Vector3(0f, 0.11f, -0.12f))
            .Rotate(UnitRig.ARM_R, 0f, (-30f, 0f, 8f)).Key(down, (-150f, 0f, 40f)).Key(length, (-150f, 0f, 40f))
            .Rotate(UnitRig.ARM_L, 0f, (-10f, 0f, -8f)).Key(down, (-140f, 0f, -40f)).Key(length, (-140f, 0f, -40f))
            .Rotate(UnitRig.HEAD, 0f, (0f, 0f, 0f)).Key(knock, (20f, 0f, 0f)).Key(length, (-10f, 15f, 0f))
            .Rotate(UnitRig.LEG_L, 0f, (0f, 0f, 0f)).Key(down, (-25f, 0f, 0f)).Key(length, (-20f, 0f, 0f))
            .Rotate(UnitRig.LEG_R, 0f, (0f, 0f, 0f)).Key(down, (-5f, 0f, 0f)).Key(length, (-5f, 0f, 0f))
            .Event(length, DEATH_EVENT);
    }
}

/// <summary>The clips of one kind of unit.</summary>
internal sealed record ClipSet(
    AnimationClip Idle,
    AnimationClip Move,
    AnimationClip Fight,
    AnimationClip Attack,
    AnimationClip Wait,
    AnimationClip Victory,
    AnimationClip Death)
{
    /// <summary>
    /// Distinct drops the clip that enemies use for both Fight and Attack, so their set yields six
    /// clips and the player's seven; a caller that handles each clip once will not meet the shared
    /// one twice.
    /// </summary>
    internal IEnumerable<AnimationClip> All => new[] { Idle, Move, Fight, Attack, Wait, Victory, Death }.Distinct();
}
