/*
 * Sends raw REST requests and cloud function calls, without the client store, to check the rules
 * that the server applies by itself. Every test signs up new users on the shared server, which is
 * why a listing can be expected to hold exactly the rows that the test wrote. Refusals surface as
 * exceptions from the fixture's request helper, and accepted writes are read back as rows through
 * a class listing.
 */
using System.Text.Json.Nodes;

namespace Quorvane.Cloud.Tests;

/// <summary>What the server itself enforces, whatever a client sends: owner-only documents, no
/// listing of users, a locked schema, checked ids and fields, and mail through the outbox.</summary>
public sealed class ServerRulesTests(CloudServerFixture server) : IClassFixture<CloudServerFixture>
{
    /// <summary>
    /// Builds the body of a docSet call with a single write. A JSON node can have only one parent,
    /// so pass a new fields object on each call; reusing one throws.
    /// </summary>
    private static JsonObject Write(string className, string docId, JsonObject fields, bool merge = true) => new()
    {
        ["className"] = className,
        ["writes"] = new JsonArray(new JsonObject { ["docId"] = docId, ["fields"] = fields, ["merge"] = merge }),
    };

    /// <summary>
    /// Sends no filter, so what comes back is whatever the server lets this user see. That makes an
    /// empty result a check of access and not of a query.
    /// </summary>
    private async Task<JsonArray> ListAsync(string className, CloudTestUser user) =>
        (JsonArray)(await server.RestAsync(HttpMethod.Get, "classes/" + className, sessionToken: user.SessionToken))["results"]!;

    [Fact]
    public async Task Sign_up_mails_a_verification_link_that_verifies_the_address()
    {
        // Verification is switched off here so that the state before the link is followed can be
        // observed; the helper would otherwise follow it at once.
        var user = await server.SignUpAsync(verify: false);
        var mail = await server.WaitForMailAsync(user.Email, "verify");
        Assert.Contains("verify_email", mail.Link);
        var before = await server.RestAsync(HttpMethod.Get, "users/me", sessionToken: user.SessionToken);
        Assert.False((bool)before["emailVerified"]!);

        await server.VerifyEmailAsync(user.Email);

        var after = await server.RestAsync(HttpMethod.Get, "users/me", sessionToken: user.SessionToken);
        Assert.True((bool)after["emailVerified"]!);
        // Looks through every mail in the outbox, not only this user's, for the password in the
        // text.
        Assert.DoesNotContain(server.ReadOutbox(), m => m.Text.Contains(user.Password));
    }

    [Fact]
    public async Task A_second_user_can_neither_read_nor_change_nor_delete_the_first_users_documents()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        // Alice's document exists before Bob tries anything, and its City is the value that shows
        // later whether one of his attempts got through.
        await server.CallAsync("docSet", Write("Chart", "J. Doe", new JsonObject { ["Name"] = "J. Doe", ["City"] = "Paris" }), alice.SessionToken);
        var aliceRow = (await ListAsync("Chart", alice)).Single()!;
        var objectId = (string)aliceRow["objectId"]!;

        Assert.Empty(await ListAsync("Chart", bob));
        // Bob is given the real object id, so hiding rows from his listing would not be enough.
        // The error code is pinned for the read only; the change and the delete may fail with any
        // refusal.
        var get = await Assert.ThrowsAsync<CloudRestException>(() => server.RestAsync(HttpMethod.Get, "classes/Chart/" + objectId, sessionToken: bob.SessionToken));
        Assert.Equal(101, get.Code);
        await Assert.ThrowsAsync<CloudRestException>(() =>
            server.RestAsync(HttpMethod.Put, "classes/Chart/" + objectId, new JsonObject { ["City"] = "Rome" }, bob.SessionToken));
        await Assert.ThrowsAsync<CloudRestException>(() => server.RestAsync(HttpMethod.Delete, "classes/Chart/" + objectId, sessionToken: bob.SessionToken));
        // A query that names Alice's rows directly finds nothing either.
        var where = Uri.EscapeDataString(new JsonObject { ["owner"] = alice.UserId }.ToJsonString());
        Assert.Empty((JsonArray)(await server.RestAsync(HttpMethod.Get, "classes/Chart?where=" + where, sessionToken: bob.SessionToken))["results"]!);

