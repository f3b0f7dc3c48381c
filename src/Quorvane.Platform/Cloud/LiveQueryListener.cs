/*
 * Mirrors one server collection in memory and turns differences into snapshots for a callback.
 * Start puts RunAsync on a background task; each pass of its loop opens a socket, shakes hands,
 * lets ResyncAsync compare a full query with _known, then hands incoming messages to HandleEvent.
 * Both paths update _known and end in Deliver, which posts a copy. Helpers report trouble by
 * throwing, and RunAsync alone decides whether to reconnect or finish. Stop cancels the token
 * behind the waits and requests, and a stopped listener cannot be started again.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvane.Platform.Cloud;

/// <summary>
/// One collection listener: a live-query subscription over a WebSocket plus a query of the whole
/// collection. The server sends no first snapshot, so the listener subscribes first and then
/// queries (a change made in between arrives as an event after the query and is matched by its
/// update time). The first snapshot reports every document as added; every event after it is one
/// snapshot with one change. After a lost connection it reconnects with a growing pause, queries
/// again and reports the difference. Snapshots are delivered on the main thread; a callback that
/// throws is logged and the listener goes on.
/// </summary>
internal sealed class LiveQueryListener : ICloudListenerRegistration
{
    /// <summary>
    /// QueryAllAsync takes a page with fewer rows than this as the last one, so the server has to
    /// be willing to return this many at once.
    /// </summary>
    private const int PageSize = 1000;
    private static readonly TimeSpan MaxPause = TimeSpan.FromSeconds(30);

    private readonly ParseRest _rest;
    private readonly string _className;
    private readonly string _token;
    private readonly Action<Action> _post;
    private readonly Action<CloudQuerySnapshot> _onSnapshot;
    private readonly Action _sessionRejected;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The last reported state by document id. Only the loop's task touches it, so it needs no
    /// lock, and it outlives a connection so that a reconnect can be compared with it.
    /// </summary>
    private readonly Dictionary<string, (string? UpdatedAt, CloudDocument Document)> _known = new(StringComparer.Ordinal);
    private Task? _loop;
    private bool _delivered;

    public LiveQueryListener(ParseRest rest, string className, string sessionToken, Action<Action> post,
        Action<CloudQuerySnapshot> onSnapshot, Action sessionRejected)
    {
        _rest = rest;
        _className = className;
        _token = sessionToken;
        _post = post;
        _onSnapshot = onSnapshot;
        _sessionRejected = sessionRejected;
    }

    /// <summary>Whether the subscription is live right now (for tests and the log).</summary>
    public bool Connected { get; private set; }

    /// <summary>
    /// Call this once: a second loop would change _known at the same time as the first.
    /// </summary>
    public void Start() => _loop = Task.Run(RunAsync);

    /// <summary>
    /// Returns without waiting for the loop to end; snapshots already posted but not yet run are
    /// dropped by the check in Deliver.
    /// </summary>
    public void Stop()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Keeps the host, port and path of the REST address and swaps only the scheme, so https leads
    /// to wss and http to ws.
    /// </summary>
    private Uri SocketUri()
    {
        var http = new Uri(_rest.BaseUrl);
        var ws = new UriBuilder(http) { Scheme = http.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" };
        return ws.Uri;
    }

    private async Task RunAsync()
    {
        var pause = TimeSpan.FromSeconds(1);
        bool reportedOutage = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var socket = new ClientWebSocket();
                // One ten-second limit covers connecting and both handshake answers together. It
                // ends with this block, because the reading below may rightly wait much longer for
                // the next change.
                using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    connectTimeout.CancelAfter(TimeSpan.FromSeconds(10));
                    await socket.ConnectAsync(SocketUri(), connectTimeout.Token).ConfigureAwait(false);
                    await SendAsync(socket, new JsonObject { ["op"] = "connect", ["applicationId"] = _rest.Config.AppId, ["sessionToken"] = _token }, connectTimeout.Token).ConfigureAwait(false);
                    await ExpectAsync(socket, "connected", connectTimeout.Token).ConfigureAwait(false);
                    var query = new JsonObject { ["className"] = _className, ["where"] = new JsonObject() };
                    await SendAsync(socket, new JsonObject { ["op"] = "subscribe", ["requestId"] = 1, ["query"] = query, ["sessionToken"] = _token }, connectTimeout.Token).ConfigureAwait(false);
                    await ExpectAsync(socket, "subscribed", connectTimeout.Token).ConfigureAwait(false);
                }
                Connected = true;
                if (reportedOutage) Log.Info($"The {_className} listener is connected again.");
                reportedOutage = false;
                // Reset only after a complete handshake, so a server that accepts connections but
                // refuses the subscription still meets growing pauses.
                pause = TimeSpan.FromSeconds(1);
                // Events that arrive during this query stay unread in the socket until the loop
                // below, so they are applied on top of its result.
                await ResyncAsync().ConfigureAwait(false);
                while (true)
                {
                    var message = await ReceiveAsync(socket, _stop.Token).ConfigureAwait(false);
                    // Null leads to the pause and a new connection, without an outage being
                    // logged.
                    if (message == null) break;
                    HandleEvent(message);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (SessionRejectedException)
            {
                Log.Info($"The {_className} listener stopped: the server no longer accepts the session.");
                // There is no retry here, since every attempt would send the same token again.
                _sessionRejected();
                break;
            }
            catch (Exception e) when (e is WebSocketException or ParseRequestException or OperationCanceledException or IOException
                                          or InvalidOperationException or System.Text.Json.JsonException)
            {
                // Logged once per outage, not per attempt. A cancellation that gets here did not
                // come from Stop but from the connect limit running out.
                if (!reportedOutage) Log.Error($"The {_className} listener lost the server; it keeps trying: {e.Message}");
                reportedOutage = true;
            }
            Connected = false;
            try { await Task.Delay(pause, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            // Failed attempts in a row wait 1, 2, 4, 8, 16 and then 30 seconds, as 32 would pass
            // the limit.
            pause = pause * 2 > MaxPause ? MaxPause : pause * 2;
        }
        Connected = false;
    }

    /// <summary>Queries the whole collection and reports what changed since the last report (on the
    /// first connection: everything, as added, even when there is nothing).</summary>
    private async Task ResyncAsync()
    {
        // All pages are fetched before _known is touched, so a request that fails midway leaves
        // the old state for the next comparison.
        var rows = await QueryAllAsync().ConfigureAwait(false);
        var changes = new List<CloudDocumentChange>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // With A and B known, an answer holding A with a new update time and C gives A modified, C
        // added and, from the loop below, B removed.
        foreach (var row in rows)
        {
            var doc = ParseDocumentStore.Decode(row);
            var updatedAt = (string?)row["updatedAt"];
            seen.Add(doc.Id);
            if (!_known.TryGetValue(doc.Id, out var old)) changes.Add(new CloudDocumentChange(CloudChangeType.Added, doc));
            else if (old.UpdatedAt != updatedAt) changes.Add(new CloudDocumentChange(CloudChangeType.Modified, doc));
            _known[doc.Id] = (updatedAt, doc);
        }
        // The ids are copied to a list first because the loop removes entries from the dictionary
        // they come from.
        foreach (var gone in _known.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            changes.Add(new CloudDocumentChange(CloudChangeType.Removed, _known[gone].Document));
            _known.Remove(gone);
        }
        if (!_delivered || changes.Count > 0) Deliver(changes);
        _delivered = true;
    }

    /// <summary>
    /// Pages continue after the last id seen instead of skipping a count, so rows added or deleted
    /// between requests don't shift later pages. 2,500 rows take three requests; exactly 2,000 also
    /// take three, the last one empty.
    /// </summary>
    private async Task<List<JsonObject>> QueryAllAsync()
    {
        var rows = new List<JsonObject>();
        string? after = null;
        while (true)
        {
            var where = after == null ? new JsonObject() : new JsonObject { ["docId"] = new JsonObject { ["$gt"] = after } };
            var path = $"classes/{_className}?order=docId&limit={PageSize}&where={Uri.EscapeDataString(where.ToJsonString())}";
            JsonNode reply;
            // Code 209 becomes SessionRejectedException, which ends the loop; other request errors
            // make RunAsync reconnect.
            try { reply = await _rest.SendAsync(HttpMethod.Get, path, sessionToken: _token, cancel: _stop.Token).ConfigureAwait(false); }
            catch (ParseRequestException e) when (e.Code == 209) { throw new SessionRejectedException(); }
            var page = ((JsonArray?)reply["results"] ?? []).OfType<JsonObject>().ToList();
            rows.AddRange(page);
            if (page.Count < PageSize) return rows;
            after = (string?)page[^1]["docId"];
        }
    }

    /// <summary>
    /// The reported type depends on whether the id is known, not on the server's word: an "update"
    /// for an unknown id is reported as added, a "create" for a known one with another time as
    /// modified.
    /// </summary>
    private void HandleEvent(JsonObject message)
    {
        var op = (string?)message["op"];
        if (op == "error") { ThrowIfSessionRejected(message); return; }
        if (message["object"] is not JsonObject row) return;
        var doc = ParseDocumentStore.Decode(row);
        var updatedAt = (string?)row["updatedAt"];
        bool known = _known.TryGetValue(doc.Id, out var old);
        CloudChangeType type;
        switch (op)
        {
            case "create" or "enter" or "update":
                if (known && old.UpdatedAt == updatedAt) return;   // already in the query's answer
                type = known ? CloudChangeType.Modified : CloudChangeType.Added;
                _known[doc.Id] = (updatedAt, doc);
                break;
            case "delete" or "leave":
                // A document deleted between subscribing and querying was never reported, so its
                // removal isn't either.
                if (!known) return;
                _known.Remove(doc.Id);
                type = CloudChangeType.Removed;
                break;
            default:
                return;
        }
        Deliver([new CloudDocumentChange(type, doc)]);
    }

    private void Deliver(IReadOnlyList<CloudDocumentChange> changes)
    {
        // The sorted list is built here on the loop's task, so the callback never reads _known
        // while it changes.
        var snapshot = new CloudQuerySnapshot(false,
            _known.Values.Select(v => v.Document).OrderBy(d => d.Id, StringComparer.Ordinal).ToList(), changes);
        _post(() =>
        {
            // Checked when the action runs, because Stop may have been called since it was posted.
            if (_stop.IsCancellationRequested) return;
            try { _onSnapshot(snapshot); }
            catch (Exception e) { Log.Error($"A {_className} snapshot handler failed: {e.GetType().Name}: {e.Message}"); }
        });
    }

    /// <summary>
    /// Throws in every case; a missing or non-integer code counts as 0 and so leads to a reconnect.
    /// </summary>
    private static void ThrowIfSessionRejected(JsonObject message)
    {
        int code = message["code"] is JsonValue c && c.TryGetValue(out int n) ? n : 0;
        if (code == 209) throw new SessionRejectedException();
        throw new InvalidOperationException("The live query server refused: " + ((string?)message["error"] ?? "no reason given"));
    }

    /// <summary>
    /// The very next message must be the expected one; anything else fails the attempt.
    /// </summary>
    private static async Task ExpectAsync(ClientWebSocket socket, string op, CancellationToken cancel)
    {
        var message = await ReceiveAsync(socket, cancel).ConfigureAwait(false)
                      ?? throw new IOException("The live query server closed the connection.");
        if ((string?)message["op"] == "error") ThrowIfSessionRejected(message);
        if ((string?)message["op"] != op) throw new InvalidOperationException($"The live query server sent \"{(string?)message["op"]}\" instead of \"{op}\".");
    }

    private static Task SendAsync(ClientWebSocket socket, JsonObject message, CancellationToken cancel) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, cancel);

    /// <summary>The next message as JSON; null when the server closed the connection.</summary>
    private static async Task<JsonObject?> ReceiveAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        using var text = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            text.Write(buffer, 0, result.Count);
            // Checked after each fragment, so an endless message cannot fill the memory. The
            // exception leads to a reconnect, whose query catches up.
            if (text.Length > 4 * 1024 * 1024) throw new IOException("A live query message is too large.");
            if (result.EndOfMessage) break;
        }
        // Parsed only when complete, since a fragment may end inside a character. JSON that is not
        // an object also gives null, which callers treat as a closed connection.
        return JsonNode.Parse(text.ToArray()) as JsonObject;
    }

    private sealed class SessionRejectedException : Exception;
}
