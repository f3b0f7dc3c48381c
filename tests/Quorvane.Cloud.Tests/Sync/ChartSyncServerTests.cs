/*
 * Checks that charts saved, renamed or deleted on one device arrive on another through the
 * fixture's server, and that outages, other users and malformed documents do no harm to a library.
 * A test creates a new user, signs in one or two ServerDevice objects, changes charts through
 * their Kit, and ticks the devices with Until or For. Nothing moves on a device between those
 * calls, so a wait must name every device that has work to do. ServerIds reads the server
 * directly, which gives a view that does not depend on a device.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quorvane.Tests.Cloud;

namespace Quorvane.Cloud.Tests.Sync;

/// <summary>
/// The cloud chart sync against the real server: two devices of one user, each with its own
/// storage folder and its own client, keep one library.
/// </summary>
public sealed class ChartSyncServerTests(CloudServerFixture server) : IClassFixture<CloudServerFixture>, IDisposable
{
    /// <summary>
    /// The lines of a natal chart are name, month, day, year, time, country and city. Index 1 is
    /// therefore the month, which the edits below change.
    /// </summary>
    private static readonly string[] Anna = ["Anna", "3", "14", "1990", "8:05", "Germany", "Berlin, 16"];
    private static readonly string[] Tomas = ["Tomas", "11", "2", "1985", "17:40", "Czechia", "Prague, 52"];
    /// <summary>
    /// xunit creates a new instance for each test, so this list holds one test's devices while the
    /// server is shared. Device adds to it at once, so a failing test still has its devices
    /// disposed.
    /// </summary>
    private readonly List<ServerDevice> _devices = new();

    public void Dispose()
    {
        foreach (var d in _devices) d.Dispose();
    }

    private ServerDevice Device(string? folder = null)
    {
        var d = new ServerDevice(server.Config, folder);
        _devices.Add(d);
        return d;
    }

    /// <summary>The document ids of a user's class on the server, sorted (duplicates would show twice).</summary>
    private async Task<string[]> ServerIds(CloudTestUser user, string className = "Chart")
    {
        // The limit is well above the 32 charts of the largest test here, so the answer is not cut
        // short by a smaller default.
        var reply = await server.RestAsync(HttpMethod.Get, $"classes/{className}?limit=1000", sessionToken: user.SessionToken);
        return ((JsonArray)reply["results"]!).Select(r => (string)r!["docId"]!).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The answer of a request, waited for off the test's own context.</summary>
    private static T Now<T>(Func<Task<T>> request) => Task.Run(request).GetAwaiter().GetResult();

    /// <summary>
    /// True when the files and the rows are both exactly these names. The names may be given in any
    /// order, and an extra chart on the device makes it false.
    /// </summary>
    private static bool Has(ServerDevice d, ChartKind kind, params string[] names) =>
        d.Kit.Files(kind).SequenceEqual(names.Order(StringComparer.Ordinal)) && d.Kit.Rows(kind).SequenceEqual(names.Order(StringComparer.Ordinal));

    /// <summary>
    /// Looks at the files alone. Called without names, it asks that no file of the kind is left.
    /// </summary>
    private static bool HasFiles(ServerDevice d, ChartKind kind, params string[] names) =>
        d.Kit.Files(kind).SequenceEqual(names.Order(StringComparer.Ordinal));

    [Fact]
    public async Task Two_devices_keep_one_library_through_saves_renames_and_deletes()
    {
        var user = await server.SignUpAsync();
        var a = Device();
        var b = Device();
        a.SignIn(user.Email, user.Password);
        b.SignIn(user.Email, user.Password);

        a.Kit.Save(ChartKind.Natal, "Anna", Anna);
        ServerDevice.Until(() => Has(b, ChartKind.Natal, "Anna"), a, b);
        Assert.Equal(Anna, b.Kit.Lines(ChartKind.Natal, "Anna"));

        // Rename on A as the library does it: new file and upload, old file and cloud copy deleted.
        a.Kit.Do(() => ChartFiles.Write(ChartKind.Natal, "Anna B", ["Anna B", .. Anna[1..]]));
        a.Kit.Delete(ChartKind.Natal, "Anna");
        a.Kit.Do(() => ((ICloudChartStore)a.Kit.Store).CreateOrUpdateCloudChart(ChartKind.Natal, ChartFiles.PathOf(ChartKind.Natal, "Anna B")));
        // The match is exact, so this waits for the old "Anna" to go as well as for "Anna B" to
        // come.
        ServerDevice.Until(() => Has(b, ChartKind.Natal, "Anna B"), a, b);

        // A composite saved on B, its relationship type changed on A.
        string[] pair = [.. Anna, .. Tomas, ""];
        // A composite has 15 lines: seven for each person and the relationship type last, empty at
        // first.
        b.Kit.Save(ChartKind.Composite, "Tomas and Anna", pair);
        ServerDevice.Until(() => Has(a, ChartKind.Composite, "Tomas and Anna"), a, b);
        string[] typed = [.. Anna, .. Tomas, "Friends"];
        a.Kit.Save(ChartKind.Composite, "Tomas and Anna", typed);
        // The name is on B already, so the wait has to compare the lines; just the fifteenth
        // differs.
        ServerDevice.Until(() => b.Kit.Lines(ChartKind.Composite, "Tomas and Anna").SequenceEqual(typed), a, b);

        // Deletes on B, the last of each kind.
        b.Kit.Delete(ChartKind.Natal, "Anna B");
        b.Kit.Delete(ChartKind.Composite, "Tomas and Anna");
        ServerDevice.Until(() => HasFiles(a, ChartKind.Natal) && HasFiles(a, ChartKind.Composite), a, b);
        Assert.Empty(a.Kit.Rows(ChartKind.Natal));
        // Another second of ticking gives a late upload the chance to bring a deleted chart back,
        // which the two server checks would then show.
        ServerDevice.For(TimeSpan.FromSeconds(1), a, b);
        Assert.Empty(await ServerIds(user));
        Assert.Empty(await ServerIds(user, "CompChart"));
    }

    [Fact]
    public async Task The_first_sign_in_of_a_device_with_a_library_uploads_it_in_one_batch()
    {
        var user = await server.SignUpAsync();
        var a = Device();
        a.Kit.PutFile(ChartKind.Natal, "Anna", Anna);
        a.Kit.PutFile(ChartKind.Natal, "Tomas", Tomas);
        a.Kit.PutFile(ChartKind.Natal, "J. Doe", "J. Doe", "1", "1", "2000", "0:00");
        a.SignIn(user.Email, user.Password);
        // The number in the log line shows that the three files went up together; separate uploads
        // would not produce this text.
        ServerDevice.Until(() => a.Kit.LogLines.Contains("Batch of 3 uploaded.Charts, charts"), a);
        Assert.Equal(["Anna", "J. Doe", "Tomas"], await ServerIds(user));

        var b = Device();
        b.SignIn(user.Email, user.Password);
        ServerDevice.Until(() => Has(b, ChartKind.Natal, "Anna", "J. Doe", "Tomas"), b);
        // A five-line file stays five lines on the other device.
        Assert.Equal(["J. Doe", "1", "1", "2000", "0:00"], b.Kit.Lines(ChartKind.Natal, "J. Doe"));
    }

    [Fact]
    public async Task Changes_made_while_signed_out_reach_the_cloud_at_the_next_sign_in()
    {
        var user = await server.SignUpAsync();
        var a = Device();
        a.SignIn(user.Email, user.Password);
        a.Kit.Save(ChartKind.Natal, "Anna", Anna);
        a.Kit.Save(ChartKind.Natal, "Tomas", Tomas);
        // Both charts must be on the server before the sign-out, or the later edit and delete
        // would not be tested against existing cloud copies. Now blocks the loop during the
        // request, so the device is not ticked meanwhile.
        ServerDevice.Until(() => Now(() => ServerIds(user)).Length == 2, a);
        a.SignOut();

        var edited = Anna.ToArray();
        edited[1] = "4";
        a.Kit.Save(ChartKind.Natal, "Anna", edited);
        a.Kit.Delete(ChartKind.Natal, "Tomas");
        a.SignIn(user.Email, user.Password);
        // This proves the delete alone, since the id "Anna" was there before the edit. The older
        // cloud copy must not have replaced the edited file, which the next check covers.
        ServerDevice.Until(() => Now(() => ServerIds(user)).SequenceEqual(["Anna"]), a);
        Assert.Equal(edited, a.Kit.Lines(ChartKind.Natal, "Anna"));

        var b = Device();
        b.SignIn(user.Email, user.Password);
        // A new device has no local copy, so month 4 can have come from the cloud alone. Has is
        // tested first, so the file exists when its lines are read.
        ServerDevice.Until(() => Has(b, ChartKind.Natal, "Anna") && b.Kit.Lines(ChartKind.Natal, "Anna")[1] == "4", b);
    }

    [Fact]
    public async Task One_user_sees_nothing_of_another()
    {
        var ann = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        var a = Device();
        a.SignIn(ann.Email, ann.Password);
        a.Kit.Save(ChartKind.Natal, "Anna", Anna);
        ServerDevice.Until(() => Now(() => ServerIds(ann)).Length == 1, a);

        var b = Device();
        b.SignIn(bob.Email, bob.Password);
        b.Kit.Save(ChartKind.Natal, "Tomas", Tomas);
        // The second serves two ends: Bob's chart gets uploaded, and a chart leaking between the
        // users would have time to appear.
        ServerDevice.For(TimeSpan.FromSeconds(1), a, b);
        Assert.Equal(["Tomas"], b.Kit.Files(ChartKind.Natal));
        Assert.Equal(["Anna"], a.Kit.Files(ChartKind.Natal));
        Assert.Equal(["Tomas"], await ServerIds(bob));
        Assert.Equal(["Anna"], await ServerIds(ann));
    }

    [Fact]
    public async Task A_hostile_document_written_with_another_tool_never_becomes_a_file()
    {
        var user = await server.SignUpAsync();
        var a = Device();
        a.SignIn(user.Email, user.Password);
        a.Kit.Save(ChartKind.Natal, "Anna", Anna);
        ServerDevice.Until(() => Now(() => ServerIds(user)).Length == 1, a);

        // Straight into the database, past every check of the server.
        string huge = new('x', 100_000);
        // The three rows belong to the user and carry the user's id in their permission arrays, so
        // a normal read returns them. Each is bad in one way: an id that climbs out of the folder,
        // a line break in the month that would add a line to the file, and a country of 100,000
        // characters. Single braces are literal text here, and double ones insert a value.
        Sql($$"""
            INSERT INTO "Chart" ("objectId", "createdAt", "updatedAt", "_rperm", "_wperm", "owner", "docId", "Name", "Month", "Day", "Year", "Time", "Country", "City") VALUES
            ('hostile01', now(), now(), '{"{{user.UserId}}"}', '{"{{user.UserId}}"}', '{{user.UserId}}', '../x', 'x', '3', '14', '1990', '8:05', 'Germany', 'Berlin'),
            ('hostile02', now(), now(), '{"{{user.UserId}}"}', '{"{{user.UserId}}"}', '{{user.UserId}}', 'Mira', 'Mira', E'3\n99', '14', '1990', '8:05', 'Germany', 'Berlin'),
            ('hostile03', now(), now(), '{"{{user.UserId}}"}', '{"{{user.UserId}}"}', '{{user.UserId}}', 'Huge', 'Huge', '3', '14', '1990', '8:05', '{{huge}}', 'Berlin');
            """);
        // Shows that the server does hand these rows out. Without this, B having no such files
        // would prove nothing about B.
        Assert.Equal(["../x", "Anna", "Huge", "Mira"], await ServerIds(user));

        var b = Device();
        b.SignIn(user.Email, user.Password);
        ServerDevice.Until(() => Has(b, ChartKind.Natal, "Anna"), b);
        ServerDevice.For(TimeSpan.FromSeconds(0.5), b);
        Assert.Equal(["Charts/Anna.hd"], b.Kit.Everything());
        // One refusal is expected for each bad row, so a row that was skipped silently would fail
        // here.
        Assert.Equal(3, b.Kit.LogLines.Count(l => l.StartsWith("ERROR CreatOrUpdateLocalChart: refused", StringComparison.Ordinal)));
        // From the Charts folder, "../x" leads one level up, to x.hd in the storage root.
        Assert.False(File.Exists(Path.Combine(b.Kit.Storage, "x.hd")));
    }

    [Fact]
    public async Task A_server_restart_in_the_middle_of_a_sync_loses_and_doubles_nothing()
    {
        var user = await server.SignUpAsync();
        var b = Device();
        b.SignIn(user.Email, user.Password);
        var a = Device();
        var local = Enumerable.Range(1, 30).Select(i => $"Chart {i:00}").ToList();
        foreach (var name in local) a.Kit.PutFile(ChartKind.Natal, name, name, "1", "2", "2000", "12:00", "Germany", "Berlin");
        // B is signed in already, and A signs in with 30 files waiting. The server stops right
        // after, with no wait for the upload to finish.
        a.SignIn(user.Email, user.Password);

        server.Stop();
        try
        {
            a.Kit.Save(ChartKind.Natal, "While down A", "While down A", "5", "5", "2005", "5:05");
            b.Kit.Save(ChartKind.Natal, "While down B", "While down B", "6", "6", "2006", "6:06");
            // The devices are ticked while the server is down, so the two new saves meet the
            // outage and are not just made around it.
            ServerDevice.For(TimeSpan.FromSeconds(1), a, b);
        }
        finally
        {
            // The rest of this test and the other tests of the class need the server, so it is
            // started even after a failure.
            server.Start();
        }
        var all = local.Append("While down A").Append("While down B").ToArray();
        ServerDevice.Until(() => HasFiles(a, ChartKind.Natal, all) && HasFiles(b, ChartKind.Natal, all), TimeSpan.FromSeconds(90), a, b);
        // With "at least", a doubled document ends the wait and is then reported by the exact
        // comparison below. Testing for equality could run into the timeout instead.
        ServerDevice.Until(() => Now(() => ServerIds(user)).Length >= all.Length, TimeSpan.FromSeconds(30), a, b);
        Assert.Equal(all.Order(StringComparer.Ordinal), await ServerIds(user));
        // The union contains a name found in either the rows or the files, so a stray chart in one
        // of them shows up.
        Assert.Equal(all.Order(StringComparer.Ordinal), b.Kit.Rows(ChartKind.Natal).Union(b.Kit.Files(ChartKind.Natal)).Order(StringComparer.Ordinal));
    }

    /// <summary>Runs SQL on the server's database as its owner (a tool other than the app).</summary>
    private void Sql(string sql)
    {
        // The fourth line of PostgreSQL's postmaster.pid holds the port, which differs from one
        // server to the next.
        var pid = File.ReadAllLines(Path.Combine(server.StateFolder, "pg", "postmaster.pid"));
        var info = new ProcessStartInfo("psql") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        // ON_ERROR_STOP makes psql leave with a non-zero code at the first failed statement.
        // Without it a failed insert would still exit with 0, and the test would go on without its
        // rows.
        foreach (var arg in new[] { "-h", "127.0.0.1", "-p", pid[3].Trim(), "-U", "quorvane", "-d", "quorvane", "-v", "ON_ERROR_STOP=1", "-q" })
            info.ArgumentList.Add(arg);
        using var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(server.StateFolder, "keys.json")));
        // psql takes the password from this variable and so does not stop to ask for it.
        info.Environment["PGPASSWORD"] = keys.RootElement.GetProperty("databasePassword").GetString();
        using var psql = Process.Start(info)!;
        psql.StandardInput.Write(sql);
        // psql reads its script until the input ends, so without this it would keep waiting and
        // the read below would not return.
        psql.StandardInput.Close();
        // Errors are read to the end before waiting for the exit, because a full pipe would block
        // psql and the wait with it.
        var errors = psql.StandardError.ReadToEnd();
        psql.WaitForExit();
        Assert.True(psql.ExitCode == 0, errors);
    }
}
