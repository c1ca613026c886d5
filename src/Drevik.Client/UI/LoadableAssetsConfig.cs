using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI.Drawing;
using Image = Drevik.Engine.Resources.Image;

namespace Drevik.Client.UI;

/// <summary>
/// The sprite lookup table: entry i maps <c>Keys[i]</c> (a sprite path as the data tables carry it, such as
/// "Sprites/UI/Levels/Kilnyard") to a picture that is made the first time it is asked for.
/// </summary>
public sealed class LoadableAssetsConfig
{
    /// <summary>Sprite paths start with this; the PNG files of the content folder lie under "sprites".</summary>
    public const string Root = "Sprites";

    private readonly Dictionary<string, Lazy<Sprite?>> m_sprites = new(StringComparer.Ordinal);

    public LoadableAssetsConfig(IReadOnlyList<string> keys, IReadOnlyList<Func<Image>> values)
    {
        if (keys.Count != values.Count)
            throw new ArgumentException($"{keys.Count} keys for {values.Count} sprites.", nameof(values));
        Keys = keys;
        for (int i = 0; i < keys.Count; i++)
        {
            string key = keys[i];
            Func<Image> make = values[i];
            if (!m_sprites.TryAdd(key, new Lazy<Sprite?>(() => Make(key, make))))
                throw new InvalidDataException($"Sprite \"{key}\" is in the lookup table twice.");
        }
    }

    public IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// The game's painted art, then every PNG under <paramref name="spriteFolder"/> ("sprites/UI/Icons/Star.png"
    /// becomes "Sprites/UI/Icons/Star").
    /// </summary>
    public static LoadableAssetsConfig Build(string? spriteFolder)
    {
        var keys = new List<string>();
        var values = new List<Func<Image>>();
        foreach ((string key, Func<Image> paint) in DrevikArt.Tables)
        {
            keys.Add(key);
            values.Add(paint);
        }
        if (spriteFolder != null && Directory.Exists(spriteFolder))
        {
            foreach (string file in Directory.EnumerateFiles(spriteFolder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.ChangeExtension(Path.GetRelativePath(spriteFolder, file), null).Replace('\\', '/');
                keys.Add(Root + "/" + relative);
                values.Add(() => Image.Load(file));
            }
        }
        return new LoadableAssetsConfig(keys, values);
    }

    /// <summary>The sprite under a path, or none; a picture that cannot be made counts as none, once logged.</summary>
    public Sprite? Get(string path) => m_sprites.TryGetValue(path, out Lazy<Sprite?>? sprite) ? sprite.Value : null;

    private static Sprite? Make(string key, Func<Image> make)
    {
        try
        {
            return new Sprite(new Texture(make()));
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite \"{key}\" could not be loaded: {exception.Message}");
            return null;
        }
    }
}
