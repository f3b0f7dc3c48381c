/*
 * Drives the cloud client through start-up, usage events and a server outage, against the server
 * that the class fixture owns. The first three tests build an AccountRig from a configuration, let
 * it start, and then look at the status, the log lines and the objects it left behind. The outage
 * test uses a StoreClient instead and stops and starts the fixture's server itself. Because that
 * server is shared by the tests of the class, a test that stops it has to start it again before it
 * ends.
 */
using System.Text.Json.Nodes;
using Quorvane.Platform;
using Quorvane.Platform.Cloud;
using Type = Quorvane.AccountButton.ActionType;

namespace Quorvane.Cloud.Tests;

/// <summary>The cloud start-up's check and its statuses, usage analytics on the server, and a
/// server that stops while a user is signed in.</summary>
public sealed class StartUpAndOutageTests(CloudServerFixture server) : IClassFixture<CloudServerFixture>
{
    /// <summary>
    /// The rows carry a name rather than a configuration, because this member is static and cannot
    /// reach the fixture, which alone knows the address and the app id. The test turns the name
    /// into a CloudConfig.
    /// </summary>
    public static TheoryData<string, CloudDependencyStatus> Servers => new()
    {
        { "none", CloudDependencyStatus.NotConfigured },
        { "closed port", CloudDependencyStatus.Unreachable },
        { "wrong app id", CloudDependencyStatus.Incompatible },
        { "no app id", CloudDependencyStatus.Incompatible },
        { "plain http elsewhere", CloudDependencyStatus.Incompatible },
        { "not a server address", CloudDependencyStatus.Incompatible },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Any_status_but_available_gives_one_error_line_and_leaves_the_cloud_off(string kind, CloudDependencyStatus expected)
    {
        // One thing is wrong in each configuration: the closed port keeps the right app id, and
        // the two app id cases keep the right address. The last arm serves "not a server address",
        // and would also catch a new row whose name has no arm of its own.
        CloudConfig? config = kind switch
        {
            "none" => null,
            "closed port" => new CloudConfig($"http://127.0.0.1:{ClosedPort()}/parse", server.AppId),
            "wrong app id" => server.Config with { AppId = "someone-else" },
            "no app id" => server.Config with { AppId = "" },
            "plain http elsewhere" => new CloudConfig("http://example.org/parse", server.AppId),
            _ => new CloudConfig("file:///etc/passwd", server.AppId),
        };
        using var rig = new AccountRig(config);
        await rig.Started();

        Assert.Equal(expected, rig.Start.dependencyStatus);
        // Assert.Single fails on no match as well as on two, so a repeated error line breaks the
        // test too.
        Assert.Single(rig.LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("Could not resolve all cloud dependencies", StringComparison.Ordinal));
        Assert.Contains(rig.LogLines, l => l.Line.EndsWith(expected.ToString(), StringComparison.Ordinal));
        // With the cloud off, the handler and the store must hold no cloud objects, and usage
        // collection must stay off.
        Assert.Null(rig.Handler.auth);
        Assert.Null(rig.Store.db);
        Assert.False(Analytics.Current.CollectionEnabled);

        // The account's actions do nothing but say that the cloud is off.
        rig.Email.Value = "someone@example.org";
        rig.Password.Value = "secret-1";
        await rig.Button(Type.SignIn).Act();
        Assert.Equal(AccountHandler.CloudOffText, rig.NotificationLabel.Text);
        Assert.False(rig.SignedIn);
    }

    [Fact]
    public async Task An_available_cloud_sets_up_auth_before_the_store_and_both_before_the_first_state_event()
    {
        using var rig = new AccountRig(server.Config);
        await rig.StartedAvailable();
        await rig.Settle();
        var lines = rig.Lines.ToList();
        int auth = lines.IndexOf("Setting up the cloud authentication."), store = lines.IndexOf("Cloud chart store ready.");
        // IndexOf gives -1 for a missing line, so this one check covers presence and order. With
        // auth at 3 and store at 5 the range is 0 to 4 and passes; without the store line the
        // upper end is -2 and nothing fits.
        Assert.InRange(auth, 0, store - 1);
        Assert.NotNull(rig.Store.db);
        Assert.Same(rig.Start.DefaultApp!.Auth, rig.Handler.auth);
        Assert.True(Analytics.Current.CollectionEnabled);
    }

    [Fact]
    public async Task Usage_events_go_to_the_server_and_only_their_owner_reads_them()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        using var rig = new AccountRig(server.Config);
        await rig.StartedAvailable();
        rig.Email.Value = alice.Email;
        rig.Password.Value = alice.Password;
        await rig.Run(rig.Button(Type.SignIn).Act());
        await rig.Until(() => rig.SignedIn, "the sign-in");

        Analytics.LogSelectContent("Chart", "Natal");
        JsonArray rows = [];
        // Logging an event returns nothing to wait for, so the server is asked up to 100 times
        // with 50 ms between, about five seconds plus the requests. If no row comes, Assert.Single
        // below fails.
        for (int i = 0; i < 100 && rows.Count == 0; i++)
        {
            await Task.Delay(50);
            rows = (JsonArray)(await server.RestAsync(HttpMethod.Get, "classes/AnalyticsEvent", sessionToken: alice.SessionToken))["results"]!;
        }
        var row = Assert.Single(rows)!;
        Assert.Equal("select_content", (string?)row["name"]);
        Assert.Equal("Natal", (string?)row["params"]!["item_id"]);
        // Bob's empty answer has meaning because the row has just been read with Alice's session.
        Assert.Empty((JsonArray)(await server.RestAsync(HttpMethod.Get, "classes/AnalyticsEvent", sessionToken: bob.SessionToken))["results"]!);
    }

