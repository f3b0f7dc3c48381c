/*
 * Puts the settings store up against damaged files, rival processes and killed writers, then
 * reopens the folder with SettingsStore.InFolder to see what is really on disk. The two process
 * tests run Quorvane.Tests.Writer.dll through the dotnet command, so both must be available where
 * the tests run. Writers save numbered keys with long values, which lets a lost save show as a gap
 * and a torn one as a wrong text. A temporary folder keeps each test's files apart.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

/// <summary>
/// The settings store against files it did not write, a second app instance writing at the same
/// time and a write killed half way: no readable setting is ever lost.
/// </summary>
public class SettingsHostileTests
{
    /// <summary>A file's content, the settings that must be kept, and those that cannot be read.</summary>
    public static TheoryData<string, string, string> Files => new()
    {
        { """{ "Name": "Ada", "Scale": 1.5 }""", "Name=Ada", "Scale" },
        { """{ "Name": "Ada", "Flag": true, "Other": false }""", "Name=Ada", "Flag,Other" },
        { """{ "Name": "Ada", "Nothing": null }""", "Name=Ada", "Nothing" },
        { """{ "Name": "Ada", "Box": { "a": 1 }, "List": [1, 2] }""", "Name=Ada", "Box,List" },
        { """{ "Big": 4294967296, "Small": -2147483649, "Max": 2147483647, "Min": -2147483648 }""", "Max=2147483647,Min=-2147483648", "Big,Small" },
        { """{ "Name": "Ada", "Lang": "Hebrew", "Exp": 1e3 }""", "Lang=Hebrew,Name=Ada", "Exp" },
        { "\uFEFF{ \"Name\": \"Ada\", \"Rotation\": 1 }", "Name=Ada,Rotation=1", "" },
        { """{ "Name": "Old", "Name": "New" }""", "Name=New", "" },
    };

    /// <summary>
    /// A text setting is recognised by GetString not returning the "\0" default; anything else is
    /// read as an integer, so a stored 1 gives "Rotation=1". The result follows the order of
    /// store.Keys, which is sorted, so the expected strings must list their keys sorted too: "Lang"
    /// before "Name" even where the file has them the other way round.
    /// </summary>
    private static string Describe(SettingsStore store) =>
        string.Join(",", store.Keys.Select(k => k + "=" + (store.GetString(k, "\0") is var s && s != "\0" ? s : store.GetInt(k).ToString())));

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_readable_setting_is_kept_and_only_what_cannot_be_read_is_set_aside_and_logged(string content, string kept, string aside)
    {
        using var dir = new TempFolder();
        var path = dir.File(SettingsStore.FileName);
        File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content)); // the mark, when there is one, as its three bytes
        // Must be in place before the store is opened, because opening is what reads the file and
        // logs the error.
        using var log = new LogCapture(dir.Path);

        var store = SettingsStore.InFolder(dir.Path);

        Assert.Equal(kept, Describe(store));
        var asideFiles = Directory.GetFiles(dir.Path, SettingsStore.FileName + ".unreadable-*");
        if (aside == "")
        {
            Assert.Empty(asideFiles);
            Assert.Empty(log.Errors);
        }
        else
        {
            var keys = aside.Split(',');
            var error = Assert.Single(log.Errors);
            // One error line has to name all the unreadable keys, each in quotes, rather than one
            // line per key.
            Assert.All(keys, k => Assert.Contains("\"" + k + "\"", error));
            // The set-aside file must itself be valid JSON and hold just the unreadable entries,
            // in the order given by the test data.
            using var kept_aside = JsonDocument.Parse(File.ReadAllText(Assert.Single(asideFiles)));
            Assert.Equal(keys, kept_aside.RootElement.EnumerateObject().Select(p => p.Name));
        }
        // A file with some unreadable entries is not treated as corrupt as a whole.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));

        // The next write keeps what was read; what was set aside stays in its own file.
        store.SetString("Added", "yes");
        store.Save();
        // The expected text is rebuilt in ordinal order to match Describe, so "Name=Ada" becomes
        // "Added=yes,Name=Ada".
        Assert.Equal(string.Join(",", kept.Split(',', StringSplitOptions.RemoveEmptyEntries).Append("Added=yes").Order(StringComparer.Ordinal)),
            Describe(SettingsStore.InFolder(dir.Path)));
    }

    private static string Writer => Path.Combine(AppContext.BaseDirectory, "Quorvane.Tests.Writer.dll");

    /// <summary>
    /// Arguments are the writer's mode, the folder, the key prefix and the number of saves.
    /// Redirecting the output requires UseShellExecute to be false.
    /// </summary>
    private static Process StartWriter(params string[] args) =>
        Process.Start(new ProcessStartInfo("dotnet", [Writer, .. args]) { RedirectStandardOutput = true, UseShellExecute = false })!;

    /// <summary>Rounds of two app instances saving at once, and the saves each makes per round.</summary>
    private const int Races = 3, SavesPerWriter = 150;

    [Fact]
    public void Two_instances_saving_at_once_in_a_loop_keep_every_setting_of_both()
    {
        for (int race = 0; race < Races; race++)
        {
            using var dir = new TempFolder();
            var first = SettingsStore.InFolder(dir.Path);
            // Saved before either writer starts, so it shows whether their saves drop a setting
            // that was already there.
            first.SetString("Language", "German");
            first.Save();

            using var a = StartWriter("settings", dir.Path, "a", SavesPerWriter.ToString());
            // Both processes are started before either is waited for, otherwise their saves would
            // not overlap.
            using var b = StartWriter("settings", dir.Path, "b", SavesPerWriter.ToString());
            // Blocks until the writer prints a line. If it exits without one, ReadLine gives null
            // and the check fails.
            Assert.Equal("done", a.StandardOutput.ReadLine());
            Assert.Equal("done", b.StandardOutput.ReadLine());
            a.WaitForExit();
            b.WaitForExit();
            Assert.Equal((0, 0), (a.ExitCode, b.ExitCode));

            // Opened anew to read the disk, since the first store was loaded before the writers
            // ran.
            var after = SettingsStore.InFolder(dir.Path);
            Assert.Equal("German", after.GetString("Language"));
            for (int i = 0; i < SavesPerWriter; i++)
            {
                Assert.Equal(new string('x', 200) + i, after.GetString("a-" + i));
                Assert.Equal(new string('x', 200) + i, after.GetString("b-" + i));
            }
            // The lock file stays behind, but no temporary, corrupt or unreadable file may.
            Assert.Equal(
                [SettingsStore.FileName, SettingsStore.FileName + ".lock"],
                Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_save_killed_half_way_leaves_the_old_or_the_new_store_and_its_temporary_file_goes_at_the_next_start()
    {
        var random = new Random(5);
        using var dir = new TempFolder();
        var counts = new List<int>();
        // Counts the settings one round left behind. Their numbers must run from 0 without a gap:
        // k3-0, k3-1 and k3-2 give 3, while k3-0 and k3-2 alone fail against the expected 0, 1.
        // Each value must also be complete.
        static int Saved(SettingsStore store, int round)
        {
            var mine = store.Keys.Where(k => k.StartsWith("k" + round + "-", StringComparison.Ordinal))
                .Select(k => int.Parse(k[(k.IndexOf('-') + 1)..])).Order().ToList();
            Assert.Equal(Enumerable.Range(0, mine.Count), mine);
            Assert.All(mine, i => Assert.Equal(new string('x', 200) + i, store.GetString("k" + round + "-" + i)));
            return mine.Count;
        }
        for (int kill = 0; kill < 8; kill++)
        {
            // All rounds share one folder, so each writer continues on what the killed one before
            // it left. The large count is there to keep it saving beyond the wait of 150 to 249
            // ms.
            using var writer = StartWriter("settings", dir.Path, "k" + kill, "100000");
            Thread.Sleep(150 + random.Next(0, 100));
            writer.Kill();
            // Kill does not wait for the process to end, and the folder should be examined only
            // once it has.
            writer.WaitForExit();

            var store = SettingsStore.InFolder(dir.Path);
            // Every earlier round keeps all it had saved; this round has its saves up to where it stopped.
            for (int earlier = 0; earlier < kill; earlier++) Assert.Equal(counts[earlier], Saved(store, earlier));
            counts.Add(Saved(store, kill));
            // Checked after InFolder, because opening the store is what clears a leftover
            // temporary file.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        }
        Assert.Contains(counts, c => c > 0); // the writers did save before they were killed
    }
}
