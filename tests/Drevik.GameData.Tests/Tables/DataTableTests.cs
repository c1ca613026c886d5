/*
 * Tests how CSV text becomes typed rows in a facade's static arrays. FixtureLoad.Of takes a facade
 * type and pairs of table name and CSV text, fills the facade and returns the errors logged on the
 * way. Faults in the data are logged and loading goes on, while faults in the schema or header
 * throw DataTableException. The facades are static and reused between tests, which works because
 * xUnit runs the tests of one class in turn; each test must therefore load before it reads.
 */
using Drevik.Data.Rows;
using Drevik.Data.Tables;

namespace Drevik.Data.Tests.Tables;

public sealed class DataTableTests
{
    private const string PartHeader = "ID,IDText,Label,Weight,Enabled,Mode,Numbers,Words,Counts";

    [Fact]
    public void Cells_QuotedWithSeparatorsAndLineFeeds_FillTheirFields()
    {
        // In a quoted cell a doubled quote stands for one quote, and commas and line feeds are
        // content. Array cells split at semicolons and at line feeds alike, so "3, line feed, 4;5"
        // gives 3, 4, 5.
        FixtureLoad load = FixtureLoad.Of(typeof(PartFacade), ("Parts",
            PartHeader + "\n1,bolt,\"Bolt, \"\"heavy\"\"\",2.5,True,CTF,\"3\n4;5\",\"a;b\",\"7;8\""));

        Assert.Empty(load.Errors);
        PartRow part = Assert.Single(PartFacade.Parts);
        Assert.Equal((1, "bolt", "Bolt, \"heavy\"", 2.5f, true), (part.ID, part.IDText, part.Label, part.Weight, part.Enabled));
        Assert.Equal([3, 4, 5], part.Numbers!);
        Assert.Equal(["a", "b"], part.Words!);
        Assert.Equal([7, 8], part.Counts!);
        // The header has no Extra column; the field keeps 0 and nothing is logged, unlike a
        // required column.
        Assert.Equal(0, part.Extra);
    }

    /// <summary>
    /// Each case holds a record, the errors it logs, the field to read and its value. Rows are
    /// counted from the header, so the first record is row 2. Booleans match in any case but not as
    /// 1; enum names must match in case, though the number 4 is taken as TDM. A bad element in
    /// Numbers leaves a 0 in its place (1 0 3), in Counts it is dropped (1 3). A trailing semicolon
    /// in Words adds an empty last word.
    /// </summary>
    public static TheoryData<string, string[], Func<PartRow, object?>, object?> DataErrorCases => new()
    {
        // An empty non-nullable cell is logged and keeps its default; an empty nullable one is simply unset.
        { "1,a,,,,TDM,,,", ["Missing Boolean (Type: 'PartRow' Column: 'Enabled' Row: 2 File:'Parts.csv')"], p => p.Enabled, false },
        { "1,a,,,True,TDM,,,", [], p => p.Weight, null },
        { "1,a,, ,True,TDM,,,", [], p => p.Weight, null },
        { "1,a,,heavy,True,TDM,,,",
            ["Failed to parse 'heavy' as Single (Type: 'PartRow' Column: 'Weight' Row: 2 File:'Parts.csv')"], p => p.Weight, null },
        { "1,a,,,1,TDM,,,", ["Failed to parse '1' as Boolean (Type: 'PartRow' Column: 'Enabled' Row: 2 File:'Parts.csv')"], p => p.Enabled, false },
        { "1,a,,,TRUE,TDM,,,", [], p => p.Enabled, true },
        { "1,a,,,True,\"CTF,TDM\",,,", [], p => p.Mode, MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM },
        { "1,a,,,True,4,,,", [], p => p.Mode, MatchRuleRow.GameMode.TDM },
        { "1,a,,,True,ctf,,,", ["Failed to parse 'ctf' as GameMode (Type: 'PartRow' Column: 'Mode' Row: 2 File:'Parts.csv')"], p => p.Mode, default(MatchRuleRow.GameMode) },
        { "1,a,,,True,TDM,1;x;3,,",
            ["Failed to parse 'x' as Int32 (Type: 'PartRow' Column: 'Numbers' Row: 2 Element: 1) File:'Parts.csv'"], p => string.Join(" ", p.Numbers!), "1 0 3" },
        { "1,a,,,True,TDM,,,1;x;3",
            ["Failed to parse 'x' as Int32 (Type: 'PartRow' Column: 'Counts' Row: 2 Element: 1) File:'Parts.csv'"], p => string.Join(" ", p.Counts!), "1 3" },
        { "1,a,,,True,TDM,,\"x;\",", [], p => string.Join("|", p.Words!), "x|" },
        { "1,a,,\"1,250.5\",True,TDM,,,", [], p => p.Weight, 1250.5f },
    };

