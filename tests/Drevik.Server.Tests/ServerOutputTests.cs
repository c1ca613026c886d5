/*
 * Looks for the renderer in two places: the dependency list written beside the server's assembly,
 * which also names native files, and the references compiled into the assemblies. Both tests
 * gather names first and judge them with IsRenderer. Each also asserts that a name known to belong
 * there was found, because an empty search would otherwise pass.
 */
using System.Reflection;
using System.Text.Json;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests;

/// <summary>The server runs the headless engine core only: nothing of the renderer reaches its output.</summary>
public sealed class ServerOutputTests
{
    /// <summary>
    /// Matches anywhere in the name and in any case, so both "Raylib.dll" and "libraylib.so" count.
    /// </summary>
    private static bool IsRenderer(string name) => name.Contains("raylib", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void DependencyList_HoldsNoRendererAssemblyAndNoNativeRaylib()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Drevik.Server.deps.json");
        using JsonDocument deps = JsonDocument.Parse(File.ReadAllText(path));
        var libraries = new List<string>();
        var found = new List<string>();
        foreach (JsonProperty target in deps.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty library in target.Value.EnumerateObject())
            {
                libraries.Add(library.Name);
                if (IsRenderer(library.Name))
                    found.Add(library.Name);
                // These sections list a library's files; a library without one of them is passed
                // over for that section.
                foreach (string section in (string[])["runtime", "native", "runtimeTargets"])
                {
                    if (!library.Value.TryGetProperty(section, out JsonElement assets))
                        continue;
                    foreach (JsonProperty asset in assets.EnumerateObject())
                    {
                        // Judges the file name without its folders: "runtimes/x/native/raylib.dll"
                        // is tested as "raylib.dll".
                        if (IsRenderer(Path.GetFileName(asset.Name)))
                            found.Add($"{library.Name}: {asset.Name}");
                    }
                }
            }
        }

        Assert.Contains("Drevik.Engine/1.0.0", libraries); // the server's own list, with the engine core on it
        Assert.Empty(found);
    }

    [Fact]
    public void ServerAssemblies_ReferenceNoRendererAssembly()
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>([typeof(BotWorld).Assembly]);
        while (pending.TryDequeue(out Assembly? assembly))
        {
            // Assemblies share references, so without this check the same one would be walked
            // repeatedly.
            if (!visited.Add(assembly.GetName().Name!))
                continue;
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                referenced.Add(reference.Name!);
                // References outside the project are recorded by name but not loaded, so what they
                // reference in turn is not seen here.
                if (reference.Name!.StartsWith("Drevik.", StringComparison.Ordinal))
                    pending.Enqueue(Assembly.Load(reference));
            }
        }

        // Shows that the walk went beyond the starting assembly; the next line shows that outside
        // references are recorded too.
        Assert.Contains("Drevik.Engine", visited);
        Assert.Contains("Jitter2", referenced);
        Assert.DoesNotContain(referenced, IsRenderer);
    }
}
