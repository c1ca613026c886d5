using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Hook;

/// <summary>The mark at the point the local hook would bite: a small glowing bead that keeps one size on screen.</summary>
public sealed class HookHitMarker : Component
{
    public static readonly Color MarkColor = new(120, 255, 210, 230);

    public static HookHitMarker Create(Scene scene)
    {
        GameObject root = scene.CreateObject("HookHitMarker");
        root.AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Sphere(0.5f),
            Material = new Material { Color = MarkColor, Unlit = true },
            Shadows = ShadowMode.Off,
        });
        var marker = root.AddComponent(new HookHitMarker());
        root.SetActive(false);
        return marker;
    }

    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set
        {
            if (GameObject.ActiveSelf != value)
                GameObject.SetActive(value);
        }
    }

    /// <summary>Puts the bead at <paramref name="point"/>, sized to span <paramref name="scale"/> units.</summary>
    public void Place(Vector3 point, float scale)
    {
        Transform.Position = point;
        Transform.LocalScale = new Vector3(scale);
    }
}
