/*
 * Checks cloud chart sync by running one or more CloudDevice objects against the single FakeCloud
 * that a test shares. A typical test puts or saves charts on a device, signs in, and calls Settle
 * so that snapshots posted to each device's scene get frames to run in. It then compares three
 * views that must agree: the cloud's document ids and fields, the device's files, and its chart
 * rows. The cloud's request list and the device logs show how a result came about, for instance by
 * one batch or by a single write. Server outages and refusals are switched on in FakeCloud.
 */
using Quorvane.Platform.Cloud;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Cloud;

/// <summary>
/// The cloud chart sync between devices of one user, against the in-memory document server:
/// each device has its own storage folder, scene and log.
/// </summary>
public sealed class CloudSyncTests : IDisposable
{
    private const string Ann = "ann@example.org", Bob = "bob@example.org";
    /// <summary>
    /// The position in the array decides the document field: index 1 is Month, 3 is Year, 4 is Time
    /// and 5 is Country. Tests that edit a chart change one of these positions in a copy.
    /// </summary>
    private static readonly string[] AnnaLines = ["Anna", "3", "14", "1990", "8:05", "Germany", "Berlin, 16"];
    private static readonly string[] TomasLines = ["Tomas", "11", "2", "1985", "17:40", "Czechia", "Prague, 52"];

    private readonly FakeCloud _cloud = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Runs from last to first, so devices go before the folders that NewFolder keeps at the
        // front of the list.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private CloudDevice NewDevice(TempFolder? folder = null)
    {
        // The cloud client is built from the device's own scene, because FakeCloud posts snapshots
        // to the scene of the listener that receives them.
        var device = new CloudDevice(s => _cloud.Client(s), folder?.Path);
        _owned.Add(device);
        return device;
    }

    private TempFolder NewFolder()
    {
        var folder = new TempFolder();
        // Goes in at the front, whatever was made earlier: a folder and then a device give
        // [folder, device], and the reverse loop in Dispose releases the device while its files
        // still exist.
        _owned.Insert(0, folder);
        return folder;
    }

    private static string Charts(string user, ChartKind kind) =>
        $"user_charts/{user}/{(kind == ChartKind.Natal ? "charts" : "charts_comp")}";

    /// <summary>
    /// Seven lines for each person and then the type make fifteen; the last one is stored as
    /// ChartType.
    /// </summary>
    private static string[] CompositeLines(string type) => [.. AnnaLines, .. TomasLines, type];

    /// <summary>Lets both devices take in what the other did (answers, then the snapshots they cause).</summary>
    private static void Settle(params CloudDevice[] devices)
    {
        // One round is not enough: what the second device writes in its tick is posted to the
        // first after that one has already ticked, so it is taken in only a round later.
        for (int round = 0; round < 3; round++)
            foreach (var d in devices) d.Tick();
    }

    [Fact]
    public void Signed_out_a_save_is_logged_and_goes_nowhere()
    {
        var a = NewDevice();
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        var path = a.Do(() => ChartFiles.PathOf(ChartKind.Natal, "Anna"));
        var log = a.LogLines;
        // IndexOf gives -1 when the line is missing, so the position is checked before the next
        // log line is read. That next line must be the sign-in message, directly after the
        // attempt.
        int at = log.IndexOf("CreateOrUpdateCloudChart: " + path);
        Assert.True(at >= 0);
        Assert.Equal(CloudChartStore.NotSignedIn, log[at + 1]);
        Assert.Empty(_cloud.Requests);
    }

