/*
 * Supplies the table loader's tests with row types, facades to load them into, and an in-memory
 * way to run a load. A row type carries the field types and attributes under test; a facade lists
 * tables as static arrays. FixtureLoad.Of runs the loader over one facade with CSV text given by
 * the test and returns only the log, so loaded rows are read from the facade's own fields. Those
 * fields and HookedRow.Calls are static and therefore shared by tests that use the same facade.
 */
using Drevik.Data.Rows;
using Drevik.Data.Tables;
using Drevik.Testing;

namespace Drevik.Data.Tests.Tables;

// Small row types and facades that each show one rule of the loader.
public sealed class PartRow : BaseRow
{
    public int ID;
    public string? IDText;
    public string? Label;
    public float? Weight;
    public bool Enabled;
    public MatchRuleRow.GameMode Mode;
    public int[]? Numbers;
    public string[]? Words;
    public List<int>? Counts;
    [OptionalColumn]
    public int Extra;
}

public sealed class LinkRow : BaseRow
{
    public string? IDText;
    public PartRow? Part;
    public PartRow[]? Parts;
    [Optional]
    public PartRow[]? MaybeParts;
    [Optional]
    public PartRow? MaybePart;
    public List<PartRow>? PartList;
    /// <summary>
    /// Takes its key from the IDText column, so a single cell is both this row's own ID and its
    /// reference to a TagRow.
    /// </summary>
    [Column("IDText")]
    public TagRow? SameIdTag;
}

public sealed class TagRow : BaseRow
{
    [Unique]
    public string? IDText;
    [Resource("Resources/Prefabs/Collectables")]
    public string? Prefab;
    public Version? Version;
}

public sealed class TuningRow : BaseRow
{
    public float MoveForce;
    public float JumpForce;
}

public sealed class WindowRow : BaseRow
{
    [Less("Start")]
    public DateTime? Announce;
    public DateTime Start;
    [Greater("Start")]
    public DateTime? End;
    public TimeSpan? Repeat;
}

public sealed class ReachRow : BaseRow
{
    [Range(0, 100)]
    public float Reach;
    public double? Spread;
    [Range(1, 10)]
    public int Count;
}

public sealed class BadCompareRow : BaseRow
{
    /// <summary>
    /// BadCompareRow has no member called Nowhere, so the comparison has nothing to compare with.
    /// </summary>
    [Less("Nowhere")]
    public int Value;
}

public sealed class UnparsableRow : BaseRow
{
    public Stream? Stream;
}

public abstract class ShapeRow : BaseRow
{
    public string? IDText;
}

public sealed class CircleRow : ShapeRow
{
    public float Radius;
}

public sealed class SquareRow : ShapeRow
{
    public float Side;
}

public sealed class ShapeUserRow : BaseRow
{
    public CircleRow? Circle;
    public ShapeRow[]? Shapes;
}

/// <summary>Records the order in which the loader calls the hooks.</summary>
public sealed class HookedRow : BaseRow
{
    /// <summary>
    /// Nothing here empties the list, so calls from an earlier load stay in front of later ones
    /// until a test clears it.
    /// </summary>
    public static readonly List<string> Calls = [];

    public string? IDText;
    public int? Size;
    public HookedRow? Next;

    internal static void OnAfterLoad(HookedRow[] rows) =>
        Calls.Add("table " + string.Join(",", rows.Select(r => r.IDText + ">" + r.Next?.IDText)));

    protected internal override void OnBeforeLoad()
    {
        Calls.Add("before " + (IDText ?? "empty"));
        // The after hook logs Size, so its entry shows whether this 7 was still there once the row
        // was filled.
        Size = 7;
    }

    protected internal override void OnAfterLoad() => Calls.Add("after " + IDText + " " + Size);
}

/// <summary>
/// TuningRow declares no IDText, which leaves this reference without an ID to be matched by.
/// </summary>
public sealed class OrphanUserRow : BaseRow
{
    public TuningRow? Tuning;
}

public static class OrphanFacade
{
    public static OrphanUserRow[] Users = [];
    [Transposed]
    public static TuningRow[] Tuning = [];
}

public static class ReachFacade
{
    public static ReachRow[] Reaches = [];
}

public static class PartFacade
{
    public static PartRow[] Parts = [];
}

public static class LinkFacade
{
    public static LinkRow[] Links = [];
    public static PartRow[] Parts = [];
    public static TagRow[] Tags = [];
}

public static class TransposedFacade
{
    [Transposed]
    public static TuningRow[] Tuning = [];
}

public static class WindowFacade
{
    public static WindowRow[] Windows = [];
}

public static class BadCompareFacade
{
    public static BadCompareRow[] Rows = [];
}

public static class UnparsableFacade
{
    public static UnparsableRow[] Rows = [];
}

public static class NotArrayFacade
{
    public static List<PartRow> Parts = [];
}

public static class ShapeFacade
{
    public static ShapeUserRow[] Users = [];
    /// <summary>
    /// Both sources feed one array of the abstract ShapeRow, so each has to name the concrete type
    /// its rows become.
    /// </summary>
    [Source("Circles", typeof(CircleRow))]
    [Source("Squares", typeof(SquareRow))]
    public static ShapeRow[] Shapes = [];
}

public static class HookedFacade
{
    public static HookedRow[] Hooked = [];
}

/// <summary>Loads a facade from files held in memory and keeps what was logged.</summary>
public sealed class FixtureLoad
{
    public RecordingLogger Log { get; } = new();

    public string[] Errors => [.. Log.Lines.Where(l => l.Severity == RecordingLogger.Level.Error).Select(l => l.Message)];

    public static FixtureLoad Of(Type facade, params (string File, string Text)[] files)
    {
        var load = new FixtureLoad();
        // Callers pass names without the extension; the same name twice makes ToDictionary throw.
        Dictionary<string, string> texts = files.ToDictionary(f => f.File + ".csv", f => f.Text);
        // A file the test did not supply is answered with null instead of an exception.
        new DataTable(new GameDataLog(load.Log)).Load(facade, name => texts.GetValueOrDefault(name));
        return load;
    }
}
