/*
 * Follows settings from the setter to the file and back: values stay in memory until Save, Flush
 * or the end of a scene's frame writes them, and a second InFolder on the same folder plays the
 * part of a restart. String arrays get their own tests, since a whole list is packed into one text
 * with its lengths in front. The later tests direct the static Settings at a temporary store
 * through Settings.Use and let a Scene do the writing, partly on another thread.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class SettingsTests
{
    /// <summary>
    /// An empty list and a list of one empty text must stay distinct. A bar inside an item must not
    /// be taken for the separator, and 255 characters is the longest item accepted.
    /// </summary>
    public static TheoryData<string[]> Lists => new()
    {
        Array.Empty<string>(),
        new[] { "" },
        new[] { "41.3", "0", "", "b|c" },
        new[] { new string('x', 255), "Ру́сский", "日本語" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void StringArraysRoundTripAndSurviveARestart(string[] list)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        Assert.True(store.SetStringArray("BlackGates", list));
        Assert.Equal(list, store.GetStringArray("BlackGates"));
        store.Save();
        Assert.Equal(list, SettingsStore.InFolder(dir.Path).GetStringArray("BlackGates"));
    }

    [Fact]
    public void AStringArrayIsOneTextOfBase64LengthsABarAndTheJoinedTexts()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        // The first byte, 3, marks a list of texts and the others are lengths: 4 for "41.3" and 1
        // for "0". That is how the joined "41.30" is split again without separators between items.
        store.SetStringArray("RedGates", new[] { "41.3", "0" });
        // bytes 3, 4, 1
        Assert.Equal("AwQB|41.30", store.GetString("RedGates"));
        Assert.Empty(store.GetStringArray("NeverWritten"));
    }

    /// <summary>
    /// Each length is held in one byte, so 256 characters is the first length that does not fit.
    /// One refused item is enough to refuse the list.
    /// </summary>
    public static TheoryData<string?[], string> Refused => new()
    {
        { new[] { "ok", null }, "item 1 is missing" },
        { new[] { new string('y', 256) }, "item 0 has 256 characters" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AMissingOrTooLongTextRefusesTheWholeListWithAnErrorLine(string?[] list, string message)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        // The message length makes the key differ per case (Refused17 and Refused25), which keeps
        // their log lines apart. The earlier list is there to show that a refusal overwrites
        // nothing.
        store.SetStringArray("Refused" + message.Length, new[] { "before" });
        using var log = new LogCapture("Refused" + message.Length);

        Assert.False(store.SetStringArray("Refused" + message.Length, list));

        Assert.Contains(message, Assert.Single(log.Errors));
        Assert.Equal(new[] { "before" }, store.GetStringArray("Refused" + message.Length));
    }

    /// <summary>
    /// "AwQB|41.30" would be a good value, and most cases spoil one part of it: the lengths 4 and 1
    /// ask for 5 characters, where "41" has 2 and "41.30x" has 6. In the last case the total of 2
    /// fits, because the emoji is two UTF-16 units, but the split would fall between them.
    /// </summary>
    [Theory]
    [InlineData("no bar at all")]
    [InlineData("!!!|text")]
    [InlineData("BAQB|41.30")]   // mark 4 is not a list of texts
    [InlineData("AwQB|41")]      // shorter than its lengths
    [InlineData("AwQB|41.30x")]  // longer than its lengths
    [InlineData("AwEB|😀")]      // lengths 1 and 1 cut the pair of one character
    public void AValueThatIsNoListReadsAsEmptyWithAnErrorLine(string raw)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        // A fresh key per run lets the capture pick out the error line of this case alone.
        var key = "Broken" + Guid.NewGuid().ToString("N");
        store.SetString(key, raw);
        using var log = new LogCapture(key);
        Assert.Empty(store.GetStringArray(key));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TextsIntegersAndBooleansKeepTheirKindAcrossARestart()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        store.SetString("Language", "Hebrew");
        store.SetInt("Count", -7);
        store.SetBool("MenuClicked6", true);
        store.SetBool("Off", false);
        store.SetString("Gone", "x");
        // Set and deleted before the first save, so the key must not reach the file.
        store.DeleteKey("Gone");
        store.Save();

        var again = SettingsStore.InFolder(dir.Path);
        Assert.Equal("Hebrew", again.GetString("Language"));
        Assert.Equal(-7, again.GetInt("Count"));
        Assert.Equal(0, again.GetInt("Language"));        // a text is no integer
        Assert.Equal("", again.GetString("Count"));       // nor an integer a text
        Assert.True(again.GetBool("MenuClicked6"));
        // A boolean can be read back as an integer, with true as 1, so the two kinds are not kept
        // apart the way texts and integers are.
        Assert.Equal(1, again.GetInt("MenuClicked6"));
        Assert.False(again.GetBool("Off"));
        Assert.False(again.GetBool("Unset"));
        Assert.False(again.HasKey("Gone"));
    }

    [Fact]
    public void ACrashBetweenWritesKeepsEveryKeyWrittenBeforeIt()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        store.SetString("Name", "Anna");
        store.SetInt("LastRotation", 1);
        store.Flush();
        // Set but not flushed, so after the restart "Anna" is the right answer and not "Bob".
        store.SetString("Name", "Bob");
        // The process dies while writing the next version: only part of the temporary file exists.
        File.WriteAllText(store.FilePath + ".tmp", "{ \"Name\": \"Bo");

        using var log = new LogCapture(dir.Path);
        var restarted = SettingsStore.InFolder(dir.Path);
        Assert.Equal("Anna", restarted.GetString("Name"));
        Assert.Equal(1, restarted.GetInt("LastRotation"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        // A leftover temporary file is an expected trace of a crash and must not be reported as an
        // error.
        Assert.Empty(log.Errors);

        restarted.SetString("Name", "Cleo");
        restarted.Flush();
        Assert.Equal("Cleo", SettingsStore.InFolder(dir.Path).GetString("Name"));
    }

    /// <summary>
    /// Three ways to be unusable as a whole: JSON cut off in the middle, valid JSON whose root is
    /// an array instead of an object, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"Name\": \"An")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsSetAsideWithAnErrorLineAndTheStoreStartsEmpty(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File(SettingsStore.FileName);
        File.WriteAllText(path, content);
        using var log = new LogCapture(dir.Path);

        var store = SettingsStore.InFolder(dir.Path);

        Assert.Single(log.Errors);
        Assert.False(store.HasKey("Name"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Setting the bad file aside must leave the store writable, with the next save creating a
        // good file in its place.
        store.SetString("Name", "new");
        store.Save();
        Assert.Equal("new", SettingsStore.InFolder(dir.Path).GetString("Name"));
    }

    [Fact]
    public void TheSceneWritesPendingSettingsAtTheEndOfEveryFrame()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        using var _ = Settings.Use(store);
        var scene = new Scene();
        scene.Start();
        Settings.SetString("PopUpDrag", "Yes");
        // Setting a value alone does not touch the disk; the tick that follows does the writing.
        Assert.False(File.Exists(store.FilePath));
        scene.Tick(0.016);
        Assert.False(store.IsDirty);
        Assert.Equal("Yes", SettingsStore.InFolder(dir.Path).GetString("PopUpDrag"));
    }

    /// <summary>
    /// Where the scene works in the background, it writes the settings on another thread: the
    /// frame does not wait for the disk (here the write waits for another instance's lock),
    /// settings go on being set meanwhile, and what was set meanwhile goes with the next write.
    /// </summary>
    [Fact]
    public void AWriteOnAnotherThreadLetsTheFrameGoOnAndKeepsWhatIsSetMeanwhile()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        using var _ = Settings.Use(store);
        var scene = new Scene { BackgroundWorkAllowed = true };
        scene.Start();
        Settings.SetString("Name", "Anna");
        Settings.SetInt("LastRotation", 3);
        // Opening the lock file with FileShare.None plays another instance holding the lock, so
        // the write started by the tick cannot finish inside this block.
        using (new FileStream(store.FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Has to return while the lock is still held. A write on this thread would keep the
            // frame waiting, and the block that frees the lock would not end.
            scene.Tick(0.016);
            Settings.SetString("Name", "Bob");
            Settings.DeleteKey("LastRotation");
            Assert.False(File.Exists(store.FilePath));
        }
        store.Flush(); // waits for the write under way, then writes what was set meanwhile
        Assert.False(store.IsDirty);
        Assert.Equal("Bob", store.GetString("Name"));
        Assert.False(store.HasKey("LastRotation"));
        var reopened = SettingsStore.InFolder(dir.Path);
        Assert.Equal("Bob", reopened.GetString("Name"));
        // The write under way began with LastRotation at 3, so the deletion made meanwhile has to
        // be carried by the following write or the key would come back.
        Assert.False(reopened.HasKey("LastRotation"));
    }

    /// <summary>A write on another thread that fails is logged once and its changes stay pending until a write succeeds.</summary>
    [Fact]
    public void AFailedWriteOnAnotherThreadKeepsItsChangesForTheNextWrite()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(dir.Path);
        using var _ = Settings.Use(store);
        using var log = new LogCapture(dir.Path);
        var scene = new Scene { BackgroundWorkAllowed = true };
        scene.Start();
        Directory.CreateDirectory(store.FilePath); // the file cannot be replaced
        Settings.SetString("Name", "Anna");
        scene.Tick(0.016);
        // Waits for the background attempt, so the checks below see its outcome. The failure shows
        // as a store that is still dirty, not as an exception.
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Equal("Anna", store.GetString("Name"));
        Assert.Single(log.Errors);

        Directory.Delete(store.FilePath);
        // Nothing is set again after the obstacle is gone, so only the change kept from the failed
        // write can produce "Anna" on disk.
        scene.Tick(0.016);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal("Anna", SettingsStore.InFolder(dir.Path).GetString("Name"));
    }
}
