using Drevik.Engine;
using Drevik.Engine.Audio;
using Drevik.Engine.Raylib.Audio;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using EngineSample;

// A lit arena with bodies raining onto it, under a menu screen with every widget (M hides it), with
// synthesized music and effects. Options: --seconds N (quit after N seconds),
// --screenshot FILE (save a PNG just before quitting), --no-menu (start with the menu hidden).
double? seconds = null;
string? screenshot = null;
bool showMenu = !args.Contains("--no-menu");
args = args.Where(a => a != "--no-menu").ToArray();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds")
        seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--screenshot")
        screenshot = args[i + 1];
}

using var host = new GameHost(new GameHostOptions
{
    Platform = WindowPlatform.Open,
    Window = new WindowSettings { Width = 1280, Height = 720, Title = "Engine sample" },
    TargetFrameRate = 60,
});
host.Scenes.Register("Arena", ArenaScene.Build);
host.Scenes.LoadScene("Arena");
using var ui = new UIHost(host);
using AudioSystem audio = AudioSystem.Create(host, RaylibAudioOutput.TryOpen(AudioSystem.SampleRate));
audio.Music.Play(new SynthMusicStream(AudioSystem.SampleRate), fadeSeconds: 2, volume: 0.5f);
var menu = new MenuScreen(ui.UI, audio);
menu.Canvas.SetActive(showMenu);
host.OnFrameStart += () =>
{
    if (host.Input.GetKeyDown(Drevik.Engine.Input.Key.M))
        menu.Canvas.SetActive(!menu.Canvas.ActiveSelf);
};
if (seconds is { } limit)
    host.StartCoroutine(QuitAfter.Routine(host, limit, screenshot));
host.Run();
