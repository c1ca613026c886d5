/*
 * Checks which widget receives hover, press, click, drag and focus as pointers move over the UI.
 * Tests feed PointerSample values, each with a pointer id, a screen position and a pressed flag,
 * one frame at a time; events follow from the change since the previous frame, so the order of the
 * frames matters. UIFixture.Screen turns canvas coordinates into screen positions. Results are
 * read from button click counters, from the log of a Recorder widget, or directly from the Raycast
 * and Focused members of the event system. Most tests run a plain frame after placing widgets,
 * before any input.
 */
using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Implements the hover, press, click and drag handlers and writes them to one log, so a test
    /// can check their order across kinds of event as well as the pointer they came from.
    /// </summary>
    private sealed class Recorder : Image, IPointerHoverHandler, IPointerPressHandler, IPointerClickHandler, IDragHandler
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Answers DragsWithoutThreshold below; when set, a drag begins with the press itself.
        /// </summary>
        public bool Immediate;

        public Recorder(string name) : base(name)
        {
        }

        bool IDragHandler.DragsWithoutThreshold => Immediate;
        public void OnPointerEnter(PointerEventData e) => Log.Add($"enter {e.PointerId}");
        public void OnPointerExit(PointerEventData e) => Log.Add($"exit {e.PointerId}");
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Log.Add($"click {e.PointerId}");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.PointerId}");
        /// <summary>
        /// The movement is rounded to whole units, so the expected text is free of decimals.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.PointerId} {e.Delta.X:0},{e.Delta.Y:0}");
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {e.PointerId}");
    }

    [Fact]
    public void Click_LandsOnTheTopmostInteractableWidgetOnly()
    {
        var ui = new UIFixture();
        int below = 0, above = 0;
        // The buttons overlap from x 150 to 300 and y 120 to 200, so (200, 150) hits both and
        // (120, 110) only the lower one.
        var lower = UIFixture.Place(ui.Canvas, new Button("lower"), 100, 100, 200, 100);
        var upper = UIFixture.Place(ui.Canvas, new Button("upper"), 150, 120, 200, 100);
        lower.OnClick += () => below++;
        upper.OnClick += () => above++;
        ui.Frame();

        ui.Click(200, 150); // overlap: the later sibling is on top
        ui.Click(120, 110); // only the lower one is there
        // Index 0 makes it the first sibling, and later siblings lie on top, so the overlap now
        // belongs to the other button.
        upper.SiblingIndex = 0;
        ui.Frame();
        ui.Click(200, 150); // now the lower one is on top

        Assert.Equal((1, 2), (above, below));
    }

    [Fact]
    public void Click_IsSwallowedByAPanelAboveAndByANonInteractableGroup()
    {
        var ui = new UIFixture();
        int clicks = 0;
        var group = UIFixture.Place(ui.Canvas, new Widget("group"), 0, 0, 1000, 500);
        var button = UIFixture.Place(group, new Button("b"), 100, 100, 200, 100);
        button.OnClick += () => clicks++;
        var background = UIFixture.Place(ui.Canvas, new Button("background"), 0, 0, 1000, 500);
        // Moved behind the group, so it would catch any press that slipped through the widgets
        // above it.
        background.SiblingIndex = 0;
        int backgroundClicks = 0;
        background.OnClick += () => backgroundClicks++;
        ui.Frame();

        group.Interactable = false;
        ui.Click(150, 150);
        // The button's own setting was not touched; it is disabled because its parent group is.
        Assert.Equal(Button.State.Disabled, button.CurrentState);

        group.Interactable = true;
        var panel = UIFixture.Place(ui.Canvas, new Image("blocker"), 0, 0, 1000, 500);
        ui.Frame();
        ui.Click(150, 150);

        // With BlocksRaycasts off the panel is still there but no longer catches presses, so this
        // third click is the only one that reaches the button.
        panel.BlocksRaycasts = false;
        ui.Click(150, 150);

        Assert.Equal(1, clicks);
        // Neither the disabled group nor the blocker let the press through to what lies below.
        Assert.Equal(0, backgroundClicks);
    }

    [Fact]
    public void Click_NeedsTheReleaseOnTheSameWidget()
    {
        var ui = new UIFixture();
        int clicks = 0;
        var button = UIFixture.Place(ui.Canvas, new Button("b"), 100, 100, 200, 100);
        button.OnClick += () => clicks++;
        ui.Frame();

        ui.Frame(new PointerSample(0, UIFixture.Screen(150, 150), true));
        Assert.Equal(Button.State.Pressed, button.CurrentState);
        // Still held but off the button: it drops back to Normal, and the release out there does
        // not count as a click.
        ui.Frame(new PointerSample(0, UIFixture.Screen(900, 400), true));
        Assert.Equal(Button.State.Normal, button.CurrentState);
        ui.Frame(new PointerSample(0, UIFixture.Screen(900, 400), false));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Drag_StartsOnlyPastTheThreshold_AndThenCancelsTheClick()
    {
        var ui = new UIFixture();
        var target = UIFixture.Place(ui.Canvas, new Recorder("r"), 100, 100, 400, 200);
        ui.Frame();

        ui.Frame(new PointerSample(0, UIFixture.Screen(200, 200), true));
        // 6 units from the press is still below the threshold; the next sample, at 15, is past it.
        ui.Frame(new PointerSample(0, UIFixture.Screen(206, 200), true));
        Assert.DoesNotContain("begin 0", target.Log);
        ui.Frame(new PointerSample(0, UIFixture.Screen(215, 200), true));
        ui.Frame(new PointerSample(0, UIFixture.Screen(215, 230), true));
        ui.Frame(new PointerSample(0, UIFixture.Screen(215, 230), false));

        // The first drag entry reports 9, the way from 206 to 215, not the 15 since the press:
        // movement made before the threshold was crossed is left out. Moving up gives a positive
        // y. On release, up comes before end, and no click follows a drag.
        Assert.Equal(["enter 0", "down 0", "begin 0", "drag 0 9,0", "drag 0 0,30", "up 0", "end 0"], target.Log);
    }

    [Fact]
    public void Drag_WithoutThreshold_BeginsOnPress()
    {
        var ui = new UIFixture();
        var target = UIFixture.Place(ui.Canvas, new Recorder("r") { Immediate = true }, 100, 100, 400, 200);
        ui.Frame();

        // Pointer id 3 shows that the id is passed through to the handlers.
        ui.Frame(new PointerSample(3, UIFixture.Screen(200, 200), true));
        ui.Frame(new PointerSample(3, UIFixture.Screen(201, 200), true));

        // The drag begins in the frame of the press, after down, so a move of a single unit is
        // already reported. The pointer is still held when the test ends, so neither up nor end
        // appears.
        Assert.Equal(["enter 3", "down 3", "begin 3", "drag 3 1,0"], target.Log);
    }

    [Fact]
    public void MultiTouch_TracksEachFingerOnItsOwnWidget()
    {
        var ui = new UIFixture();
        var left = UIFixture.Place(ui.Canvas, new Recorder("left") { Immediate = true }, 0, 0, 400, 500);
        var right = UIFixture.Place(ui.Canvas, new Recorder("right"), 600, 0, 400, 500);
        ui.Frame();

        ui.Frame(new PointerSample(1, UIFixture.Screen(100, 100), true));
        // The second finger lands while the first is dragging; each keeps its own pressed widget
        // and its own last position.
        ui.Frame(new PointerSample(1, UIFixture.Screen(120, 100), true), new PointerSample(2, UIFixture.Screen(800, 100), true));
        ui.Frame(new PointerSample(1, UIFixture.Screen(140, 100), true), new PointerSample(2, UIFixture.Screen(800, 100), false));
        // Finger 1 vanishes without a lifting frame (the app lost focus): it still lets go.
        ui.Frame();

        // Finger 1 moves from 100 to 120 to 140, which gives two drags of 20. When its sample is
        // missing, the press is closed with up, end and exit, so the widget is not left in a drag.
        Assert.Equal(["enter 1", "down 1", "begin 1", "drag 1 20,0", "drag 1 20,0", "up 1", "end 1", "exit 1"], left.Log);
        // Finger 2 lifts without having moved, so it clicks although the other finger is in the
        // middle of a drag.
        Assert.Equal(["enter 2", "down 2", "up 2", "click 2", "exit 2"], right.Log);
    }

    [Fact]
    public void Hover_FollowsTheMouseAcrossWidgetsAndCanvases()
    {
        var ui = new UIFixture();
        var a = UIFixture.Place(ui.Canvas, new Recorder("a"), 0, 0, 100, 100);
        var overlay = ui.UI.AddCanvas(new Canvas("overlay") { SortOrder = 10 });
        // The second canvas gets the fixture's size as its reference, so the same coordinates mean
        // the same spot on both canvases.
        overlay.Scaler.ReferenceResolution = new Vector2(UIFixture.Width, UIFixture.Height);
        var b = UIFixture.Place(overlay, new Recorder("b"), 50, 0, 100, 100);
        ui.Frame();

        ui.Frame(new PointerSample(0, UIFixture.Screen(20, 20), false));
        // x 70 lies on both widgets, but the overlay canvas has the higher sort order: the pointer
        // leaves the first widget and enters the second.
        ui.Frame(new PointerSample(0, UIFixture.Screen(70, 20), false));
        ui.Frame(new PointerSample(0, UIFixture.Screen(500, 20), false));

        Assert.Equal(["enter 0", "exit 0"], a.Log);
        Assert.Equal(["enter 0", "exit 0"], b.Log);
    }

    [Fact]
    public void Canvases_StackBySortOrderEvenWhenItChangesLater()
    {
        var ui = new UIFixture();
        var hud = ui.UI.AddCanvas(new Canvas("hud") { SortOrder = 5 });
        hud.Scaler.ReferenceResolution = new Vector2(UIFixture.Width, UIFixture.Height);
        var menuButton = UIFixture.Place(ui.Canvas, new Button("menu"), 0, 0, 100, 100);
        var hudButton = UIFixture.Place(hud, new Button("hud"), 0, 0, 100, 100);
        ui.Frame();

        // Both buttons cover this spot on different canvases, so only the sort order decides which
        // one is hit.
        Assert.Same(hudButton, ui.UI.Events.Raycast(UIFixture.Screen(50, 50), out _));
        // Raised from below the other canvas's 5 to 10; a frame runs before the next raycast,
        // which then has to give the opposite answer.
        ui.Canvas.SortOrder = 10;
        ui.Frame();
        Assert.Same(menuButton, ui.UI.Events.Raycast(UIFixture.Screen(50, 50), out Canvas? canvas));
        Assert.Same(ui.Canvas, canvas);
    }

    [Fact]
    public void Raycast_RespectsClippingAndInactiveWidgets()
    {
        var ui = new UIFixture();
        var viewport = UIFixture.Place(ui.Canvas, new Widget("viewport") { ClipsChildren = true }, 100, 100, 100, 100);
        // The tile runs from x 100 to 400, but its viewport ends at 200, so x 150 can be hit while
        // 250 lies on the cut-off part.
        var inside = UIFixture.Place(viewport, new Image("tile"), 0, 0, 300, 50);
        ui.Frame();

        Assert.Same(inside, ui.UI.Events.Raycast(UIFixture.Screen(150, 120), out _));
        Assert.Null(ui.UI.Events.Raycast(UIFixture.Screen(250, 120), out _)); // tile overflows, clipped away
        inside.SetActive(false);
        // The change counts without another frame. Null also shows that the viewport, a plain
        // Widget, is no target itself.
        Assert.Null(ui.UI.Events.Raycast(UIFixture.Screen(150, 120), out _));
    }

    [Fact]
    public void Focus_MovesToThePressedFieldAndLeavesOnAPressElsewhere()
    {
        var ui = new UIFixture();
        var first = UIFixture.Place(ui.Canvas, new TextInput("first"), 0, 0, 300, 50);
        var second = UIFixture.Place(ui.Canvas, new TextInput("second"), 0, 100, 300, 50);
        ui.Frame();

        ui.Click(10, 10);
        ui.Type("ab");
        ui.Click(10, 110);
        ui.Type("cd");
        // Nothing lies at this spot, so the press only takes the focus away and the text typed
        // next reaches neither field.
        ui.Click(800, 400);
        ui.Type("ef");

        Assert.Equal(("ab", "cd"), (first.Value, second.Value));
        Assert.Null(ui.UI.Events.Focused);
        Assert.False(second.IsFocused);
    }

    /// <summary>
    /// Covers both ways a focused field can go: hidden but still in the tree, or removed from its
    /// parent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_IsDroppedWhenTheFieldIsHiddenOrTakenOut(bool remove)
    {
        var ui = new UIFixture();
        var field = UIFixture.Place(ui.Canvas, new TextInput("f"), 0, 0, 300, 50);
        ui.Frame();
        ui.Click(10, 10);
        Assert.Same(field, ui.UI.Events.Focused);

        if (remove)
            field.RemoveFromParent();
        else
            field.SetActive(false);
        // No press moves the focus here; the event system has to drop it because the field is
        // gone, and the typed character must not arrive there.
        ui.Type("x");

        Assert.Equal("", field.Value);
        Assert.Null(ui.UI.Events.Focused);
    }
}
