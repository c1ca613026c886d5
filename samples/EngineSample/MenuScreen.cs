/*
 * Builds the sample's menu in code and reacts to its widgets. The constructor fills one canvas in
 * a fixed order, background, title, tabs, settings, shop, Play button and finally the dialog,
 * which therefore lies over the rest. The dialog is built once and kept inactive; opening and
 * closing it switch that same widget tree on and off around fade and scale tweens. Layout goes
 * through three small helpers that set anchors and sizes and hand the widget back, so calls can be
 * nested. Widget handlers either play a click or write to the status line.
 */
using System.Numerics;
using Drevik.Engine.Audio;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Tweens;
using Drevik.Engine.Rendering;

namespace EngineSample;

/// <summary>
/// A menu screen with every widget of the toolkit: a title, tabs, settings toggles and a slider, a name field,
/// a scrolling grid of item tiles, a disabled group, and a dialog that pops open with a tween.
/// </summary>
public sealed class MenuScreen
{
    private static readonly Color s_panel = new(24, 28, 38, 235);
    private static readonly Color s_accent = new(236, 160, 40, 255);
    private static readonly Color s_blue = new(52, 120, 220, 255);
    private static readonly Color s_red = new(214, 64, 58, 255);

    /// <summary>
    /// The length of this list sets the number of shop tiles. The names mix plain Latin, German and
    /// Cyrillic letters, so the font in use needs glyphs for all three.
    /// </summary>
    private static readonly string[] s_items =
    [
        "Swift Hook", "Blaze Rifle", "Frost Frame", "Ember Avatar", "Sturmhaken", "Größter Sieg", "Крюк бури",
        "Искра", "Night Trail", "Gold Frame", "Rail Cannon", "Übermut", "Щит", "Comet Skin", "Tide Hook",
    ];

    private readonly UISystem m_ui;
    /// <summary>
    /// The source and the clip are set together, or both stay null when the menu is built without
    /// audio.
    /// </summary>
    private readonly AudioSource? m_clickSource;
    private readonly AudioClip? m_clickSound;
    private readonly Widget m_dialog;

    public MenuScreen(UISystem ui, AudioSystem? audio)
    {
        m_ui = ui;
        if (audio is not null)
        {
            m_clickSource = new AudioSource(audio.Mixer);
            // A 1600 Hz sine lasting 0.04 s. The decay takes the peak of 0.4 down to about 0.02 at
            // half time (e^-3) and 0.001 at the end (e^-6), so the clip does not stop on a loud
            // sample.
            m_clickSound = SoundSynth.Render("click", audio.Mixer.SampleRate, 0.04f, seed: 1,
                (t, _) => 0.4f * MathF.Sin(2 * MathF.PI * 1600 * t) * MathF.Exp(-t * 150));
        }
        Canvas = ui.AddCanvas(new Canvas("menu"));
        // Fixed sizes and positions below are meant for a 1280 by 720 canvas.
        Canvas.Scaler.ReferenceResolution = new Vector2(1280, 720);

        // The arena shows through, dimmed.
        var background = Canvas.Add(new Image("background") { Color = new Color(14, 16, 22, 170) });
        background.Rect.Stretch();

        var title = Stretched(Canvas.Add(new Text("DREVIK", "title") { Size = 64, Color = s_accent, OutlineWidth = 2 }),
            new Vector2(0, 0.86f), new Vector2(1, 1));
        title.Horizontal = Text.HorizontalAlign.Center;

        BuildTabs();
        BuildSettings();
        BuildShop();
        PlayButton = Place(Canvas.Add(new Button("Play", "play") { Color = s_blue }), new Vector2(40, 40), new Vector2(260, 64));
        PlayButton.Label!.Size = 30;
        PlayButton.OnClick += OpenDialog;
        m_dialog = BuildDialog();
    }

    public Canvas Canvas { get; }
    public Button PlayButton { get; }
    /// <summary>
    /// Null until BuildSettings has run; the constructor calls that, so a finished menu has it set.
    /// </summary>
    public Text Status { get; private set; } = null!;