    [Fact]
    public void The_first_sign_in_uploads_the_local_library_in_one_batch_per_kind()
    {
        var a = NewDevice();
        a.PutFile(ChartKind.Natal, "Anna", AnnaLines);
        a.PutFile(ChartKind.Natal, "Tomas", TomasLines);
        // Has only five lines, so it ends before the country; the check on Country below relies on
        // that.
        a.PutFile(ChartKind.Natal, "J. Doe", "J. Doe", "1", "1", "2000", "0:00");
        a.PutFile(ChartKind.Composite, "Anna and Tomas", CompositeLines("Friends"));
        a.SignIn(Ann);
        Settle(a);

        Assert.Equal(new[] { "Anna", "J. Doe", "Tomas" }, _cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Equal(["Anna and Tomas"], _cloud.Ids(Charts(Ann, ChartKind.Composite)));
        // Counts by prefix because signing in also writes the user document. Three natal charts
        // and one composite give "batch 3" and "batch 1".
        Assert.Equal(2, _cloud.Requests.Count(r => r.StartsWith("batch", StringComparison.Ordinal)));
        Assert.Contains("batch 3", _cloud.Requests);
        Assert.Contains("Batch of 3 uploaded.Charts, charts", a.LogLines);
        Assert.Contains("Batch of 1 uploaded.CompCharts, charts_comp", a.LogLines);
        // Reading a missing key from the dictionary would throw, so this passes only when the
        // field is stored with a null value.
        Assert.Null(_cloud.Get(Charts(Ann, ChartKind.Natal) + "/J. Doe")!["Country"]);
        Assert.Equal("Friends", _cloud.Get(Charts(Ann, ChartKind.Composite) + "/Anna and Tomas")!["ChartType"]);
    }

    /// <summary>
    /// Runs for both kinds, since they use different collections and a different number of lines.
    /// Each step changes the acting device: a saves, b edits, a deletes.
    /// </summary>
    [Theory]
    [InlineData(ChartKind.Natal)]
    [InlineData(ChartKind.Composite)]
    public void A_save_and_a_delete_on_one_device_reach_the_other(ChartKind kind)
    {
        var a = NewDevice();
        var b = NewDevice();
        a.SignIn(Ann);
        b.SignIn(Ann);
        string name = kind == ChartKind.Natal ? "Anna" : "Anna and Tomas";
        string[] lines = kind == ChartKind.Natal ? AnnaLines : CompositeLines("");

        a.Save(kind, name, lines);
        Settle(a, b);
        Assert.Equal(lines, b.Lines(kind, name));
        Assert.Equal([name], b.Rows(kind));

        // Edits a copy, because the natal case uses the static array that the other tests share.
        var changed = lines.ToArray();
        changed[3] = "1991";
        b.Save(kind, name, changed);
        Settle(a, b);
        Assert.Equal(changed, a.Lines(kind, name));

        a.Delete(kind, name);
        Settle(a, b);
        Assert.Empty(b.Files(kind));
        Assert.Empty(b.Rows(kind));
        Assert.Empty(_cloud.Ids(Charts(Ann, kind)));
        // The empty collection that follows the last delete is not filled again by either device.
        Assert.Empty(a.Files(kind));
    }

    [Fact]
    public void A_rename_on_one_device_is_a_rename_on_the_other()
    {
        var a = NewDevice();
        var b = NewDevice();
        a.SignIn(Ann);
        b.SignIn(Ann);
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        Settle(a, b);

        // The library's rename: the new file is written and uploaded, the old one deleted here and in the cloud.
        a.Do(() => ChartFiles.Write(ChartKind.Natal, "Anna B", ["Anna B", .. AnnaLines[1..]]));
        // The new file already exists when the old chart is deleted, but its upload comes only
        // afterwards. The other device must end with one chart, whichever change it hears of
        // first.
        a.Delete(ChartKind.Natal, "Anna");
        a.Do(() => ((ICloudChartStore)a.Store).CreateOrUpdateCloudChart(ChartKind.Natal, ChartFiles.PathOf(ChartKind.Natal, "Anna B")));
        Settle(a, b);

        Assert.Equal(["Anna B"], b.Files(ChartKind.Natal));
        Assert.Equal(["Anna B"], b.Rows(ChartKind.Natal));
        Assert.Equal(["Anna B"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));
    }

    [Fact]
    public void A_chart_deleted_elsewhere_while_this_device_was_away_is_not_uploaded_again()
    {
        var a = NewDevice();
        var b = NewDevice();
        // Put down as a plain file, so it reaches the cloud through the batch of the first
        // sign-in, the one batch counted at the end.
        a.PutFile(ChartKind.Natal, "Anna", AnnaLines);
        a.SignIn(Ann);
        Settle(a);
        a.SignOut();

        b.SignIn(Ann);
        Settle(b);
        b.Delete(ChartKind.Natal, "Anna");
        Settle(b);

        // Device a still holds the file while the collection is empty, which looks just like a
        // first sign-in. Only what it remembers of the earlier sync can tell a deleted chart from
        // a new one.
        a.SignIn(Ann);
        Settle(a, b);
        Assert.Empty(_cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Empty(a.Files(ChartKind.Natal));
        Assert.Single(_cloud.Requests, r => r.StartsWith("batch", StringComparison.Ordinal));
    }

    [Fact]
    public void File_and_row_are_both_named_by_the_document_id()
    {
        var a = NewDevice();
        // The id "Anna" and the name in the fields, "Anna Berger", differ on purpose, to show
        // which one names the file and the row.
        _cloud.Put(Charts(Ann, ChartKind.Natal), "Anna", CloudRecordTests.Fields(["Anna Berger", "3", "14", "1990", "8:05", "Germany", "Berlin"]));
        a.SignIn(Ann);
        Assert.Equal(["Anna"], a.Files(ChartKind.Natal));
        Assert.Equal(["Anna"], a.Rows(ChartKind.Natal));
        Assert.Equal("Anna Berger", a.Lines(ChartKind.Natal, "Anna")[0]);

        _cloud.Remove(Charts(Ann, ChartKind.Natal), "Anna");
        Settle(a);
        // Looks at all files, so a copy left under "Anna Berger" would fail here too.
        Assert.Empty(a.Everything());
        Assert.Empty(a.Rows(ChartKind.Natal));
        // No orphan comes back as a second document.
        Assert.Empty(_cloud.Ids(Charts(Ann, ChartKind.Natal)));
    }

    /// <summary>
    /// If the ending were cut off, both names would become "X": the second save would overwrite the
    /// first, and the delete would hit the wrong chart.
    /// </summary>
    [Fact]
    public void A_name_ending_in_hd_is_its_own_chart()
    {
        var a = NewDevice();
        a.SignIn(Ann);
        a.Save(ChartKind.Natal, "X", "X", "1", "1", "2000", "0:00");
        a.Save(ChartKind.Natal, "X.hd", "X.hd", "2", "2", "2002", "0:00");
        Settle(a);
        Assert.Equal(["X", "X.hd"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));

        a.Delete(ChartKind.Natal, "X.hd");
        Settle(a);
        Assert.Equal(["X"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Equal(["X"], a.Files(ChartKind.Natal));
        Assert.Contains($"delete {Charts(Ann, ChartKind.Natal)}/X.hd", _cloud.Requests);
    }

    [Fact]
    public void Changes_made_while_signed_out_win_over_the_older_cloud_copy()
    {
        var a = NewDevice();
        var b = NewDevice();
        a.SignIn(Ann);
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        a.Save(ChartKind.Natal, "Tomas", TomasLines);
        Settle(a);
        a.SignOut();

        var edited = AnnaLines.ToArray();
        edited[1] = "4";
        // The cloud still holds month 3 and the Tomas chart at this point. On sign-in the local
        // edit must replace the one, and the local delete must remove the other instead of
        // bringing it back.
        a.Save(ChartKind.Natal, "Anna", edited);
        a.Delete(ChartKind.Natal, "Tomas");
        a.SignIn(Ann);
        Settle(a);

        Assert.Equal(edited, a.Lines(ChartKind.Natal, "Anna"));
        Assert.Equal("4", _cloud.Get(Charts(Ann, ChartKind.Natal) + "/Anna")!["Month"]);
        Assert.Equal(["Anna"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Equal(["Anna"], a.Files(ChartKind.Natal));

        // A device with no history sees just the cloud, which proves that the edit and the delete
        // really arrived there.
        b.SignIn(Ann);
        Assert.Equal(edited, b.Lines(ChartKind.Natal, "Anna"));
        Assert.Equal(["Anna"], b.Files(ChartKind.Natal));
    }

    [Fact]
    public void A_chart_that_did_not_change_here_takes_the_cloud_copy()
    {
        var a = NewDevice();
        var b = NewDevice();
        a.SignIn(Ann);
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        Settle(a);
        a.SignOut();

        var edited = AnnaLines.ToArray();
        edited[2] = "15";
        b.SignIn(Ann);
        b.Save(ChartKind.Natal, "Anna", edited);
        Settle(b);

        // The opposite of the test before: a's file is unchanged since its last sync, so the
        // difference can only come from the cloud and the cloud copy wins.
        a.SignIn(Ann);
        Assert.Equal(edited, a.Lines(ChartKind.Natal, "Anna"));
        Assert.Contains("Chart is different: Anna", a.LogLines);
    }

    [Fact]
    public void Charts_of_one_account_never_reach_another()
    {
        var a = NewDevice();
        _cloud.Put(Charts(Ann, ChartKind.Natal), "Anna", CloudRecordKind.Natal.ToDocument(AnnaLines));
        a.SignIn(Ann);
        Assert.Equal(["Anna"], a.Files(ChartKind.Natal));

        // Straight from one user to the next, with no sign-out between.
        a.PutFile(ChartKind.Natal, "Local", "Local", "1", "1", "2000", "0:00");
        // The user name is set before StartListener, so the new listeners start under Bob's
        // account.
        a.Do(() => a.Store.username = Bob);
        a.Do(() => a.Store.StartListener());
        Settle(a);
        // Both files are on the device, but Anna came from Ann's cloud and is held back; only the
        // chart without an account goes to Bob.
        Assert.Equal(["Local"], _cloud.Ids(Charts(Bob, ChartKind.Natal)));

        // A save of Ann's chart while Bob is signed in stays out of Bob's cloud.
        var edited = AnnaLines.ToArray();
        edited[4] = "9:00";
        a.Save(ChartKind.Natal, "Anna", edited);
        Settle(a);
        Assert.Equal(["Local"], _cloud.Ids(Charts(Bob, ChartKind.Natal)));

        // Ann's listeners are stopped: her cloud no longer reaches this device.
        _cloud.Put(Charts(Ann, ChartKind.Natal), "Late", CloudRecordKind.Natal.ToDocument(["Late", "1", "1", "2000", "0:00", "X", "Y"]));
        Settle(a);
        Assert.DoesNotContain("Late", a.Files(ChartKind.Natal));

        // Back as Ann: her edit made under Bob goes to her cloud.
        a.Do(() => a.Store.username = Ann);
        a.Do(() => a.Store.StartListener());
        Settle(a);
        Assert.Equal("9:00", _cloud.Get(Charts(Ann, ChartKind.Natal) + "/Anna")!["Time"]);
    }

    [Fact]
    public void Writes_that_fail_on_the_way_are_sent_again_when_the_server_is_back()
    {
        var a = NewDevice();
        var b = NewDevice();
        a.SignIn(Ann);
        b.SignIn(Ann);
        // Goes down after both sign-ins, so the listeners have had their first snapshot and only
        // the writes fail.
        _cloud.GoDown();
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        a.Save(ChartKind.Natal, "Tomas", TomasLines);
        a.Delete(ChartKind.Natal, "Tomas");
        Settle(a, b);
        Assert.Empty(b.Files(ChartKind.Natal));
        // Three changes were made during the outage, yet the failure is logged once.
        Assert.Single(a.LogLines, l => l.StartsWith("ERROR Cloud write failed", StringComparison.Ordinal));

        _cloud.ComeBack();
        Settle(a, b);
        // No document changed during the outage, so ComeBack has no snapshot to send and the retry
        // must come from a's own frames. These 40 give it time, and the next Settle carries the
        // result to b.
        a.Tick(frames: 40);
        Settle(a, b);
        Assert.Equal(["Anna"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Equal(["Anna"], b.Files(ChartKind.Natal));
        Assert.Equal(["Anna"], a.Files(ChartKind.Natal));
    }

    [Fact]
    public void Unsent_changes_survive_a_restart()
    {
        var folder = NewFolder();
        var a = NewDevice(folder);
        a.SignIn(Ann);
        a.Save(ChartKind.Natal, "Anna", AnnaLines);
        Settle(a);
        _cloud.GoDown();
        var edited = AnnaLines.ToArray();
        edited[3] = "1999";
        a.Save(ChartKind.Natal, "Anna", edited);
        Settle(a);
        a.Dispose();
        // Already disposed by hand, so it leaves the list to avoid a second Dispose; the folder
        // stays for the next device.
        _owned.Remove(a);

        _cloud.ComeBack();
        var again = NewDevice(folder);
        again.SignIn(Ann);
        Settle(again);
        // The cloud had 1990 when the first device ended, so 1999 can only come from what that
        // device left in the folder.
        Assert.Equal("1999", _cloud.Get(Charts(Ann, ChartKind.Natal) + "/Anna")!["Year"]);
        Assert.Equal(edited, again.Lines(ChartKind.Natal, "Anna"));
    }

    [Fact]
    public void A_write_the_server_refuses_for_good_is_logged_once_and_not_sent_again()
    {
        // A returned reason makes a permanent failure, and FakeCloud then stores nothing of the
        // whole request. The batch with Bad and Anna fails as one, so Anna gets through only if
        // the charts are sent again singly.
        _cloud.Refuse = (path, _) => path.EndsWith("/Bad", StringComparison.Ordinal) ? "not allowed" : null;
        var a = NewDevice();
        a.PutFile(ChartKind.Natal, "Bad", "Bad", "1", "1", "2000", "0:00");
        a.PutFile(ChartKind.Natal, "Anna", AnnaLines);
        a.SignIn(Ann);
        Settle(a);
        // More snapshots, each of which looks for local charts the cloud lacks.
        a.Save(ChartKind.Natal, "Tomas", TomasLines);
        _cloud.Put(Charts(Ann, ChartKind.Natal), "Mira", CloudRecordKind.Natal.ToDocument(["Mira", "1", "1", "2000", "0:00", "X", "Y"]));
        Settle(a);
        a.Tick(frames: 40);

        Assert.Equal(["Anna", "Mira", "Tomas"], _cloud.Ids(Charts(Ann, ChartKind.Natal)));
        Assert.Single(a.LogLines, l => l.StartsWith("ERROR The cloud refused to store charts/Bad", StringComparison.Ordinal));
        Assert.Single(_cloud.Requests, r => r == $"merge {Charts(Ann, ChartKind.Natal)}/Bad");
        // The refused chart stays on the device; only its upload is given up.
        Assert.Equal(["Anna", "Bad", "Mira", "Tomas"], a.Files(ChartKind.Natal));
    }

    [Fact]
    public void A_snapshot_with_pending_writes_changes_nothing()
    {
        var a = NewDevice();
        a.SignIn(Ann);
        // FakeCloud sends this document without storing it, so a file or row for it could come
        // only from the pending snapshot.
        _cloud.SendPendingWritesSnapshot(new CloudDocument("Anna", CloudRecordKind.Natal.ToDocument(AnnaLines)));
        a.Tick();
        Assert.Empty(a.Everything());
        Assert.Contains("Received Query Callback. Still waiting for pending writes before we can update...", a.LogLines);
        Assert.Empty(a.Store.CloudCharts);
    }

    [Fact]
    public void Each_sign_in_writes_the_user_document_of_that_account()
    {
        var a = NewDevice();
        a.Device.DeviceModel = "Test Box";
        a.Device.OperatingSystem = "Linux 6";
        a.Device.Region = "Germany";
        a.Device.SystemLanguage = Platform.SystemLanguage.German;
        a.SignIn(Ann);
        var doc = _cloud.Get("user_charts/" + Ann)!;
        Assert.IsType<DateTimeOffset>(doc["User_LastLogin"]);
        Assert.Equal(HDConstants.AppStore + "_" + HDConstants.HDVersion, doc["App_Version"]);
        // The casts unbox to long, so a number stored as int would throw here. Language 15 is
        // SystemLanguage.German, set above.
        Assert.Equal(("Test Box", 3L, "Linux 6", "Germany", 15L),
            ((string)doc["Dev_DeviceModel"]!, (long)doc["Dev_DeviceType"]!, (string)doc["Dev_Name"]!, (string)doc["Location"]!, (long)doc["Language"]!));
        Assert.Contains("LogUser", a.LogLines);

        a.SignOut();
        a.SignIn(Bob);
        Assert.NotNull(_cloud.Get("user_charts/" + Bob));
    }
}
