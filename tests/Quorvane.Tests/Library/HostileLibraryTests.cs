using System.Diagnostics;
using System.Text;
using Quorvane.Platform;
using Kind = Quorvane.SaveLoadScript.ConditionTypes;

namespace Quorvane.Tests.Library;

/// <summary>
/// The chart library against names and storage that a hostile or unlucky user brings: every name
/// it accepts comes back exactly, every name it cannot keep and every storage failure is refused
/// with a message in the chosen language, and a save killed half way leaves a whole chart.
/// </summary>
public sealed class HostileLibraryTests : IDisposable
{
    private readonly LibraryKit _kit = new();
    private readonly LibraryForm _form;

    public HostileLibraryTests()
    {
        _form = new LibraryForm(_kit);
        _kit.Scene.Start();
    }

    public void Dispose() => _kit.Dispose();

    private static string Message(int row, string language) =>
        "\n" + HDConstants.ChartDetails[row, Math.Max(1, HDConstants.GetLanguageIndex(language))];

    /// <summary>Names that must come back exactly: file name, list row, loaded form.</summary>
    public static TheoryData<string> KeptNames => new()
    {
        "Anna",
        " Anna ",                       // spaces at both ends are part of the name
        "Zoë & Jo + 1; 100%",
        "日本語の名前",
        "Emoji 😀 and 🇳🇴",            // surrogate pairs
        "a\uFEFFb",                     // a byte-order mark inside the name is an ordinary character
        "..",
        "-rf *",
        new string('a', 252),           // "name.hd" of exactly 255 bytes
        new string('ä', 126),           // 252 bytes of UTF-8, the same
        string.Concat(Enumerable.Repeat("😀", 63)), // 252 bytes
        new string('n', 61),            // longer than the form's 60-character field
    };

