/*
 * Runs ChartFiles against real folders in the storage of a LibraryKit and compares the bytes,
 * lines and directory entries that result. Files are made either with ChartFiles.Write or raw with
 * the kit's Put, which allows contents and names that Write would not produce. The kind picks the
 * folder (Charts, CompCharts or EnergyCharts) and the chart's name plus .hd is the file name.
 * ChartRecord and CompositeRecord sit on top and read their fields by line position, so the tests
 * also guard the number and order of lines.
 */
using System.Text;

namespace Quorvane.Tests.Library;

/// <summary>Chart files on disk: layout, line ends, whole-file writes, names and listing.</summary>
public sealed class ChartFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own kit
    /// and Dispose clears up after it.
    /// </summary>
    private readonly LibraryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Written_file_is_utf8_without_mark_one_field_a_line_each_ending_in_a_line_feed_and_a_rewrite_replaces_it_whole()
    {
        // No folder exists yet, so Write has to create Charts itself.
        var path = ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "14", "1990", "9:05", "Czechia", "Brno, 78"]);
        Assert.Equal(_kit.PathIn("Charts", "Anna.hd"), path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("Anna\n3\n14\n1990\n9:05\nCzechia\nBrno, 78\n", Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 mark.
        Assert.NotEqual(0xEF, bytes[0]);

        // The second write is shorter than the first, so leftover lines would show if the file
        // were overwritten in place. The null becomes an empty line, which keeps later fields on
        // their own line numbers.
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "4", null]);
        Assert.Equal("Anna\n4\n\n", File.ReadAllText(path));
        Assert.Equal(["Charts", Path.Combine("Charts", "Anna.hd")], _kit.Everything()); // no temporary file stays
    }

    /// <summary>
    /// Each text must give exactly three lines: a line end after the last field adds no fourth, and
    /// \r\n counts as one end even when mixed with \n.
    /// </summary>
    [Theory]
    [InlineData("Anna\n3\n14\n")]
    [InlineData("Anna\n3\n14")]
    [InlineData("Anna\r\n3\r\n14\r\n")]
    [InlineData("Anna\r3\r14")]
    [InlineData("\uFEFFAnna\n3\r\n14")]
    public void Readers_take_any_line_end_a_missing_last_one_and_a_leading_mark(string text)
    {
        _kit.Put("Charts", "Anna.hd", text);
        var lines = ChartFiles.ReadLines(ChartKind.Natal, "Anna");
        Assert.Equal(["Anna", "3", "14"], lines);
        // Field counts from 1, so 3 is the last line here, and a number past the end gives null
        // instead of throwing.
        Assert.Equal("14", ChartFiles.Field(lines, 3));
        Assert.Null(ChartFiles.Field(lines, 4));
        var record = ChartRecord.FromLines(lines);
        // Fields beyond the end of a short file come back as empty text, so a chart with three
        // lines still loads.
        Assert.Equal(("Anna", "3", "14", "", ""), (record.Name, record.Month, record.Day, record.Country, record.City));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..\\..\\x")]
    [InlineData("/abs")]
    [InlineData("")]
    [InlineData("two\nlines")]
    [InlineData("nul\0name")]
    public void A_name_that_could_leave_the_folder_or_break_the_layout_is_refused_by_every_operation(string name)
    {
        // With the folder made beforehand, the listing at the end must show Charts alone, which
        // proves that no refused call created or removed an entry.
        ChartFiles.EnsureFolder(ChartKind.Natal);
        Assert.False(ChartFiles.IsValidName(name));
        Assert.Throws<InvalidChartNameException>(() => ChartFiles.Write(ChartKind.Natal, name, ["x"]));
        Assert.Throws<InvalidChartNameException>(() => ChartFiles.ReadLines(ChartKind.Natal, name));
        Assert.Throws<InvalidChartNameException>(() => ChartFiles.Exists(ChartKind.Natal, name));
        Assert.Throws<InvalidChartNameException>(() => ChartFiles.Delete(ChartKind.Natal, name));
        Assert.Equal(["Charts"], _kit.Everything());
    }

    /// <summary>
    /// The extension makes some odd names harmless: \"..\" is stored as \"...hd\", an ordinary file
    /// name. \"Anna.hd\" is stored as \"Anna.hd.hd\", and the listing must strip one extension only
    /// to give the name back.
    /// </summary>
    [Theory]
    [InlineData("Anna")]
    [InlineData("José & Ana + 2")]
    [InlineData(" spaced ")]
    [InlineData("..")]
    [InlineData("Anna.hd")]
    [InlineData("Ilvessa and Torvek")]
    [InlineData("李小龍")]
    public void Other_names_are_used_unchanged_and_come_back_from_the_listing(string name)
    {
        ChartFiles.Write(ChartKind.Composite, name, [name]);
        Assert.True(File.Exists(_kit.PathIn("CompCharts", name + ".hd")));
        Assert.Equal([name], ChartFiles.List(ChartKind.Composite));
        Assert.Equal([name], ChartFiles.ReadLines(ChartKind.Composite, name));
        // Delete reports whether there was a file to remove, so the second call gives false and
        // does not throw.
        Assert.True(ChartFiles.Delete(ChartKind.Composite, name));
        Assert.False(ChartFiles.Delete(ChartKind.Composite, name));
        Assert.Empty(ChartFiles.List(ChartKind.Composite));
    }

    [Fact]
    public void Listing_takes_only_chart_files_and_a_missing_folder_lists_nothing()
    {
        Assert.Empty(ChartFiles.List(ChartKind.Group));
        // Listing must not create the folder it looks for.
        Assert.False(ChartFiles.FolderExists(ChartKind.Group));
        _kit.Put("EnergyCharts", "One.hd", "x\n");
        _kit.Put("EnergyCharts", "notes.txt", "x\n");
        // A dot file ending in .tmp is what an unfinished write leaves, and it must not appear as
        // a chart.
        _kit.Put("EnergyCharts", ".0123.tmp", "half");
        // The extension is matched by case, so Two.HD is not listed.
        _kit.Put("EnergyCharts", "Two.HD", "x\n");
        Assert.Equal(["One"], ChartFiles.List(ChartKind.Group));
    }

    [Fact]
    public void A_write_that_cannot_replace_the_file_fails_and_leaves_no_temporary_file()
    {
        // The folder blocks the final step of the write, so the temporary file made before it has
        // to be removed on the way out.
        Directory.CreateDirectory(_kit.PathIn("Charts", "Anna.hd")); // a folder stands where the file should go
        Assert.ThrowsAny<IOException>(() => ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna"]));
        Assert.Equal(["Charts", Path.Combine("Charts", "Anna.hd")], _kit.Everything());
    }

    [Fact]
    public void A_missing_file_is_an_error_for_the_caller()
    {
        // The first read finds no folder, so any IOException will do. Once the folder exists, the
        // exact type must be FileNotFoundException.
        Assert.ThrowsAny<IOException>(() => ChartFiles.ReadLines(ChartKind.Natal, "Nobody"));
        ChartFiles.EnsureFolder(ChartKind.Natal);
        Assert.Throws<FileNotFoundException>(() => ChartFiles.ReadLines(ChartKind.Natal, "Nobody"));
    }

    [Fact]
    public void Composite_records_read_both_people_and_the_relationship_type_when_there_is_one()
    {
        var one = new ChartRecord("Tomas", "1", "2", "1980", "3:04", "Norway", "Oslo, 12");
        var two = new ChartRecord("Anna", "5", "6", "1990", "7:08", "Canada", "Toronto, 08");
        // The file name puts Anna first although Tomas is person one. The lines keep the order of
        // the people: Tomas starts at index 0 and Anna at index 7.
        ChartFiles.Write(ChartKind.Composite, ChartFiles.CompositeName("Tomas", "Anna"), new CompositeRecord(one, two, "Friends").Lines());
        var lines = ChartFiles.ReadLines(ChartKind.Composite, "Anna and Tomas");
        // Seven lines for each person and one for the relationship type.
        Assert.Equal(15, lines.Length);
        Assert.Equal(("Tomas", "Anna"), (lines[0], lines[7]));
        Assert.Equal(new CompositeRecord(one, two, "Friends"), CompositeRecord.FromLines(lines));

        // Dropping the last line removes just the type. Person two fills indexes 7 to 13 and must
        // still be read whole.
        var fourteen = CompositeRecord.FromLines(lines.Take(14).ToArray());
        Assert.False(fourteen.HasRelationshipType);
        Assert.Equal(two, fourteen.PersonTwo);
    }
}
