using System.Collections;
using System.Globalization;
using System.Numerics;
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.DevTools;

/// <summary>
/// Plays a short script of presses through the simulated input, for screenshot runs of debug builds. Steps are
/// separated by ";": "wait 2", "click play" (waits for the button of that widget name), "hold W 1.5", "press
/// Space", "chord LeftShift+R", "turn 300 -40 1" (the mouse moved that far over that many seconds), "await playing"
/// (the own character is in the arena, no loading screen), "await dead" (the own character was taken out of the
/// arena), "await results" (the match's results are up), "aim 3 MouseLeft" (the view kept on the nearest enemy in
/// sight that long, none turned to while none is in sight, the key or mouse button held meanwhile if one is given),
/// "type Rusty Wren" (the text typed into the field that has the focus; "chord LeftControl+A" before it replaces
/// what is there), "give 4002 1" and "bundle 10" (the server, with its debug setting, grants that item or
/// bundle), "shot hook" (the next frame saved as "hook.png" in the folder <see cref="ShotFolderVariable"/>
/// names, or the working folder). Wherever a key goes a mouse button may go instead: "hold MouseLeft 2", "press MouseRight".
/// </summary>
public sealed class InputScript(string script) : Component
{
    public const string Variable = "DREVIK_SCRIPT";

    public const string ShotFolderVariable = "DREVIK_SHOT_DIR";

    private const int Touch = 77;

    /// <summary>The step playing now; none before the first and after the last.</summary>
    public string? Step { get; private set; }

    protected override void Start() => StartCoroutine(CoRun());

    private IEnumerator CoRun()
    {
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Log.Info($"Script: {step}");
            Step = step;
            IEnumerator run = words[0] switch
            {
                "wait" => Wait(Seconds(words[1])),
                "click" => Click(string.Join(' ', words[1..])),
                "hold" => Hold([Control.Parse(words[1])], Seconds(words[2])),
                "press" => Hold([Control.Parse(words[1])], 0),
                "chord" => Hold([.. words[1].Split('+').Select(Control.Parse)], 0),
                "turn" => Turn(new Vector2(Seconds(words[1]), Seconds(words[2])), Seconds(words[3])),
                "aim" => Aim(Seconds(words[1]), words.Length > 2 ? Control.Parse(words[2]) : null),
                "await" when words[1] == "playing" => Until(() => PlayerSystem.Instance?.LocalPlayer != null && !LoadingScreen.IsShowing),
                "await" when words[1] == "dead" => Until(() => PlayerSystem.Instance is { LocalPlayer: null }),
                "await" when words[1] == "results" => Until(() => DialogManager.Instance?.HasDialog<MatchResultsDialog>() == true),
                "shot" => Shot(words[1]),
                "type" => Type(step[(step.IndexOf(' ') + 1)..]),
                "give" => Send(new DebugGiveItem { TypeID = int.Parse(words[1], CultureInfo.InvariantCulture), Count = words.Length > 2 ? int.Parse(words[2], CultureInfo.InvariantCulture) : null }),
                "bundle" => Send(new DebugGiveBundle { ID = int.Parse(words[1], CultureInfo.InvariantCulture) }),
                _ => throw new FormatException($"Script step \"{step}\" means nothing"),
            };
            while (run.MoveNext())
                yield return run.Current;
        }

