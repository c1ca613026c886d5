/*
 * Checks the client's copy of the inventory, which is built only from server messages: full lists,
 * single gains, changes and removals. The same messages drive the New marks, which are kept in a
 * tree of paths, where a parent path counts the marks beneath it. Tests deliver messages through
 * the progression host and then read amounts, stacks, events or marks. A full list replaces the
 * stacks held and raises no events, while a single message works on one stack by its ID.
 */
using Drevik.Client.Progression;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;
using Inventory = Drevik.Client.Progression.Inventory;
using Loadout = Drevik.Client.Progression.Loadout;

namespace Drevik.Client.Tests.Progression;

public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// 2^40 has only zeros in its low 32 bits, so Big + 1 cut to an int would be 1. The two stacks
    /// would then collide and hold 7 Bucks instead of 5 + 7 = 12.
    /// </summary>
    private const long Big = 1L << 40;

    private readonly ProgressionHost m_game = new();

    private static Inventory Mirror => Inventory.Instance!;

    public void Dispose() => m_game.Dispose();

    /// <summary>Sequences of server messages against the amounts held, the stacks kept and the New marks set.</summary>
    public static TheoryData<string, object[], long, long, int, int> Sequences => new()
    {
        { "nothing yet", [], 0, 0, 0, 0 },
        { "a full list", [Full(Stack(1, XP, 300, context: 1), Stack(2, Bucks, 5, context: 1), Stack(3, Bucks, 7, context: 1), Stack(4, HookTalon))], 300, 12, 4, 0 },
        { "gains add up and mark new customization items", [Gained(1, XP, 10, context: 1), Gained(2, XP, 15, context: 1), Gained(3, HookTalon), Gained(4, CharacterBrakk)], 25, 0, 4, 2 },
        { "a 64-bit id is a key of its own", [Gained(Big + 1, Bucks, 5, context: 1), Gained(1, Bucks, 7, context: 1)], 0, 12, 2, 0 },
        { "a stack changed, and one emptied stays held", [Gained(1, Bucks, 5, context: 1), Changed(1, 4), Gained(2, XP, 5, context: 1), Changed(2, -5)], 0, 9, 2, 0 },
        { "changes and removals of unknown stacks are ignored", [Gained(1, Bucks, 5, context: 1), Changed(99, 4), Removed(98)], 0, 5, 1, 0 },
        { "a removed item takes its mark along", [Gained(3, HookTalon), Gained(4, CharacterBrakk), Removed(3)], 0, 0, 1, 1 },
        { "a full list replaces what single gains built", [Gained(1, XP, 50, context: 1), Full(Stack(2, XP, 20, context: 1))], 20, 0, 1, 0 },
        { "a stack named again is the newer word, not a second gain", [Gained(1, Bucks, 5, context: 1), Gained(1, Bucks, 8, context: 1)], 0, 8, 1, 0 },
        { "only customization context marks", [Gained(3, HookTalon, context: 1)], 0, 0, 1, 0 },
        { "sizes beyond a long saturate", [Gained(1, XP, long.MaxValue, context: 1), Gained(2, XP, long.MaxValue, context: 1), Changed(1, long.MaxValue)], long.MaxValue, 0, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Messages_GiveTheMirrorAndItsMarks(string sequence, object[] messages, long xp, long bucks, int stacks, int marks)
    {
        // The whole sequence is delivered before anything is read, so only the end state counts.
        // Gains of 10 and 15 XP give 25, for example, and the two customization items beside them
        // make 4 stacks with 2 marks. Where sums pass the largest long, they must stop there, as
        // wrapping round would give a negative amount.
        m_game.Deliver(messages);

        Assert.True((xp, bucks, stacks, marks) == (Mirror.Count(XP), Mirror.Count(Bucks), Mirror.Items.Count, ProgressionHost.Marks("items")),
            $"{sequence}: {(Mirror.Count(XP), Mirror.Count(Bucks), Mirror.Items.Count, ProgressionHost.Marks("items"))}");
    }

    [Fact]
    public void Queries_TellEventStacksAndEmptyStacksApart()
    {
        m_game.Deliver(Full(Stack(1, Bucks, 5, 1), Stack(2, Bucks, 7, 1, eventID: 42), Stack(3, Bucks, 0, 1, eventID: 43)));

        // Without an event argument the stacks are summed across events, 5 + 7 + 0 = 12. An
        // explicit null asks only for stacks outside events, and a number only for that event's.
        Assert.Equal((12, 5, 7, 0), (Mirror.Count(Bucks), Mirror.Count(Bucks, null), Mirror.Count(Bucks, 42), Mirror.Count(Bucks, 43)));
        // Containing is about the stack, not its size: event 43 has a stack of 0 and counts as
        // held, while event 44 has none.
        Assert.Equal((true, true, false), (Mirror.Contains(Bucks, 43), Mirror.Contains(Bucks, null), Mirror.Contains(Bucks, 44)));
        // The result is the ID of a matching stack, or null when the type is not held.
        Assert.Equal((1L, null), (Mirror.FirstOrDefault(Bucks), Mirror.FirstOrDefault(HookTalon)));
        Assert.False(Mirror.Contains(XP));
    }

    [Fact]
    public void Events_AreRaisedPerSingleChange_AndNoneForAFullList()
    {
        var events = new List<string>();
        void Add(Item item) => events.Add("add " + item.ItemID);
        void Change(Item item) => events.Add("change " + item.ItemID + " " + item.StackSize);
        void Remove(Item item) => events.Add("remove " + item.ItemID);
        // These events are static, so they are detached in the finally block to keep other tests'
        // changes out of this list.
        Inventory.OnAdd += Add;
        Inventory.OnChange += Change;
        Inventory.OnRemove += Remove;
        try
        {
            // The full list raises nothing. The gain adds 2, and the change takes stack 1 from 5
            // to 0, which is a change and not a removal. The change of unknown stack 9 and the
            // second removal of 2 raise nothing.
            m_game.Deliver(Full(Stack(1, Bucks, 5)), Gained(2, HookTalon), Changed(1, -5), Changed(9, 1), Removed(2), Removed(2));
        }
        finally
        {
            Inventory.OnAdd -= Add;
            Inventory.OnChange -= Change;
            Inventory.OnRemove -= Remove;
        }

        Assert.Equal(["add 2", "change 1 0", "remove 2"], events);
    }

    /// <summary>
    /// A full list replaces the subtree of customization marks: an item the server no longer lists leaves no mark
    /// behind, one it still lists keeps its mark.
    /// </summary>
    [Fact]
    public void FullList_ClearsTheMarksOfItemsItNoLongerHolds()
    {
        m_game.Deliver(Gained(3, HookTalon), Gained(4, CharacterBrakk));
        Assert.Equal(2, ProgressionHost.Marks(InventoryNotifications.AllItemsPath));

        // The list drops the talon, keeps the character and brings in a new hook. The new hook
        // gets no mark, since only single gains set marks, so one mark is left in all.
        m_game.Deliver(Full(Stack(4, CharacterBrakk), Stack(5, HookFluke)));

        Assert.Equal(0, ProgressionHost.Marks(InventoryNotifications.ItemPath(Loadout.SlotHook, HookTalon)));
        Assert.Equal(1, ProgressionHost.Marks(InventoryNotifications.ItemPath(Loadout.SlotCharacter, CharacterBrakk)));
        Assert.Equal(0, ProgressionHost.Marks(InventoryNotifications.ItemPath(Loadout.SlotHook, HookFluke)));
        Assert.Equal(1, ProgressionHost.Marks(InventoryNotifications.AllItemsPath));
    }

    [Fact]
    public void JoiningAnInstance_ClearsEveryCustomizationMark()
    {
        m_game.Deliver(Gained(3, HookTalon), Gained(4, CharacterBrakk));

        // Joining touches only the marks: both items must still be held afterwards.
        m_game.Deliver(new Protocol.Proto.InstanceJoined());

        Assert.Equal(0, ProgressionHost.Marks("items"));
        Assert.Equal(2, Mirror.Items.Count);
    }

    [Fact]
    public void NewItem_IsMarkedUnderItsSlot()
    {
        // One hook and two characters, so the slots must count 1 and 2 on their own.
        m_game.Deliver(Gained(3, HookTalon), Gained(4, CharacterOriel), Gained(5, CharacterBrakk));

        Assert.Equal(1, ProgressionHost.Marks(InventoryNotifications.SlotPath(Loadout.SlotHook)));
        Assert.Equal(2, ProgressionHost.Marks(InventoryNotifications.SlotPath(Loadout.SlotCharacter)));
        // Pins the path's full form. An item's path lies beneath its slot's, which is what lets a
        // slot count its items.
        Assert.Equal("items/2/3/4002", InventoryNotifications.ItemPath(Loadout.SlotHook, HookTalon));
    }
}
