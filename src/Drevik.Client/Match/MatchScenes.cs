using Drevik.Client.Match.Cameras;
using Drevik.Client.UI;
using Drevik.Data.Arenas;
using Drevik.Engine;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// The match scenes, one per shipped arena under its scene name: the arena itself, then the match's systems
/// (the registry with its interface, the scene-loaded marker, the controls, the camera), its menu and dialogs.
/// </summary>
public static class MatchScenes
{
    /// <summary>Registers a scene for every arena file shipped; the file's name is the scene's.</summary>
    public static void Register(GameHost host)
    {
        if (!Directory.Exists(ArenaLoader.ShippedFolder))
        {
            Log.Warning($"No arenas at {ArenaLoader.ShippedFolder}.");
            return;
        }
        foreach (string file in Directory.GetFiles(ArenaLoader.ShippedFolder, "*" + ArenaLoader.FileExtension).Order(StringComparer.Ordinal))
        {
            string scene = Path.GetFileNameWithoutExtension(file);
            host.Scenes.Register(scene, built => Build(built, scene));
        }
    }

    /// <summary>The systems of a match over an arena that is in the scene already.</summary>
    public static void Populate(Scene scene, Arena arena)
    {
        GameObject camera = scene.CreateObject("Camera");
        // Until a character is observed: the arena from above one corner.
        Vector3 corner = arena.Bounds.Max with { Y = arena.LevelCenter.Y + 18f };
        camera.Transform.Position = Vector3.Lerp(arena.LevelCenter, corner, 0.8f);
        camera.Transform.LookAt(arena.LevelCenter);
        camera.AddComponent<IngameCamera>();

        GameObject match = scene.CreateObject("Match");
        PlayerSystem players = match.AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.AddComponent<SceneLoaded>();
        match.AddComponent(new MouseControls(players.Services));
        match.AddComponent<MatchMenuOpener>();
        match.AddComponent<QualityMeasurement>();
        // The search for the next match starts from the results, over the arena.
        ScreenScene.Create(scene, [MatchmakingView.Template],
            [MatchResultsDialog.Template, MatchMenuDialog.Template, SettingsDialog.Template, KeyBindingsDialog.Template]);
    }

    private static IEnumerable<float> Build(Scene scene, string name)
    {
        ArenaLoadResult loaded = ArenaLoader.LoadShipped(name);
        if (loaded.Arena is not { } arena)
            throw new InvalidDataException($"Arena {name} does not load: {string.Join("; ", loaded.Errors)}");
        yield return 0.3f;
        ArenaBuilder.Build(scene, arena);
        yield return 0.8f;
        Populate(scene, arena);
        yield return 1f;
    }
}
