/*
 * Checks how sprites are found by path and how the table behind them is built, from painted art
 * and, when a folder is given, from its picture files. LoadableAssets.Get is static and finds
 * something only while a LoadableAssets component exists, whereas a LoadableAssetsConfig can be
 * asked directly. Each test has its own temporary folder, deleted in Dispose.
 */
using Drevik.Client.UI;
using Drevik.Engine.Rendering;
using Image = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.UI;

public sealed class LoadableAssetsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-sprites-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Get_WithoutALookupObject_GivesNothing()
    {
        Assert.Null(LoadableAssets.Get("Sprites/UI/Levels/Kilnyard"));
    }

    [Theory]
    [InlineData("Sprites/UI/Levels/Kilnyard", true)]
    [InlineData("Sprites/UI/Icons/CaptureTheFlag", true)]
    [InlineData("Sprites/UI/Levels/Atlantis", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Get_FindsThePaintedArtByTablePath(string? path, bool found)
    {
        using var game = new ClientHost();
        game.AppObject.AddComponent(new LoadableAssets(LoadableAssetsConfig.Build(null)));

        Assert.Equal(found, LoadableAssets.Get(path) != null);
    }

    [Fact]
    public void Build_AddsThePicturesOfTheSpriteFolderUnderTheirPaths()
    {
        Directory.CreateDirectory(Path.Combine(m_folder, "Customization", "Icons"));
        var star = new Image(4, 2);
        star.Fill(Color.Yellow);
        star.SavePng(Path.Combine(m_folder, "Customization", "Icons", "Star.png"));
        // A file that can't be read as a picture must be left out without making Build fail for
        // the others.
        File.WriteAllText(Path.Combine(m_folder, "Broken.png"), "not a picture");

        LoadableAssetsConfig config = LoadableAssetsConfig.Build(m_folder);

        // The key is "Sprites/" plus the path within the folder, with forward slashes and no
        // extension. Pixel (3, 1) is the last one of the 4 by 2 image.
        Assert.Equal(Color.Yellow, config.Get("Sprites/Customization/Icons/Star")!.Texture.Image.GetPixel(3, 1));
        Assert.Null(config.Get("Sprites/Broken"));
        Assert.Contains("Sprites/UI/Levels/Tidewell", config.Keys);
    }

    [Fact]
    public void Config_WithAKeyTwice_IsRefused()
    {
        Func<Image> paint = () => new Image(1, 1);

        // Two painters go with the two keys, so the repeated key is the reason for the exception
        // and not a difference in length.
        Assert.Throws<InvalidDataException>(() => new LoadableAssetsConfig(["Sprites/A", "Sprites/A"], [paint, paint]));
    }

    [Fact]
    public void EveryPaintedPicture_HasVisibleContent()
    {
        foreach ((string key, Func<Image> paint) in DrevikArt.Tables)
        {
            Image image = paint();
            int opaque = 0, bright = 0;
            // Every fourth pixel of every fourth row is enough: a 64 by 64 picture gives 256
            // samples. Bright samples are a subset of the opaque ones, so a picture that is solid
            // but nearly black fails.
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    Color c = image.GetPixel(x, y);
                    opaque += c.A > 200 ? 1 : 0;
                    bright += c.A > 200 && c.R + c.G + c.B > 240 ? 1 : 0;
                }
            }
            Assert.True(opaque > 100 && bright > 20, $"{key}: {opaque} opaque, {bright} bright samples");
        }
    }
}
