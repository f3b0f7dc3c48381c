/*
 * Carries account requests to the cloud and brings each outcome back to the log and the screen.
 * InitializeAuth has to run first, because requests are refused while auth is null; OnDestroy
 * undoes it. Sign-in, sign-up and password reset claim _requestRunning through BeginRequest, wait
 * for the ended task through OnMainThread, let LogTaskCompletion choose the message, and release
 * the flag in a finally block. Those methods do not switch the signed-in and signed-out panels:
 * that follows from the StateChanged event, where AuthStateChanged compares the current user with
 * the one kept in userByAuth.
 */
using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane;

/// <summary>
/// The account: talks to the cloud's authentication, logs the outcome of every request, turns its
/// errors into messages, shows the signed-in or signed-out state and, on every change of the
/// signed-in user, hands the e-mail to the cloud chart store and starts or stops its listeners.
/// One account request runs at a time: a press while one is under way sends nothing. E-mail
/// addresses and user ids are shortened in the log; passwords and tokens never reach it.
/// </summary>
public sealed class AccountHandler : Component
{
    /// <summary>Message rows of the chart-details table.</summary>
    public const int ValidEmailRow = 34, ResetSentRow = 36, PasswordLengthRow = 37, EmailInUseRow = 38,
        UserNameLengthRow = 101, InvalidLoginRow = 102;

    /// <summary>Shown for failures that have no row of their own, so that no failure goes unseen.</summary>
    public const string NoConnectionText = "The cloud server could not be reached. Try again later.";
    public const string TooManyRequestsText = "Too many attempts. Wait a minute and try again.";
    public const string FailedText = "The request failed. Try again later.";
    public const string CloudOffText = "The cloud is not available in this run.";

    public const double FadeInSeconds = 0.5, FadeOutSeconds = 0.2;

    /// <summary>The authentication object; empty until <see cref="InitializeAuth"/> has run.</summary>
    public ICloudAuth? auth;

    /// <summary>The user last seen signed in, per cloud app name.</summary>
    public Dictionary<string, ICloudUser?> userByAuth = new();

    /// <summary>
    /// Shared between steps: AccountButton writes the typed name here before sign-up,
    /// AuthStateChanged overwrites it with the signed-in user's name, and UpdateUserProfileAsync
    /// sends it to the cloud.
    /// </summary>
    public string displayName = "";

    public GameObject? SignedInPanel, SignedOutPanel, CloudIconYes, CloudIconNo, SignUpPanel, NotificationPanel;
    public Label? SignedInLabel, NotificationLabel, StatusLabel;

    /// <summary>
    /// Set by BeginRequest alone; each method that got true from it must clear this in a finally
    /// block, or later requests would be refused.
    /// </summary>
    private bool _requestRunning;

    /// <summary>Whether the last failed request put a message on the screen.</summary>
    public bool LastFailureShown { get; private set; }

    /// <summary>Whether an account request is under way.</summary>
    public bool RequestRunning => _requestRunning;

    /// <summary>
    /// Column 0 is never read: a language index of 0 or below is raised to 1, while an index of 2
    /// stays 2.
    /// </summary>
    public static string Message(int row) =>
        HDConstants.ChartDetails[row, Math.Max(1, HDConstants.GetLanguageIndex(HDConstants.DisplayLanguage))];

    /// <summary>
    /// Call once per handler, as each call adds another pair of subscriptions and OnDestroy removes
    /// one. When the services component, its app or its auth is missing, auth stays null and
    /// requests end in NotReady.
    /// </summary>
    public void InitializeAuth()
    {
        DebugLog("Setting up the cloud authentication.");
        auth = GetComponent<CloudServicesStart>()?.DefaultApp?.Auth;
        if (auth == null) return;
        auth.StateChanged += AuthStateChanged;
        auth.IdTokenChanged += IdTokenChanged;
    }

    public override void OnDestroy()
    {
        if (auth == null) return;
        auth.StateChanged -= AuthStateChanged;
        auth.IdTokenChanged -= IdTokenChanged;
        // With auth null, a late event fails the sender check in the handlers, and code resuming
        // after an await sees that the account is gone.
        auth = null;
    }

