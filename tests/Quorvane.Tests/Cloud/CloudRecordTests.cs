/*
 * Follows chart records in both directions between the files of a CloudDevice and the documents of
 * a FakeCloud. A test puts files or documents in place, signs in to start the listener, and ticks
 * so that snapshots are delivered; it then looks at files, list rows and log lines. Whether a
 * document is put before or after the sign-in decides if it comes with the first snapshot or as a
 * later change. Documents with unsafe ids or fields must leave no trace on the device.
 */
using Quorvane.Platform.Cloud;

namespace Quorvane.Tests.Cloud;

/// <summary>Chart records between chart files and cloud documents, and what from outside is refused.</summary>
public sealed class CloudRecordTests : IDisposable
{
    /// <summary>
    /// The address in the path must equal the one passed to SignIn, or the listener would watch
    /// another collection and nothing would arrive.
    /// </summary>
    private const string Coll = "user_charts/ann@example.org/charts";
    private readonly FakeCloud _cloud = new();
    private readonly CloudDevice _device;

    /// <summary>
    /// xUnit creates the class anew for each test, so no documents, files or log lines carry over
    /// between tests.
    /// </summary>
    public CloudRecordTests() => _device = new CloudDevice(s => _cloud.Client(s));

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Chart_files_read_into_records_with_absent_lines_missing()
    {
        // Five lines for seven fields: the last two, country and city, have no line and must read
        // as null rather than empty.
        _device.PutFile(ChartKind.Natal, "Anna", "Anna", "3", "14", "1990", "8:05");
        _device.PutFile(ChartKind.Composite, "Anna and Tomas", Enumerable.Range(1, 14).Select(i => "L" + i).ToArray());
        var chart = _device.Do(() => _device.Store.ReadChart(ChartFiles.PathOf(ChartKind.Natal, "Anna")));
        var comp = _device.Do(() => _device.Store.ReadCompChart(ChartFiles.PathOf(ChartKind.Composite, "Anna and Tomas")));

        Assert.Equal(("Anna", "3", "14", "1990", "8:05"), (chart.Name, chart.Month, chart.Day, chart.Year, chart.Time));
        Assert.Null(chart.Country);
        Assert.Null(chart.City);
        // Each person takes seven lines, so L8 starts the second one. With 14 lines the fifteenth
        // field, the chart type, is absent.
        Assert.Equal(("L1", "L7", "L8", "L14"), (comp.P1Name, comp.P1City, comp.P2Name, comp.P2City));
        Assert.Null(comp.ChartType);
        Assert.Contains("RelType: ", _device.LogLines);
    }

