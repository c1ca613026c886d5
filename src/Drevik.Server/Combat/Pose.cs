using System.Numerics;
using Drevik.Net;

namespace Drevik.Server.Combat;

/// <summary>Where a character stood and which way it looked at one moment of the server's clock.</summary>
public readonly record struct Pose(NanoTime At, Vector3 Feet, float Yaw, float Pitch);
