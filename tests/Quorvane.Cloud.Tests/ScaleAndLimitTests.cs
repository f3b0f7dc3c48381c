/*
 * Checks two behaviours that need a specially configured server: live queries that cross server
 * instances, and the refusal of sign-ins past a low limit. Each test class takes its own fixture,
 * so the low limit cannot disturb the tests that sign in freely.
 */
using System.Text.Json.Nodes;
using Quorvane.Platform.Cloud;
using Type = Quorvane.AccountButton.ActionType;

namespace Quorvane.Cloud.Tests;

/// <summary>Two server instances on one database, with live queries through Redis.</summary>
public sealed class TwoInstanceServer() : CloudServerFixture(signInPerMinute: 300, resetPerMinute: 100, instances: 2);

/// <summary>A server whose sign-in limit is reached quickly.</summary>
public sealed class LimitedServer() : CloudServerFixture(signInPerMinute: 3, resetPerMinute: 2);

public sealed class TwoInstanceTests(TwoInstanceServer server) : IClassFixture<TwoInstanceServer>
{
    [Fact]
    public async Task A_listener_on_one_instance_hears_a_write_made_through_the_other()
    {
        var user = await server.SignUpAsync();
        // UrlOf(2) is the first port plus one, so this client talks only to the second instance.
        using var client = new StoreClient(new CloudConfig(server.UrlOf(2), server.AppId));
        await client.SignIn(user);
        var snapshots = new List<CloudQuerySnapshot>();
        using var registration = client.Store.Listen($"user_charts/{user.Email}/charts", snapshots.Add);
        // The write below must come after this snapshot; otherwise Across could already be part of
        // it and no second one would follow.
        await client.Until(() => snapshots.Count == 1, "the first snapshot");

        // The fixture's REST requests go to the first instance.
        await server.CallAsync("docSet", new JsonObject
        {
            ["className"] = "Chart",
            ["writes"] = new JsonArray(new JsonObject { ["docId"] = "Across", ["fields"] = new JsonObject { ["Name"] = "Across" }, ["merge"] = true }),
        }, user.SessionToken);

        await client.Until(() => snapshots.Count == 2, "the write from the other instance");
        Assert.Equal((CloudChangeType.Added, "Across"), (snapshots[1].Changes.Single().Type, snapshots[1].Changes.Single().Document.Id));
    }
}

public sealed class SignInLimitTests(LimitedServer server) : IClassFixture<LimitedServer>
{
    [Fact]
    public async Task Sign_in_attempts_past_the_limit_are_refused_and_the_screen_says_to_wait()
    {
        var user = await server.SignUpAsync();
        using var rig = new AccountRig(server.Config);
        await rig.StartedAvailable();
        rig.Email.Value = user.Email;
        // Three wrong passwords use up the limit of three per minute, and each must still get the
        // ordinary invalid-login message.
        for (int i = 0; i < 3; i++)
        {
            rig.Password.Value = "wrong-password";
            await rig.Run(rig.Button(Type.SignIn).Act());
            Assert.Equal(rig.Row(AccountHandler.InvalidLoginRow), rig.NotificationLabel.Text);
        }
        // The fourth attempt uses the right password, so only the rate limit can explain its
        // refusal.
        rig.Password.Value = user.Password;
        await rig.Run(rig.Button(Type.SignIn).Act());
        Assert.Equal(AccountHandler.TooManyRequestsText, rig.NotificationLabel.Text);
        Assert.Contains(rig.Lines, l => l.StartsWith("Error code TooManyRequests", StringComparison.Ordinal));
        Assert.False(rig.SignedIn);
    }
}
