using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The looks of shots by effect item: the colours of projectiles and beams, and the muzzle flashes and impacts made
/// in them.
/// </summary>
public static class WeaponEffects
{
    /// <summary>Small effects farther than this from the camera are not worth making: they would cover a pixel or two.</summary>
    public const float SmallEffectReach = 45f;

    /// <summary>Effect styles by the projectile model name their item rows give.</summary>
    public static readonly IReadOnlyDictionary<string, WeaponFXStyle> Styles = new Dictionary<string, WeaponFXStyle>
    {
        ["Carbine"] = new("Carbine", new(255, 246, 200), new(255, 196, 90)),
        ["CarbineViolet"] = new("CarbineViolet", new(246, 220, 255), new(190, 110, 255)),
        ["Scattergun"] = new("Scattergun", new(255, 236, 180), new(255, 150, 60)),
        ["ArcLance"] = new("ArcLance", new(220, 240, 255), new(110, 170, 255)),
        ["ArcLanceCold"] = new("ArcLanceCold", new(230, 255, 252), new(120, 240, 230)),
        ["Longwire"] = new("Longwire", new(255, 236, 236), new(255, 70, 70)),
        ["LongwireCrimson"] = new("LongwireCrimson", new(255, 210, 200), new(200, 20, 40)),
        ["EmberLauncher"] = new("EmberLauncher", new(255, 230, 170), new(255, 110, 30)),
        ["EmberLauncherBlue"] = new("EmberLauncherBlue", new(220, 240, 255), new(60, 140, 255)),
        ["TumblerMortar"] = new("TumblerMortar", new(240, 255, 190), new(170, 230, 60)),
        ["TumblerMortarSpark"] = new("TumblerMortarSpark", new(255, 250, 210), new(255, 200, 40)),
        ["DriftMine"] = new("DriftMine", new(255, 220, 250), new(255, 80, 200)),
        ["DriftMineFirefly"] = new("DriftMineFirefly", new(250, 255, 200), new(200, 255, 80)),
    };

    public static WeaponFXStyle StyleOf(WeaponFXItemRow? fx) =>
        Styles.TryGetValue(ModelNames.Of(fx?.ProjectilePrefab), out WeaponFXStyle? style) ? style : Styles["Carbine"];

    /// <summary>The flash a weapon shows at its muzzle as a shot leaves: made once, under the muzzle, and replayed.</summary>
    public static Flash Muzzle(Transform muzzle, WeaponFXStyle style, float size)
    {
        GameObject node = muzzle.GameObject.CreateChild("MuzzleFlash");
        Flash flash = node.AddComponent(new Flash { Color = style.Glow, StartRadius = 0.03f * size, EndRadius = 0.12f * size, Duration = 0.07f, Kept = true });
        ParticleSystem sparks = Sparks(style, count: (int)(6 * size), speed: 5f * size, cone: 35f, size: 0.05f, life: 0.12f);
        sparks.PlayOnEnable = false;
        flash.AddSparks(sparks);
        return flash;
    }

    /// <summary>Whether a small effect at <paramref name="position"/> is near enough to the camera to be seen.</summary>
    public static bool Near(Scene scene, Vector3 position) =>
        scene.Host.Rendering.MainCamera is not { } camera
        || Vector3.DistanceSquared(camera.Transform.Position, position) < SmallEffectReach * SmallEffectReach;

    /// <summary>
    /// What a shot leaves where it lands, facing <paramref name="normal"/>, sized by <paramref name="scale"/> (the
    /// blast radius of weapons that have one): a fireball for blasts, a spark for everything else.
    /// </summary>
    public static void Impact(Scene scene, Vector3 position, Vector3 normal, float scale, WeaponFXStyle style, bool blast)
    {
        Vector3 lifted = position + normal * 0.05f;
        if (!blast)
        {
            if (!Near(scene, lifted))
                return;
            ImpactMark.Spawn(scene, position, normal, 0.12f);
            Flash spark = Flash.Spawn(scene, lifted, style.Glow, 0.04f, 0.22f * scale, 0.12f);
            Face(spark, normal);
            spark.AddSparks(Sparks(style, count: 10, speed: 4f, cone: 110f, size: 0.06f, life: 0.3f));
            return;
        }

        ImpactMark.Spawn(scene, position, normal, 0.7f * scale);
        Flash fireball = Flash.Spawn(scene, lifted, style.Glow.WithAlpha(0.85f), 0.25f * scale, 1.05f * scale, 0.32f);
        Face(fireball, normal);
        fireball.AddSparks(Sparks(style, count: 56, speed: 3.2f * scale, cone: 200f, size: 0.22f * scale, life: 0.7f, gravity: 0.6f));
    }

    private static void Face(Flash flash, Vector3 normal)
    {
        if (normal.LengthSquared() > 1e-8f)
            flash.Transform.LookAt(flash.Transform.Position + normal);
    }

    /// <summary>A spray of glowing sparks thrown along the forward axis of the object they are put on, within a cone.</summary>
    private static ParticleSystem Sparks(WeaponFXStyle style, int count, float speed, float cone, float size, float life,
        float gravity = 0.3f) => new()
    {
        Burst = count,
        Duration = 0.05f,
        Speed = (speed * 0.4f, speed),
        Lifetime = (life * 0.5f, life),
        ConeAngle = cone,
        StartSize = size,
        EndSize = size * 0.2f,
        StartColor = style.Core,
        EndColor = style.Glow.WithAlpha(0f),
        GravityScale = gravity,
        Drag = 2f,
        Seed = (uint)HashCode.Combine(style.Name, count),
    };
}
