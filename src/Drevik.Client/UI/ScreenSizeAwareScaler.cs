using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Makes a canvas relatively smaller on physically taller screens, so controls keep a comfortable size on a
/// tablet instead of growing with it: a 7 cm tall screen shows the layout as authored, a 15 cm one at 1/1.75 of
/// that size.
/// </summary>
public sealed class ScreenSizeAwareScaler(Canvas canvas) : Component
{
    public const float MinFactor = 1.0f;
    public const float MaxFactor = 1.75f;
    public const float HeightAtMin = 7.0f;
    public const float HeightAtMax = 15.0f;

    private const float CentimetresPerInch = 2.54f;

    private Vector3 m_referenceResolution;
    private float m_dpi;
    private float m_height;

    public Canvas Canvas { get; } = canvas;

    /// <summary>The authored reference resolution grown by the factor for this screen's height.</summary>
    public Vector2 DPIAwareReferenceResolution =>
        ReferenceFor(new Vector2(m_referenceResolution.X, m_referenceResolution.Y), m_dpi, m_height);

    /// <summary>
    /// <paramref name="reference"/> times the factor for a screen <paramref name="heightPixels"/> tall at
    /// <paramref name="dpi"/>; unchanged when the screen reports no dots per inch.
    /// </summary>
    public static Vector2 ReferenceFor(Vector2 reference, float dpi, float heightPixels)
    {
        if (!(dpi > 0))
            return reference;
        float centimetres = heightPixels / dpi * CentimetresPerInch;
        float t = Math.Clamp((centimetres - HeightAtMin) / (HeightAtMax - HeightAtMin), 0, 1);
        return reference * (MinFactor + (MaxFactor - MinFactor) * t);
    }

    /// <summary>Puts the scaled reference resolution on the canvas (again, after display settings changed).</summary>
    public void Prepare() => Canvas.Scaler.ReferenceResolution = DPIAwareReferenceResolution;

    protected override void Start()
    {
        m_referenceResolution = new Vector3(Canvas.Scaler.ReferenceResolution, 0);
        m_dpi = Canvas.Dpi;
        m_height = Host.Screen.Height;
        Prepare();
    }
}
