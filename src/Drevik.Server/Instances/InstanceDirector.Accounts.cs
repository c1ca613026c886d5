using Drevik.Protocol.Progression;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Instances;

public sealed partial class InstanceDirector
{
    /// <summary>
    /// What the player's account changed that others see: a new name, told to everyone in the member's instance
    /// (the player heard it from its account), the loadout the next spawn and match show, the rating matchmaking uses.
    /// </summary>
    /// <remarks>A match reads its members on its own loop, so the member changes under its instance's gate.</remarks>
    public void AccountChanged(int userID, string? name, IReadOnlyList<SlotChange> equipped, Glicko2Rating? rating)
    {
        if (!m_members.TryGetValue(userID, out InstanceMember? member) || member.IsBot)
        {
            return;
        }

        if (member.Instance is not { } instance)
        {
            Change(member, name, equipped, rating);
            return;
        }

        lock (instance.Gate)
        {
            Change(member, name, equipped, rating);
            if (name is not null)
            {
                instance.Broadcast(new NameChanged { UserID = userID, Name = name }, except: member);
            }
        }
    }

    private static void Change(InstanceMember member, string? name, IReadOnlyList<SlotChange> equipped, Glicko2Rating? rating)
    {
        member.Name = name ?? member.Name;
        if (equipped.Count > 0)
        {
            member.Loadout = Equipped(member.Loadout, equipped);
        }

        member.Rating = rating ?? member.Rating;
    }

    private static List<LoadoutEntry> Equipped(IReadOnlyList<LoadoutEntry> loadout, IReadOnlyList<SlotChange> changes)
    {
        var slots = loadout.ToDictionary(entry => entry.Slot, entry => entry.ItemTypeID);
        foreach (SlotChange change in changes)
        {
            if (change.TypeID is { } typeID)
            {
                slots[change.Slot] = typeID;
            }
            else
            {
                slots.Remove(change.Slot);
            }
        }

        return [.. slots.OrderBy(slot => slot.Key).Select(slot => new LoadoutEntry { Slot = slot.Key, ItemTypeID = slot.Value })];
    }
}
