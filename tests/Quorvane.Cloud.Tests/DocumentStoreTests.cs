/*
 * Drives the client store through real writes, deletes and listeners, and checks what arrives as
 * snapshots. The tests share one server for the class, so each signs up its own users and works
 * under a path built from the user's address, which keeps their documents apart. A client signs in
 * before its first accepted write, then listens, and each awaited condition names how many
 * snapshots must have come before the test goes on. Because snapshots are appended in order, their
 * index in the list tells which write caused them.
 */
using System.Text.Json.Nodes;
using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Cloud.Tests;

/// <summary>The document store and its listeners against a real server.</summary>
public sealed class DocumentStoreTests(CloudServerFixture server) : IClassFixture<CloudServerFixture>
{
    /// <summary>
    /// Builds the field map of one write; a name given twice throws, since ToDictionary accepts no
    /// duplicate keys.
    /// </summary>
    private static Dictionary<string, object?> Fields(params (string Name, object? Value)[] fields) =>
        fields.ToDictionary(f => f.Name, f => f.Value);

    /// <summary>
    /// The path names the collection, and adding "/" and an id names one document in it. The
    /// address part decides whose documents are meant, so the tests pass another user here to
    /// provoke a refusal.
    /// </summary>
    private static string Charts(CloudTestUser user) => $"user_charts/{user.Email}/charts";

    [Fact]
    public async Task A_listener_reports_every_document_as_added_first_then_each_change()
    {
        var user = await server.SignUpAsync();
        // Both documents are written over REST before any listener exists, so they can reach the
        // listener only through its first snapshot.
        await server.CallAsync("docSet", new JsonObject
        {
            ["className"] = "Chart",
            ["writes"] = new JsonArray(
                new JsonObject { ["docId"] = "Old One", ["fields"] = new JsonObject { ["Name"] = "Old One" }, ["merge"] = true },
                new JsonObject { ["docId"] = "Old Two", ["fields"] = new JsonObject { ["Name"] = "Old Two" }, ["merge"] = true }),
        }, user.SessionToken);
        using var client = new StoreClient(server.Config);
        await client.SignIn(user);
        var snapshots = new List<CloudQuerySnapshot>();
        using var registration = client.Store.Listen(Charts(user), snapshots.Add);

        await client.Until(() => snapshots.Count == 1, "the first snapshot");
        // The ids are sorted before comparing, so the test does not depend on the order in which
        // the first snapshot lists them.
        Assert.Equal(["Old One", "Old Two"], snapshots[0].Changes.Select(c => c.Document.Id).Order());
        Assert.All(snapshots[0].Changes, c => Assert.Equal(CloudChangeType.Added, c.Type));
        Assert.Equal(2, snapshots[0].Count);

        var doc = $"{Charts(user)}/J. Doe";
        // Each write waits for its own snapshot before the next one starts. Without the waits two
        // changes could share a snapshot, and the Single calls below would throw.
        await client.Store.SetAsync(doc, Fields(("Name", "J. Doe"), ("Month", "3")), merge: true);
        await client.Until(() => snapshots.Count == 2, "the added document");
        await client.Store.SetAsync(doc, Fields(("City", "Paris")), merge: true);
        await client.Until(() => snapshots.Count == 3, "the modified document");
        await client.Store.DeleteAsync(doc);
        await client.Until(() => snapshots.Count == 4, "the removed document");

        // Skipping the first snapshot leaves the three caused by the add, the merge and the
        // delete, in that order.
        var changes = snapshots.Skip(1).Select(s => (s.Changes.Single().Type, s.Changes.Single().Document.Id)).ToList();
        Assert.Equal([(CloudChangeType.Added, "J. Doe"), (CloudChangeType.Modified, "J. Doe"), (CloudChangeType.Removed, "J. Doe")], changes);
        // Index 2 is the snapshot of the merge. It must carry the whole document, with the earlier
        // Name and Month, although the write sent only City.
        var modified = snapshots[2].Changes.Single().Document.Fields;
        Assert.Equal(("J. Doe", "3", "Paris"), (modified["Name"], modified["Month"], modified["City"]));
        // Three is the two old documents plus J. Doe, so Count covers the whole collection and not
        // only the changes.
        Assert.Equal(3, snapshots[2].Count);
        Assert.All(snapshots, s => Assert.False(s.HasPendingWrites));
    }

