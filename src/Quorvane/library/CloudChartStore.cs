using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane;

/// <summary>
/// Keeps the natal and composite charts of the library in the signed-in user's cloud documents
/// and brings changes made on other devices back as chart files and list rows.
///
/// Every write and delete goes through a queue kept per account on disk (<see cref="CloudSyncState"/>):
/// it is sent at once, and one that fails on the way (server down, no network) is sent again
/// later, also after a restart; one the server refuses for good is logged once and dropped.
/// A chart with a change still queued is newer here than its cloud copy, so a cloud report does
/// not overwrite it (nor bring back a chart deleted here); for every other chart the cloud wins.
/// Each chart remembers the account whose cloud holds it, so no account receives the charts of
/// another, and a chart this device knew in the cloud that is gone at sign-in was deleted
/// elsewhere and goes here too. The whole folder is uploaded only at the first sync of an
/// account on this device.
/// Main thread only: snapshots arrive there, and the store's answers are posted back to it.
/// </summary>
public sealed class CloudChartStore : Component, ICloudChartStore
{
    public const string NotSignedIn = "Not signed in. Not writing to cloud. Exiting.";
    public const string UsersCollection = "user_charts";

    /// <summary>The default cloud document store; null until <see cref="InitializeCloudStore"/> has run.</summary>
    public ICloudDocumentStore? db;

    public ICloudListenerRegistration? ListenerCharts, ListenerCompCharts;

    /// <summary>The natal list's grid and the row copied for a natal chart.</summary>
    public Grid? ChartGrid;
    public GameObject? ChartRowTemplate;

    /// <summary>The composite list's grid and its row template.</summary>
    public Grid? CompChartGrid;
    public GameObject? CompChartRowTemplate;

    /// <summary>The signed-in account's e-mail; "" while nobody is signed in. Set by the account handler.</summary>
    public string username = "";

    /// <summary>Ids the natal and the composite listener reported as added (they only grow).</summary>
    public List<string> CloudCharts = new(), CloudCompCharts = new();

    /// <summary>Where <see cref="InitializeCloudStore"/> takes the default document store from, when
    /// not from the cloud start-up on the same object (tests give their own).</summary>
    public Func<ICloudDocumentStore?>? DefaultDocumentStore;

    private readonly Side _natal, _composite;
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private CloudSyncState? _state;
    private int _generation;
    private double _nextRetry;
    private double _retryDelay = FirstRetrySeconds;
    private bool _failing, _failureLogged, _stateChanged;
    private double _nextStateWrite, _now;
    private const double StateWriteSeconds = 0.5;

    private const double FirstRetrySeconds = 1, LastRetrySeconds = 30;

    public CloudChartStore()
    {
        _natal = new Side(CloudRecordKind.Natal, CloudCharts, "chart", "CreatOrUpdateLocalChart", "DeleteLocalChart",
            "CreateOrUpdateCloudChart", "DeleteCloudChart", "Chart is different: ");
        _composite = new Side(CloudRecordKind.Composite, CloudCompCharts, "comp chart", "CreatOrUpdateLocalCompChart", "DeleteLocalCompChart",
            "CreateOrUpdateCloudCompChart", "DeleteCloudCompChart", "Comp Chart is different: ");
    }

    private sealed class Side(CloudRecordKind record, List<string> seen, string noun, string localWrite, string localDelete,
        string cloudWrite, string cloudDelete, string differs)
    {
        public readonly CloudRecordKind Record = record;
        public readonly List<string> Seen = seen;
        public readonly string Noun = noun, LocalWrite = localWrite, LocalDelete = localDelete;
        public readonly string CloudWrite = cloudWrite, CloudDelete = cloudDelete, Differs = differs;
        /// <summary>Whether the running registration has delivered its first snapshot yet.</summary>
        public bool HadSnapshot;
        /// <summary>The charts known to be in the account's cloud when the registration started.</summary>
        public HashSet<string> KnownAtStart = new(StringComparer.Ordinal);
        /// <summary>The documents of the last snapshot whose look for local charts missing in the cloud is still to run.</summary>
        public IReadOnlyList<CloudDocument>? UploadCheckDue;
        public bool IsNatal => Record.Kind == ChartKind.Natal;
    }

    // ---------------------------------------------------------------- start and stop

    public void InitializeCloudStore()
    {
        db = DefaultDocumentStore != null ? DefaultDocumentStore() : GetComponent<CloudServicesStart>()?.DefaultApp?.Documents;
        Log.Info("Cloud chart store ready.");
    }