        // Bob's write of the same id makes a document of his own and Bob's delete removes only that.
        await server.CallAsync("docSet", Write("Chart", "J. Doe", new JsonObject { ["City"] = "Rome" }), bob.SessionToken);
        await server.CallAsync("docDelete", new JsonObject { ["className"] = "Chart", ["docId"] = "J. Doe" }, bob.SessionToken);

        // The row must still say Paris: neither Bob's Rome nor his delete of the same document id
        // may have touched it.
        var still = (await ListAsync("Chart", alice)).Single()!;
        Assert.Equal("Paris", (string)still["City"]!);
        Assert.Equal(alice.UserId, (string)still["owner"]!);
        var acl = still["ACL"]!.AsObject();
        // Comparing the full list of keys also rules out a public entry or one for Bob.
        Assert.Equal([alice.UserId], acl.Select(p => p.Key));
        Assert.True((bool)acl[alice.UserId]!["write"]!);
    }

    [Fact]
    public async Task A_client_cannot_give_a_document_away_or_make_it_public()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        // Posts straight to the class instead of calling docSet, and claims Bob as owner and read
        // and write access for everyone.
        var body = new JsonObject
        {
            ["docId"] = "Shared", ["Name"] = "Shared", ["owner"] = bob.UserId,
            ["ACL"] = new JsonObject { ["*"] = new JsonObject { ["read"] = true, ["write"] = true } },
        };
        // The request helper throws on a refusal, so this line also requires that the server
        // accepts the document. The checks below then show that it ignored the claimed owner and
        // access list.
        await server.RestAsync(HttpMethod.Post, "classes/Chart", body, alice.SessionToken);

        Assert.Empty(await ListAsync("Chart", bob));
        var row = (await ListAsync("Chart", alice)).Single()!;
        Assert.Equal(alice.UserId, (string)row["owner"]!);
        Assert.Null(row["ACL"]!["*"]);
    }

    [Fact]
    public async Task Nobody_lists_or_reads_users_and_nobody_changes_the_schema()
    {
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        // The first four go for users, the next two for a new class and a new field, and the last
        // two read classes without any session. The functions delay each request until the loop
        // awaits it.
        var refusals = new Func<Task>[]
        {
            () => server.RestAsync(HttpMethod.Get, "users", sessionToken: bob.SessionToken),
            () => server.RestAsync(HttpMethod.Get, "classes/_User", sessionToken: bob.SessionToken),
            () => server.RestAsync(HttpMethod.Get, "users/" + alice.UserId, sessionToken: bob.SessionToken),
            () => server.RestAsync(HttpMethod.Put, "users/" + alice.UserId, new JsonObject { ["displayName"] = "x" }, bob.SessionToken),
            () => server.RestAsync(HttpMethod.Post, "classes/NewClass", new JsonObject { ["a"] = 1 }, bob.SessionToken),
            () => server.RestAsync(HttpMethod.Post, "classes/Chart", new JsonObject { ["docId"] = "x", ["NewField"] = "y" }, bob.SessionToken),
            () => server.RestAsync(HttpMethod.Get, "classes/Chart"),
            () => server.RestAsync(HttpMethod.Get, "classes/AnalyticsEvent"),
        };
        foreach (var refusal in refusals) await Assert.ThrowsAsync<CloudRestException>(refusal);
    }

    /// <summary>
    /// Each row is class, document id and field value, and is meant to break one rule while the
    /// rest stays plain. The long strings are 501 characters for a value and 201 for an id; the
    /// rows do not show that one character less is accepted.
    /// </summary>
    public static TheoryData<string, string, string> RefusedWrites => new()
    {
        { "Chart", "", "Name" },
        { "Chart", "a/b", "Name" },
        { "Chart", ".", "Name" },
        { "Chart", "..", "Name" },
        { "Chart", "tab\there", "Name" },
        { "Chart", "ok", "line\nbreak" },
        { "Chart", "ok", "nul\u0000" },
        { "Chart", "ok", new string('x', 501) },
        { "Chart", new string('x', 201), "Name" },
        { "UserDocument", "someone-else@example.org", "App" },
        { "NoSuchClass", "ok", "Name" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public async Task Bad_ids_fields_and_classes_are_refused_with_a_server_check(string className, string docId, string value)
    {
        var user = await server.SignUpAsync();
        // The UserDocument row writes App_Version instead of Name, so that its foreign address is
        // what gets it refused.
        var field = className == "UserDocument" ? "App_Version" : "Name";
        var error = await Assert.ThrowsAsync<CloudRestException>(() =>
            server.CallAsync("docSet", Write(className, docId, new JsonObject { [field] = value }), user.SessionToken));
        // The range accepts any client error but fails on a 5xx status, so a server that crashes
        // on bad input does not pass.
        Assert.InRange(error.Status, 400, 499);
    }

    [Fact]
    public async Task Merge_keeps_unnamed_fields_null_clears_one_and_a_plain_write_replaces_the_document()
    {
        var user = await server.SignUpAsync();
        await server.CallAsync("docSet", Write("Chart", "A", new JsonObject { ["Name"] = "A", ["Day"] = "1", ["City"] = "Oslo" }), user.SessionToken);
        // Relies on the default merge: Day changes from 1 to 2, City is cleared by null, and the
        // unnamed Name stays A.
        await server.CallAsync("docSet", Write("Chart", "A", new JsonObject { ["Day"] = "2", ["City"] = null }), user.SessionToken);
        var merged = (await ListAsync("Chart", user)).Single()!;
        Assert.Equal(("A", "2", null), ((string?)merged["Name"], (string?)merged["Day"], (string?)merged["City"]));

        await server.CallAsync("docSet", Write("Chart", "A", new JsonObject { ["Year"] = "1990" }, merge: false), user.SessionToken);
        var replaced = (await ListAsync("Chart", user)).Single()!;
        // Reading a missing field gives null here, so Name and Day count as gone whether the row
        // omits them or holds null.
        Assert.Equal((null, null, "1990"), ((string?)replaced["Name"], (string?)replaced["Day"], (string?)replaced["Year"]));
    }

    [Fact]
    public async Task Many_writers_of_one_id_at_once_leave_exactly_one_document()
    {
        var user = await server.SignUpAsync();
        // Select is lazy, so nothing is sent yet. WhenAll enumerates it and starts all eight calls
        // before waiting, which is what makes them overlap; awaiting them one by one would test
        // nothing about the race.
        var writes = Enumerable.Range(0, 8).Select(i =>
            server.CallAsync("docSet", Write("Chart", "Race", new JsonObject { ["Day"] = i.ToString() }), user.SessionToken));
        await Task.WhenAll(writes);
        // Only the number of rows is checked; which of the eight Day values wins is left open.
        Assert.Single(await ListAsync("Chart", user));
    }

    [Fact]
    public async Task The_server_stamps_its_own_time_and_the_user_document_is_named_by_the_address()
    {
        var user = await server.SignUpAsync();
        // The client sends a marker object instead of a time, and the server must replace it with
        // its own clock value, read back below from the iso property.
        var fields = new JsonObject { ["User_LastLogin"] = new JsonObject { ["__type"] = "ServerTimestamp" }, ["Language"] = 10 };
        await server.CallAsync("docSet", Write("UserDocument", user.Email, fields), user.SessionToken);
        var row = (await ListAsync("UserDocument", user)).Single()!;
        var stamped = DateTimeOffset.Parse((string)row["User_LastLogin"]!["iso"]!);
        // Five minutes either way allows for a slow run or a clock difference, yet still rejects a
        // stamp that is not from now.
        Assert.InRange(stamped, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(5));
        Assert.Equal(10, (int)row["Language"]!);
    }
}
