/*
 * Checks the dialog for choosing a name, from the typed text to the server's answer. Text passes a
 * filter while it is typed, a length check when it changes and a sanitiser when it is sent.
 * Continue only sends SetName: the dialog stays until a NameChanged for the own account arrives,
 * and a refusal leaves it open with its reason. Tests that need a known name or suggestion deliver
 * it before Open, because the field gets its first text on opening.
 */
using Drevik.Client.Progression;
using Drevik.Client.UI;
using Drevik.Gameplay;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.Progression;

public sealed class NameDialogTests : IDisposable
{
    private readonly ProgressionHost m_game = new([], [NameDialog.Template]);

    public void Dispose() => m_game.Dispose();

    private NameDialog Open()
    {
        NameDialog dialog = NameDialog.Create();
        dialog.Show();
        m_game.Game.Seconds(0.3);
        return dialog;
    }

    /// <summary>Typed characters: refused ones of the rules and a space next to a space, before or after the caret.</summary>
    [Theory]
    [InlineData("Bob", 3, 'x', true)]
    [InlineData("Bob", 3, '!', false)]
    [InlineData("Bob", 3, ' ', true)]
    [InlineData("Bob ", 4, ' ', false)]
    [InlineData("Bob Lee", 3, ' ', false)]
    [InlineData("Bob Lee", 4, ' ', false)]
    [InlineData("BobLee", 3, ' ', true)]
    [InlineData("", 0, ' ', true)]
    public void Accepts_TheRulesCharactersAndNoSecondSpace(string text, int index, char c, bool accepted) =>
        Assert.Equal(accepted, NameDialog.Accepts(text, index, c, new NameSanitizer("BobLexz ")));

    [Fact]
    public void Typing_RefusesWhatTheRulesRefuse()
    {
        NameDialog dialog = Open();
        // The dialog opens with a text of its own, which would otherwise mix with the inserted
        // one.
        dialog.Field.SetValueWithoutNotify("");

        // Characters are judged one by one: the second space and the "!" are refused, and what
        // follows them still goes in.
        dialog.Field.Insert("Ab  c!d");

        Assert.Equal("Ab cd", dialog.Field.Value);
    }

    /// <summary>The first text: the own name, else the last suggestion, else the device's name made fit; the tip only without a name.</summary>
    [Theory]
    [InlineData("Brisk Otter", "Swift Lark", "Brisk Otter", false)]
    [InlineData("", "Swift Lark", "Swift Lark", true)]
    public void Opening_StartsFromTheName_OrTheSuggestion(string name, string suggestion, string shown, bool tip)
    {
        // Both messages arrive in both rows, so the first row proves that the own name wins over a
        // suggestion, and the second that an empty name counts as none.
        m_game.Deliver(new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = name }, new NameSuggestion { Name = suggestion });

        NameDialog dialog = Open();