    /// <summary>Starts both listeners for the signed-in account (stopping any still running), then writes the user document.</summary>
    public void StartListener()
    {
        StopRegistrations();
        if (db == null)
        {
            Log.Info("No cloud document store. Not listening.");
            return;
        }
        if (username.Length == 0)
        {
            Log.Info(NotSignedIn);
            return;
        }
        var key = AccountKey;
        foreach (var side in new[] { _natal, _composite })
        {
            side.HadSnapshot = false;
            side.KnownAtStart = State.OriginsOf(side.Record.Collection, key);
        }
        ListenerCharts = ListenForChartChanges();
        ListenerCompCharts = ListenForCompChartChanges();
        Log.Info("Cloud chart listeners started.");
        PopulateUserInfoToCloud();
        Flush();
    }

    /// <summary>Stops both listeners. Files, rows, seen lists and queued changes stay.</summary>
    public void StopListener()
    {
        StopRegistrations();
        Log.Info("Cloud chart listeners stopped.");
        Persist();
    }

    private void StopRegistrations()
    {
        _generation++;
        _natal.UploadCheckDue = _composite.UploadCheckDue = null;
        ListenerCharts?.Stop();
        ListenerCompCharts?.Stop();
        ListenerCharts = ListenerCompCharts = null;
    }

    public ICloudListenerRegistration? ListenForChartChanges() => Listen(_natal);

    public ICloudListenerRegistration? ListenForCompChartChanges() => Listen(_composite);

    private ICloudListenerRegistration? Listen(Side side)
    {
        if (db == null || username.Length == 0) return null;
        int generation = _generation;
        string account = username;
        return db.Listen(CollectionPath(side.Record.Collection), snapshot =>
        {
            // A snapshot of a registration stopped since (another user signed in) changes nothing.
            if (generation != _generation || account != username) return;
            OnSnapshot(side, snapshot);
        });
    }

    public override void Update()
    {
        _now = Scene.Time;
        foreach (var side in new[] { _natal, _composite })
        {
            if (side.UploadCheckDue is not { } documents) continue;
            side.UploadCheckDue = null;
            if (username.Length == 0) continue;
            try
            {
                UploadMissing(side, documents, firstReport: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error("Local charts not compared with the cloud: " + e.Message);
            }
            Flush();
        }
        // What the cloud reported is written now and then; queued changes are written at once.
        if (_stateChanged && Scene.Time >= _nextStateWrite) Persist();
        if (_failing && Scene.Time >= _nextRetry && _inFlight.Count == 0) Flush();
    }

    public override void OnDestroy()
    {
        StopRegistrations();
        Persist();
    }

    // ---------------------------------------------------------------- snapshots

    private void OnSnapshot(Side side, CloudQuerySnapshot snapshot)
    {
        if (snapshot.HasPendingWrites)
        {
            Log.Info("Received Query Callback. Still waiting for pending writes before we can update...");
            return;
        }
        Log.Info("Received Query Callback. No pending writes, so we can update. Documents: " + snapshot.Count);
        bool first = !side.HadSnapshot;
        side.HadSnapshot = true;

        foreach (var change in snapshot.Changes)
        {
            var id = change.Document.Id;
            // One bad document must not keep the others of the snapshot from the library.
            try
            {
                switch (change.Type)
                {
                    case CloudChangeType.Added:
                        Log.Info($"New {side.Noun}: {id}");
                        if (!side.Seen.Contains(id)) side.Seen.Add(id);
                        CreatOrUpdateLocal(side, change.Document);
                        break;
                    case CloudChangeType.Modified:
                        Log.Info($"Modified {side.Noun}: {id}");
                        CreatOrUpdateLocal(side, change.Document);
                        break;
                    case CloudChangeType.Removed:
                        Log.Info($"Removed {side.Noun}: {id}");
                        DeleteLocal(side, change.Document);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"Cloud {side.Noun} {id} not taken into the library: {e.Message}");
            }
        }

        var key = AccountKey;
        var account = State.Account(key);
        string collection = side.Record.Collection;
        bool firstSync = !account.FirstSynced.Contains(collection);
        if (firstSync && snapshot.Count == 0)
        {
            Log.Info("Saving all charts to cloud.");
            SaveAllChartsToCloud(side.Record.FolderName, collection);
        }
        else if (first)
        {
            UploadMissing(side, snapshot.Documents, firstReport: true);
        }
        else
        {
            // Later snapshots come one per change; the look runs once per frame for all of them.
            side.UploadCheckDue = snapshot.Documents;
        }
        if (firstSync)
        {
            account.FirstSynced.Add(collection);
            Persist(true);
        }
        Flush();
    }

    /// <summary>
    /// The local charts the cloud does not hold: charts only this device has are uploaded; a chart
    /// of this account that was in its cloud before and is gone at the first report was deleted
    /// elsewhere; charts of another account stay out of this one.
    /// </summary>
    private void UploadMissing(Side side, IReadOnlyList<CloudDocument> documents, bool firstReport)
    {
        var kind = side.Record.Kind;
        string collection = side.Record.Collection;
        if (!ChartFiles.FolderExists(kind)) return;
        var inCloud = documents.Select(d => d.Id).ToHashSet(StringComparer.Ordinal);
        var key = AccountKey;
        var account = State.Account(key);
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in ChartFiles.List(kind))
        {
            if (!done.Add(name) || inCloud.Contains(name)) continue;
            if (CloudSyncState.PendingFor(account, collection, name) != null) continue;
            var origin = State.OriginOf(collection, name);
            if (origin == key)
            {
                if (firstReport && side.KnownAtStart.Contains(name))
                {
                    Log.Info($"{side.Noun} deleted in cloud: {name}");
                    RemoveLocal(side, name);
                }
                continue;
            }
            if (origin != null) continue;
            if (account.Refused.TryGetValue(collection + "/" + name, out var refused) &&
                refused == CloudRecordKind.Fingerprint(ReadValues(side, ChartFiles.PathOf(kind, name))))
                continue;
            Log.Info("chart not in cloud: " + name);
            CreateOrUpdateCloud(side, ChartFiles.PathOf(kind, name));
        }
    }

