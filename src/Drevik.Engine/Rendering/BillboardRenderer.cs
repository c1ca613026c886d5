using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// A flat picture at this object that always faces the camera (muzzle flashes, hook markers, health bars). Its
/// size is in world units, scaled by the object's scale; without a texture it is a plain rectangle.
/// </summary>
public sealed class BillboardRenderer : Renderer
{
    public BillboardRenderer()
    {
        Shadows = ShadowMode.Off;
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Where the object sits on the picture: (0.5, 0.5) the centre, (0.5, 0) the bottom edge.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public BillboardMode Mode { get; set; } = BillboardMode.FaceCamera;

    /// <summary>Colours are added to what is behind, so flashes glow.</summary>
    public bool Additive { get; set; }

    /// <summary>Turn in the picture's plane, degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    internal override bool IsTransparent => Additive || Color.A < 255 || Texture != null;

    internal override void Draw(IRenderPass pass)
    {
        if (pass.IsShadowPass)
            return;
        (Vector3 right, Vector3 up) = Facing(pass, Transform, Mode);
        if (Rotation != 0f)
        {
            (float sin, float cos) = MathF.SinCos(Rotation * MathF.PI / 180f);
            (right, up) = (right * cos + up * sin, up * cos - right * sin);
        }
        Vector3 scale = Transform.LossyScale;
        Vector3 r = right * (Size.X * scale.X), u = up * (Size.Y * scale.Y);
        Vector3 corner = Transform.Position - r * Pivot.X - u * Pivot.Y;
        pass.BeginQuads(Texture, Additive);
        pass.Quad(corner, corner + r, corner + r + u, corner + u, Color, new Rect(0, 0, 1, 1));
        pass.EndQuads();
    }

    /// <summary>The right and up axes of a picture at <paramref name="transform"/>, turned as the mode says.</summary>
    internal static (Vector3 Right, Vector3 Up) Facing(IRenderPass pass, Transform transform, BillboardMode mode)
    {
        Transform camera = pass.Camera.Transform;
        if (mode == BillboardMode.FaceCamera)
            return (camera.Right, camera.Up);
        if (mode == BillboardMode.Fixed)
            return (transform.Right, transform.Up);
        Vector3 toEye = pass.Eye - transform.Position;
        toEye.Y = 0f;
        Vector3 right = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toEye)) : camera.Right;
        return (right, Vector3.UnitY);
    }
}
