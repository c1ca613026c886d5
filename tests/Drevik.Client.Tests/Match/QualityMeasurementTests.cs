/*
 * Pins the render level chosen for a frame time: 8 and 12 ms give High, 16.7 ms Medium and 33.3 ms
 * Low.
 */
using Drevik.Client.Match;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Tests.Match;

public sealed class QualityMeasurementTests
{
    [Theory]
    [InlineData(8.0, RenderQuality.High)]
    [InlineData(12.0, RenderQuality.High)]
    [InlineData(16.7, RenderQuality.Medium)]
    [InlineData(33.3, RenderQuality.Low)]
    public void FirstStart_PicksTheLevelTheFramesAllow(double milliseconds, RenderQuality level) =>
        Assert.Equal(level, QualityMeasurement.Choose(milliseconds));
}
