/*
 * Drives a TextInput as a user would, through pointer, key and typing samples fed to UIFixture
 * frame by frame, and checks its value, selection, caret and events. Focused prepares a clicked
 * field, then Keys sends editing keys and the fixture's Type sends characters, each call being one
 * frame.
 */
using Drevik.Engine.UI;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// The value is set without raising OnValueChanged. The click gives the field focus, and
    /// because it falls near the right edge of the 400-wide field, behind the text, the caret
    /// starts after the last character.
    /// </summary>
    private static (UIFixture Ui, TextInput Field) Focused(string value = "", int maxLength = 256)
    {
        var ui = new UIFixture();
        var field = UIFixture.Place(ui.Canvas, new TextInput("name") { MaxLength = maxLength }, 0, 0, 400, 50);
        field.SetValueWithoutNotify(value);
        ui.Frame();
        ui.Click(399, 25);
        return (ui, field);
    }

    /// <summary>
    /// All keys arrive in a single frame and are applied in the order given; shift holds for the
    /// whole batch.
    /// </summary>
    private static void Keys(UIFixture ui, bool shift, params TextEditKey[] keys) =>
        ui.Frame(0.016f, new KeyboardSample("", keys, shift), System.Numerics.Vector2.Zero);

    /// <summary>
    /// From caret 5, two steps left reach 3, between "e" and "i", where "v" goes in. Backspace at
    /// the end and Delete at the start share a frame with the caret moves, yet each deletion is
    /// reported on its own.
    /// </summary>
    [Fact]
    public void Typing_InsertsAtTheCaretAndEditingKeysMoveAndDelete()
    {
        (UIFixture ui, TextInput field) = Focused("Dreik");
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;

        Assert.Equal(5, field.CaretIndex);
        Keys(ui, false, TextEditKey.Left, TextEditKey.Left);
        ui.Type("v");
        Keys(ui, false, TextEditKey.End, TextEditKey.Backspace, TextEditKey.Home, TextEditKey.Delete);
        ui.Type("d");

        Assert.Equal("drevi", field.Value);
        Assert.Equal(["Drevik", "Drevi", "revi", "drevi"], changes);
    }

    [Fact]
    public void Selection_ByShiftOrDrag_IsReplacedCutAndPasted()
    {
        (UIFixture ui, TextInput field) = Focused("Hallo Welt");

        // Four steps left with shift held, from the end, select the last four characters.
        Keys(ui, true, TextEditKey.Left, TextEditKey.Left, TextEditKey.Left, TextEditKey.Left);
        Assert.Equal("Welt", field.SelectedText);
        Keys(ui, false, TextEditKey.Cut);
        Assert.Equal("Hallo ", field.Value);
        Keys(ui, false, TextEditKey.Home, TextEditKey.Paste);
        Assert.Equal("WeltHallo ", field.Value);

        Keys(ui, false, TextEditKey.SelectAll, TextEditKey.Copy);
        Assert.Equal("WeltHallo ", ui.UI.Events.Clipboard.GetText());
        ui.Type("Привет");
        Assert.Equal("Привет", field.Value);

        // Dragging from the far left selects everything to the right edge.
        ui.Frame(new PointerSample(0, UIFixture.Screen(1, 25), true));
        // The pointer must stay down while it moves; the release comes in a frame of its own and
        // must leave the selection standing.
        ui.Frame(new PointerSample(0, UIFixture.Screen(399, 25), true));
        ui.Frame(new PointerSample(0, UIFixture.Screen(399, 25), false));
        Assert.Equal("Привет", field.SelectedText);
    }

    /// <summary>
    /// The tab and the control character vanish, leaving "abc". The pasted newline becomes a space,
    /// giving "abca b", 6 characters, so of the ten digits only "01" fits the limit of 8.
    /// </summary>
    [Fact]
    public void Input_KeepsToItsLimitDropsControlCharactersAndFlattensPastedLines()
    {
        (UIFixture ui, TextInput field) = Focused(maxLength: 8);
        ui.UI.Events.Clipboard.SetText("a\nb");

        ui.Type("ab\tc\u0001");
        Keys(ui, false, TextEditKey.Paste);
        ui.Type("0123456789");

        Assert.Equal("abca b01", field.Value);
    }

    /// <summary>The filter sees each character against the text it would join, earlier kept ones of the same typing included.</summary>
    [Fact]
    public void Filter_JudgesEachCharacterWhereItWouldGo()
    {
        (UIFixture ui, TextInput field) = Focused("ab");
        // Records each question put to the filter. The refused "x" leaves text and index alone, so
        // "2" is asked with the same "a1b" and 2.
        var asked = new List<(string, int, char)>();
        field.AcceptCharacter = (text, index, c) =>
        {
            asked.Add((text, index, c));
            return c != 'x';
        };

        Keys(ui, false, TextEditKey.Left);
        ui.Type("1x2");

        Assert.Equal("a12b", field.Value);
        Assert.Equal([("ab", 1, '1'), ("a1b", 2, 'x'), ("a1b", 2, '2')], asked);
        Assert.Equal(3, field.CaretIndex);
    }

    [Fact]
    public void Submit_ReportsTheValue()
    {
        (UIFixture ui, TextInput field) = Focused("Flagge");
        string? submitted = null;
        field.OnSubmit += v => submitted = v;

        Keys(ui, false, TextEditKey.Submit);

        Assert.Equal("Flagge", submitted);
    }

    /// <summary>
    /// The emoji takes two chars, so the caret goes from 4 to 3, and Backspace must remove both
    /// halves at once to reach 1. Removing one would leave a broken half in the value.
    /// </summary>
    [Fact]
    public void Caret_StepsOverSurrogatePairsWhole()
    {
        (UIFixture ui, TextInput field) = Focused("a\U0001F600b");

        Keys(ui, false, TextEditKey.Left, TextEditKey.Backspace);

        Assert.Equal("ab", field.Value);
        Assert.Equal(1, field.CaretIndex);
    }
}
