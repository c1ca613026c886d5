using System.Collections;
using System.Globalization;
using System.Numerics;
using Drevik.Client.Match;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Client.DevTools;

/// <summary>
/// Plays a short script of presses through the simulated input, for screenshot runs of debug builds. Steps are
/// separated by ";": "wait 2", "click play" (waits for the button of that widget name), "hold W 1.5", "press
/// Space", "chord LeftShift+R", "turn 300 -40 1" (the mouse moved that far over that many seconds), "await playing"
/// (the own character is in the arena, no loading screen).
/// </summary>
public sealed class InputScript(string script) : Component
{
    public const string Variable = "DREVIK_SCRIPT";

    private const int Touch = 77;

    protected override void Start() => StartCoroutine(CoRun());

    private IEnumerator CoRun()
    {
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Log.Info($"Script: {step}");
            IEnumerator run = words[0] switch
            {
                "wait" => Wait(Seconds(words[1])),
                "click" => Click(string.Join(' ', words[1..])),
                "hold" => Hold([Enum.Parse<Key>(words[1])], Seconds(words[2])),
                "press" => Hold([Enum.Parse<Key>(words[1])], 0),
                "chord" => Hold([.. words[1].Split('+').Select(Enum.Parse<Key>)], 0),
                "turn" => Turn(new Vector2(Seconds(words[1]), Seconds(words[2])), Seconds(words[3])),
                "await" when words[1] == "playing" => Until(() => PlayerSystem.Instance?.LocalPlayer != null && !LoadingScreen.IsShowing),
                _ => throw new FormatException($"Script step \"{step}\" means nothing"),
            };
            while (run.MoveNext())
                yield return run.Current;
        }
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

    /// <summary>Keys down every frame (the window's own polling lets go of them each frame), at least one frame.</summary>
    private IEnumerator Hold(Key[] keys, float seconds)
    {
        float held = 0;
        do
        {
            foreach (Key key in keys)
                Input.Simulated.PressKey(key);
            yield return null;
            held += Time.UnscaledDeltaTime;
        }
        while (held < seconds);
        foreach (Key key in keys)
            Input.Simulated.ReleaseKey(key);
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
