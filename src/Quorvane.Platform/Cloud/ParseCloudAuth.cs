using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvane.Platform.Cloud;

/// <summary>A user of the server. One object stands for one signed-in session: a profile change
/// updates it in place, so the state handlers see the same user.</summary>
internal sealed class ParseCloudUser : ICloudUser
{
    public ParseCloudUser(string userId, string? email)
    {
        UserId = userId;
        Email = email;
    }

    public string? DisplayName { get; internal set; }
    public string? Email { get; }
    public string? PhotoUrl { get; internal set; }
    public string? ProviderId => "password";
    public string UserId { get; }
    public bool IsAnonymous => false;
    public bool IsEmailVerified { get; internal set; }

    public IReadOnlyList<ICloudUserInfo> ProviderData => [new Provider(this)];

    internal void Update(JsonNode? fields)
    {
        if (fields?["displayName"] is JsonValue d && d.TryGetValue(out string? name)) DisplayName = name;
        if (fields?["photoUrl"] is JsonValue p && p.TryGetValue(out string? photo)) PhotoUrl = photo;
        if (fields?["emailVerified"] is JsonValue v && v.TryGetValue(out bool verified)) IsEmailVerified = verified;
    }

    /// <summary>The one sign-in kind: e-mail and password.</summary>
    private sealed class Provider(ParseCloudUser user) : ICloudUserInfo
    {
        public string? DisplayName => user.DisplayName;
        public string? Email => user.Email;
        public string? PhotoUrl => user.PhotoUrl;
        public string? ProviderId => "password";
        public string UserId => user.Email ?? user.UserId;
    }
}

/// <summary>
/// E-mail and password accounts on the server. Requests go out one at a time, in the order they
/// were made. The session token lives in memory and in a token file in the storage folder that
/// only its owner can read; the file names the server it belongs to, so a token is never sent to
/// another one. Signing out deletes the file. Events are raised on the main thread.
/// </summary>
internal sealed class ParseCloudAuth : ICloudAuth
{
    public const string TokenFileName = "cloud-session.json";

    private readonly ParseRest _rest;
    private readonly Action<Action> _post;
    private readonly string? _tokenFile;
    private readonly SemaphoreSlim _serial = new(1, 1);
    private volatile string? _token;
    private ParseCloudUser? _user;
    private ParseCloudUser? _verificationSentWithSignUp;

    public ParseCloudAuth(string appName, ParseRest rest, Action<Action> post, string? storageFolder)
    {
        AppName = appName;
        _rest = rest;
        _post = post;
        _tokenFile = storageFolder == null ? null : Path.Combine(storageFolder, TokenFileName);
    }

    public string AppName { get; }

    public ICloudUser? CurrentUser => _user;

    public event EventHandler? StateChanged;

    public event EventHandler? IdTokenChanged;

    /// <summary>The session token of the signed-in user, for the document store; null while signed out.</summary>
    internal string? SessionToken => _token;

    internal ParseRest Rest => _rest;

    /// <summary>Restores the session of the token file, then raises the first state event (with the
    /// restored user, or nobody). A token the server no longer accepts is deleted.</summary>
    internal async Task RestoreAsync()
    {
        var token = ReadTokenFile();
        if (token == null)
        {
            _post(RaiseState);
            return;
        }
        try
        {
            var me = await Serial(() => _rest.SendAsync(HttpMethod.Get, "users/me", sessionToken: token)).ConfigureAwait(false);
            var user = UserFrom(me, (string?)me["email"]);
            _post(() => SignedIn(user, token));
        }
        catch (ParseRequestException e) when (!e.Transient)
        {
            Log.Info("The saved cloud session is no longer valid; signed out.");
            DeleteTokenFile();
            _post(RaiseState);
        }
        catch (ParseRequestException e)
        {
            Log.Error("The saved cloud session could not be checked: " + e.Message);
            _post(RaiseState);
        }
    }

    public async Task<ICloudUser> SignInWithEmailAndPasswordAsync(string email, string password)
    {
        email = NormaliseEmail(email);
        var reply = await Call("login", HttpMethod.Post, new JsonObject { ["username"] = email, ["password"] = password }, Operation.SignIn)
            .ConfigureAwait(false);
        var token = (string?)reply["sessionToken"] ?? throw new CloudAuthException(CloudAuthError.Failure, "The server sent no session.");
        var user = UserFrom(reply, (string?)reply["email"] ?? email);
        WriteTokenFile(token);
        // Posted before the task completes, so a continuation the caller posts sees the user.
        _post(() => SignedIn(user, token));
        return user;
    }

    public void SignOut()
    {
        var token = _token;
        if (_user == null && token == null) return;
        _token = null;
        _user = null;
        DeleteTokenFile();
        if (token != null)
        {
            _ = Task.Run(async () =>
            {
                try { await Serial(() => _rest.SendAsync(HttpMethod.Post, "logout", new JsonObject(), token)).ConfigureAwait(false); }
                catch (ParseRequestException e) { Log.Info("The server did not end the session: " + e.Message); }
            });
        }
        _post(() => { RaiseState(); IdTokenChanged?.Invoke(this, EventArgs.Empty); });
    }