        Step = null;
    }

    private static IEnumerator Send<T>(T message) where T : notnull
    {
        NetClient.Send(message, Net.Channel.Type.Reliable);
        yield return null;
    }

    private IEnumerator Type(string text)
    {
        Input.Simulated.Type(text);
        yield return null;
    }

    private IEnumerator Shot(string name)
    {
        string folder = System.Environment.GetEnvironmentVariable(ShotFolderVariable) is { Length: > 0 } set ? set : ".";
        ScreenCapture? capture = Host.Graphics?.SaveScreenshot(Path.Combine(folder, name + ".png"));
        while (capture is { Image: null })
            yield return null;
    }

    private static float Seconds(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private IEnumerator Wait(float seconds)
    {
        for (float waited = 0; waited < seconds; waited += Time.UnscaledDeltaTime)
            yield return null;
    }

    private static IEnumerator Until(Func<bool> done)
    {
        while (!done())
            yield return null;
    }

    private IEnumerator Turn(Vector2 distance, float seconds)
    {
        for (float moved = 0; moved < seconds; moved += Time.UnscaledDeltaTime)
        {
            Input.Simulated.MoveMouse(Input.MousePosition + distance * Math.Min(Time.UnscaledDeltaTime, seconds - moved) / seconds);
            yield return null;
        }
    }

    private IEnumerator Aim(float seconds, Control? control)
    {
        for (float aimed = 0; aimed < seconds; aimed += Time.UnscaledDeltaTime)
        {
            if (PlayerSystem.Instance?.LocalPlayer is { } local && NearestEnemyInSight(local) is { } enemy)
            {
                Vector3 to = Vector3.Normalize(enemy.Transform.Position + Vector3.UnitY - local.CameraNode.Position);
                local.SetRotation(new Vector3(MathF.Asin(to.Y) * 180f / MathF.PI, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0f));
            }

            control?.Press(Input.Simulated);
            yield return null;
        }

        control?.Release(Input.Simulated);
    }

    /// <summary>The nearest enemy no wall hides: the script never aims through the arena.</summary>
    private Player? NearestEnemyInSight(LocalPlayer local) =>
        PlayerSystem.Instance!.Players.Values
            .Where(p => p != local && p.Team != local.Team && p.GameObject.ActiveInHierarchy)
            .Where(p => !Physics.Linecast(local.CameraNode.Position, p.CameraNode.Position, out _, MatchLayers.World))
            .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, local.Transform.Position))
            .FirstOrDefault();

    /// <summary>Keys and buttons down every frame (the window's own polling lets go of them each frame), at least one frame.</summary>
    private IEnumerator Hold(Control[] controls, float seconds)
    {
        float held = 0;
        do
        {
            foreach (Control control in controls)
                control.Press(Input.Simulated);
            yield return null;
            held += Time.UnscaledDeltaTime;
        }
        while (held < seconds);
        foreach (Control control in controls)
            control.Release(Input.Simulated);
    }

    /// <summary>A key, or a mouse button named "Mouse" and its button ("MouseLeft").</summary>
    private readonly record struct Control(Key? Key, MouseButton? Button)
    {
        public static Control Parse(string name) =>
            name.StartsWith("Mouse", StringComparison.Ordinal) && Enum.TryParse(name["Mouse".Length..], out MouseButton button)
                ? new Control(null, button)
                : new Control(Enum.Parse<Key>(name), null);

        public void Press(SimulatedInput input)
        {
            if (Key is { } key)
                input.PressKey(key);
            else if (Button is { } button)
                input.PressMouse(button);
        }

        public void Release(SimulatedInput input)
        {
            if (Key is { } key)
                input.ReleaseKey(key);
            else if (Button is { } button)
                input.ReleaseMouse(button);
        }
    }

    private IEnumerator Click(string name)
    {
        Button? button = null;
        // A loading screen lies over everything and takes the touch.
        while (LoadingScreen.IsShowing || (button = FindButton(name)) == null)
            yield return null;
        Canvas canvas = (Canvas)Root(button);
        Rect r = canvas.CanvasToScreen(button.WorldRect);
        Input.Simulated.TouchDown(Touch, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Let go only once the touch was down for a frame: a routine may be resumed twice in the frame it starts.
        while (!Input.Touches.Any(touch => touch.Id == Touch))
            yield return null;
        Input.Simulated.TouchUp(Touch);
    }

    private static Button? FindButton(string name) =>
        UIRoot.Current.Canvases.SelectMany(canvas => Descendants(canvas))
            .OfType<Button>().FirstOrDefault(b => b.Name == name && b.ActiveInHierarchy && b.InteractableInHierarchy && b.AlphaInHierarchy > 0.99f);

    private static IEnumerable<Widget> Descendants(Widget widget) =>
        widget.Children.SelectMany(child => Descendants(child).Prepend(child));

    private static Widget Root(Widget widget)
    {
        while (widget.Parent != null)
            widget = widget.Parent;
        return widget;
    }
}