    [Fact]
    public async Task Merge_plain_and_batched_writes_and_deletes_keep_their_promises()
    {
        var user = await server.SignUpAsync();
        using var client = new StoreClient(server.Config);
        await client.SignIn(user);
        var doc = $"{Charts(user)}/A";
        await client.Store.SetAsync(doc, Fields(("Name", "A"), ("Day", "1"), ("City", "Oslo")), merge: true);
        // This merge covers three cases at once: Day is overwritten, City is cleared by null, and
        // Name is not mentioned and must survive.
        await client.Store.SetAsync(doc, Fields(("Day", "2"), ("City", null)), merge: true);
        // Passes a server timestamp, an int and a long to the user's own document; the check is
        // that the write completes without throwing.
        await client.Store.SetAsync($"user_charts/{user.Email}", Fields(("User_LastLogin", ServerTimestamp.Value), ("Dev_DeviceType", 3), ("Language", 10L)), merge: true);

        var writes = Enumerable.Range(0, 250).Select(i => new KeyValuePair<string, IReadOnlyDictionary<string, object?>>(
            $"{Charts(user)}/Chart {i:000}", Fields(("Name", $"Chart {i:000}")))).ToList();
        // The earlier single writes may have used the same endpoint, so only the difference from
        // this count belongs to the batch.
        int before = client.Requests.Count("/functions/docSet");
        await client.Store.SetManyAsync(writes);
        // 250 documents must go out in exactly three requests; any fixed batch size from 84 to 124
        // gives that, while one request per document would give 250.
        Assert.Equal(3, client.Requests.Count("/functions/docSet") - before);
        // Deleting an id that does not exist must finish without an exception.
        await client.Store.DeleteAsync($"{Charts(user)}/Never Written");

        var snapshots = new List<CloudQuerySnapshot>();
        using var registration = client.Store.Listen(Charts(user), snapshots.Add);
        await client.Until(() => snapshots.Count == 1, "the first snapshot");
        // 251 is the 250 batched charts plus A. The user document lies outside this collection and
        // is not counted.
        Assert.Equal(251, snapshots[0].Count);
        var a = snapshots[0].Documents.Single(d => d.Id == "A").Fields;
        Assert.Equal("2", a["Day"]);
        Assert.False(a.ContainsKey("City"));
        Assert.Equal("A", a["Name"]);

        // The same document is written without merge, so Name and Day must disappear and Year
        // alone remain.
        await client.Store.SetAsync(doc, Fields(("Year", "1990")), merge: false);
        await client.Until(() => snapshots.Count == 2, "the replaced document");
        var replaced = snapshots[1].Changes.Single().Document.Fields;
        Assert.Equal(["Year"], replaced.Keys);
    }

    [Fact]
    public async Task Refused_writes_are_permanent_and_network_failures_are_not()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        using var client = new StoreClient(server.Config);
        // This must run before the sign-in below: the path is Alice's own, so the missing session
        // is what makes the write fail.
        var signedOut = await Assert.ThrowsAsync<CloudStoreException>(() => client.Store.SetAsync($"{Charts(alice)}/X", Fields(("Name", "X")), true));
        Assert.True(signedOut.Permanent);
        await client.SignIn(alice);

        // The entries are functions, so no request starts until the loop calls it. In turn they
        // try another user's document for writing and deleting, a ".." id, a line break in a
        // value, an unknown field and an unknown collection.
        var refusals = new Func<Task>[]
        {
            () => client.Store.SetAsync($"{Charts(bob)}/X", Fields(("Name", "X")), true),
            () => client.Store.DeleteAsync($"{Charts(bob)}/X"),
            () => client.Store.SetAsync($"{Charts(alice)}/..", Fields(("Name", "X")), true),
            () => client.Store.SetAsync($"{Charts(alice)}/X", Fields(("Name", "line\nbreak")), true),
            () => client.Store.SetAsync($"{Charts(alice)}/X", Fields(("NoSuchField", "x")), true),
            () => client.Store.SetAsync($"user_charts/{alice.Email}/elsewhere/X", Fields(("Name", "X")), true),
        };
        foreach (var refusal in refusals) Assert.True((await Assert.ThrowsAsync<CloudStoreException>(refusal)).Permanent);
        // Listening to another user's path must throw from the call itself; the handler is not
        // where the refusal shows up.
        Assert.Throws<CloudStoreException>(() => client.Store.Listen(Charts(bob), _ => { }));
    }

    [Fact]
    public async Task A_listener_never_sees_another_users_documents()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        using var aliceClient = new StoreClient(server.Config);
        using var bobClient = new StoreClient(server.Config);
        await aliceClient.SignIn(alice);
        await bobClient.SignIn(bob);
        var bobSees = new List<CloudQuerySnapshot>();
        using var bobListens = bobClient.Store.Listen(Charts(bob), bobSees.Add);
        await bobClient.Until(() => bobSees.Count == 1, "Bob's first snapshot");

        // Alice writes first and Bob second, so Bob's snapshot shows his listener is working at a
        // time when Alice's write has already completed.
        await aliceClient.Store.SetAsync($"{Charts(alice)}/Secret", Fields(("Name", "Secret")), true);
        await bobClient.Store.SetAsync($"{Charts(bob)}/Mine", Fields(("Name", "Mine")), true);
        await bobClient.Until(() => bobSees.Count == 2, "Bob's own document");
        // A leaked document could arrive later than Bob's own, so the test waits a little and
        // ticks once more before it looks.
        await Task.Delay(300);
        bobClient.Scene.Tick(0.05);

        Assert.All(bobSees, s => Assert.DoesNotContain(s.Documents, d => d.Id == "Secret"));
        Assert.Equal("Mine", bobSees[1].Changes.Single().Document.Id);
    }

    [Fact]
    public async Task A_snapshot_handler_that_throws_is_logged_and_the_listener_goes_on()
    {
        var user = await server.SignUpAsync();
        using var client = new StoreClient(server.Config);
        await client.SignIn(user);
        var lines = new List<string>();
        // Keeps error lines only, and locks the list because log lines may come from other
        // threads.
        using var _ = Log.Attach((level, line) => { if (level == LogLevel.Error) lock (lines) lines.Add(line); });
        int calls = 0;
        // The counter goes up before the throw, so it shows that the handler ran even though it
        // failed.
        using var registration = client.Store.Listen(Charts(user), _ => { calls++; throw new InvalidOperationException("boom"); });
        await client.Until(() => calls == 1, "the first snapshot");
        await client.Store.SetAsync($"{Charts(user)}/After", Fields(("Name", "After")), true);
        // Reaching two calls proves that the first exception did not end the listener.
        await client.Until(() => calls == 2, "the next snapshot");
        Assert.Contains(lines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
