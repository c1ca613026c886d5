using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Gameplay;

namespace Drevik.Server.Match;

/// <summary>
/// How far a character can have moved between two samples under the shared motor's rules: sideways no faster than
/// its top speed (or the throw, knockback or hook that sped it up), upward only as fast as a jump, a ramp, a pad,
/// a blast or the hook allows and with gravity pulling it back, downward no faster than it could fall.
/// </summary>
/// <remarks>
/// The bounds are generous on purpose: a sample the motor could have produced must always pass, so every limit is
/// the largest the rules allow, never a guess of what the character did. A move that passes tightens nothing; the
/// bounds only decay as drag and gravity would slow the fastest the character could have been.
/// </remarks>
public sealed class MovementEnvelope(ConfigRow config, float fixedStep)
{
    /// <summary>Two samples' truncation to 1/64 unit on each axis, and float rounding: the lead rounding explains.</summary>
    public const float Quantum = 2f / 64f + 0.01f;

    /// <summary>A gap longer than this may hide a landing and a new jump.</summary>
    public const float LandingGap = 0.25f;

    /// <summary>How far the feet may be off the height the reel pulls from: the client pulls from its body's own place.</summary>
    public const float AnchorHeightSlack = 2f * CharacterBody.Radius;

    /// <summary>How much farther than the reel's release the last hooked samples may lie: the release's samples may come after it.</summary>
    public const float HopSlack = 2f;

    /// <summary>Sideways speed on ground: top speed and the one step of push the cap lets through.</summary>
    private float GroundSpeed => config.MaxSpeedHorizontal + config.MoveForce * fixedStep;

    /// <summary>The hook's strongest acceleration: the reel, its sideways brake at full reach, and the swing.</summary>
    private float HookPull => MathF.Max(config.HookReelSpeed, config.HookReelSpeedFlag)
        + HookMotion.SteepAnchorBrake * HookMotion.BrakeReach + config.MoveForceHooked;

    /// <summary>The physics' drag per step as a continuous rate: the body keeps 1 − drag × step of its speed each step.</summary>
    private float DragRate => -MathF.Log(1f - CharacterMotor.Drag * fixedStep) / fixedStep;

    /// <summary>The upward speed a falling body tends to under gravity and drag (negative).</summary>
    private float Terminal => -ArenaPhysics.Gravity / DragRate;

    private float JumpHeight => config.JumpForce * config.JumpForce / (2f * ArenaPhysics.Gravity);

    /// <summary>A character standing still: what it can do from there.</summary>
    public MotionBounds AtRest => new(GroundSpeed, MathF.Max(config.JumpForce, GroundSpeed), GroundSpeed);

    /// <summary>
    /// The lead of a character moving at most <paramref name="bounds"/> after <paramref name="step"/>, from
    /// <paramref name="lead"/> before it: the move could have happened if the result <see cref="MovementLead.IsExplained"/>.
    /// </summary>
    public MovementLead Lead(MotionBounds bounds, MovementStep step, MovementLead lead)
    {
        MotionBounds start = Boosted(bounds, step);
        float t = step.Seconds;
        Vector3 move = step.To - step.From;
        float pulled = step.Hooked ? 0.5f * HookPull * t * t : 0f;
        (bool up, bool down, bool atAnchor) = PullsWhichWay(step);

        // The brake and the steering pull sideways any way; up and down the reel only pulls toward the anchor.
        float sideways = start.Sideways * t + pulled;

        // At its anchor the reel pops the character up over the edge.
        float hop = atAnchor ? config.HookReelEndJumpForce * t : 0f;
        float rise = (step.Hooked ? start.Rise * t : Flight(start.Rise, t)) + (up ? pulled : 0f) + hop;
        if (step.GroundedAfter || step.Braced)
        {
            rise = MathF.Max(rise, 0f);
        }

        if (step.GroundedBefore || t > LandingGap)
        {
            rise = MathF.Max(rise, Climb(start.Rise, t) + (up ? pulled : 0f));
        }

        float fall = start.Fall * t + 0.5f * ArenaPhysics.Gravity * t * t + (down ? pulled : 0f);
        return new MovementLead(
            Ahead(lead.Sideways, new Vector2(move.X, move.Z).Length(), sideways),
            Ahead(lead.Rise, move.Y, rise),
            Ahead(lead.Fall, -move.Y, fall));
    }

