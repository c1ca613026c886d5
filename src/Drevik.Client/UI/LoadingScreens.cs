/*
 * Registers three loading screen templates and builds their widgets and components. Each builder
 * calls Begin for the canvas, the fade clips and the LoadingScreen component, adds its own
 * content, and ends with Finish for the corner spinner and the progress bar. LoadingScreen.Show
 * later instantiates a template by its path, and the LoadingScreen component plays the clips and
 * runs the scene load. Finish comes last because widgets added later are drawn over earlier ones.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>The loading screen templates: the start of the game, reconnecting, and a level's own.</summary>
public static class LoadingScreens
{
    public const int SortOrder = 1000;
    /// <summary>
    /// An instance row gets this screen by carrying this path in its LoadingScreen field;
    /// LoadingScreen.TemplateOf falls back to the default screen for a path that is not registered.
    /// </summary>
    public const string ArenaLoadingScreen = "Prefabs/LoadingScreens/ArenaLoadingScreen";
    public const string AppearClip = "Appear";
    public const string DisappearClip = "Disappear";

    /// <summary>Tips shown while a level loads.</summary>
    public static readonly string[] Tips =
    [
        "TUTORIAL_HOOK", "TUTORIAL_WEAPONS", "TUTORIAL_MOUSE_TIP", "TUTORIAL_JUMP", "FLAG_CARRIER_TIP_2",
    ];

    /// <summary>
    /// Has to run before the first LoadingScreen.Show, which looks its template up by these paths.
    /// </summary>
    public static void Register(Drevik.Engine.Resources.ResourceRegistry resources)
    {
        resources.RegisterTemplate(new Template(LoadingScreen.DefaultLoadingScreen, BuildDefault));
        resources.RegisterTemplate(new Template(LoadingScreen.ReconnectionLoadingScreen, BuildReconnection));
        resources.RegisterTemplate(new Template(ArenaLoadingScreen, BuildArena));
    }

    /// <summary>The start of the game: the splash sequence over the night sky. It comes up at once, without fading in.</summary>
    private static void BuildDefault(GameObject screen)
    {
        // Without an appear clip, LoadingScreen.CoLoad skips the fade and its wait, so the scene
        // load need not wait for an animation.
        Canvas canvas = Begin(screen, appearClip: null);
        canvas.Add(new Image("night") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);

        Widget studio = canvas.Add(new Widget("studio splash")).Span(Vector2.Zero, Vector2.One);
        studio.Add(new Image("emblem") { RaycastTarget = false }).Pin(new Vector2(0.5f, 0.55f), new Vector2(360, 360))
            .ShowSprite(DrevikArt.StudioEmblem);

        Widget game = canvas.Add(new Widget("game splash")).Span(Vector2.Zero, Vector2.One);
        Image art = game.Add(new Image("art") { RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        art.ShowSprite(DrevikArt.KeyArt);
        Wordmark(game, 168).Span(new Vector2(0, 0.52f), new Vector2(1, 0.8f));

        screen.AddComponent(new SplashSequence(studio, game, art));
        Finish(screen, canvas);
    }

    /// <summary>Over the screen that was showing, dimmed, while the connection comes back.</summary>
    private static void BuildReconnection(GameObject screen)
    {
        Canvas canvas = Begin(screen, AppearClip);
        canvas.Add(new Image("dimming") { Color = Theme.Dimming }).Span(Vector2.Zero, Vector2.One);
        // The large spinner in the middle; Finish adds a smaller one in the corner.
        canvas.Add(new Spinner()).Pin(new Vector2(0.5f), new Vector2(120, 120));
        Finish(screen, canvas);
    }

    /// <summary>A level's picture with its name, its mode and how to win, and a tip.</summary>
    private static void BuildArena(GameObject screen)
    {
        Canvas canvas = Begin(screen, AppearClip);
        canvas.Add(new Image("night") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        // Has no picture yet: LevelLoadingScreenDetails sets it, the icon and the three texts in
        // its Start from LoadingScreen.Data. LoadScene sets Data before it shows the screen;
        // without Data they stay empty.
        Image background = canvas.Add(new Image("background") { RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        canvas.Add(new Image("shade") { RaycastTarget = false }).Span(Vector2.Zero, new Vector2(1, 0.6f)).ShowSprite(DrevikArt.Shade);

        Text levelName = canvas.Add(Widgets.Label("", 104, Theme.Text, Text.HorizontalAlign.Left, "level name"))
            .Span(new Vector2(0.06f, 0.27f), new Vector2(0.9f, 0.4f));
        levelName.Font = Theme.BoldFont;
        levelName.OutlineColor = new Color(0, 0, 0, 160);
        levelName.OutlineWidth = 2;
        Image icon = canvas.Add(new Image("mode icon") { RaycastTarget = false }).Pin(new Vector2(0, 0), new Vector2(96, 96), new Vector2(115, 180));
        Text mode = canvas.Add(Widgets.Label("", 48, Theme.Accent, Text.HorizontalAlign.Left, "mode"))
            .Span(new Vector2(0.12f, 0.17f), new Vector2(0.9f, 0.25f));
        Text instructions = canvas.Add(Widgets.Label("", Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, "instructions"))
            .Span(new Vector2(0.06f, 0.07f), new Vector2(0.62f, 0.17f));
        instructions.Vertical = Text.VerticalAlign.Top;
        screen.AddComponent(new LevelLoadingScreenDetails(
            Localized(screen, mode), Localized(screen, instructions), Localized(screen, levelName), icon, background));

        Text tip = canvas.Add(Widgets.Label("", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Right, "tip"))
            .Span(new Vector2(0.64f, 0.07f), new Vector2(0.94f, 0.17f));
        tip.Vertical = Text.VerticalAlign.Top;
        // The tip gets its own object because LoadingScreen finds its animator with
        // GetComponent<UIAnimator>(): a second animator on the screen object could be confused
        // with the one that holds the appear and disappear clips.
        GameObject tips = screen.CreateChild("Tips");
        tips.AddComponent(new UIAnimator(UIClip.Fade(LoadingTips.ChangeClip, tip, 0, 1, 0.5f)));
        // The spread hands over a new array, so the component does not share the static Tips.
        tips.AddComponent(new LoadingTips(Localized(tips, tip), [.. Tips]));
        Finish(screen, canvas);
    }

    /// <summary>
    /// Adds the parts every loading screen needs and returns the canvas to fill. A null appearClip
    /// only stops the clip from being played; the animator still holds it.
    /// </summary>
    private static Canvas Begin(GameObject screen, string? appearClip)
    {
        var canvas = screen.AddComponent(new UICanvas("loading screen", SortOrder)).Canvas;
        // The clip names must match those given to LoadingScreen below. CoLoad waits out the 0.25
        // second fade before it loads, and CoDisappear waits the length of the 0.35 second one
        // before it destroys the screen. The latter starts at full opacity, which StartLoad relies
        // on when it samples time 0 to bring back a screen that was leaving.
        screen.AddComponent(new UIAnimator(
            UIClip.Fade(AppearClip, canvas, 0, 1, 0.25f),
            UIClip.Fade(DisappearClip, canvas, 1, 0, 0.35f)));
        // With activation allowed from the start, a loaded scene becomes active without a call to
        // AllowActivation.
        screen.AddComponent(new LoadingScreen(allowActivation: true, appearClip, DisappearClip));
        return canvas;
    }

    /// <summary>The spinner and the progress bar along the bottom edge, drawn above everything else.</summary>
    private static void Finish(GameObject screen, Canvas canvas)
    {
        canvas.Add(new Spinner()).Pin(new Vector2(1, 0), new Vector2(72, 72), new Vector2(-56, 48));
        // Both anchors lie on the bottom edge, so the span gives full width but no height;
        // SizeDelta adds the 8 units. The zero pivot makes them grow upward, where a centred one
        // would put 4 below the edge.
        Widget bar = canvas.Add(new Image("progress track") { Color = new Color(255, 255, 255, 40) }).Span(Vector2.Zero, new Vector2(1, 0));
        bar.Rect.SizeDelta = new Vector2(0, 8);
        bar.Rect.Pivot = Vector2.Zero;
        // Starts empty; LoadingProgress copies the load's progress into FillAmount and hides the
        // whole bar while there is no load.
        Image fill = bar.Add(new Image("progress") { Color = Theme.Accent, FillAmount = 0 }).Span(Vector2.Zero, Vector2.One);
        screen.AddComponent(new LoadingProgress(bar, fill));
    }

    /// <summary>The game's name in its own letters: a logo, the same in every language.</summary>
    private static Text Wordmark(Widget parent, float size)
    {
        // The literal goes straight into the Text and no TextLocalizer is attached, so it is not
        // looked up as a text ID.
        Text wordmark = parent.Add(new Text("DREVIK", "wordmark")
        {
            Size = size,
            Font = Theme.BoldFont,
            Color = Theme.Accent,
            Horizontal = Text.HorizontalAlign.Center,
            OutlineColor = new Color(20, 10, 0, 220),
            OutlineWidth = 4,
        });
        return wordmark;
    }

    private static TextLocalizer Localized(GameObject owner, Text text) => owner.AddComponent(new TextLocalizer(text));
}
