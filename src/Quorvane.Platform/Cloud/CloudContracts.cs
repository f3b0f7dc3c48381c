namespace Quorvane.Platform.Cloud;

// The cloud service as the app sees it: a dependency check, a default app with an authentication
// object and a document store. Every task's continuation that touches app state is brought back to
// the main thread by the caller (Scene.Post); events of the authentication object and snapshots of
// the document store are raised on the main thread by the implementation.

/// <summary>What the start-up check found.</summary>
public enum CloudDependencyStatus
{
    /// <summary>A server is configured and answers its health request.</summary>
    Available,
    /// <summary>No server is configured: the cloud is off.</summary>
    NotConfigured,
    /// <summary>A server is configured but does not answer.</summary>
    Unreachable,
    /// <summary>The server answers but is not one this app can talk to.</summary>
    Incompatible,
}

/// <summary>Where the cloud server is and which app on it this is. Holds no secret.</summary>
public sealed record CloudConfig(string ServerUrl, string AppId);

/// <summary>The cloud service: its check and its default app.</summary>
public interface ICloudService
{
    /// <summary>Checks, off the main thread, that the configured server can be used.</summary>
    Task<CloudDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app; taking it readies the service (valid only after an available check).</summary>
    ICloudApp DefaultInstance { get; }
}

/// <summary>One cloud app: its name, authentication and documents.</summary>
public interface ICloudApp
{
    string Name { get; }
    ICloudAuth Auth { get; }
    ICloudDocumentStore Documents { get; }
}

/// <summary>Details of a user or of one of their sign-in providers.</summary>
public interface ICloudUserInfo
{
    string? DisplayName { get; }
    string? Email { get; }
    string? PhotoUrl { get; }
    string? ProviderId { get; }
    string UserId { get; }
}

/// <summary>A signed-in user.</summary>
public interface ICloudUser : ICloudUserInfo
{
    bool IsAnonymous { get; }
    bool IsEmailVerified { get; }
    IReadOnlyList<ICloudUserInfo> ProviderData { get; }
}

/// <summary>Error codes of the authentication service; the account screen matches their names.</summary>
public enum CloudAuthError
{
    Failure,
    EmailAlreadyInUse,
    UserNotFound,
    WrongPassword,
    MissingEmail,
    MissingPassword,
    InvalidEmail,
    WeakPassword,
    EmailNotVerified,
    TooManyRequests,
    SessionExpired,
    NetworkRequestFailed,
    RequestInProgress,
}

/// <summary>The authentication service's own error kind.</summary>
public sealed class CloudAuthException(CloudAuthError errorCode, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public CloudAuthError ErrorCode { get; } = errorCode;
}

/// <summary>E-mail and password accounts. Events are raised on the main thread.</summary>
public interface ICloudAuth
{
    /// <summary>The name of the app this object belongs to.</summary>
    string AppName { get; }

    /// <summary>The signed-in user, or null.</summary>
    ICloudUser? CurrentUser { get; }

    /// <summary>Raised when the signed-in user changes (also once at start for a restored session).</summary>
    event EventHandler? StateChanged;

    /// <summary>Raised when the signed-in user's session token changes.</summary>
    event EventHandler? IdTokenChanged;

    Task<ICloudUser> SignInWithEmailAndPasswordAsync(string email, string password);
    void SignOut();
    Task<ICloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password);
    Task UpdateUserProfileAsync(string? displayName, string? photoUrl);
    Task SendEmailVerificationAsync();
    Task SendPasswordResetEmailAsync(string email);

    /// <summary>The current session token; never logged or shown.</summary>
    Task<string> GetIdTokenAsync(bool forceRefresh);
}

/// <summary>A value the server fills in when it stores the field: its own current time.</summary>
public sealed class ServerTimestamp
{
    public static readonly ServerTimestamp Value = new();
    private ServerTimestamp() { }
}

/// <summary>A failed document write or delete; <see cref="Permanent"/> when sending it again cannot help.</summary>
public sealed class CloudStoreException(string message, bool permanent, Exception? inner = null)
    : Exception(message, inner)
{
    public bool Permanent { get; } = permanent;
}

/// <summary>One document as the store reports it. Field values are text, long, double, bool,
/// DateTimeOffset or null.</summary>
public sealed record CloudDocument(string Id, IReadOnlyDictionary<string, object?> Fields);

public enum CloudChangeType { Added, Modified, Removed }

public sealed record CloudDocumentChange(CloudChangeType Type, CloudDocument Document);

/// <summary>One snapshot of a collection: every document it holds and the changes since the last one.</summary>
public sealed record CloudQuerySnapshot(
    bool HasPendingWrites,
    IReadOnlyList<CloudDocument> Documents,
    IReadOnlyList<CloudDocumentChange> Changes)
{
    public int Count => Documents.Count;
}

/// <summary>A listener registration; stopping it ends its snapshots.</summary>
public interface ICloudListenerRegistration : IDisposable
{
    void Stop();
}

/// <summary>
/// The document store. Paths are "/"-separated, collection and document ids alternating:
/// "user_charts/{email}" is the user document, "user_charts/{email}/charts/{id}" and
/// "user_charts/{email}/charts_comp/{id}" the charts. Only the signed-in user's own documents can
/// be reached; the server enforces it.
/// </summary>
public interface ICloudDocumentStore
{
    /// <summary>Listens to a whole collection: a first snapshot (every document as added), then one
    /// per change; after a lost connection, one snapshot with the difference. Snapshots and errors are
    /// delivered on the main thread; a callback that throws does not end the registration.</summary>
    ICloudListenerRegistration Listen(string collectionPath, Action<CloudQuerySnapshot> onSnapshot);

    /// <summary>Writes one document. With <paramref name="merge"/> only the named fields change and a
    /// missing document is created; without it the document's content is replaced.</summary>
    Task SetAsync(string documentPath, IReadOnlyDictionary<string, object?> fields, bool merge);

    /// <summary>Deletes one document; deleting a missing one succeeds.</summary>
    Task DeleteAsync(string documentPath);

    /// <summary>Plain writes of many documents in as few server requests as the server allows.</summary>
    Task SetManyAsync(IReadOnlyList<KeyValuePair<string, IReadOnlyDictionary<string, object?>>> writes);
}
