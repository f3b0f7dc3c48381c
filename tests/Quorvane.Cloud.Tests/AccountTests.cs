/*
 * Drives the account buttons of an AccountRig scene against the server behind CloudServerFixture
 * and checks what reaches the labels, the chart store, the session file, the mail outbox and the
 * log. A test builds a rig, awaits its start-up, fills the text inputs, presses a button through
 * Act and then pumps the scene until the expected state shows. Engine time stands still unless the
 * rig pumps it, so waits on the screen go through Run, Until or Settle. The tests share one
 * server, so they take their accounts and addresses from the fixture instead of using fixed ones.
 */
using System.Text.Json.Nodes;
using Quorvane.Platform;
using Quorvane.Platform.Cloud;
using Type = Quorvane.AccountButton.ActionType;

namespace Quorvane.Cloud.Tests;

/// <summary>The account screen against a real server: sign-up, sign-in and out, the error
/// messages, password resets, one request at a time, the saved session and what the log holds.</summary>
public sealed class AccountTests(CloudServerFixture server) : IClassFixture<CloudServerFixture>
{
    // The rig switches flow-local services (settings, log, cloud), so it is made in the test's own
    // flow, never inside a helper that awaits.
    private AccountRig Rig(string? folder = null) => new(server.Config, folder);

    [Fact]
    public async Task Sign_up_creates_the_account_signs_it_in_mails_one_verification_link_and_sets_the_name()
    {
        using var rig = Rig();
        await rig.StartedAvailable();
        var email = CloudServerFixture.NewEmail("signup");
        rig.Email.Value = email;
        rig.Password.Value = "secret-1";
        rig.UserName.Value = "Ada Lovelace";

        await rig.Run(rig.Button(Type.SignUp).Act());
        await rig.Until(() => rig.SignedIn, "the signed-in state");

        Assert.Equal("User: " + email, rig.SignedInLabel.Text);
        Assert.Equal(email, rig.Store.username);
        Assert.Contains("Cloud chart listeners started.", rig.Lines);
        var mail = await server.WaitForMailAsync(email, "verify");
        Assert.Contains("verify_email?token=", mail.Link);
        // WaitForMailAsync has already seen one mail; the extra frames give a second one time to
        // arrive before Assert.Single counts those to this address.
        await rig.Settle();
        Assert.Single(server.ReadOutbox(), m => m.To == email);
        // Asks the server with the session's own token, so the name is proved to be stored there
        // and not only held by the handler.
        var token = await rig.Handler.auth!.GetIdTokenAsync(false);
        var me = await server.RestAsync(HttpMethod.Get, "users/me", sessionToken: token);
        Assert.Equal("Ada Lovelace", (string?)me["displayName"]);
        Assert.Equal("Ada Lovelace", rig.Handler.displayName);
    }

    [Fact]
    public async Task Sign_in_and_out_move_the_screen_the_store_and_the_saved_session()
    {
        var user = await server.SignUpAsync();
        using var rig = Rig();
        await rig.StartedAvailable();
        // Typed in capitals, yet the store must end up with the address as the account has it, so
        // the case of the input must not matter.
        rig.Email.Value = user.Email.ToUpperInvariant();
        rig.Password.Value = user.Password;

        await rig.Run(rig.Button(Type.SignIn).Act());
        await rig.Until(() => rig.SignedIn, "the signed-in state");
        Assert.Equal("", rig.Password.Value);
        Assert.Equal(user.Email, rig.Store.username);
        Assert.True(File.Exists(rig.TokenFile));
        // Only the owner may read and write the token file (mode 600). Windows is left out because
        // GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(rig.TokenFile));
        Assert.True(rig.Handler.auth!.CurrentUser!.IsEmailVerified);

        // Awaited without Run, so no frame is pumped meanwhile: a sign-out that needed one to
        // complete would hang here.
        await rig.Button(Type.SignOut).Act();
        await rig.Until(() => rig.SignedOut, "the signed-out state");
        Assert.Equal("", rig.Store.username);
        Assert.Contains("Cloud chart listeners stopped.", rig.Lines);
        Assert.False(File.Exists(rig.TokenFile));
    }

