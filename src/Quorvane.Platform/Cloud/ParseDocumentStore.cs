/*
 * Maps slash-separated document paths and plain field dictionaries onto two server functions,
 * docSet and docDelete, and turns server rows back into documents. A call first splits its path
 * into class, owner and id, then SessionFor matches the owner against the signed-in user and
 * yields the token. Fields are encoded to JSON, and Send posts the request and turns a failed one
 * into a CloudStoreException that says whether it is permanent. Listen takes the same path and
 * session checks but hands the work to a LiveQueryListener. The store keeps no token of its own,
 * so each call reads the current one from the shared ParseCloudAuth.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvane.Platform.Cloud;

/// <summary>Where a document path lies on the server: its class and document id.</summary>
internal readonly record struct DocumentAddress(string ClassName, string Email, string DocId);

/// <summary>
/// The document store on the server. Paths map onto classes with one column per field:
/// "user_charts/{email}" is a UserDocument, ".../charts/{id}" a Chart and ".../charts_comp/{id}" a
/// CompChart; the server keeps one document per owner and id and lets only its owner reach it.
/// The client keeps no local cache, so no snapshot ever has pending writes.
/// </summary>
internal sealed class ParseDocumentStore : ICloudDocumentStore
{
    /// <summary>The most writes the server takes in one request.</summary>
    public const int BatchSize = 100;

    /// <summary>
    /// Decode leaves these names out of a document's fields. The match is case-sensitive, so
    /// "owner" is dropped but "Owner" would be kept.
    /// </summary>
    private static readonly string[] Reserved = ["objectId", "createdAt", "updatedAt", "ACL", "owner", "docId", "className", "__type"];

    private readonly ParseCloudAuth _auth;
    /// <summary>
    /// Not invoked here, only passed on to each listener.
    /// </summary>
    private readonly Action<Action> _post;

    public ParseDocumentStore(ParseCloudAuth auth, Action<Action> post)
    {
        _auth = auth;
        _post = post;
    }

    public ICloudListenerRegistration Listen(string collectionPath, Action<CloudQuerySnapshot> onSnapshot)
    {
        ArgumentNullException.ThrowIfNull(onSnapshot);
        var className = CollectionClass(collectionPath, out var email);
        var token = SessionFor(email);
        // The callback captures this token, so a late rejection is reported for the session the
        // listener was opened with, not for whichever one is current by then.
        var listener = new LiveQueryListener(_auth.Rest, className, token, _post, onSnapshot, () => _auth.SessionRejected(token));
        listener.Start();
        return listener;
    }

    /// <summary>
    /// Not an async method: a bad path, a missing sign-in or an unsupported field value throws at
    /// the call itself, and only request failures arrive through the task.
    /// </summary>
    public Task SetAsync(string documentPath, IReadOnlyDictionary<string, object?> fields, bool merge)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var address = Address(documentPath);
        var token = SessionFor(address.Email);
        return SendWrites(address.ClassName, [Write(address.DocId, fields, merge)], token);
    }

    public Task DeleteAsync(string documentPath)
    {
        var address = Address(documentPath);
        var token = SessionFor(address.Email);
        return Send("docDelete", new JsonObject { ["className"] = address.ClassName, ["docId"] = address.DocId }, token);
    }

    public async Task SetManyAsync(IReadOnlyList<KeyValuePair<string, IReadOnlyDictionary<string, object?>>> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // Every path is checked before anything is sent.
        var addressed = writes.Select(w => (Address: Address(w.Key), w.Value)).ToList();
        // Stays null only for an empty list, since SessionFor throws rather than return null. An
        // empty list therefore sends nothing and needs no sign-in.
        string? token = null;
        foreach (var (address, _) in addressed) token = SessionFor(address.Email);
        if (token == null) return;
        // A request names one class, so writes are grouped by class and then cut up: 250 charts
        // and 1 user document take four requests, of 100, 100, 50 and 1. They go one after
        // another, and a failure stops the rest while the chunks already sent stay written.
        foreach (var group in addressed.GroupBy(w => w.Address.ClassName))
        foreach (var chunk in group.Chunk(BatchSize))
            await SendWrites(group.Key, chunk.Select(w => Write(w.Address.DocId, w.Value, merge: false)).ToList(), token).ConfigureAwait(false);
    }

    /// <summary>The class of a collection path ("user_charts/{email}/charts" or ".../charts_comp").</summary>
    internal static string CollectionClass(string path, out string email)
    {
        var parts = Split(path);
        if (parts.Length == 3 && parts[0] == "user_charts")
        {
            email = parts[1];
            return parts[2] switch
            {
                "charts" => "Chart",
                "charts_comp" => "CompChart",
                _ => throw Refused($"There is no collection \"{parts[2]}\"."),
            };
        }
        throw Refused("Not a collection path.");
    }

    /// <summary>The class and id of a document path.</summary>
    internal static DocumentAddress Address(string path)
    {
        var parts = Split(path);
        // A user document has no id part of its own, so the email serves as both owner and id.
        // With four parts, "user_charts/{email}/charts/7" gives class Chart and id "7".
        if (parts.Length == 2 && parts[0] == "user_charts") return new DocumentAddress("UserDocument", parts[1], parts[1]);
        if (parts.Length == 4 && parts[0] == "user_charts")
        {
            var className = parts[2] switch
            {
                "charts" => "Chart",
                "charts_comp" => "CompChart",
                _ => throw Refused($"There is no collection \"{parts[2]}\"."),
            };
            return new DocumentAddress(className, parts[1], parts[3]);
        }
        throw Refused("Not a document path.");
    }

    private static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/');
        // Split keeps empty entries, so a leading, trailing or doubled slash is refused here
        // instead of shifting the part count that callers test.
        if (parts.Any(p => p.Length == 0)) throw Refused("A path has an empty part.");
        return parts;
    }

    /// <summary>The session to write with: only the signed-in user's own documents can be named.</summary>
    private string SessionFor(string email)
    {
        var token = _auth.SessionToken;
        var user = _auth.CurrentUser;
        if (token == null || user?.Email == null) throw Refused("Not signed in.");
        // Emails are compared without regard to case.
        if (!string.Equals(user.Email, email, StringComparison.OrdinalIgnoreCase)) throw Refused("The path names another user's documents.");
        return token;
    }

    private static CloudStoreException Refused(string message) => new(message, permanent: true);

    private static JsonObject Write(string docId, IReadOnlyDictionary<string, object?> fields, bool merge)
    {
        var encoded = new JsonObject();
        // A null value is sent as an explicit JSON null, not left out. Encode reads a DateTime of
        // unspecified kind as UTC and throws a permanent error for types it does not list, such as
        // collections.
        foreach (var (name, value) in fields) encoded[name] = Encode(value);
        return new JsonObject { ["docId"] = docId, ["fields"] = encoded, ["merge"] = merge };
    }

    /// <summary>A field value as the server takes it.</summary>
    internal static JsonNode? Encode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        ServerTimestamp => new JsonObject { ["__type"] = "ServerTimestamp" },
        DateTimeOffset d => Date(d),
        DateTime d => Date(new DateTimeOffset(d.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(d, DateTimeKind.Utc) : d)),
        bool b => JsonValue.Create(b),
        int or long or short or byte => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float or double or decimal => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        Enum e => JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture)),
        _ => throw new CloudStoreException($"A field value of type {value.GetType().Name} cannot be stored.", permanent: true),
    };

    /// <summary>
    /// Converted to UTC and cut, not rounded, to milliseconds: 14:30:00.1239 at +02:00 becomes
    /// 12:30:00.123Z.
    /// </summary>
    private static JsonObject Date(DateTimeOffset d) =>
        new() { ["__type"] = "Date", ["iso"] = d.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) };

    /// <summary>A row of the server as a document: its data fields, without the bookkeeping ones.</summary>
    internal static CloudDocument Decode(JsonObject row)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, node) in row)
        {
            if (Reserved.Contains(name)) continue;
            fields[name] = DecodeValue(node);
        }
        // The id comes straight from the row because the loop skips it as reserved; a row without
        // one gets "".
        return new CloudDocument((string?)row["docId"] ?? "", fields);
    }

    private static object? DecodeValue(JsonNode? node)
    {
        switch (node)
        {
            case null: return null;
            case JsonObject o when (string?)o["__type"] == "Date" && o["iso"] is JsonValue iso:
                return DateTimeOffset.Parse((string)iso!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            case JsonValue v when v.TryGetValue(out string? s): return s;
            case JsonValue v when v.TryGetValue(out bool b): return b;
            case JsonValue v when v.TryGetValue(out long l): return l;
            // Whole numbers come back as long even when written as double: 5.0 reads as 5, while
            // 2.5 stays a double. The bound lies just below 2^53, up to which a double holds every
            // integer exactly.
            case JsonValue v when v.TryGetValue(out double d): return d == Math.Floor(d) && Math.Abs(d) < 9e15 ? (long)d : d;
            // Arrays and objects that are not dates are returned as their JSON text.
            default: return node.ToJsonString();
        }
    }

    /// <summary>
    /// A JsonNode can have only one parent, so the writes must be freshly built and cannot be put
    /// into a second request.
    /// </summary>
    private Task SendWrites(string className, IReadOnlyList<JsonObject> writes, string token) =>
        Send("docSet", new JsonObject { ["className"] = className, ["writes"] = new JsonArray(writes.Select(w => (JsonNode)w).ToArray()) }, token);

    private async Task Send(string function, JsonObject parameters, string token)
    {
        try
        {
            await _auth.Rest.SendAsync(HttpMethod.Post, "functions/" + function, parameters, token).ConfigureAwait(false);
        }
        catch (ParseRequestException e)
        {
            if (e.Code == 209) _auth.SessionRejected(token);
            // Failures without an answer and statuses 408, 429 and 5xx are not permanent, so a 503
            // may be retried but a 400 may not.
            throw new CloudStoreException(e.Message, permanent: !e.Transient, e);
        }
    }
}
