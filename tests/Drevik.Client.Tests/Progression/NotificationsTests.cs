/*
 * Checks the tree of notification marks and the badges that count them. Marks are set on
 * slash-separated paths, and reading a path counts the marks on it and below it, limited to the
 * kinds in the mask. A change calls the listeners of its node and of the ancestors. The tree is
 * the static instance made with the host, so each test starts with a new one.
 */
using Drevik.Client.Progression;
using Drevik.Client.UI;

namespace Drevik.Client.Tests.Progression;

public sealed class NotificationsTests : IDisposable
{
    private readonly ProgressionHost m_game = new();

    private static Notifications Tree => Notifications.Instance!;

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Steps "set PATH KIND COUNT" and "clear PATH" against what a watcher of the paths counts, per kind mask.
    /// </summary>
    [Theory]
    [InlineData("set inbox/5 New 1", "inbox", "New,Claim", 1)]
    [InlineData("set inbox/5 New 1; set inbox/7 Claim 1", "inbox", "New,Claim", 2)]
    [InlineData("set inbox/5 New 1; set inbox/7 Claim 1", "inbox", "Claim", 1)]
    [InlineData("set inbox/5 New 3; set inbox/5 New 1", "inbox", "New", 1)]
    [InlineData("set event/4/quest/9 Claim 1; set event/4/event New 1; clear event", "event", "New,Claim", 0)]
    [InlineData("set event/4/quest/9 Claim 1; set event/5/event New 1; clear event/4", "event", "New,Claim", 1)]
    [InlineData("set items/2/0/7001 New 1; set items/2/1/7101 New 1", "items/2/0,items/2", "New", 3)]
    [InlineData("set offers/offers/daily/12 New 1", "offers/offers", "New", 1)]
    [InlineData("set a/b New 1; set a New 1; clear a/b", "a", "New", 1)]
    [InlineData("set a//b New 2", "a/", "New", 2)]
    [InlineData("clear never/set", "never", "New,Claim", 0)]
    [InlineData("set a/b New 1", "missing,a", "New", 1)]
    public void Steps_GiveTheCountBelowThePaths(string steps, string paths, string mask, int count)
    {
        foreach (string step in steps.Split("; "))
        {
            string[] words = step.Split(' ');
            if (words[0] == "set")
                Tree.Set(words[1], Kind(words[2]), count: int.Parse(words[3]));
            else
                Tree.Clear(words[1]);
        }

        // Counts of several paths are added even when they overlap: with one mark below items/2/0
        // and one below items/2/1, the paths "items/2/0,items/2" give 1 + 2 = 3. A missing path
        // adds 0. Enum.Parse reads "New,Claim" as both flags.
        Assert.Equal(count, Tree.Get(Enum.Parse<Notification.Type>(mask), paths.Split(',')).Count);
    }

    [Fact]
    public void Listeners_AreCalledOncePerChange_OnTheNodeAndItsAncestors()
    {
        var calls = new List<string>();
        foreach (string path in (string[])["event", "event/4", "event/4/quest", "event/5"])
            Tree.AddListener(path, () => calls.Add(path));

        Tree.Set("event/4/quest/9", NotificationLibrary.Claim);
        // The same mark again is no change, so the list below holds each path once, from the
        // changed node upwards. The sibling event/5 is not told.
        Tree.Set("event/4/quest/9", NotificationLibrary.Claim);
        Assert.Equal(["event/4/quest", "event/4", "event"], calls);

        calls.Clear();
        Tree.Clear("event");
        // The cleared node and its ancestors once; below it only nodes that held a kind or have children.
        Assert.Equal(["event/4/quest", "event/4", "event"], calls);

        calls.Clear();
        Tree.Clear("event/5");
        Assert.Empty(calls);
    }

    [Fact]
    public void RemovedListener_IsNotCalled_AndRemovingFromAMissingPathCreatesNothing()
    {
        int calls = 0;
        void Count() => calls++;
        Tree.AddListener("inbox", Count);
        // Count is a named function so that both calls pass equal delegates; a second lambda would
        // not match the first.
        Tree.RemoveListener("inbox", Count);
        // Removing from an unknown path must not throw.
        Tree.RemoveListener("nowhere", Count);

        Tree.Set("inbox/1", NotificationLibrary.New);

        Assert.Equal(0, calls);
        Assert.Equal(0, Tree.Get(Notification.Type.New, ["nowhere"]).Count);
    }