    public async Task<ICloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password)
    {
        email = NormaliseEmail(email);
        var body = new JsonObject { ["username"] = email, ["email"] = email, ["password"] = password };
        var reply = await Call("users", HttpMethod.Post, body, Operation.SignUp).ConfigureAwait(false);
        var token = (string?)reply["sessionToken"] ?? throw new CloudAuthException(CloudAuthError.Failure, "The server sent no session.");
        var user = UserFrom(reply, email);
        WriteTokenFile(token);
        _verificationSentWithSignUp = user;
        _post(() => SignedIn(user, token));
        return user;
    }

    public async Task UpdateUserProfileAsync(string? displayName, string? photoUrl)
    {
        var user = _user ?? throw new CloudAuthException(CloudAuthError.SessionExpired, "Not signed in.");
        var body = new JsonObject { ["displayName"] = displayName, ["photoUrl"] = photoUrl };
        await Call("users/" + Uri.EscapeDataString(user.UserId), HttpMethod.Put, body, Operation.Profile, _token).ConfigureAwait(false);
        _post(() => { user.DisplayName = displayName; user.PhotoUrl = photoUrl; });
    }

    public async Task SendEmailVerificationAsync()
    {
        var user = _user ?? throw new CloudAuthException(CloudAuthError.SessionExpired, "Not signed in.");
        // The server mails the verification link with the sign-up itself; asking for it again
        // straight after would only send the same link twice.
        if (ReferenceEquals(Interlocked.Exchange(ref _verificationSentWithSignUp, null), user)) return;
        await Call("verificationEmailRequest", HttpMethod.Post, new JsonObject { ["email"] = user.Email }, Operation.Verification)
            .ConfigureAwait(false);
    }

    public async Task SendPasswordResetEmailAsync(string email)
    {
        await Call("requestPasswordReset", HttpMethod.Post, new JsonObject { ["email"] = NormaliseEmail(email) }, Operation.Reset)
            .ConfigureAwait(false);
    }

    public Task<string> GetIdTokenAsync(bool forceRefresh) =>
        _token is { } token
            ? Task.FromResult(token)
            : Task.FromException<string>(new CloudAuthException(CloudAuthError.SessionExpired, "Not signed in."));

    /// <summary>The server answered a request made with the session as "no such session": the
    /// session has ended elsewhere, so this client signs out too.</summary>
    internal void SessionRejected(string token) => _post(() =>
    {
        if (_token != token) return;
        Log.Info("The cloud session has ended; signed out.");
        SignOut();
    });

    private void SignedIn(ParseCloudUser user, string token)
    {
        _token = token;
        _user = user;
        RaiseState();
        IdTokenChanged?.Invoke(this, EventArgs.Empty);
    }

    private void RaiseState() => StateChanged?.Invoke(this, EventArgs.Empty);

    private static ParseCloudUser UserFrom(JsonNode reply, string? email)
    {
        var id = (string?)reply["objectId"] ?? throw new CloudAuthException(CloudAuthError.Failure, "The server sent no user id.");
        var user = new ParseCloudUser(id, email);
        user.Update(reply);
        return user;
    }

    private static string NormaliseEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    private enum Operation { SignIn, SignUp, Profile, Verification, Reset }

    private async Task<JsonNode> Call(string path, HttpMethod method, JsonNode body, Operation operation, string? token = null)
    {
        try
        {
            return await Serial(() => _rest.SendAsync(method, path, body, token)).ConfigureAwait(false);
        }
        catch (ParseRequestException e)
        {
            throw new CloudAuthException(ErrorOf(e, operation), e.Message, e);
        }
    }

    private async Task<JsonNode> Serial(Func<Task<JsonNode>> request)
    {
        await _serial.WaitAsync().ConfigureAwait(false);
        try { return await request().ConfigureAwait(false); }
        finally { _serial.Release(); }
    }

    /// <summary>The server's error codes as the account screen knows them.</summary>
    private static CloudAuthError ErrorOf(ParseRequestException e, Operation operation)
    {
        if (e.Network) return CloudAuthError.NetworkRequestFailed;
        if (e.Status == 429) return CloudAuthError.TooManyRequests;
        return e.Code switch
        {
            200 or 204 => CloudAuthError.MissingEmail,        // no user name / no e-mail
            201 => CloudAuthError.MissingPassword,
            202 or 203 => CloudAuthError.EmailAlreadyInUse,   // user name / e-mail taken
            125 => CloudAuthError.InvalidEmail,
            205 => CloudAuthError.UserNotFound,
            // The server does not tell an unknown address from a wrong password at sign-in.
            101 when operation == Operation.SignIn => CloudAuthError.WrongPassword,
            101 when operation is Operation.Reset or Operation.Verification => CloudAuthError.UserNotFound,
            142 when operation == Operation.SignUp => CloudAuthError.WeakPassword,
            209 => CloudAuthError.SessionExpired,
            _ => CloudAuthError.Failure,
        };
    }

    private string? ReadTokenFile()
    {
        if (_tokenFile == null || !File.Exists(_tokenFile)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_tokenFile));
            var root = doc.RootElement;
            if (root.GetProperty("server").GetString() != _rest.BaseUrl || root.GetProperty("appId").GetString() != _rest.Config.AppId)
                return null;
            return root.GetProperty("token").GetString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("The saved cloud session could not be read: " + e.GetType().Name);
            return null;
        }
    }

    private void WriteTokenFile(string token)
    {
        if (_tokenFile == null) return;
        var json = new JsonObject { ["server"] = _rest.BaseUrl, ["appId"] = _rest.Config.AppId, ["token"] = token }.ToJsonString();
        var temp = _tokenFile + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_tokenFile)!);
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(json);
            File.Move(temp, _tokenFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The cloud session could not be saved; it lasts until the app closes: " + e.GetType().Name);
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    private void DeleteTokenFile()
    {
        if (_tokenFile == null) return;
        try { File.Delete(_tokenFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The saved cloud session could not be deleted: " + e.GetType().Name);
        }
    }
}