    /// <summary>The bounds at the end of a move <see cref="Lead"/> explained.</summary>
    public MotionBounds After(MotionBounds bounds, MovementStep step)
    {
        MotionBounds start = Boosted(bounds, step);
        float t = step.Seconds;
        if (step.Hooked)
        {
            // The reel's drag holds its pull to this speed, unless the character was already faster; the hop at
            // the reel's end comes on top of it near where it pulls.
            float reelTop = HookPull / CharacterMotor.ReelingDrag;
            float gained = HookPull * t;
            (bool up, bool down, bool atAnchor) = PullsWhichWay(step);
            float hop = atAnchor ? config.HookReelEndJumpForce : 0f;

            // Away from the anchor's way the body only coasts: under gravity while the head flies, under the reel's
            // drag once it holds.
            float reeled = up
                ? MathF.Max(start.Rise, MathF.Min(MathF.Max(start.Rise, 0f) + gained, reelTop) + hop)
                : MathF.Max(MathF.Max(Coasted(start.Rise, t), start.Rise * MathF.Exp(-CharacterMotor.ReelingDrag * t)), hop);
            return new MotionBounds(Grow(start.Sideways, gained, reelTop), reeled, down ? Grow(start.Fall, gained, reelTop) : Fallen(start.Fall, t));
        }

        float rise = Coasted(start.Rise, t);
        float fall = Fallen(start.Fall, t);
        if (!step.GroundedAfter)
        {
            return new MotionBounds(start.Sideways, step.Braced ? MathF.Max(rise, 0f) : rise, fall);
        }

        float slowed = start.Sideways * MathF.Exp(-CharacterMotor.Drag * t);
        return new MotionBounds(MathF.Max(GroundSpeed, slowed), MathF.Max(rise, 0f), fall);
    }

    /// <summary>
    /// Whether the hook's reel can have pulled up or down during the move: up while the point over the anchor it
    /// pulls to (a ledge's, the highest) is above the feet somewhere on the way, down while the anchor itself is
    /// below; and whether the move came near enough to where it pulls for the reel's hop.
    /// </summary>
    private static (bool Up, bool Down, bool AtAnchor) PullsWhichWay(MovementStep step)
    {
        if (step.Anchor is not { } anchor)
        {
            return (false, false, false);
        }

        float low = MathF.Min(step.From.Y, step.To.Y) - AnchorHeightSlack;
        float high = MathF.Max(step.From.Y, step.To.Y) + AnchorHeightSlack;
        Vector3 ledge = anchor + HookMotion.LedgeOffset;
        float nearest = MathF.Min(
            MathF.Min(Vector3.Distance(step.From, ledge), Vector3.Distance(step.To, ledge)),
            MathF.Min(Vector3.Distance(step.From, anchor), Vector3.Distance(step.To, anchor)));
        return (ledge.Y > low, anchor.Y < high, nearest < HookMotion.ReleaseDistance + HopSlack);
    }

    /// <summary>The rise speed a body coasting up or down at <paramref name="rise"/> keeps after <paramref name="seconds"/> under gravity and drag.</summary>
    private float Coasted(float rise, float seconds) => Terminal + (rise - Terminal) * MathF.Exp(-DragRate * seconds);

    /// <summary>
    /// The fall speed after <paramref name="seconds"/>: ground near the feet does not stop a fall before the body
    /// reaches it, so the fall is never forgotten; drag holds it to the falling body's top speed.
    /// </summary>
    private float Fallen(float fall, float seconds) =>
        MathF.Max(GroundSpeed, Grow(fall, ArenaPhysics.Gravity * seconds, ArenaPhysics.Gravity / CharacterMotor.Drag));

    /// <summary>What happened at the start of the move: ground under the feet, a pad's throw, knockback.</summary>
    private MotionBounds Boosted(MotionBounds bounds, MovementStep step)
    {
        float knock = step.Knockback;
        Vector3 launch = step.Launch;
        float sideways = MathF.Max(bounds.Sideways, GroundSpeed) + knock + new Vector2(launch.X, launch.Z).Length();
        float rise = bounds.Rise + knock;
        float fall = bounds.Fall + knock;
        if (launch != Vector3.Zero)
        {
            // A pad forgets the fall before it throws.
            rise = MathF.Max(rise, launch.Y + knock);
        }

        if (step.Braced)
        {
            // A bounce gives back no more than the fall that struck, and the contacts never bounce harder than a jump.
            rise = MathF.Max(rise, MathF.Min(bounds.Fall, config.JumpForce));
        }

        if (step.GroundedBefore)
        {
            rise = MathF.Max(rise, MathF.Max(config.JumpForce, GroundSpeed));
            fall = MathF.Max(fall, GroundSpeed);
        }

        return new MotionBounds(sideways, rise, fall);
    }

    /// <summary>
    /// The most a character on its feet climbs in <paramref name="seconds"/>: up ramps at ground speed and a jump's
    /// height onto each ledge it can reach between jump cooldowns, never faster than it can rise.
    /// </summary>
    private float Climb(float riseSpeed, float seconds)
    {
        float fastest = MathF.Max(riseSpeed, MathF.Max(config.JumpForce, GroundSpeed)) * seconds;
        float jumps = 1f + seconds / MathF.Max(config.JumpCooldown, fixedStep);
        return MathF.Min(fastest, GroundSpeed * seconds + jumps * JumpHeight);
    }

    /// <summary>How far a body rising at <paramref name="rise"/> climbs in <paramref name="seconds"/> under gravity and drag.</summary>
    private float Flight(float rise, float seconds) =>
        Terminal * seconds + (rise - Terminal) * (1f - MathF.Exp(-DragRate * seconds)) / DragRate;

    private static float Ahead(float lead, float moved, float reach) => MathF.Max(0f, lead + moved - reach);

    private static float Grow(float speed, float gained, float top) => MathF.Max(speed, MathF.Min(speed + gained, top));
}
