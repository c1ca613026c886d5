using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A weapon's model in a character's hands: where its shots leave (the muzzle), the kick when it fires, and the
/// effects of its effect item: the projectiles it makes, the muzzle flash and the impacts.
/// </summary>
public sealed class WeaponVisuals : Component
{
    private const float KickDistance = 0.06f;
    private const float KickDegrees = 7f;
    private const float KickRecovery = 14f;

    private float m_kick;
    private Flash m_muzzleFlash = null!;

    public WeaponRow Weapon { get; private set; } = null!;

    /// <summary>The colours of the equipped skin.</summary>
    public WeaponLook Look { get; private set; } = null!;

    /// <summary>The colours of the equipped effect item.</summary>
    public WeaponFXStyle Effects { get; private set; } = null!;

    public WeaponSounds Sounds { get; private set; } = null!;

    /// <summary>The muzzle node: where shots are seen to leave.</summary>
    public Transform ProjectileSpawnPos { get; private set; } = null!;

    /// <summary>Shows or hides the whole model.</summary>
    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set
        {
            if (GameObject.ActiveSelf != value)
                GameObject.SetActive(value);
        }
    }

    /// <summary>Restarts the firing kick and flashes the muzzle.</summary>
    public void PlayFire()
    {
        m_kick = 1f;
        if (GameObject.ActiveInHierarchy && WeaponEffects.Near(Scene, ProjectileSpawnPos.Position))
            m_muzzleFlash.Replay();
    }

    /// <summary>The mark a shot of this weapon leaves where it lands.</summary>
    public void PlayImpact(Vector3 position, Vector3 normal, float scale, bool blast) =>
        WeaponEffects.Impact(Scene, position, normal, scale, Effects, blast);

    internal void Init(WeaponRow weapon, WeaponLook look, WeaponFXStyle effects, Transform muzzle)
    {
        Weapon = weapon;
        Look = look;
        Effects = effects;
        Sounds = WeaponSounds.Of(weapon);
        ProjectileSpawnPos = muzzle;
        m_muzzleFlash = WeaponEffects.Muzzle(muzzle, effects, weapon.AoERadius is > 0 ? 1.6f : 1f);
    }

    protected override void Update()
    {
        if (m_kick <= 0f)
            return;
        m_kick = MathF.Max(0f, m_kick - KickRecovery * Time.DeltaTime * m_kick - Time.DeltaTime);
        // Back toward the holder and muzzle up, easing home.
        Transform.LocalPosition = new Vector3(0f, 0f, KickDistance * m_kick);
        Transform.LocalRotation = Euler.ToQuaternion(KickDegrees * m_kick, 0f, 0f);
    }

    /// <summary>Renders the model normally with shadows (after it moved between first person and the hand).</summary>
    public void RenderNormally()
    {
        var parts = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (MeshRenderer part in parts)
            part.Shadows = ShadowMode.On;
    }
}
