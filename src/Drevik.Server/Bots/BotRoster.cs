using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Bots;

/// <summary>
/// The server's bots as players see them: a fixed set of identities, made alike on every start from the name
/// parts and the items that fit the shown loadout slots, with ratings spread around the newcomers' one.
/// </summary>
/// <remarks>
/// Their ids count down from <see cref="FirstID"/>: negative, so never an account's, and apart from the ids of
/// the extra bots made when every identity is in play.
/// </remarks>
public sealed class BotRoster
{
    public const int FirstID = -1_000_000;

    /// <summary>Identities in the set: enough for several full matches at once.</summary>
    public const int Size = 48;

    private const double LowestRating = 1100;
    private const double HighestRating = 1900;
    private const double Deviation = 80;

    // One seed for every start, so a bot keeps its name, looks and place on the boards.
    private const int Seed = 19;

    private readonly NameSuggestions m_names;
    private readonly (int Slot, int[] Items)[] m_looks;
    private readonly BotIdentity[] m_identities;
    private readonly Dictionary<int, BotIdentity> m_byID;

    public BotRoster(NameSuggestions names, IReadOnlyList<SlotRow> slots, IReadOnlyList<BaseItemRow> items)
    {
        m_names = names;
        m_looks = [.. slots
            .Where(slot => slot.MatchMakerLoadout && slot.CompatibleWith is not null)
            .Select(slot => (slot.ID, items.OfType<CustomizationItemRow>()
                .Where(item => item.ItemType == slot.CompatibleWith && !item.Event).Select(item => item.ID).ToArray()))
            .Where(look => look.Item2.Length > 0)];
        var random = new Random(Seed);
        var taken = new NamesInUse();
        m_identities = new BotIdentity[Size];
        for (int i = 0; i < Size; i++)
        {
            double rating = LowestRating + (HighestRating - LowestRating) * random.NextDouble();
            m_identities[i] = Make(FirstID - i, rating, random, taken);
            taken.Add(m_identities[i].Name);
        }

        m_byID = m_identities.ToDictionary(identity => identity.ID);
    }

    public IReadOnlyList<BotIdentity> All => m_identities;

    /// <summary>The identity with <paramref name="id"/>, or null for a player or an extra bot.</summary>
    public BotIdentity? Find(int id) => m_byID.GetValueOrDefault(id);

    /// <summary>A random identity <paramref name="available"/> allows, or null when it allows none.</summary>
    public BotIdentity? Pick(Random random, Func<BotIdentity, bool> available)
    {
        BotIdentity[] free = [.. m_identities.Where(available)];
        return free.Length == 0 ? null : free[random.Next(free.Length)];
    }

    /// <summary>A bot beyond the set, for when every identity is in play: rated in the middle of the set.</summary>
    public BotIdentity Extra(int id, Random random, INameDirectory names) =>
        Make(id, (LowestRating + HighestRating) / 2, random, names);

    private BotIdentity Make(int id, double rating, Random random, INameDirectory names)
    {
        string name = m_names.Next(random, names);
        LoadoutEntry[] loadout = [.. m_looks.Select(look =>
            new LoadoutEntry { Slot = look.Slot, ItemTypeID = look.Items[random.Next(look.Items.Length)] })];
        return new BotIdentity(id, name, loadout, new Glicko2Rating(rating, Deviation, Glicko2Rating.Initial.Volatility));
    }
}