    // ---------------------------------------------------------------- local files and rows

    public void CreatOrUpdateLocalChart(CloudDocument document) => CreatOrUpdateLocal(_natal, document);

    public void CreatOrUpdateLocalCompChart(CloudDocument document) => CreatOrUpdateLocal(_composite, document);

    public void DeleteLocalChart(CloudDocument document) => DeleteLocal(_natal, document);

    public void DeleteLocalCompChart(CloudDocument document) => DeleteLocal(_composite, document);

    private void CreatOrUpdateLocal(Side side, CloudDocument document)
    {
        var id = document.Id;
        if (!AcceptsId(side.LocalWrite, id)) return;
        var cloud = side.Record.FromDocument(document);
        if (side.Record.Refusal(cloud) is { } why)
        {
            Log.Error($"{side.LocalWrite}: refused {id}: {why}");
            return;
        }
        var key = AccountKey;
        string collection = side.Record.Collection;
        State.SetOrigin(collection, id, key);
        _stateChanged = true;
        var pending = CloudSyncState.PendingFor(State.Account(key), collection, id);
        if (pending != null)
        {
            // The change made here is newer than the copy the cloud reports; it is on its way.
            Log.Info($"{side.LocalWrite}: {id} changed here, keeping the local {(pending.Delete ? "delete" : "chart")}");
            return;
        }

        var kind = side.Record.Kind;
        var path = ChartFiles.PathOf(kind, id);
        ChartFiles.EnsureFolder(kind);
        if (!File.Exists(path))
        {
            try
            {
                ChartFiles.Write(kind, id, CloudRecordKind.FileLines(cloud));
            }
            finally
            {
                AddRow(side, id);
                Log.Info(side.LocalWrite + ": Created local chart: " + id);
            }
        }

        var local = ReadValues(side, path);
        var expected = CloudRecordKind.AsFileHoldsIt(cloud);
        if (CloudRecordKind.SameTexts(local, expected)) return;
        string shown = side.IsNatal ? local[0] ?? "" : id;
        Log.Info(side.Differs + shown);
        try
        {
            ChartFiles.Write(kind, id, CloudRecordKind.FileLines(cloud));
        }
        finally
        {
            Log.Info(side.LocalWrite + ": Updated local chart: " + shown);
        }
    }

    // Logs the operation's line for the id; an id that cannot name a chart is refused with an error line.
    private static bool AcceptsId(string operation, string id)
    {
        Log.Info(operation + ": " + id);
        if (CloudRecordKind.IsUsableId(id)) return true;
        Log.Error($"{operation}: refused, the id cannot be a chart name: \"{Printable(id)}\"");
        return false;
    }