    [Fact]
    public async Task A_server_that_stops_while_signed_in_loses_nothing_and_the_listener_catches_up_after_it_returns()
    {
        var user = await server.SignUpAsync();
        using var client = new StoreClient(server.Config);
        await client.SignIn(user);
        var charts = $"user_charts/{user.Email}/charts";
        await client.Store.SetAsync(charts + "/Kept", new Dictionary<string, object?> { ["Name"] = "Kept" }, true);
        await client.Store.SetAsync(charts + "/Gone", new Dictionary<string, object?> { ["Name"] = "Gone" }, true);
        var snapshots = new List<CloudQuerySnapshot>();
        using var registration = client.Store.Listen(charts, snapshots.Add);
        // The first snapshot must be in before the server stops. It holds the starting contents,
        // and the later Skip(1) relies on it being the first in the list.
        await client.Until(() => snapshots.Count == 1, "the first snapshot");

        server.Stop();
        // The finally block brings the server back even when an assertion fails, since the other
        // tests of the class use it too.
        try
        {
            var failed = await Assert.ThrowsAsync<CloudStoreException>(() =>
                client.Store.SetAsync(charts + "/While Down", new Dictionary<string, object?> { ["Name"] = "x" }, true));
            // An outage has to be reported as a failure that is not permanent, and it must not
            // sign the user out.
            Assert.False(failed.Permanent);
            Assert.NotNull(client.Auth.CurrentUser);
        }
        finally
        {
            server.Start();
        }
        Assert.True(File.Exists(Path.Combine(client.Folder, "cloud-session.json")));

        // Changed by another device while this client was away.
        await server.CallAsync("docSet", new JsonObject
        {
            ["className"] = "Chart",
            ["writes"] = new JsonArray(new JsonObject { ["docId"] = "New", ["fields"] = new JsonObject { ["Name"] = "New" }, ["merge"] = true }),
        }, user.SessionToken);
        // Both calls go to the server directly with the user's token, so the client can learn of
        // them from its listener alone.
        await server.CallAsync("docDelete", new JsonObject { ["className"] = "Chart", ["docId"] = "Gone" }, user.SessionToken);

        // The two changes may come in one snapshot or in two, so changes are counted over the
        // later snapshots together. The longer limit of 60 seconds leaves time for the reconnect.
        await client.Until(() => snapshots.Skip(1).SelectMany(s => s.Changes).Count() >= 2, "the difference after the reconnect", 60);
        // As a set, the order of arrival does not matter, but an unexpected entry still fails. A
        // replay of "Kept" as added, or the failed "While Down" write turning up, would make the
        // sets differ.
        var changes = snapshots.Skip(1).SelectMany(s => s.Changes).Select(c => (c.Type, c.Document.Id)).ToHashSet();
        Assert.Equal(new HashSet<(CloudChangeType, string)> { (CloudChangeType.Added, "New"), (CloudChangeType.Removed, "Gone") }, changes);
        // The last snapshot must be the full list, not just the difference: "Kept" from before,
        // "New" added and "Gone" left out.
        Assert.Equal(["Kept", "New"], snapshots[^1].Documents.Select(d => d.Id));
        // A write after the return must work with the same client and session; an exception here
        // fails the test.
        await client.Store.SetAsync(charts + "/After", new Dictionary<string, object?> { ["Name"] = "After" }, true);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which can be read once the listener has
    /// started. Stopping it leaves the port without a listener, so a connection to it is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
