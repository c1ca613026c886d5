/*
 * Serves resources from a cache keyed by type and normalized path, and falls back to reading a
 * file under the content root and running the loader for that type. `Load`, `TryLoad` and
 * `LoadAsync` all normalize the path first, look in the cache next, and store what they decode.
 * Registered objects go straight into the same cache, so they take precedence over a file of the
 * same path. Templates are kept apart, by name.
 */
using System.Text;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Resources;

/// <summary>
/// Named templates, and resources by path: registered in code, or read from the content folder and decoded by the
/// loader for the asked type (text, bytes, images, textures, meshes; other subsystems add theirs). A loaded
/// resource is kept and handed out again.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> m_templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The type is part of the key, so one path can be held as both an `Image` and a `Texture`,
    /// each decoded separately. Paths compare case-sensitively.
    /// </summary>
    private readonly Dictionary<(Type, string), object> m_resources = [];
    private readonly Dictionary<Type, Func<byte[], string, object>> m_loaders = [];
    /// <summary>
    /// Full path of the content folder, or null when only resources registered in code can be
    /// found.
    /// </summary>
    private readonly string? m_root;

    internal ResourceRegistry(string? contentRoot)
    {
        m_root = contentRoot == null ? null : Path.GetFullPath(contentRoot);
        // The type each loader serves is inferred from what its lambda returns: `byte[]`,
        // `string`, `Image`, `Texture`, `Mesh`.
        AddLoader((bytes, _) => bytes);
        AddLoader((bytes, _) => DecodeText(bytes));
        AddLoader((bytes, path) => Image.Decode(bytes, Path.GetExtension(path)));
        AddLoader((bytes, path) => new Texture(Image.Decode(bytes, Path.GetExtension(path))));
        AddLoader((bytes, path) => ObjReader.Read(DecodeText(bytes), path));
    }

    public string? ContentRoot => m_root;

    /// <summary>
    /// A second template of the same name is refused, whereas `Register` and `AddLoader` replace
    /// the earlier entry.
    /// </summary>
    public void RegisterTemplate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!m_templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"Template \"{template.Name}\" is already registered.");
    }

    public Template GetTemplate(string name) =>
        m_templates.TryGetValue(name, out Template? template)
            ? template
            : throw new KeyNotFoundException($"No template is registered as \"{name}\".");

    public bool TryGetTemplate(string name, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Template template) =>
        m_templates.TryGetValue(name, out template);

    /// <summary>Makes a resource available under a path, e.g. one built in code.</summary>
    public void Register<T>(string path, T resource) where T : class
    {
        ArgumentNullException.ThrowIfNull(resource);
        // Filed under the compile-time `T`, not the object's own type, so it must be loaded with
        // that same `T`.
        m_resources[(typeof(T), Normalize(path))] = resource;
    }

    public void AddLoader<T>(Func<byte[], string, T> loader) where T : class =>
        m_loaders[typeof(T)] = (bytes, path) => loader(bytes, path);

    public T Load<T>(string path) where T : class =>
        TryLoad(path, out T? resource, out string? problem) ? resource! : throw new FileNotFoundException(problem, path);

    /// <summary>
    /// Returns false and logs a warning only when nothing is found. A malformed path, a missing
    /// loader or a failed decode still throws.
    /// </summary>
    public bool TryLoad<T>(string path, out T resource) where T : class
    {
        bool found = TryLoad(path, out T? value, out string? problem);
        if (!found && problem != null)
            Log.Warning(problem);
        resource = value!;
        return found;
    }

    /// <summary>Reads the file off the main thread, then decodes and caches it.</summary>
    public async Task<T> LoadAsync<T>(string path) where T : class
    {
        string key = Normalize(path);
        if (m_resources.TryGetValue((typeof(T), key), out object? cached))
            return (T)cached;
        string file = FilePath(key) ?? throw new FileNotFoundException($"No resource \"{key}\": no content folder.", key);
        // Resumes on the captured context, if there is one, so decoding and the cache write happen
        // back on the caller's thread there; the dictionary has no locking.
        byte[] bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(true);
        // Another load of the same resource may have finished during the wait. Returning its
        // result keeps one shared instance per key.
        if (m_resources.TryGetValue((typeof(T), key), out cached))
            return (T)cached;
        var resource = (T)Loader<T>()(bytes, key);
        m_resources[(typeof(T), key)] = resource;
        return resource;
    }

    private bool TryLoad<T>(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? resource, out string? problem) where T : class
    {
        resource = null;
        problem = null;
        string key = Normalize(path);
        if (m_resources.TryGetValue((typeof(T), key), out object? cached))
        {
            resource = (T)cached;
            return true;
        }
        string? file = FilePath(key);
        if (file == null || !File.Exists(file))
        {
            problem = $"No resource \"{key}\".";
            return false;
        }
        resource = (T)Loader<T>()(File.ReadAllBytes(file), key);
        m_resources[(typeof(T), key)] = resource;
        return true;
    }

    private Func<byte[], string, object> Loader<T>() =>
        m_loaders.TryGetValue(typeof(T), out var loader)
            ? loader
            : throw new InvalidOperationException($"No loader reads {typeof(T).Name} resources.");

    private string? FilePath(string key)
    {
        if (m_root == null)
            return null;
        // The separator is part of the compared prefix; without it a root "/data/content" would
        // also accept "/data/content2/a.png".
        string full = Path.GetFullPath(Path.Combine(m_root, key));
        // Normalize already refuses "..", this guards against anything it missed.
        return full.StartsWith(m_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Resource paths are relative, forward-slashed and never climb out of the content folder.</summary>
    internal static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string slashed = path.Replace('\\', '/').Trim('/');
        // Rootedness is tested on the path as given, because trimming has already removed a
        // leading slash from `slashed`. "ui\a.png" becomes "ui/a.png", while "ui//a.png" is
        // refused for its empty part.
        if (Path.IsPathRooted(path) || slashed.Split('/').Any(part => part is ".." or "." or ""))
            throw new ArgumentException($"Not a resource path: \"{path}\".", nameof(path));
        return slashed;
    }

    /// <summary>
    /// `GetString` keeps a byte order mark as a character, so it is trimmed; otherwise it would
    /// cling to the first word of the text.
    /// </summary>
    private static string DecodeText(byte[] bytes) => new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
}