    private void DeleteLocal(Side side, CloudDocument document)
    {
        var id = document.Id;
        if (!AcceptsId(side.LocalDelete, id)) return;
        var key = AccountKey;
        string collection = side.Record.Collection;
        var pending = CloudSyncState.PendingFor(State.Account(key), collection, id);
        if (pending is { Delete: false })
        {
            Log.Info($"{side.LocalDelete}: {id} changed here after the cloud delete, keeping it");
            return;
        }
        if (State.OriginOf(collection, id) is { } origin && origin != key)
        {
            // The local chart is another account's copy of the same name; this account's delete is not about it.
            return;
        }
        RemoveLocal(side, id);
    }

    private void RemoveLocal(Side side, string id)
    {
        ChartFiles.Delete(side.Record.Kind, id);
        State.SetOrigin(side.Record.Collection, id, null);
        _stateChanged = true;
        var grid = side.IsNatal ? ChartGrid : CompChartGrid;
        var row = grid?.GameObject.FindChild(id);
        if (row != null)
        {
            row.Destroy();
            grid!.Reposition();
        }
    }

    private void AddRow(Side side, string id)
    {
        var grid = side.IsNatal ? ChartGrid : CompChartGrid;
        var template = side.IsNatal ? ChartRowTemplate : CompChartRowTemplate;
        if (grid == null || template == null || grid.GameObject.FindChild(id) != null) return;
        SaveLoadScript.AddRow(grid.GameObject, template, id);
        grid.Reposition();
    }

    // ---------------------------------------------------------------- records

    public Chart ReadChart(string ChartPath) => CloudRecordKind.ToChart(ReadValues(_natal, ChartPath));

    public CompChart ReadCompChart(string ChartPath) => CloudRecordKind.ToCompChart(ReadValues(_composite, ChartPath));

    private static string?[] ReadValues(Side side, string path)
    {
        var values = side.Record.Read(path);
        if (!side.IsNatal) Log.Info("RelType: " + values[^1]);
        return values;
    }

    // ---------------------------------------------------------------- cloud writes

    public void CreateOrUpdateCloudChart(string ChartName) => CreateOrUpdateCloud(_natal, ChartName);

    public void CreateOrUpdateCloudCompChart(string ChartName) => CreateOrUpdateCloud(_composite, ChartName);

    /// <summary>Deletes the natal document of the chart named <paramref name="ChartName"/> (a name, taken whole).</summary>
    public void DeleteCloudChart(string ChartName) => DeleteCloud(_natal, ChartName);

    public void DeleteCloudCompChart(string ChartName) => DeleteCloud(_composite, ChartName);

    void ICloudChartStore.CreateOrUpdateCloudChart(ChartKind kind, string path)
    {
        if (kind == ChartKind.Natal || kind == ChartKind.Composite) CreateOrUpdateCloud(SideOf(kind), path);
    }

    void ICloudChartStore.DeleteCloudChart(ChartKind kind, string name)
    {
        if (kind == ChartKind.Natal || kind == ChartKind.Composite) DeleteCloud(SideOf(kind), name);
    }

    private Side SideOf(ChartKind kind) => kind == ChartKind.Natal ? _natal : _composite;