    private void BuildTabs()
    {
        var tabs = Stretched(Canvas.Add(new HorizontalLayout("tabs") { Spacing = 12 }), new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.85f));
        foreach (string name in (string[])["Play", "Shop", "Season", "Inbox"])
        {
            var tab = tabs.Add(new Button(name, $"tab {name}") { Color = new Color(44, 50, 66, 255) });
            tab.Rect.SizeDelta = new Vector2(150, 0);
            tab.OnClick += Click;
        }
    }

    private void BuildSettings()
    {
        var panel = Stretched(Canvas.Add(new Image("settings") { Color = s_panel }), new Vector2(0.03f, 0.16f), new Vector2(0.36f, 0.76f));
        var column = panel.Add(new VerticalLayout("rows") { Spacing = 10, Padding = Padding.All(16) });
        column.Rect.Stretch();

        column.Add(Row(new Text("Settings", "heading") { Size = 28, Color = s_accent }, 40));
        foreach ((string label, bool on) in (ValueTuple<string, bool>[])[("Music", true), ("Effects", true), ("Shadows", false)])
        {
            var toggle = column.Add(Row(new Toggle(label, label.ToLowerInvariant()), 44));
            // The start value is set without notification and before the handler is attached, so
            // building the menu plays no click.
            toggle.SetIsOnWithoutNotify(on);
            toggle.OnValueChanged += _ => Click();
        }
        column.Add(Row(new Text("Camera sensitivity", "sensitivity label") { Size = 20 }, 26));
        var slider = column.Add(Row(new Slider("sensitivity"), 30));
        slider.SetValueWithoutNotify(0.5f);
        var name = column.Add(Row(new TextInput("player name") { Placeholder = "Player name", Size = 22 }, 44));
        name.SetValueWithoutNotify("Ярослав");

        // A group that is switched off: shown dimmed, nothing in it responds.
        var locked = column.Add(new HorizontalLayout("locked") { Spacing = 8, Interactable = false, Alpha = 0.6f, MinSize = new Vector2(0, 44) });
        var buy = locked.Add(new Button("Buy 500", "buy") { Color = s_red });
        buy.Rect.SizeDelta = new Vector2(150, 0);
        var lockText = locked.Add(new Text("Level 10", "lock") { Size = 20 });
        lockText.Rect.SizeDelta = new Vector2(120, 0);

        Status = column.Add(Row(new Text("Ready.", "status") { Size = 18, Color = new Color(160, 170, 190, 255) }, 24));
        // Attached only now because both handlers write to Status, created just above. Two
        // decimals are kept, so a value of 0.5 is shown as 0.50.
        slider.OnValueChanged += v => Status.Value = $"Sensitivity {v:0.00}";
        name.OnSubmit += v => Status.Value = $"Hello, {v}!";
    }

    private void BuildShop()
    {
        var panel = Stretched(Canvas.Add(new Image("shop") { Color = s_panel }), new Vector2(0.38f, 0.16f), new Vector2(0.97f, 0.76f));
        var list = panel.Add(new ScrollList(new GridLayout("tiles") { CellSize = new Vector2(170, 190), Spacing = 14, Padding = Padding.All(14) }));
        list.Rect.Stretch();
        for (int i = 0; i < s_items.Length; i++)
        {
            Color team = i % 2 == 0 ? s_blue : s_red;
            // The button is made without a label; its icon and name are added below as children of
            // their own.
            var tile = list.Content.Add(new Button(name: $"tile {i}") { Color = new Color(40, 46, 62, 255) });
            tile.OnClick += Click;
            // The icon takes no raycasts, so a press on it reaches the tile's button underneath.
            Stretched(tile.Add(new Image("icon") { Color = team, RaycastTarget = false }), new Vector2(0.15f, 0.35f), new Vector2(0.85f, 0.92f));
            Stretched(tile.Add(new Text(s_items[i], "name") { Size = 18, Horizontal = Text.HorizontalAlign.Center }),
                new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.32f));
        }
    }

    private Widget BuildDialog()
    {
        // The dimming layer lies under the window as its sibling, so a press on the window is not a press on it.
        var root = Canvas.Add(new Widget("dialog root"));
        root.Rect.Stretch();
        // White tints keep the layer's shade the same while it is hovered or pressed, though it is
        // a button.
        var dim = root.Add(new Button(name: "dimming") { Color = new Color(0, 0, 0, 150), HighlightedTint = Color.White, PressedTint = Color.White });
        dim.Rect.Stretch();
        dim.OnClick += CloseDialog;
        // Has to be the root's second child: opening and closing find the window as Children[1].
        var window = Place(root.Add(new Image("dialog") { Color = new Color(34, 40, 56, 255) }), Vector2.Zero, new Vector2(560, 300));
        // Replaces the bottom-left anchors that Place has just set; with anchors and pivot at one
        // half, the zero position means centred.
        window.Rect.AnchorMin = window.Rect.AnchorMax = window.Rect.Pivot = new Vector2(0.5f);
        var text = Stretched(window.Add(new Text("Searching for a match…\nSuche nach einem Spiel…\nИщем матч…", "message") { Size = 26 }),
            new Vector2(0.05f, 0.35f), new Vector2(0.95f, 0.95f));
        text.Horizontal = Text.HorizontalAlign.Center;
        var cancel = Place(window.Add(new Button("Cancel", "cancel") { Color = s_red }), Vector2.Zero, new Vector2(200, 56));
        // Anchored at 12% of the window's height, so the button's lower edge sits 0.12 * 300 = 36
        // units above the window's.
        cancel.Rect.AnchorMin = cancel.Rect.AnchorMax = new Vector2(0.5f, 0.12f);
        cancel.Rect.Pivot = new Vector2(0.5f, 0);
        cancel.OnClick += CloseDialog;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Resets alpha and scale before starting the tweens, since a previous close leaves them at 0
    /// and 0.8. The window grows from 0.6 and, with OutBack, runs slightly past full size before
    /// settling.
    /// </summary>
    public void OpenDialog()
    {
        Click();
        m_dialog.SetActive(true);
        m_dialog.Alpha = 0;
        Widget window = m_dialog.Children[1];
        window.Rect.Scale = new Vector2(0.6f);
        m_ui.Tweens.Fade(m_dialog, 1, 0.2f);
        m_ui.Tweens.Scale(window, Vector2.One, 0.3f, Easing.OutBack);
    }

    private void CloseDialog()
    {
        Click();
        m_ui.Tweens.Scale(m_dialog.Children[1], new Vector2(0.8f), 0.15f, Easing.InQuad);
        // The dialog stays active while it fades and is switched off only on completion; doing
        // that at once would hide the closing animation.
        m_ui.Tweens.Fade(m_dialog, 0, 0.15f).OnComplete += () => m_dialog.SetActive(false);
    }

    private void Click()
    {
        if (m_clickSource is not null && m_clickSound is not null)
            m_clickSource.PlayOneShot(m_clickSound);
    }

    /// <summary>
    /// Fixes the height of a row in the settings column; the width entry stays 0.
    /// </summary>
    private static T Row<T>(T widget, float height) where T : Widget
    {
        widget.Rect.SizeDelta = new Vector2(0, height);
        return widget;
    }

    /// <summary>
    /// Pins a widget to a part of its parent, given as fractions from 0 to 1. A zero SizeDelta puts
    /// the edges exactly on the anchors: the shop panel, from 0.38 to 0.97 of a 1280 wide canvas,
    /// is about 755 units wide.
    /// </summary>
    private static T Stretched<T>(T widget, Vector2 min, Vector2 max) where T : Widget
    {
        widget.Rect.AnchorMin = min;
        widget.Rect.AnchorMax = max;
        widget.Rect.SizeDelta = Vector2.Zero;
        return widget;
    }

    /// <summary>
    /// Gives a widget a fixed size, measured from its parent's bottom-left corner. The Play button
    /// at (40, 40) with size (260, 64) reaches to (300, 104), just below the settings panel, which
    /// starts at 0.16 * 720 = 115.
    /// </summary>
    private static T Place<T>(T widget, Vector2 position, Vector2 size) where T : Widget
    {
        widget.Rect.AnchorMin = widget.Rect.AnchorMax = widget.Rect.Pivot = Vector2.Zero;
        widget.Rect.AnchoredPosition = position;
        widget.Rect.SizeDelta = size;
        return widget;
    }
}