        Assert.Equal((shown, tip), (dialog.Field.Value, dialog.ShowsTip));
    }

    [Fact]
    public void Opening_WithNothingKnown_MakesTheDeviceNameFit()
    {
        NameDialog dialog = Open();

        // The device's name differs between machines, so the expected text is computed: sanitised
        // with the loaded characters, then cut to the field's length and to 17 at most, one over
        // the limit of 16. What is compared is thus the beginning of the sanitised name.
        Assert.Equal(new NameSanitizer(Data.GameData.Config[0].NameCharacters!).Sanitize(Drevik.Client.Session.ClientName.DefaultName)[..Math.Min(dialog.Field.Value.Length, 17)], dialog.Field.Value);
        Assert.True(dialog.ShowsTip);
    }

    /// <summary>One character over the limit can be typed, and then continue is off and the length error shows.</summary>
    [Theory]
    [InlineData("Ab", false)]
    [InlineData("Abc", true)]
    [InlineData("Abcdefghijklmnop", true)]
    [InlineData("Abcdefghijklmnopq", false)]
    public void Length_OutsideTheRules_DisablesContinueAndTellsWhy(string text, bool fits)
    {
        NameDialog dialog = Open();

        dialog.Field.Value = text;

        // The 17 letters of the last row stay uncut; the length rule acts only through the button
        // and the error.
        Assert.Equal(text, dialog.Field.Value);
        Assert.Equal(fits, dialog.Continue.Interactable);
        Assert.Equal(fits ? "" : "Names need 3 to 16 characters.", dialog.ShownError);
    }

    [Fact]
    public void Continue_SendsTheSanitisedName_AndWaitsForTheServer()
    {
        NameDialog dialog = Open();
        // Set whole, as a suggestion is, the text skips the typing filter: what is sent is sanitised all the same.
        dialog.Field.Value = " Rusty  Wren! ";

        dialog.Continue.Click();
        m_game.Game.Frame();

        // The outer spaces, the doubled space and the "!" are gone, and one click sent one
        // request.
        Assert.Equal("Rusty Wren", Assert.Single(m_game.SentOf<SetName>()).Name);
        Assert.True(DialogManager.Instance!.HasDialog(dialog));

        m_game.Deliver(new NameChanged { UserID = ProgressionHost.OwnID + 1, Name = "Quiet Heron" });
        m_game.Game.Frame();
        Assert.True(DialogManager.Instance.HasDialog(dialog), "another player's rename is no answer");

        m_game.Deliver(new NameChanged { UserID = ProgressionHost.OwnID, Name = "Rusty Wren" });
        // The dialog needs some game time to close after the answer, so it is not checked at once.
        m_game.Game.Seconds(0.3);
        Assert.False(DialogManager.Instance.HasDialog(dialog));
        Assert.Equal("Rusty Wren", AccountSystem.Instance!.PlayerName);
    }

    [Theory]
    [InlineData(NameChangeRejected.RejectionReason.InvalidLength, "", null, "Names need 3 to 16 characters.")]
    [InlineData(NameChangeRejected.RejectionReason.InvalidCharacter, "", (int)'$', "The character “$” cannot be used in names.")]
    [InlineData(NameChangeRejected.RejectionReason.InvalidWhitespace, "", null, "Names cannot have two spaces in a row.")]
    [InlineData(NameChangeRejected.RejectionReason.ContainsBannedWord, "heck", null, "Names cannot contain “heck”.")]
    public void Refusal_ShowsItsReason_AndKeepsTheDialogAndTheName(NameChangeRejected.RejectionReason reason, string word, int? character, string error)
    {
        // A name is set first, so that the last check can show that the refusal left it alone.
        m_game.Deliver(new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = "Brisk Otter" });
        NameDialog dialog = Open();

        // Each row fills only the field its reason uses. The refused character travels as a
        // number, 36 for "$", and the dialog must turn it back into the character.
        m_game.Deliver(new NameChangeRejected { Reason = reason, BannedWord = word, DisallowedCharacter = character });
        m_game.Game.Frame();

        Assert.Equal(error, dialog.ShownError);
        Assert.True(DialogManager.Instance!.HasDialog(dialog));
        Assert.Equal("Brisk Otter", AccountSystem.Instance!.PlayerName);
    }

    [Fact]
    public void Randomize_AsksOnce_AndWaitsForTheSuggestion()
    {
        NameDialog dialog = Open();

        m_game.Game.Click(dialog.Randomize);
        // The first click has turned the button off, so this one must not send a second request.
        m_game.Game.Click(dialog.Randomize);

        Assert.Single(m_game.SentOf<GenerateNameSuggestion>());
        Assert.Equal((false, NameDialog.WaitingAlpha), (dialog.Randomize.Interactable, dialog.Randomize.Alpha));

        // The answer does three things: it fills the field, turns the button on again at full
        // alpha, and is kept by the account system as the latest suggestion.
        m_game.Deliver(new NameSuggestion { Name = "Swift Lark" });
        Assert.Equal(("Swift Lark", true, 1f), (dialog.Field.Value, dialog.Randomize.Interactable, dialog.Randomize.Alpha));
        Assert.Equal("Swift Lark", AccountSystem.Instance!.NameSuggestion);
    }
}
