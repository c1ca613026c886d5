/*
 * Hangs a new child object under the parent, places it by local position and rotation so that it
 * moves with the parent, and returns the mesh renderer added to it for further changes.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>One drawn piece of a primitive model, placed under its parent.</summary>
public static class ModelParts
{
    public static MeshRenderer Add(GameObject parent, Mesh mesh, Material material, Vector3 position, Quaternion rotation,
        ShadowMode shadows = ShadowMode.On)
    {
        GameObject part = parent.CreateChild("Part");
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        return part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Shadows = shadows });
    }
}
