/*
 * Takes the arena viewer from its command line to an exit code: parse the options, load the arena,
 * print what the design checks found, then open a window and run frames until the host stops. The
 * scene is registered as a build callback before it is loaded by name. The exit code is 2 for
 * unusable options, 1 for an arena that fails to load and 0 after a run, even when the checks
 * reported problems.
 */
using System.Collections;
using System.Numerics;
using ArenaViewer;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Checks;
using Drevik.Gameplay;

// Shows one arena file with a free-flying camera. Without --camera it starts high over a corner looking at
// the level centre. --nav draws the bots' waypoint graph; --seconds N --screenshot FILE quits with a picture.
if (ViewerOptions.Parse(args) is not { } options)
{
    Console.Error.WriteLine(ViewerOptions.Usage);
    return 2;
}
var loaded = ArenaLoader.Load(options.ResolveArenaPath());
if (loaded.Arena is not { } arena)
{
    foreach (var error in loaded.Errors)
    {
        Console.Error.WriteLine(error);
    }
    return 1;
}
var problems = ArenaDesignChecks.Run(arena, CharacterLimits.Default);
foreach (var problem in problems)
{
    Console.WriteLine(problem);
}

using var host = new GameHost(new GameHostOptions
{
    Platform = WindowPlatform.Open,
    Window = new WindowSettings { Width = 1280, Height = 720, Title = "Arena viewer: " + arena.Name },
    TargetFrameRate = 60,
});
host.Scenes.Register("Arena", scene =>
{
    ArenaScene.Build(scene, arena);
    var size = arena.Bounds.Size;
    var camera = scene.CreateObject("Camera");
    camera.AddComponent(new Camera
    {
        FieldOfView = 60, FarClip = 2000f, ClearColor = ArenaScene.ToColor(arena.Lighting.SkyTop),
    });
    // The offset scales with the level: for bounds 100 wide and 60 deep it is (-55, 45, -45) from
    // the centre.
    var overview = arena.LevelCenter + new Vector3(-size.X * 0.55f, MathF.Max(size.X, size.Z) * 0.45f, -size.Z * 0.75f);
    // Each option falls back by itself, so a camera position given alone still looks at the level
    // centre.
    camera.AddComponent<FlyCamera>().LookFrom(options.Camera ?? overview, options.Look ?? arena.LevelCenter);
});
host.Scenes.LoadScene("Arena");
host.Rendering.AddOverlay(new NavigationOverlay(arena, problems, options.Navigation));
if (options.Seconds is { } seconds)
{
    host.StartCoroutine(QuitAfter(host, seconds, options.Screenshot));
}
host.Run();
return 0;

static IEnumerator QuitAfter(GameHost host, double seconds, string? screenshot)
{
    yield return new WaitForSecondsRealtime((float)seconds);
    if (screenshot is not null && host.Graphics is { } graphics)
    {
        var capture = graphics.SaveScreenshot(screenshot);
        // The capture may finish later than the call, so quitting waits for it.
        yield return new WaitUntil(() => capture.IsDone);
    }
    host.Quit();
}