    [Fact]
    public void Disabled_TreeCountsNothing_AndTellsEveryListener()
    {
        Tree.Set("inbox/1", NotificationLibrary.New);
        int calls = 0;
        Tree.AddListener("inbox/1", () => calls++);
        Tree.AddListener("quest", () => calls++);

        // Switching off hides the marks without deleting them, so the count returns to 1 below.
        Tree.EnableNotifications(false);
        Assert.Equal(0, Tree.Get(Notification.Type.New, ["inbox"]).Count);
        Tree.EnableNotifications(true);

        Assert.Equal(1, Tree.Get(Notification.Type.New, ["inbox"]).Count);
        // Two listeners times two switches. The one on quest is called although no mark was ever
        // set there; the first Set came before both and is not counted.
        Assert.Equal(4, calls);
    }

    /// <summary>The badge on a screen shows the count of one kind, the generic mark for several, and nothing for none or a masked-out kind.</summary>
    [Theory]
    [InlineData("", Notification.Type.New | Notification.Type.Claim, false, "")]
    [InlineData("New", Notification.Type.New | Notification.Type.Claim, true, "1")]
    [InlineData("New,Claim", Notification.Type.New | Notification.Type.Claim, true, "2")]
    [InlineData("New", Notification.Type.Claim, false, "")]
    public void Badge_ShowsWhatIsBelowItsPaths(string kinds, Notification.Type mask, bool showing, string shown)
    {
        var owner = new Engine.UI.Widget("owner");
        var badge = m_game.Game.AppObject.CreateChild("badge").AddComponent(new NotificationBadge(owner, ["inbox"], mask));
        // Each kind gets a path of its own, inbox/0 and inbox/1, so "New,Claim" makes two marks
        // and the badge shows "2". The empty string yields no kinds and sets nothing.
        int id = 0;
        foreach (string kind in kinds.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Tree.Set("inbox/" + id++, Kind(kind));

        // The text is compared only while the badge shows; a hidden one counts as empty.
        Assert.Equal((showing, shown), (badge.IsShowing, badge.IsShowing ? badge.Shown : ""));
        if (kinds.Contains(','))
            Assert.Equal(NotificationLibrary.Generic.Color, badge.Color);
    }

    [Fact]
    public void Badge_FollowsTheTreeWhileActive_AndNewPaths()
    {
        var owner = new Engine.UI.Widget("owner");
        Engine.GameObject holder = m_game.Game.AppObject.CreateChild("badge");
        var badge = holder.AddComponent(new NotificationBadge(owner, ["inbox"]));

        Tree.Set("inbox/1", NotificationLibrary.New);
        Assert.True(badge.IsShowing);
        Tree.EnableNotifications(false);
        Assert.False(badge.IsShowing);
        Tree.EnableNotifications(true);
        Assert.True(badge.IsShowing);

        // The new paths take effect at once: the mark in inbox still exists, but the badge no
        // longer looks there.
        badge.SetPaths(["quest"]);
        Assert.False(badge.IsShowing);
        Tree.Set("quest/3", NotificationLibrary.Claim);
        Assert.Equal("1", badge.Shown);

        holder.SetActive(false);
        Tree.Set("quest/4", NotificationLibrary.Claim);
        // An inactive badge does not follow the tree and keeps the "1" from quest/3. When it is
        // activated again it must read the tree anew, since no listener call told it of quest/4.
        Assert.Equal("1", badge.Shown);
        holder.SetActive(true);
        Assert.Equal("2", badge.Shown);
    }

    /// <summary>
    /// Single throws when no kind or more than one matches, so a misspelt kind in a row fails its
    /// test. The match is case-sensitive.
    /// </summary>
    private static Notification Kind(string name) => NotificationLibrary.All.Single(kind => kind.NotificationType.ToString() == name);
}