    /// <summary>
    /// A line's position is its meaning. A missing field in the middle therefore becomes an empty
    /// line to keep later ones in place, missing fields at the end are left off, and empty texts at
    /// the end are written as empty lines.
    /// </summary>
    public static TheoryData<string, string?[], string[]> RoundTrips => new()
    {
        { "full", ["Anna", "3", "14", "1990", "8:05", "Germany", "Berlin, 16"], ["Anna", "3", "14", "1990", "8:05", "Germany", "Berlin, 16"] },
        { "no place (a five-line file)", ["Anna", "3", "14", "1990", "8:05", null, null], ["Anna", "3", "14", "1990", "8:05"] },
        { "a hole in the middle", ["Anna", null, "14", "1990", "8:05", "Germany", "Berlin"], ["Anna", "", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "empty texts are kept", ["Anna", "3", "14", "1990", "8:05", "", ""], ["Anna", "3", "14", "1990", "8:05", "", ""] },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_cloud_record_becomes_a_file_once_and_then_reads_as_equal(string what, string?[] fields, string[] fileLines)
    {
        _device.SignIn("ann@example.org");
        // Put after the sign-in, so the document arrives as a change and needs the tick below
        // before the file exists.
        _cloud.Put(Coll, "Anna", Fields(fields));
        _device.Tick();
        Assert.Equal(fileLines, _device.Lines(ChartKind.Natal, "Anna"));

        // Reported again (another field of the document changed): the file is not rewritten.
        _device.ClearLog();
        // The extra field makes the cloud report a modification although the chart fields are the
        // same. The comparison must treat null fields and absent lines as equal, or the file would
        // be rewritten on each report.
        var again = Fields(fields);
        again["Unrelated"] = "x";
        _cloud.Put(Coll, "Anna", again);
        _device.Tick();
        Assert.Contains("Modified chart: Anna", _device.LogLines);
        Assert.DoesNotContain(_device.LogLines, l => l.StartsWith("Chart is different: ", StringComparison.Ordinal));
        // The parameter only labels the case in the test results.
        _ = what;
    }

    [Fact]
    public void A_file_that_differs_from_its_cloud_record_is_overwritten_by_it()
    {
        // File and document both exist before the sign-in, so they meet in the first snapshot. The
        // cloud wins: month 3 becomes 4.
        _device.PutFile(ChartKind.Natal, "Anna", "Anna", "3", "14", "1990", "8:05");
        _cloud.Put(Coll, "Anna", Fields(["Anna", "4", "14", "1990", "8:05", null, null]));
        _device.SignIn("ann@example.org");
        Assert.Equal(["Anna", "4", "14", "1990", "8:05"], _device.Lines(ChartKind.Natal, "Anna"));
        Assert.Contains("Chart is different: Anna", _device.LogLines);
        Assert.Contains("CreatOrUpdateLocalChart: Updated local chart: Anna", _device.LogLines);
        // The file was there before, so its row is the list's business, not the sync's.
        Assert.Empty(_device.Rows(ChartKind.Natal));
    }

    /// <summary>
    /// Each case breaks one rule, in the id, which names the file, or in a single field.
    /// </summary>
    public static TheoryData<string, string, string?[]> Hostile => new()
    {
        { "id that leaves the folder", "../x", ["x", "3", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "id with a backslash", "..\\x", ["x", "3", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "id with a line break", "a\nb", ["a", "3", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "line break in a field", "Mira", ["Mira", "3\n99", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "control character in a field", "Mira", ["Mira", "3", "14", "1990", "8:05\u0007", "Germany", "Berlin"] },
        { "name that leaves the folder", "Mira", ["../../Mira", "3", "14", "1990", "8:05", "Germany", "Berlin"] },
        { "huge field", "Mira", ["Mira", "3", "14", "1990", "8:05", new string('x', 100_000), "Berlin"] },
        { "huge id", new string('M', 300), ["Mira", "3", "14", "1990", "8:05", "Germany", "Berlin"] },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_document_never_becomes_a_file_and_the_others_still_arrive(string what, string id, string?[] fields)
    {
        // The good document is there to show that refusing one does not stop the rest of the
        // snapshot.
        _cloud.Put(Coll, id, Fields(fields));
        _cloud.Put(Coll, "Anna", Fields(["Anna", "3", "14", "1990", "8:05", "Germany", "Berlin"]));
        _device.SignIn("ann@example.org");

        // The whole storage folder is listed, not just the chart folder, because "../x" would land
        // one level above the charts.
        Assert.Equal(["Charts/Anna.hd"], _device.Everything());
        Assert.Equal(["Anna"], _device.Rows(ChartKind.Natal));
        Assert.Contains(_device.LogLines, l => l.StartsWith("ERROR CreatOrUpdateLocalChart: refused", StringComparison.Ordinal));
        // Nothing is uploaded back in its place either.
        Assert.DoesNotContain(_cloud.Requests, r => r.StartsWith("merge " + Coll, StringComparison.Ordinal));
        _ = what;
    }

    [Fact]
    public void A_composite_document_is_named_by_its_id_with_all_fifteen_lines()
    {
        var lines = Enumerable.Range(1, 15).Select(i => "L" + i).ToArray();
        var fields = new Dictionary<string, object?>();
        // Fields[i] belongs to line i + 1, so the numbered values L1 to L15 reveal a swapped or
        // dropped field.
        for (int i = 0; i < 15; i++) fields[CloudRecordKind.Composite.Fields[i]] = lines[i];
        _cloud.Put("user_charts/ann@example.org/charts_comp", "Anna and Tomas", fields);
        _device.SignIn("ann@example.org");

        // The first field is L1, yet the file and its row take the document's id as their name.
        Assert.Equal(lines, _device.Lines(ChartKind.Composite, "Anna and Tomas"));
        Assert.Equal(["Anna and Tomas"], _device.Rows(ChartKind.Composite));
        Assert.Contains("New comp chart: Anna and Tomas", _device.LogLines);
        Assert.Equal(["Anna and Tomas"], _device.Store.CloudCompCharts);
    }

    [Fact]
    public void The_chart_file_writer_refuses_a_line_break_inside_a_field()
    {
        // Written as it stands, "3\n99" would take two lines, making 99 the day and pushing each
        // later field down by one.
        var e = Assert.ThrowsAny<ArgumentException>(() =>
            _device.Do(() => ChartFiles.Write(ChartKind.Natal, "Mira", ["Mira", "3\n99", "14", "1990", "8:05", "Germany", "Berlin"])));
        Assert.Contains("line break", e.Message);
        // The refusal comes before anything is written, so not even a partial file remains.
        Assert.Empty(_device.Everything());
    }

    /// <summary>
    /// Pairs values with the natal field names by position, so at most as many values as there are
    /// names may be given. A null stays in the document as a field with a null value.
    /// </summary>
    internal static Dictionary<string, object?> Fields(string?[] values)
    {
        var fields = new Dictionary<string, object?>();
        for (int i = 0; i < values.Length; i++) fields[CloudRecordKind.Natal.Fields[i]] = values[i];
        return fields;
    }
}
