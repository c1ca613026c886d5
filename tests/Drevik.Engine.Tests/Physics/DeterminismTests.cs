/*
 * Checks that the physics simulation gives bit-identical results when the same scene is run again
 * in the same process. Run builds the pile on a new host, hashes the poses, steps 500 frames (10
 * s) and hashes again; the test compares three such runs.
 */
using System.Numerics;
using System.Security.Cryptography;
using Drevik.Engine.Physics;

namespace Drevik.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A tumbling pile: boxes, balls and capsules dropped in a ring onto the ground and each other.</summary>
    private static List<Rigidbody> BuildPile(HeadlessHost h)
    {
        PhysicsScene.Ground(h);
        var bodies = new List<Rigidbody>();
        // Everything follows from i, with no randomness: body 5 sits at height 1 + 5 × 0.8 = 5, is
        // a capsule (5 % 3 = 2) and has mass 1 + 5 % 4 = 2.
        for (int i = 0; i < 24; i++)
        {
            float angle = i * 0.7f;
            GameObject o = h.Scene.CreateObject($"Body {i}");
            o.Transform.Position = new Vector3(MathF.Cos(angle) * 1.5f, 1 + i * 0.8f, MathF.Sin(angle) * 1.5f);
            o.Transform.EulerAngles = new Vector3(i * 13, i * 29, i * 7);
            Collider shape = (i % 3) switch
            {
                0 => new BoxCollider { Size = new Vector3(0.8f, 0.5f, 1.2f) },
                1 => new SphereCollider { Radius = 0.4f },
                _ => new CapsuleCollider { Radius = 0.3f, Height = 1.4f },
            };
            o.AddComponent(shape);
            bodies.Add(o.AddComponent(new Rigidbody { Mass = 1 + i % 4 }));
        }
        return bodies;
    }

    private static string Hash(IEnumerable<Rigidbody> bodies)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Seven floats of 4 bytes: three for position, four for rotation. Hashing raw bits means a
        // difference in the last bit changes the result, and so does the order of the bodies.
        Span<byte> buffer = stackalloc byte[28];
        foreach (Rigidbody body in bodies)
        {
            Vector3 p = body.Transform.Position;
            Quaternion q = body.Transform.Rotation;
            BitConverter.TryWriteBytes(buffer[0..], p.X);
            BitConverter.TryWriteBytes(buffer[4..], p.Y);
            BitConverter.TryWriteBytes(buffer[8..], p.Z);
            BitConverter.TryWriteBytes(buffer[12..], q.X);
            BitConverter.TryWriteBytes(buffer[16..], q.Y);
            BitConverter.TryWriteBytes(buffer[20..], q.Z);
            BitConverter.TryWriteBytes(buffer[24..], q.W);
            sha.AppendData(buffer);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static (string Start, string End) Run()
    {
        // Each run owns its host, so no contacts or timing carry over from the previous one.
        using var h = new HeadlessHost();
        List<Rigidbody> bodies = BuildPile(h);
        string start = Hash(bodies);
        h.Frames(500);
        return (start, Hash(bodies));
    }

    [Fact]
    public void FixedScene_SteppedFiveHundredTimes_HashesTheSameEveryRun()
    {
        (string start, string first) = Run();
        (_, string second) = Run();
        (_, string third) = Run();

        Assert.NotEqual(start, first); // the pile did move
        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }
}
