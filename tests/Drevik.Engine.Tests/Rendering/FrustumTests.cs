using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.Rendering;

/// <summary>Which meshes a view sends to the driver: nothing that may show is left out.</summary>
public sealed class FrustumTests
{
    private static readonly BoundingBox s_unitBox = new(new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>An eye at the origin looking along −Z, 30° each way, drawing from 0.1 to 100.</summary>
    private static readonly Frustum s_eye = Frustum.FromViewProjection(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * GlPerspective(30f, 1f, 0.1f, 100f));

    [Theory]
    [InlineData(0, 0, -10, true)] // straight ahead
    [InlineData(0, 0, 10, false)] // behind the eye
    [InlineData(5.5f, 0, -10, true)] // across the right edge (at 5.77, 6.06 at the near face)
    [InlineData(7, 0, -10, false)] // past it, near corner included
    [InlineData(0, -7, -10, false)] // below the view
    [InlineData(0, 0, -100.4f, true)] // across the far plane
    [InlineData(0, 0, -101, false)] // beyond it
    [InlineData(0, 0, 0, true)] // round the eye
    public void UnitBox_IsDrawnWhereAnyOfItMayShow(float x, float y, float z, bool drawn) =>
        Assert.Equal(drawn, s_eye.Intersects(s_unitBox, Matrix4x4.CreateTranslation(x, y, z)));

    [Theory]
    [InlineData(0f, true)] // along X: its left end reaches into view
    [InlineData(90f, false)] // turned along Z: wholly right of the view
    public void LongBox_IsPlacedWithItsRotationAndScale(float yaw, bool drawn)
    {
        Matrix4x4 world = Matrix4x4.CreateScale(20f, 1f, 1f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(14f, 0, -10f);

        Assert.Equal(drawn, s_eye.Intersects(s_unitBox, world));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(34, 0, true)]
    [InlineData(36, 0, false)]
    [InlineData(0, -36, false)]
    public void SunView_IsItsBox(float x, float z, bool drawn)
    {
        // The shadow pass: straight down from 150 above, 70 across, 1 to 320 deep.
        Matrix4x4 sun = Matrix4x4.CreateLookAt(new Vector3(0, 150, 0), Vector3.Zero, -Vector3.UnitZ) * GlOrthographic(70f, 1f, 320f);
        var frustum = Frustum.FromViewProjection(sun);

        Assert.Equal(drawn, frustum.Intersects(s_unitBox, Matrix4x4.CreateTranslation(x, 0, z)));
    }

    /// <summary>OpenGL's perspective (clip depth −w..w) as the window draws with, in row-vector form.</summary>
    private static Matrix4x4 GlPerspective(float halfFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(halfFovDegrees * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private static Matrix4x4 GlOrthographic(float size, float near, float far) => new(
        2 / size, 0, 0, 0,
        0, 2 / size, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