    /// <summary>
    /// The addresses exist only at run time, so the cases name them by a word that the test
    /// replaces. A wrong password and an unknown address expect the same row, so the message does
    /// not tell which of the two was wrong.
    /// </summary>
    public static TheoryData<Type, string, string, string> Refusals => new()
    {
        // action, e-mail ("known" = an existing account), password, where the message goes and which row
        { Type.SignIn, "known", "wrong-password", "notice 102" },
        { Type.SignIn, "unknown", "secret-1", "notice 102" },
        { Type.SignIn, "", "secret-1", "notice 102" },
        { Type.SignIn, "known", "", "notice 102" },
        { Type.SignUp, "known", "secret-1", "status 38" },
        { Type.ResetPassword, "unknown", "", "notice 102" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task The_five_error_names_reach_the_screen(Type action, string email, string password, string expected)
    {
        var known = await server.SignUpAsync();
        using var rig = Rig();
        await rig.StartedAvailable();
        rig.Email.Value = email switch { "known" => known.Email, "unknown" => CloudServerFixture.NewEmail("nobody"), _ => email };
        rig.Password.Value = password;
        rig.UserName.Value = "Someone";

        await rig.Run(rig.Button(action).Act());
        await rig.Settle();

        // "status 38" splits into "status" and 38: StatusLabel must then show
        // AccountHandler.Message(38). With "notice" the text is looked for in NotificationLabel.
        var (where, row) = (expected.Split(' ')[0], int.Parse(expected.Split(' ')[1]));
        var label = where == "notice" ? rig.NotificationLabel : rig.StatusLabel;
        Assert.Equal(rig.Row(row), label.Text);
        // The rig starts this panel at alpha 0. Settle has pumped 20 frames of 0.05 s, so a fade
        // has had one second of engine time to reach 1, compared to two decimals.
        if (where == "notice") Assert.Equal(1f, rig.NotificationPanel.GetComponent<Panel>()!.Alpha, 2);
        Assert.False(rig.SignedIn);
        // Matters most for the reset of an unknown address: the refusal must not be covered by the
        // message that a mail was sent.
        Assert.NotEqual(rig.Row(AccountHandler.ResetSentRow), rig.NotificationLabel.Text);
    }

    [Fact]
    public async Task A_reset_says_sent_only_when_the_server_sent_the_mail()
    {
        var user = await server.SignUpAsync();
        using var rig = Rig();
        await rig.StartedAvailable();
        rig.Email.Value = user.Email;
        await rig.Run(rig.Button(Type.ResetPassword).Act());
        Assert.Equal(rig.Row(AccountHandler.ResetSentRow), rig.NotificationLabel.Text);
        var mail = await server.WaitForMailAsync(user.Email, "reset");
        Assert.Contains("token=", mail.Link);

        // Without "@" nothing is sent.
        int mails = server.ReadOutbox().Count;
        rig.Email.Value = "no-at-sign";
        await rig.Run(rig.Button(Type.ResetPassword).Act());
        Assert.Equal(rig.Row(AccountHandler.ValidEmailRow), rig.NotificationLabel.Text);
        // The count was taken after the first reset mail had arrived, so that mail cannot disturb
        // the comparison. It covers the whole outbox, whoever a mail is addressed to.
        await rig.Settle();
        Assert.Equal(mails, server.ReadOutbox().Count);
    }

    [Fact]
    public async Task A_second_press_while_a_sign_up_runs_sends_nothing_and_shows_no_error()
    {
        using var rig = Rig();
        await rig.StartedAvailable();
        var email = CloudServerFixture.NewEmail("double");
        rig.Email.Value = email;
        rig.Password.Value = "secret-1";
        rig.UserName.Value = "Double Press";
        var button = rig.Button(Type.SignUp);

        // Both presses are made before a frame is pumped, so the second meets the first request
        // still under way.
        var first = button.Act();
        var second = button.Act();
        await rig.Run(Task.WhenAll(first, second));
        await rig.Until(() => rig.SignedIn, "the signed-in state");
        await rig.Settle();

        // A second request with the same address would be refused as already in use, so both
        // labels are checked for traces of that refusal.
        Assert.Equal("", rig.StatusLabel.Text);
        Assert.NotEqual(rig.Row(AccountHandler.EmailInUseRow), rig.NotificationLabel.Text);
        Assert.Single(rig.Lines, l => l.StartsWith("Attempting to create user", StringComparison.Ordinal));
        Assert.Contains("An account request is under way; this one is not sent.", rig.Lines);
    }

    [Fact]
    public async Task A_saved_session_comes_back_at_the_next_start_and_is_gone_after_sign_out()
    {
        var user = await server.SignUpAsync();
        // The folder is made here because a rig deletes only a folder it created itself; this one
        // must outlive three rigs and is deleted in the finally block.
        var folder = Directory.CreateTempSubdirectory("quorvane-restore-").FullName;
        try
        {
            using (var rig = Rig(folder))
            {
                await rig.StartedAvailable();
                rig.Email.Value = user.Email;
                rig.Password.Value = user.Password;
                await rig.Run(rig.Button(Type.SignIn).Act());
                await rig.Until(() => rig.SignedIn, "the signed-in state");
            }
            // The first rig was disposed without signing out. Nothing is typed here, so the
            // session can only come from what was left in the folder.
            using (var rig = Rig(folder))
            {
                await rig.StartedAvailable();
                await rig.Until(() => rig.SignedIn, "the restored session");
                Assert.Equal(user.Email, rig.Store.username);
                Assert.Contains(rig.Lines, l => l.StartsWith("AuthStateChanged Signed in ", StringComparison.Ordinal));
                rig.Handler.SignOut();
                await rig.Until(() => rig.SignedOut, "the signed-out state");
            }
            using (var rig = Rig(folder))
            {
                await rig.StartedAvailable();
                // There is no event to wait for when nobody is signed in, so a fixed number of
                // frames gives a wrong restore the time to show.
                await rig.Settle();
                Assert.False(rig.SignedIn);
                Assert.Null(rig.Handler.auth!.CurrentUser);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task A_saved_session_of_another_server_is_never_sent_and_an_ended_one_is_deleted()
    {
        var user = await server.SignUpAsync();
        using var rig = new AccountRig(server.Config);
        // Written before the start: a token of this server under another address.
        File.WriteAllText(rig.TokenFile, new JsonObject { ["server"] = "http://127.0.0.1:1/parse", ["appId"] = server.AppId, ["token"] = user.SessionToken }.ToJsonString());
        // The token belongs to a live session of the running server, so a start-up that ignored
        // the saved address could sign the user in and fail the check below.
        await rig.Started();
        await rig.Settle();
        Assert.False(rig.SignedIn);

        // Has a temporary folder of its own, so the two session files stay apart. It is disposed
        // before the first rig, which unwinds the nested service scopes in order.
        using var rig2 = new AccountRig(server.Config);
        // Ends the session on the server first. The file then names the right server and app, and
        // only the token is no longer valid.
        await server.RestAsync(HttpMethod.Post, "logout", new JsonObject(), user.SessionToken);
        File.WriteAllText(rig2.TokenFile, new JsonObject { ["server"] = server.Url, ["appId"] = server.AppId, ["token"] = user.SessionToken }.ToJsonString());
        await rig2.Started();
        await rig2.Until(() => !File.Exists(rig2.TokenFile), "the ended session's file to go");
        Assert.False(rig2.SignedIn);
    }

    [Fact]
    public async Task The_log_holds_no_address_password_or_token_in_the_clear()
    {
        using var rig = Rig();
        await rig.StartedAvailable();
        var email = CloudServerFixture.NewEmail("private");
        rig.Email.Value = email;
        rig.Password.Value = "very-secret-password";
        rig.UserName.Value = "Private Person";
        await rig.Run(rig.Button(Type.SignUp).Act());
        await rig.Until(() => rig.SignedIn, "the signed-in state");
        var token = await rig.Handler.auth!.GetIdTokenAsync(false);
        var userId = rig.Handler.auth.CurrentUser!.UserId;
        // Filled in again so that the reset, too, runs with a password in the input that could
        // slip into the log.
        rig.Password.Value = "very-secret-password";
        await rig.Run(rig.Button(Type.ResetPassword).Act());
        rig.Handler.SignOut();
        await rig.Until(() => rig.SignedOut, "the signed-out state");

        var log = string.Join("\n", rig.Lines);
        // Proves that the log did mention the address in redacted form; without this the absence
        // checks below would also pass on an empty log.
        Assert.Contains(Redact.Email(email), log);
        // The token is also searched without its first two characters: "abcdef" is looked for as
        // "cdef" too, which catches a line that dropped the beginning.
        foreach (var secret in new[] { email, "very-secret-password", token, token[2..], userId })
            Assert.DoesNotContain(secret, log);
        // Sign-out removes the file, and ReadAllText would throw on a missing one, so that case
        // counts as empty text.
        var session = File.Exists(rig.TokenFile) ? File.ReadAllText(rig.TokenFile) : "";
        Assert.DoesNotContain("very-secret-password", session);
    }
}
