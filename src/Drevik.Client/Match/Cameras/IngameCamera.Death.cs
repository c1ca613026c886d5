using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Cameras;

public sealed partial class IngameCamera
{
    /// <summary>How hard the camera is set spinning when it drops free.</summary>
    public const float TumbleSpin = 3f;

    private Rigidbody m_body = null!;
    private SphereCollider m_collider = null!;

    /// <summary>The observed character died: the camera falls and tumbles on its own until someone is observed again.</summary>
    public bool IsTumbling => !m_body.IsKinematic;

    /// <summary>A body of its own, kinematic and without a collider while it follows a character.</summary>
    private void SetUpBody()
    {
        GameObject.Layer = MatchLayers.Camera;
        foreach (int layer in (ReadOnlySpan<int>)[MatchLayers.Player, MatchLayers.Hitbox, MatchLayers.Collectable, MatchLayers.Camera])
            Physics.IgnoreLayerCollision(MatchLayers.Camera, layer);
        m_body = GetComponent<Rigidbody>() ?? GameObject.AddComponent(new Rigidbody { IsKinematic = true, Drag = 0.1f, AngularDrag = 0.6f });
        m_collider = GetComponent<SphereCollider>() ?? GameObject.AddComponent(new SphereCollider { Radius = Radius });
        m_collider.Enabled = false;
    }

    private void ListenForDeaths(bool listen)
    {
        if (listen)
        {
            PlayerSystem.OnDespawnPlayer += OnDespawnPlayer;
            PlayerSystem.OnObserve += OnObserve;
        }
        else
        {
            PlayerSystem.OnDespawnPlayer -= OnDespawnPlayer;
            PlayerSystem.OnObserve -= OnObserve;
        }
    }

    private void OnDespawnPlayer(Player player, DespawnCharacter.DespawnReason reason)
    {
        if (reason == DespawnCharacter.DespawnReason.Death && player == PlayerSystem.Instance?.Observed
            && player.GameObject.GetComponent<Rigidbody>() is { } dead)
        {
            Tumble(dead.Velocity, RandomInSphere() * TumbleSpin);
        }
    }

    /// <summary>Drops the camera free with <paramref name="velocity"/>, spinning by <paramref name="spin"/>.</summary>
    public void Tumble(Vector3 velocity, Vector3 spin)
    {
        m_collider.Enabled = true;
        m_body.IsKinematic = false;
        m_body.Velocity = velocity;
        m_body.AddTorque(spin, ForceMode.VelocityChange);
    }

    /// <summary>Someone is observed again (the same player respawned, or another): the camera follows once more.</summary>
    private void OnObserve(Player? player)
    {
        if (player == null || !IsTumbling)
            return;
        m_body.IsKinematic = true;
        m_collider.Enabled = false;
    }

    /// <summary>A direction and length inside the unit ball; only the look of the fall depends on it.</summary>
    private static Vector3 RandomInSphere()
    {
        Random random = Random.Shared;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
