using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// A mesh placed by <see cref="Transform"/> into a combined mesh, painted <see cref="Color"/> and glowing by
/// <see cref="Emission"/>, so parts of different colours draw as one; <see cref="Part"/> names the part of a
/// <see cref="PartSetRenderer"/> that moves it (0: the renderer itself).
/// </summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color, float Emission = 0f, byte Part = 0);
