/*
 * Checks the texture chosen for a material name and the pixels of each kind's image. KindOf is
 * tested on names alone, while the tiling test fetches an image through Of for each SurfaceKind,
 * so a newly added kind is covered without a change here.
 */
using Drevik.Client.Match;

namespace Drevik.Client.Tests.Match;

public sealed class SurfaceTexturesTests
{
    [Theory]
    [InlineData("brick_dark", SurfaceKind.Brick)]
    [InlineData("iron_light", SurfaceKind.Metal)]
    [InlineData("crate", SurfaceKind.Wood)]
    [InlineData("water", SurfaceKind.Water)]
    [InlineData("yard", SurfaceKind.Concrete)]
    public void Material_IsMadeOfWhatItsNameSays(string material, SurfaceKind kind) => Assert.Equal(kind, SurfaceTextures.KindOf(material));

    [Fact]
    public void EveryTexture_Tiles_WithoutASeam_AndAveragesNearMidGrey()
    {
        foreach (SurfaceKind kind in Enum.GetValues<SurfaceKind>())
        {
            Engine.Resources.Image image = SurfaceTextures.Of(kind).Image;
            // The flat index i becomes column i % Width and row i / Width; the mean is taken over
            // the red channel.
            double mean = Enumerable.Range(0, image.Width * image.Height).Average(i => image.GetPixel(i % image.Width, i / image.Width).R);
            Assert.InRange(mean, 100, 156);
            // Across the wrap the rows differ no more than neighbouring rows inside may.
            double Step(int a, int b) => Enumerable.Range(0, image.Width).Average(x => Math.Abs(image.GetPixel(x, a).R - image.GetPixel(x, b).R));
            // The roughest step between neighbouring rows sets the allowance, so a coarse pattern
            // may differ more across the wrap than a smooth one; 4 grey levels are added as slack.
            double inside = Enumerable.Range(0, image.Height - 1).Max(y => Step(y, y + 1));
            Assert.True(Step(image.Height - 1, 0) <= inside + 4, $"{kind}: a seam of {Step(image.Height - 1, 0):F1} against {inside:F1} inside");
        }
    }
}