    public async Task SigninWithEmailAsync(string emailP, string passwordP)
    {
        if (!BeginRequest(out var a)) return;
        try
        {
            DebugLog($"Attempting to sign in as {Redact.Email(emailP)}...");
            // The await yields the ended task, not its user, so a failed sign-in does not throw
            // here; HandleSignInWithUser reads Result only after LogTaskCompletion has returned
            // true.
            HandleSignInWithUser(await OnMainThread(a.SignInWithEmailAndPasswordAsync(emailP, passwordP)));
        }
        finally { _requestRunning = false; }
    }

    public void HandleSignInWithUser(Task<ICloudUser> task)
    {
        if (LogTaskCompletion(task, "Sign-in")) DebugLog($"{task.Result.DisplayName} signed in");
    }

    /// <summary>
    /// Does not go through BeginRequest, so it also works while a request is running. The panels
    /// change later, when the state event reaches AuthStateChanged.
    /// </summary>
    public void SignOut()
    {
        if (auth == null) { NotReady(); return; }
        DebugLog("Signing out.");
        auth.SignOut();
    }

    public async Task CreateUserWithEmailAsync(string emailP, string passwordP)
    {
        if (!BeginRequest(out var a)) return;
        try
        {
            DebugLog($"Attempting to create user {Redact.Email(emailP)}...");
            // The state handler overwrites displayName when the new account signs in, which can
            // happen before this continuation runs: hold the name typed for the account.
            var newDisplayName = displayName;
            var task = await OnMainThread(a.CreateUserWithEmailAndPasswordAsync(emailP, passwordP));
            if (!LogTaskCompletion(task, "User Creation")) return;
            DisplayDetailedUserInfo(task.Result, 1);
            // Not awaited: a failed verification mail is only logged and does not hold up the
            // profile update. The update is awaited, so the request flag stays set until the name
            // has been sent.
            SendVerificationEmail();
            await UpdateUserProfileAsync(newDisplayName);
        }
        finally { _requestRunning = false; }
    }