    /// <summary>The document id of a chart file: its file name without the ".hd" of the file.</summary>
    public static string IdOfPath(string path)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(ChartFiles.Extension, StringComparison.Ordinal) ? file[..^ChartFiles.Extension.Length] : file;
    }

    private void CreateOrUpdateCloud(Side side, string path)
    {
        Log.Info(side.CloudWrite + ": " + path);
        Queue(side, IdOfPath(path), delete: false);
    }

    private void DeleteCloud(Side side, string name)
    {
        Log.Info(side.CloudDelete + ": " + name);
        Queue(side, name, delete: true);
    }

    /// <summary>
    /// Queues a change for the account whose cloud holds the chart, or for the signed-in account
    /// when no cloud holds it yet, and sends what can be sent. Signed out, a chart that no cloud
    /// holds has nowhere to go.
    /// </summary>
    private void Queue(Side side, string id, bool delete)
    {
        string collection = side.Record.Collection;
        string? origin = CloudRecordKind.IsUsableId(id) ? State.OriginOf(collection, id) : null;
        if (username.Length == 0)
        {
            Log.Info(NotSignedIn);
            if (origin == null) return;
            State.Enqueue(State.Account(origin), collection, id, delete);
            Persist(true);
            return;
        }
        if (!CloudRecordKind.IsUsableId(id))
        {
            Log.Error($"{side.CloudWrite}: refused, \"{Printable(id)}\" cannot be a chart name");
            return;
        }
        var key = AccountKey;
        if (origin != null && origin != key)
        {
            Log.Info($"{id} belongs to the cloud of another account; kept for it.");
            State.Enqueue(State.Account(origin), collection, id, delete);
            Persist(true);
            return;
        }
        State.Enqueue(State.Account(key), collection, id, delete);
        Persist(true);
        Flush();
    }

    /// <summary>
    /// Writes every chart file of a folder into a collection as whole documents, in one batch
    /// (charts of another account's cloud left out). The batch line is logged when the server has it.
    /// </summary>
    public void SaveAllChartsToCloud(string LocalFolder, string CloudCollection)
    {
        if (username.Length == 0)
        {
            Log.Info(NotSignedIn);
            return;
        }
        var kind = LocalFolder == ChartFiles.NatalFolder ? CloudRecordKind.Natal
            : LocalFolder == ChartFiles.CompositeFolder ? CloudRecordKind.Composite : null;
        var folder = Path.Combine(Device.Current.StorageFolder, LocalFolder);
        Log.Info("Path to charts: " + folder);
        if (kind == null || kind.Collection != CloudCollection || !Directory.Exists(folder)) return;
        var key = AccountKey;
        var account = State.Account(key);
        var queued = new List<CloudSyncState.PendingOp>();
        foreach (var name in ChartFiles.List(kind.Kind).Distinct())
        {
            var origin = State.OriginOf(CloudCollection, name);
            if (origin != null && origin != key) continue;
            queued.Add(State.Enqueue(account, CloudCollection, name, delete: false, whole: true));
        }
        Persist(true);
        if (queued.Count == 0) Log.Info($"Batch of 0 uploaded.{LocalFolder}, {CloudCollection}");
        Flush();
    }

    /// <summary>Sends the signed-in account's queued changes that are not on their way yet.</summary>
    private void Flush()
    {
        if (db == null || username.Length == 0) return;
        var key = AccountKey;
        if (!State.HasAccount(key)) return;
        var account = State.Account(key);
        var batch = new List<(CloudSyncState.PendingOp Op, string Fingerprint)>();
        var writes = new List<KeyValuePair<string, IReadOnlyDictionary<string, object?>>>();
        bool changed = false;
        foreach (var op in account.Pending.ToList())
        {
            if (_inFlight.Contains(op.Collection + "/" + op.Id)) continue;
            var kind = CloudRecordKind.OfCollection(op.Collection);
            if (kind == null || !CloudRecordKind.IsUsableId(op.Id))
            {
                changed |= CloudSyncState.Complete(account, op);
                continue;
            }
            var docPath = DocumentPath(op.Collection, op.Id);
            if (op.Delete)
            {
                Send(key, [(op, "")], () => db.DeleteAsync(docPath));
                continue;
            }
            var file = ChartFiles.PathOf(kind.Kind, op.Id);
            if (!File.Exists(file))
            {
                // Deleted here since: there is nothing left to write.
                changed |= CloudSyncState.Complete(account, op);
                continue;
            }
            string?[] values;
            try
            {
                values = ReadValues(SideOf(kind.Kind), file);
            }
            catch (IOException e)
            {
                Log.Error($"Chart {op.Id} could not be read for the cloud: {e.Message}");
                continue;
            }
            var fields = kind.ToDocument(values);
            var print = CloudRecordKind.Fingerprint(values);
            if (op.Whole)
            {
                batch.Add((op, print));
                writes.Add(new(docPath, fields));
            }
            else
            {
                Send(key, [(op, print)], () => db.SetAsync(docPath, fields, merge: true));
            }
        }
        if (changed) Persist(true);
        if (batch.Count > 0) Send(key, batch, () => db.SetManyAsync(writes));
    }

    private void Send(string key, List<(CloudSyncState.PendingOp Op, string Fingerprint)> ops, Func<Task> request)
    {
        foreach (var (op, _) in ops) _inFlight.Add(op.Collection + "/" + op.Id);
        Task task;
        try
        {
            task = request();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        var scene = Scene;
        task.ContinueWith(done => scene.Post(() => Sent(key, ops, done.Exception?.GetBaseException())),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The server's answer to one request, on the main thread.</summary>
    private void Sent(string key, List<(CloudSyncState.PendingOp Op, string Fingerprint)> ops, Exception? error)
    {
        foreach (var (op, _) in ops) _inFlight.Remove(op.Collection + "/" + op.Id);
        var account = State.Account(key);
        bool batch = ops.Count > 1 || ops[0].Op.Whole;
        if (error == null)
        {
            foreach (var (op, _) in ops)
            {
                CloudSyncState.Complete(account, op);
                if (!op.Delete) State.SetOrigin(op.Collection, op.Id, key);
                else if (State.OriginOf(op.Collection, op.Id) == key) State.SetOrigin(op.Collection, op.Id, null);
            }
            if (batch)
            {
                var kind = CloudRecordKind.OfCollection(ops[0].Op.Collection)!;
                Log.Info($"Batch of {ops.Count} uploaded.{kind.FolderName}, {kind.Collection}");
            }
            Persist(true);
            _retryDelay = FirstRetrySeconds;
            _failureLogged = _failing = false;
            Flush();
            return;
        }

        // Refused because the session changed on the way (signed out, another user): the change
        // waits in its account's queue for the next sign-in.
        if (error is CloudStoreException { Permanent: true } && (username.Length == 0 || AccountKey != key))
            return;

        if (error is CloudStoreException { Permanent: true })
        {
            if (batch && ops.Count > 1)
            {
                // One refused document refuses the whole batch: send each on its own to find it.
                foreach (var (op, _) in ops) op.Whole = false;
                Persist(true);
                Flush();
                return;
            }
            var (refused, print) = ops[0];
            Log.Error($"The cloud refused {(refused.Delete ? "to delete" : "to store")} {refused.Collection}/{refused.Id}: {error.Message}");
            if (CloudSyncState.Complete(account, refused) && !refused.Delete)
                account.Refused[refused.Collection + "/" + refused.Id] = print;
            Persist(true);
            return;
        }

        // Kept for later: the queue survives until the server has it.
        if (!_failureLogged) Log.Error($"Cloud write failed, kept to send again: {error.Message}");
        _failureLogged = _failing = true;
        // One wait per round of sending, growing while the server stays away.
        if (Scene.Time >= _nextRetry)
        {
            _nextRetry = Scene.Time + _retryDelay;
            _retryDelay = Math.Min(_retryDelay * 2, LastRetrySeconds);
        }
    }

    // ---------------------------------------------------------------- user document

    /// <summary>Merges the signed-in user's login time and device details into the user document.</summary>
    public void PopulateUserInfoToCloud()
    {
        Log.Info("LogUser");
        if (username.Length == 0)
        {
            Log.Info(NotSignedIn);
            return;
        }
        if (db == null) return;
        var device = Device.Current;
        var fields = new Dictionary<string, object?>
        {
            ["User_LastLogin"] = ServerTimestamp.Value,
            ["App_Version"] = HDConstants.AppStore + "_" + HDConstants.HDVersion,
            ["Dev_DeviceModel"] = device.DeviceModel,
            ["Dev_DeviceType"] = (long)(int)device.DeviceType,
            ["Dev_Name"] = device.OperatingSystem,
            ["Location"] = device.Region,
            ["Language"] = (long)(int)device.SystemLanguage,
        };
        Task task;
        try
        {
            task = db.SetAsync(UsersCollection + "/" + username, fields, merge: true);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        task.ContinueWith(t => Log.Error("User document not written: " + t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Writes the sync state when something changed (<paramref name="changed"/>: it just did).</summary>
    private void Persist(bool changed = false)
    {
        if (!changed && !_stateChanged) return;
        _stateChanged = false;
        _nextStateWrite = _now + StateWriteSeconds;
        State.Save();
    }

    private string AccountKey => CloudSyncState.KeyOf(username);

    private CloudSyncState State
    {
        get
        {
            var folder = Device.Current.StorageFolder;
            if (_state == null || _state.StorageFolder != folder) _state = CloudSyncState.Load(folder);
            return _state;
        }
    }

    private string CollectionPath(string collection) => UsersCollection + "/" + username + "/" + collection;

    private string DocumentPath(string collection, string id) => CollectionPath(collection) + "/" + id;

    /// <summary>A text from outside made safe for one log line.</summary>
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var shown = new string(text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 80 ? shown + "..." : shown;
    }
}
