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

    /// <summary>The flash at the muzzle as a shot leaves; it follows the muzzle.</summary>
    public static void Muzzle(Transform muzzle, WeaponFXStyle style, float size)
    {
        Flash flash = Flash.Spawn(muzzle.GameObject.Scene, muzzle.Position, style.Glow, 0.03f * size, 0.12f * size, 0.07f);
        flash.Transform.SetParent(muzzle);
    }

    /// <summary>
    /// What a shot leaves where it lands, facing <paramref name="normal"/>, sized by <paramref name="scale"/> (the
    /// blast radius of weapons that have one): a fireball for blasts, a spark for everything else.
    /// </summary>
    public static void Impact(Scene scene, Vector3 position, Vector3 normal, float scale, WeaponFXStyle style, bool blast)
    {
        Vector3 lifted = position + normal * 0.05f;
        if (!blast)
        {
            Flash.Spawn(scene, lifted, style.Glow, 0.04f, 0.22f * scale, 0.12f);
            return;
        }
        Flash.Spawn(scene, lifted, style.Core, 0.2f * scale, 0.75f * scale, 0.22f);
        Flash.Spawn(scene, lifted, style.Glow.WithAlpha(0.7f), 0.3f * scale, 1.15f * scale, 0.45f);
        ShardBurst.Play(scene, lifted, style.Glow, shards: 12, speed: 2.2f * scale);
    }
}
