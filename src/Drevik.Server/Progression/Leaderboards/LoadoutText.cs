using System.Globalization;
using Drevik.Protocol.Progression;

namespace Drevik.Server.Progression.Leaderboards;

/// <summary>
/// A loadout as the leaderboards keep it beside a name: "slot:item" pairs joined by ";", only of the slots an entry
/// shows (the avatar and its frame), so a board of a hundred players stays a few datagrams.
/// </summary>
internal static class LoadoutText
{
    private const int AvatarSlot = 0;
    private const int FrameSlot = 1;

    public static string Format(IReadOnlyList<LoadoutEntry> loadout) =>
        string.Join(';', loadout
            .Where(entry => entry.Slot is AvatarSlot or FrameSlot)
            .Select(entry => string.Create(CultureInfo.InvariantCulture, $"{entry.Slot}:{entry.ItemTypeID}")));

    /// <summary>The first <paramref name="limit"/> well-formed pairs of <paramref name="text"/>.</summary>
    public static List<LoadoutEntry> Parse(string text, int limit)
    {
        var entries = new List<LoadoutEntry>();
        foreach (string pair in text.Split(';', limit + 1, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split(':');
            if (entries.Count < limit && parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int item))
            {
                entries.Add(new LoadoutEntry { Slot = slot, ItemTypeID = item });
            }
        }

        return entries;
    }
}
