using System.Numerics;
using Drevik.Engine.Physics;

namespace Drevik.Client.Match.Weapons;

/// <summary>The shove a blast or a heavy hit gives the local character: every client moves only its own.</summary>
public static class Knockback
{
    /// <summary>Blasts lift a little more than they push sideways: the centre counts this much lower.</summary>
    private const float Lift = 0.5f;

    /// <summary>
    /// Changes the body's velocity by <paramref name="strength"/> units per second, away from <paramref name="centre"/>
    /// through the middle of the body at <paramref name="middle"/>, whatever the distance.
    /// </summary>
    public static void Apply(Rigidbody body, Vector3 middle, Vector3 centre, float strength)
    {
        Vector3 away = middle - (centre - new Vector3(0f, Lift, 0f));
        if (strength <= 0f || away.LengthSquared() < 1e-10f)
            return;
        body.AddForce(Vector3.Normalize(away) * strength, ForceMode.VelocityChange);
    }
}