    [Theory]
    [MemberData(nameof(DataErrorCases))]
    public void DataErrors_AreLogged_AndLoadingGoesOn(string record, string[] errors, Func<PartRow, object?> field, object? expected)
    {
        // The second record is valid and shows that the table is read on past the faulty one.
        FixtureLoad load = FixtureLoad.Of(typeof(PartFacade), ("Parts", PartHeader + "\n" + record + "\n2,b,,,False,FFA,,,"));

        Assert.Equal(errors, load.Errors);
        // The faulty row is kept too; only the field that failed goes without its value.
        Assert.Equal(2, PartFacade.Parts.Length);
        Assert.Equal(expected, field(PartFacade.Parts[0]));
    }

    [Fact]
    public void RequiredColumn_Missing_StopsTheLoad()
    {
        // Numbers, Words and Counts are absent from this header as well, yet the message names
        // Enabled alone.
        var e = Assert.Throws<DataTableException>(() =>
            FixtureLoad.Of(typeof(PartFacade), ("Parts", "ID,IDText,Label,Weight,Mode\n1,a,,,TDM")));
        Assert.Equal("Missing a required column 'Enabled' of type 'System.Boolean' in PartRow (Parts.csv)", e.Message);
    }

    [Theory]
    [InlineData(typeof(NotArrayFacade), "Parts is not an array")]
    [InlineData(typeof(UnparsableFacade), "Failed for find parser for type System.IO.Stream")]
    [InlineData(typeof(BadCompareFacade), "BadCompareRow compares with field 'Nowhere', which it has not")]
    public void SchemaFaults_StopTheLoad(Type facade, string message)
    {
        // The facades all get the same two files, as the faults lie in the declared types and not
        // in the data.
        var e = Assert.Throws<DataTableException>(() => FixtureLoad.Of(facade, ("Parts", "A\n1"), ("Rows", "Value,Stream\n1,")));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void File_WithoutHeader_StopsTheLoad() =>
        Assert.Throws<DataTableException>(() => FixtureLoad.Of(typeof(PartFacade), ("Parts", "\n\n")));

    [Fact]
    public void File_Missing_IsLogged_AndItsTableStaysEmpty()
    {
        // A row left over from before makes the check mean something: the load has to replace the
        // array with an empty one, not just leave it alone.
        PartFacade.Parts = [new PartRow()];
        FixtureLoad load = FixtureLoad.Of(typeof(PartFacade));

        Assert.Equal(["Failed to load Parts"], load.Errors);
        Assert.Empty(PartFacade.Parts);
    }

    [Fact]
    public void Transposed_ReadsFieldNamesFromTheFirstColumn()
    {
        // Each line is a field name and its value with no header above, so the whole file makes
        // one row.
        FixtureLoad load = FixtureLoad.Of(typeof(TransposedFacade), ("Tuning", "MoveForce,10\nJumpForce,5"));

        Assert.Empty(load.Errors);
        TuningRow row = Assert.Single(TransposedFacade.Tuning);
        Assert.Equal((10f, 5f), (row.MoveForce, row.JumpForce));
    }

    /// <summary>
    /// SameIdTag is left out on purpose: it has no cell of its own and is looked up by the link's
    /// IDText.
    /// </summary>
    private const string LinkHeader = "IDText,Part,Parts,MaybeParts,MaybePart,PartList";
    private const string TwoParts = PartHeader + "\n1,A,,,True,TDM,,,\n2,B,,,True,TDM,,,";

    /// <summary>
    /// The expected text is Part|Parts|MaybeParts|PartList, with unset ones blank. The same "A;B;"
    /// logs a missing row with a blank ID in Parts, while MaybeParts drops the empty name quietly.
    /// In the fourth case Z is unknown to both Part and MaybePart, but only Part logs it. In the
    /// last, B is kept although Z beside it is not found.
    /// </summary>
    public static TheoryData<string, string, string[]> ReferenceCases => new()
    {
        { "l,A,A;B,,,B", "A|A,B||B", [] },
        { "l,A,\"A;B;\",,,", "A|A,B||", ["Can not find PartRow with ID  referenced by column Parts on row 2 in Links.csv"] },
        { "l,A,,\"A;B;\",,", "A||A,B|", [] },
        { "l,Z,,,Z,", "|||", ["Can not find PartRow with ID 'Z' referenced by column Part on row 2 in Links.csv"] },
        { "l,A,\"B\nZ\",,,", "A|B||", ["Can not find PartRow with ID Z referenced by column Parts on row 2 in Links.csv"] },
    };

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void References_ResolveByIDText_ForwardToo(string link, string expected, string[] errors)
    {
        // Tags needs a row named l, or the lookup of SameIdTag would add an error of its own to
        // each case.
        FixtureLoad load = FixtureLoad.Of(typeof(LinkFacade),
            ("Links", LinkHeader + "\n" + link), ("Parts", TwoParts), ("Tags", "IDText,Prefab,Version\nl,,"));

        Assert.Equal(errors, load.Errors);
        LinkRow row = Assert.Single(LinkFacade.Links);
        Assert.Equal(expected, string.Join("|", row.Part?.IDText, Ids(row.Parts), Ids(row.MaybeParts), Ids(row.PartList)));
        Assert.Same(LinkFacade.Tags[0], row.SameIdTag);
    }

    [Fact]
    public void References_ToARepeatedID_AreLoggedAndLeftUnset_ArraysTakeEveryRow()
    {
        // A stands for two rows. A single reference cannot choose, so Part stays null and is
        // logged, while Parts takes both and then B, giving IDs 1, 2, 3. The Tags table is empty,
        // which accounts for the second error.
        FixtureLoad load = FixtureLoad.Of(typeof(LinkFacade),
            ("Links", LinkHeader + "\nl,A,A;B,,,"),
            ("Parts", PartHeader + "\n1,A,,,True,TDM,,,\n2,A,,,True,TDM,,,\n3,B,,,True,TDM,,,"),
            ("Tags", "IDText,Prefab,Version"));

        Assert.Equal(
        [
            "2 rows of type PartRow found with ID 'A' referenced by column Part on row 2 in Links.csv",
            "Can not find TagRow with ID 'l' referenced by column SameIdTag on row 2 in Links.csv",
        ], load.Errors);
        LinkRow row = Assert.Single(LinkFacade.Links);
        Assert.Null(row.Part);
        Assert.Equal([1, 2, 3], row.Parts!.Select(p => p.ID));
    }

    [Fact]
    public void References_ToATypeWithoutRows_AreLogged()
    {
        FixtureLoad load = FixtureLoad.Of(typeof(OrphanFacade), ("Users", "Tuning\nfast"), ("Tuning", "MoveForce,1\nJumpForce,2"));

        // With no rows of the type to search, the message names the type and the column and not
        // the ID 'fast'.
        Assert.Equal(["Can not find rows of type 'TuningRow' referenced by column Tuning in Users.csv"], load.Errors);
    }

    [Fact]
    public void References_FindRowsThroughTheirTableType_AndSkipOtherKinds()
    {
        // The name box belongs to a square. The Circle column searches circles only, so the second
        // user, on row 3, gets an error and null; the Shapes column finds both kinds.
        FixtureLoad load = FixtureLoad.Of(typeof(ShapeFacade),
            ("Users", "Circle,Shapes\nround,round;box\nbox,"),
            ("Circles", "IDText,Radius\nround,2"),
            ("Squares", "IDText,Side\nbox,3"));

        Assert.Equal(["Can not find CircleRow with ID 'box' referenced by column Circle on row 3 in Users.csv"], load.Errors);
        Assert.Equal([typeof(CircleRow), typeof(SquareRow)], ShapeFacade.Shapes.Select(s => s.GetType()));
        Assert.Equal(2f, ShapeFacade.Users[0].Circle!.Radius);
        Assert.Equal(["round", "box"], ShapeFacade.Users[0].Shapes!.Select(s => s.IDText));
        Assert.Null(ShapeFacade.Users[1].Circle);
    }

    [Fact]
    public void ResourceUniqueAndOwnParser_Columns()
    {
        // Links and Parts have headers only, so the errors come from Tags alone.
        FixtureLoad load = FixtureLoad.Of(typeof(LinkFacade), ("Links", LinkHeader), ("Parts", PartHeader),
            ("Tags", "IDText,Prefab,Version\nmedkit,Medkit,1.2\nbox,,x\nmedkit,,\nIDText,,"));

        // Both rows sharing medkit are reported, not just the later one. IDText occurs once among
        // the records but equals the column's header, and is reported as well.
        Assert.Equal(
        [
            "Value 'medkit' must be unique in String (Type: 'TagRow' Column: 'IDText' Row: 2 File:'Tags.csv')",
            "Failed to parse 'x' as Version (Type: 'TagRow' Column: 'Version' Row: 3 File:'Tags.csv')",
            "Value 'medkit' must be unique in String (Type: 'TagRow' Column: 'IDText' Row: 4 File:'Tags.csv')",
            "Value 'IDText' must be unique in String (Type: 'TagRow' Column: 'IDText' Row: 5 File:'Tags.csv')",
        ], load.Errors);
        // The cell holds just Medkit and the field gets the full resource path; a blank cell stays
        // null.
        Assert.Equal("Prefabs/Collectables/Medkit", LinkFacade.Tags[0].Prefab);
        Assert.Null(LinkFacade.Tags[1].Prefab);
        Assert.Equal(new Version(1, 2), LinkFacade.Tags[0].Version);
    }

    /// <summary>
    /// Dates are written as numbers, so 45000.5 comes before 45001. Both comparisons are strict:
    /// Announce equal to Start is an error. A blank Announce is not compared. A blank Start is
    /// logged and keeps its default, which Announce then exceeds, giving a second error, while End
    /// still passes as greater.
    /// </summary>
    public static TheoryData<string, string[]> OrderCases => new()
    {
        { "45000,45001,45002,", [] },
        { ",45001,45002,7", [] },
        { "45001,45001,45002,", ["Field Announce must be less than Start (Type: 'WindowRow' Column: 'Announce' Row: 2 File:'Windows.csv')"] },
        { "45000,45001,45000.5,", ["Field End must be greater than Start (Type: 'WindowRow' Column: 'End' Row: 2 File:'Windows.csv')"] },
        { "45000,,45002,",
            [
                "Missing DateTime (Type: 'WindowRow' Column: 'Start' Row: 2 File:'Windows.csv')",
                "Field Announce must be less than Start (Type: 'WindowRow' Column: 'Announce' Row: 2 File:'Windows.csv')",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void LessAndGreater_CompareWithinTheRow(string record, string[] errors)
    {
        FixtureLoad load = FixtureLoad.Of(typeof(WindowFacade), ("Windows", "Announce,Start,End,Repeat\n" + record));
        Assert.Equal(errors, load.Errors);
    }

    /// <summary>
    /// Reach runs from 0 to 100 and Count from 1 to 10, both ends included; Spread has no range but
    /// must be finite. A finite number goes to the nearer end: 1e12 becomes 100, and a Count of 0
    /// becomes 1. One that is not finite becomes 0, so 1e39 ends at 0 and not at 100, and Spread
    /// gets 0 where a blank cell leaves null.
    /// </summary>
    public static TheoryData<string, string[], float, double?, int> RangeCases => new()
    {
        { "100,-1e300,10", [], 100f, -1e300, 10 },
        { "1e12,,5", ["Field Reach must lie between 0 and 100 (Type: 'ReachRow' Column: 'Reach' Row: 2 File:'Reaches.csv')"], 100f, null, 5 },
        { "-0.5,,0", [
            "Field Reach must lie between 0 and 100 (Type: 'ReachRow' Column: 'Reach' Row: 2 File:'Reaches.csv')",
            "Field Count must lie between 1 and 10 (Type: 'ReachRow' Column: 'Count' Row: 2 File:'Reaches.csv')",
        ], 0f, null, 1 },
        // Past a float's reach the text parses as infinity, which no range would let through.
        { "1e39,NaN,3", [
            "Field Reach must be a finite number (Type: 'ReachRow' Column: 'Reach' Row: 2 File:'Reaches.csv')",
            "Field Spread must be a finite number (Type: 'ReachRow' Column: 'Spread' Row: 2 File:'Reaches.csv')",
        ], 0f, 0.0, 3 },
        { "NaN,Infinity,3", [
            "Field Reach must be a finite number (Type: 'ReachRow' Column: 'Reach' Row: 2 File:'Reaches.csv')",
            "Field Spread must be a finite number (Type: 'ReachRow' Column: 'Spread' Row: 2 File:'Reaches.csv')",
        ], 0f, 0.0, 3 },
    };

    /// <summary>A number outside its range, or not finite at all, is logged and pulled into the range.</summary>
    [Theory]
    [MemberData(nameof(RangeCases))]
    public void Numbers_OutsideTheirRangeOrNotFinite_AreLoggedAndPulledIn(string record, string[] errors, float reach, double? spread, int count)
    {
        FixtureLoad load = FixtureLoad.Of(typeof(ReachFacade), ("Reaches", "Reach,Spread,Count\n" + record));

        Assert.Equal(errors, load.Errors);
        ReachRow row = Assert.Single(ReachFacade.Reaches);
        Assert.Equal((reach, spread, count), (row.Reach, row.Spread, row.Count));
    }

    [Fact]
    public void Hooks_RunBeforeAndAfterEachRow_AndTheTableHookAfterReferences()
    {
        // The list of calls is static and would still hold those of an earlier load.
        HookedRow.Calls.Clear();
        FixtureLoad load = FixtureLoad.Of(typeof(HookedFacade), ("Hooked", "IDText,Size,Next\na,,b\nb,3,"));

        Assert.Empty(load.Errors);
        // Each row's before hook runs while it is still empty and its after hook once its cells
        // are read, one row after the other. The table hook comes last and sees Next resolved: a
        // leads to b, a row further down, and b to nothing.
        Assert.Equal(["before empty", "after a 7", "before empty", "after b 3", "table a>b,b>"], HookedRow.Calls);
    }

    /// <summary>
    /// Null and an empty array both give an empty text, so the expected strings do not tell the two
    /// apart.
    /// </summary>
    private static string Ids(IEnumerable<PartRow>? parts) => parts == null ? "" : string.Join(",", parts.Select(p => p.IDText));
}