    [Theory]
    [MemberData(nameof(KeptNames), DisableDiscoveryEnumeration = true)] // built here: halves of pairs would not survive serialising
    public void Every_name_the_library_accepts_comes_back_exactly(string name)
    {
        _form.Fill(name, "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.Press(_kit, Kind.CheckIfExists);

        Assert.Equal(Message(LibraryMessages.SavedRow, "English"), _form.Notice.Text);
        Assert.Equal([name], ChartFiles.List(ChartKind.Natal));
        _form.Name.Text = "someone else";
        Assert.True(_form.Script.LoadChart(name));
        Assert.Equal(name, _form.Name.Text);

        // A loaded name goes into the form's 60-character field whole, so saving it again
        // replaces the same chart instead of writing a new one under a cut name.
        var field = _kit.Scene.CreateObject("field").AddComponent<TextInput>();
        field.CharacterLimit = 60;
        field.Value = name;
        Assert.Equal(name, field.Value);
    }

    public static TheoryData<string, string, int> RefusedNames => new()
    {
        { "", "Turkish", LibraryMessages.EmptyNameRow },
        { "../Outside", "Spanish", LibraryMessages.SeparatorNameRow },
        { "tab\tname", "Dutch", LibraryMessages.SeparatorNameRow },
        { "An\uD83Dna", "Russian", LibraryMessages.UnstorableNameRow },   // half of a pair
        { "\uDE00Anna", "French", LibraryMessages.UnstorableNameRow },
        { "Anna\uD83D", "English", LibraryMessages.UnstorableNameRow },
        { "\uFEFFAnna", "Chinese", LibraryMessages.UnstorableNameRow },   // every reader skips it
        { new string('a', 253), "German", LibraryMessages.TooLongNameRow },
        { new string('ä', 127), "Portuguese", LibraryMessages.TooLongNameRow },
        { string.Concat(Enumerable.Repeat("😀", 64)), "Hebrew", LibraryMessages.TooLongNameRow },
    };

    [Theory]
    [MemberData(nameof(RefusedNames), DisableDiscoveryEnumeration = true)]
    public void A_name_that_cannot_come_back_is_refused_with_a_message_that_says_why(string name, string language, int row)
    {
        Settings.SetString("Language", language);
        _form.Fill(name, "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        foreach (var action in new[] { Kind.CheckIfExists, Kind.Save })
        {
            _form.Notice.Text = "";
            _form.NoticePanel.Alpha = 0;
            _form.Press(_kit, action);
            Assert.Equal(Message(row, language), _form.Notice.Text);
            Assert.Equal(1f, _form.NoticePanel.Alpha);
        }
        Assert.DoesNotContain(_kit.Everything(), p => p.EndsWith(".hd", StringComparison.Ordinal));
        Assert.Empty(_kit.Cloud.Requests);
        Assert.Empty(_kit.Analytics.ItemIds("Save Chart"));
        Assert.Throws<InvalidChartNameException>(() => ChartFiles.Write(ChartKind.Natal, name, ["x"]));
    }

    [Fact]
    public void Typing_into_a_full_name_field_never_cuts_a_character_in_two()
    {
        var field = _kit.Scene.CreateObject("field").AddComponent<TextInput>();
        field.CharacterLimit = 60;
        field.Type(new string('a', 59) + "😀");
        Assert.Equal(new string('a', 59), field.Value);
        field.Value = "";
        field.Type(string.Concat(Enumerable.Repeat("😀", 40)));
        Assert.Equal(string.Concat(Enumerable.Repeat("😀", 30)), field.Value);
        field.Type("x");
        Assert.Equal(60, field.Value.Length);
    }

    /// <summary>Storage that refuses a save, and the message that says so.</summary>
    public static TheoryData<string, int> BrokenStorage => new()
    {
        { "a folder named Anna.hd", LibraryMessages.NameInTheWayRow },
        { "a file where the chart folder belongs", LibraryMessages.NameInTheWayRow },
        { "a storage folder under a file", LibraryMessages.StorageNotWritableRow },
        { "a storage folder that cannot be made", LibraryMessages.StorageNotWritableRow },
    };

    [Theory]
    [MemberData(nameof(BrokenStorage))]
    public void A_save_the_storage_refuses_is_told_in_the_chosen_language_and_changes_nothing(string broken, int row)
    {
        Settings.SetString("Language", "Korean");
        ChartFiles.Write(ChartKind.Natal, "Old", ["Old", "1", "2", "1980", "3:04"]);
        switch (broken)
        {
            case "a folder named Anna.hd":
                Directory.CreateDirectory(_kit.PathIn("Charts", "Anna.hd"));
                break;
            case "a file where the chart folder belongs":
                Directory.Delete(_kit.PathIn("Charts", ""), recursive: true);
                File.WriteAllText(_kit.PathIn("Charts", "").TrimEnd('/'), "not a folder");
                break;
            case "a storage folder under a file":
                File.WriteAllText(Path.Combine(_kit.Storage, "plain"), "");
                _kit.Device.StorageFolder = Path.Combine(_kit.Storage, "plain", "inside");
                break;
            case "a storage folder that cannot be made":
                _kit.Device.StorageFolder = "/proc/quorvane-" + Guid.NewGuid().ToString("N");
                break;
        }
        var before = _kit.Everything();
        _form.Fill("Anna", "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.OldName.Text = "Old"; // a rename: the old chart must stay when the new one was not written

        foreach (var action in new[] { Kind.CheckIfExists, Kind.Save })
        {
            _form.Notice.Text = "";
            _form.Press(_kit, action);
            Assert.Equal(Message(row, "Korean"), _form.Notice.Text);
            Assert.Equal(1f, _form.NoticePanel.Alpha);
            Assert.Equal(0f, _form.OverwritePanel.Alpha);
        }
        Assert.Equal(before, _kit.Everything());
        Assert.Equal("Old", _form.OldName.Text);
        Assert.Empty(_kit.Cloud.Requests);
        Assert.Empty(_kit.Analytics.ItemIds("Save Chart"));
    }

    [Fact]
    public void A_save_ends_its_edit_so_a_later_save_is_no_rename()
    {
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "14", "1990", "9:05"]);
        ChartFiles.Write(ChartKind.Natal, "Tomas", ["Tomas", "11", "2", "1984", "22:15"]);
        _form.Fill("Anna", "3", "14", "1990", "9:05", "Brno, 78, Czechia");
        _form.OldName.Text = "Anna"; // the edit of Anna began
        _form.Press(_kit, Kind.Save);
        Assert.Equal("", _form.OldName.Text);

        _form.Fill("Tomas", "11", "2", "1984", "22:30", "Brno, 78, Czechia");
        _form.Press(_kit, Kind.Save);

        Assert.Equal(["Anna", "Tomas"], ChartFiles.List(ChartKind.Natal).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(_kit.Cloud.Requests, r => r.StartsWith("delete", StringComparison.Ordinal));
    }

    /// <summary>How many times the chart writer is killed in the middle of its saves.</summary>
    private const int Kills = 12;

    [Fact]
    public void A_save_killed_half_way_leaves_the_old_or_the_new_chart_whole_and_the_next_start_clears_its_litter()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quorvane.Tests.Writer.dll");
        var random = new Random(17);
        for (int kill = 0; kill < Kills; kill++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, "chart", _kit.Storage])
            {
                RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 40));
            process.Kill();
            process.WaitForExit();

            var lines = File.ReadAllLines(_kit.PathIn("Charts", "Anna.hd"));
            Assert.Equal(7, lines.Length);
            Assert.Equal(("Anna", "Berlin, 16" + new string(' ', 4000)), (lines[0], lines[6]));
            Assert.True(long.TryParse(lines[3], out _), "line 4 is whole");

            ChartFiles.RemoveLeftovers();
            Assert.Equal(["Charts", "Charts/Anna.hd"], _kit.Everything());
        }
        // The app's start does the same for litter older than a running save.
        var stray = _kit.PathIn("Charts", ".Anna.hd." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(stray, "half a chart");
        File.SetLastWriteTimeUtc(stray, DateTime.UtcNow.AddHours(-1));
        var scene = new Scene();
        using (scene.MakeCurrent())
        {
            scene.CreateObject("library").AddComponent<SaveLoadScript>();
            scene.Start();
        }
        Assert.False(File.Exists(stray));
        Assert.Equal(Encoding.UTF8.GetByteCount(File.ReadAllText(_kit.PathIn("Charts", "Anna.hd"))),
            new FileInfo(_kit.PathIn("Charts", "Anna.hd")).Length);
    }
}
