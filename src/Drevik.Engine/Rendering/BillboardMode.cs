namespace Drevik.Engine.Rendering;

/// <summary>How a billboard turns towards the camera.</summary>
public enum BillboardMode
{
    /// <summary>Square to the view: flashes, sparks, markers.</summary>
    FaceCamera,
    /// <summary>Turns about the world's up axis only, staying upright: name tags, bars, signs.</summary>
    Upright,
    /// <summary>Keeps the object's own orientation: signs on walls.</summary>
    Fixed,
}
