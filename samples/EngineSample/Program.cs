using Drevik.Engine;
using Drevik.Engine.Rendering;
using EngineSample;

// A lit arena with bodies raining onto it. Options: --seconds N (quit after N seconds),
// --screenshot FILE (save a PNG just before quitting).
double? seconds = null;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds")
        seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--screenshot")
        screenshot = args[i + 1];
}

using var host = new GameHost(new GameHostOptions
{
    Window = new WindowSettings { Width = 1280, Height = 720, Title = "Engine sample" },
    TargetFrameRate = 60,
});
host.Scenes.Register("Arena", ArenaScene.Build);
host.Scenes.LoadScene("Arena");
if (seconds is { } limit)
    host.StartCoroutine(QuitAfter.Routine(host, limit, screenshot));
host.Run();