    public void SendVerificationEmail()
    {
        var user = auth?.CurrentUser;
        if (auth == null || user == null)
        {
            DebugLog("Not signed in, unable to send email verification.");
            return;
        }
        DebugLog("Sending verification email");
        // The continuation runs on a pool thread and therefore only writes to the log, touching no
        // label or panel. Cancellation is tested first because a canceled task carries no
        // exception.
        auth.SendEmailVerificationAsync().ContinueWith(task =>
        {
            if (task.IsCanceled) Log.Error("Sending the verification email was canceled.");
            else if (task.IsFaulted) Log.Error("Sending the verification email encountered an error: " + task.Exception?.GetBaseException().Message);
            else Log.Info("Email sent successfully.");
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Null keeps the current displayName. The user's present photo address is sent back along with
    /// the name. This method does not claim the request flag; during sign-up its caller already
    /// holds it.
    /// </summary>
    public async Task UpdateUserProfileAsync(string? newDisplayName)
    {
        var user = auth?.CurrentUser;
        if (auth == null || user == null)
        {
            DebugLog("Not signed in, unable to update user profile");
            return;
        }
        if (newDisplayName != null) displayName = newDisplayName;
        DebugLog("Updating user profile");
        var task = await OnMainThread(auth.UpdateUserProfileAsync(displayName, user.PhotoUrl));
        // The user is read again because a sign-out or OnDestroy may have happened during the
        // await.
        if (LogTaskCompletion(task, "User profile") && auth?.CurrentUser is { } current) DisplayDetailedUserInfo(current, 1);
    }

    /// <summary>Asks for a password-reset mail; true when the server has sent it.</summary>
    public async Task<bool> SendPasswordResetEmail(string EmailP)
    {
        // False covers a request that was not started as well as one that failed or was canceled,
        // so AccountButton reports a sent mail only on true.
        if (!BeginRequest(out var a)) return false;
        try
        {
            var task = await OnMainThread(a.SendPasswordResetEmailAsync(EmailP));
            if (!LogTaskCompletion(task, "Send Password Reset Email")) return false;
            DebugLog("Password reset email sent to " + Redact.Email(EmailP));
            return true;
        }
        finally { _requestRunning = false; }
    }

    public void AuthStateChanged(object? sender, EventArgs eventArgs)
    {
        if (sender == null || !ReferenceEquals(sender, auth)) return;
        var a = (ICloudAuth)sender;
        userByAuth.TryGetValue(a.AppName, out var remembered);
        var user = a.CurrentUser;
        // Repeated events for the same user object stop here. So does a first event with nobody
        // signed in, since a missing entry reads as null and equals the null user.
        if (ReferenceEquals(user, remembered)) return;
        bool signedIn = user != null;
        var store = GetComponent<CloudChartStore>();
        // Runs only when a remembered user has gone. A direct change from one user to another
        // skips this block and goes straight to the signed-in part below.
        if (!signedIn && remembered != null)
        {
            DebugLog("Signed out " + Redact.UserId(remembered.UserId));
            SignedInPanel?.SetActive(false);
            SignedOutPanel?.SetActive(true);
            CloudIconYes?.SetActive(false);
            CloudIconNo?.SetActive(true);
            if (store != null)
            {
                store.username = "";
                store.StopListener();
            }
        }
        // Stored for sign-out too, as null, so that signing in again counts as a change.
        userByAuth[a.AppName] = user;
        if (user == null) return;
        DebugLog("AuthStateChanged Signed in " + Redact.UserId(user.UserId));
        displayName = user.DisplayName ?? "";
        DisplayDetailedUserInfo(user, 1);
        if (SignedInLabel != null) SignedInLabel.Text = "User: " + user.Email;
        SignedInPanel?.SetActive(true);
        SignedOutPanel?.SetActive(false);
        CloudIconYes?.SetActive(true);
        CloudIconNo?.SetActive(false);
        if (SignUpPanel != null) TweenAlpha.Begin(SignUpPanel, FadeOutSeconds, 0);
        if (store != null)
        {
            // The name is set before the listener starts, so that StartListener finds the new
            // user's address in place.
            store.username = user.Email ?? "";
            store.StartListener();
        }
    }

    public void IdTokenChanged(object? sender, EventArgs eventArgs)
    {
        if (sender == null || !ReferenceEquals(sender, auth) || auth?.CurrentUser == null) return;
        // Read before the continuation, which runs on a pool thread and uses the scene only to
        // post the log line back.
        var scene = Scene;
        // The token itself is never logged, not even in part.
        auth.GetIdTokenAsync(false).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) scene.Post(() => DebugLog("Received a new session token."));
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Expects a task that has already ended: one still running would be neither canceled nor
    /// faulted and would be reported as completed.
    /// </summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        // Cleared on each call, so it stays false after a success, a cancellation or an error that
        // has no message, such as RequestInProgress.
        LastFailureShown = false;
        if (task.IsCanceled)
        {
            DebugLog(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            DebugLog(operation + " encountered an error.");
            // Flatten unwraps nested aggregates. With several errors, a later message replaces an
            // earlier one in the same label.
            foreach (var error in task.Exception!.Flatten().InnerExceptions)
            {
                if (error is CloudAuthException authError)
                {
                    var name = authError.ErrorCode.ToString();
                    // This message goes to the status label, where AccountButton also puts its
                    // sign-up refusals; the other failures use the notification panel. An unknown
                    // user and a wrong password share one text, so the screen does not tell which
                    // it was.
                    if (name.Contains("EmailAlreadyInUse", StringComparison.Ordinal)) ShowStatus(Message(EmailInUseRow));
                    else if (name.Contains("UserNotFound", StringComparison.Ordinal) || name.Contains("WrongPassword", StringComparison.Ordinal)
                             || name.Contains("MissingEmail", StringComparison.Ordinal) || name.Contains("MissingPassword", StringComparison.Ordinal))
                        ShowNotification(Message(InvalidLoginRow));
                    else if (OtherFailureText(authError.ErrorCode) is { } text) ShowNotification(text);
                    DebugLog("Error code " + name + ": " + authError.Message);
                }
                else
                {
                    DebugLog(error.ToString());
                    ShowNotification(FailedText);
                }
            }
            return false;
        }
        DebugLog(operation + " completed");
        return true;
    }

    /// <summary>Messages for the failures that have no row of their own.</summary>
    private static string? OtherFailureText(CloudAuthError code) => code switch
    {
        CloudAuthError.RequestInProgress => null,
        CloudAuthError.NetworkRequestFailed => NoConnectionText,
        CloudAuthError.TooManyRequests => TooManyRequestsText,
        CloudAuthError.InvalidEmail => Message(ValidEmailRow),
        CloudAuthError.WeakPassword => Message(PasswordLengthRow),
        _ => FailedText,
    };

    /// <summary>
    /// Each level indents by two spaces: at level 1 the user's lines get 2 spaces, and the provider
    /// entries, at level 3, get 6.
    /// </summary>
    public void DisplayDetailedUserInfo(ICloudUser user, int indentLevel)
    {
        var prefix = new string(' ', 2 * indentLevel);
        DisplayUserInfo(user, indentLevel);
        DebugLog(prefix + "Anonymous: " + (user.IsAnonymous ? "True" : "False"));
        DebugLog(prefix + "Email Verified: " + (user.IsEmailVerified ? "True" : "False"));
        var providers = user.ProviderData;
        for (int i = 0; i < providers.Count; i++)
        {
            DebugLog(prefix + "Provider Data: " + i);
            DisplayUserInfo(providers[i], indentLevel + 2);
        }
    }

    public void DisplayUserInfo(ICloudUserInfo userInfo, int indentLevel)
    {
        var prefix = new string(' ', 2 * indentLevel);
        var lines = new (string Label, string? Value)[]
        {
            ("Display Name", userInfo.DisplayName),
            ("Email", Redact.Email(userInfo.Email)),
            ("Photo URL", userInfo.PhotoUrl),
            ("Provider ID", userInfo.ProviderId),
            ("User ID", userInfo.UserId.Contains('@') ? Redact.Email(userInfo.UserId) : Redact.UserId(userInfo.UserId)),
        };
        // Empty values are dropped, so a user without a photo gets no "Photo URL" line.
        foreach (var (label, value) in lines)
            if (!string.IsNullOrEmpty(value)) DebugLog(prefix + label + ": " + value);
    }

    public void DebugLog(string s) => Log.Info(s);

    /// <summary>Starts an account request unless the cloud is off or one is already under way.</summary>
    private bool BeginRequest(out ICloudAuth a)
    {
        // May hand out null despite its type; callers must use it only when the method returns
        // true.
        a = auth!;
        if (auth == null) { NotReady(); return false; }
        if (_requestRunning)
        {
            // Only logged: unlike NotReady, this refusal shows nothing and leaves LastFailureShown
            // as it was.
            DebugLog("An account request is under way; this one is not sent.");
            return false;
        }
        _requestRunning = true;
        return true;
    }

    private void NotReady()
    {
        DebugLog("The cloud is not available; nothing was sent.");
        ShowNotification(CloudOffText);
    }

    private void ShowStatus(string text)
    {
        LastFailureShown = true;
        if (StatusLabel != null) StatusLabel.Text = text;
    }

    private void ShowNotification(string text)
    {
        LastFailureShown = true;
        if (NotificationLabel != null) NotificationLabel.Text = text;
        if (NotificationPanel != null) TweenAlpha.Begin(NotificationPanel, FadeInSeconds, 1);
    }

    /// <summary>The task, handed back on the main thread once it has ended (successfully or not).</summary>
    private Task<T> OnMainThread<T>(T task) where T : Task
    {
        var scene = Scene;
        var resumed = new TaskCompletionSource<T>();
        // The ended task itself is the result, so awaiting it does not throw even when the request
        // failed. SetResult is called inside the posted action so that the waiting method can go
        // on to touch labels and panels.
        task.ContinueWith(t => scene.Post(() => resumed.SetResult((T)t)), TaskScheduler.Default);
        return resumed.Task;
    }
}
