using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Tests.Cloud;

/// <summary>
/// An in-memory document server that behaves as the store contract says: a listener gets a
/// first snapshot with every document as added and then one snapshot per change, delivered on
/// its device's main thread; while the server is down writes fail (to be sent again) and
/// listeners hear nothing, and when it is back every listener gets the difference.
/// </summary>
internal sealed class FakeCloud
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Dictionary<string, object?>> _docs = new(StringComparer.Ordinal);
    private readonly List<Listener> _listeners = new();

    /// <summary>Every request in order: "merge path", "set path", "batch n", "delete path".</summary>
    public readonly List<string> Requests = new();

    /// <summary>Answers a write with a refusal for good when it returns a reason.</summary>
    public Func<string, IReadOnlyDictionary<string, object?>, string?>? Refuse;

    public bool Down { get; private set; }

    public ICloudDocumentStore Client(Scene scene) => new Store(this, scene);

    public void GoDown()
    {
        lock (_gate) Down = true;
    }

    public void ComeBack()
    {
        List<Listener> listeners;
        lock (_gate)
        {
            Down = false;
            listeners = _listeners.ToList();
        }
        foreach (var l in listeners) Notify(l);
    }

    /// <summary>Sends every listener a snapshot that still carries local writes, with a change in it.</summary>
    public void SendPendingWritesSnapshot(CloudDocument document)
    {
        List<Listener> listeners;
        lock (_gate) listeners = _listeners.ToList();
        var snapshot = new CloudQuerySnapshot(true, [document], [new(CloudChangeType.Added, document)]);
        foreach (var l in listeners) l.Scene.Post(() => { if (!l.Stopped) l.OnSnapshot(snapshot); });
    }

    /// <summary>The fields of a document, or null when there is none.</summary>
    public IReadOnlyDictionary<string, object?>? Get(string path)
    {
        lock (_gate) return _docs.TryGetValue(KeyOfPath(path), out var f) ? new Dictionary<string, object?>(f) : null;
    }

    /// <summary>The ids of a collection's documents, sorted.</summary>
    public string[] Ids(string collectionPath)
    {
        lock (_gate) return _docs.Keys.Where(k => ParentOf(k) == collectionPath).Select(IdOf).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Writes a document as another program would (no checks; any id), and tells the listeners.</summary>
    public void Put(string collectionPath, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false)
    {
        lock (_gate) Apply(Key(collectionPath, id), fields, merge);
        NotifyAll();
    }

    public void Remove(string collectionPath, string id)
    {
        lock (_gate) _docs.Remove(Key(collectionPath, id));
        NotifyAll();
    }

    /// <summary>Documents are kept by collection and id joined by a character no id of the tests holds.</summary>
    private static string Key(string collectionPath, string id) => collectionPath + Sep + id;

    private const char Sep = '\u0001';

    /// <summary>The key of a client's document path (its id is what follows the last "/").</summary>
    private static string KeyOfPath(string path) => Key(path[..path.LastIndexOf('/')], path[(path.LastIndexOf('/') + 1)..]);

    private void Apply(string path, IReadOnlyDictionary<string, object?> fields, bool merge)
    {
        if (!merge || !_docs.TryGetValue(path, out var doc)) _docs[path] = doc = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields) doc[k] = v is ServerTimestamp ? DateTimeOffset.UtcNow : v;
    }

    private static string ParentOf(string key) => key[..key.IndexOf(Sep)];

    private static string IdOf(string key) => key[(key.IndexOf(Sep) + 1)..];

    private void NotifyAll()
    {
        List<Listener> listeners;
        lock (_gate) listeners = _listeners.ToList();
        foreach (var l in listeners) Notify(l);
    }

    /// <summary>Sends a listener what changed in its collection since it last heard, unless the server is down.</summary>
    private void Notify(Listener l)
    {
        CloudQuerySnapshot snapshot;
        lock (_gate)
        {
            if (Down || l.Stopped) return;
            var now = _docs.Where(p => ParentOf(p.Key) == l.Collection)
                .ToDictionary(p => IdOf(p.Key), p => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>(p.Value));
            var changes = new List<CloudDocumentChange>();
            foreach (var (id, fields) in now)
            {
                if (!l.Seen.TryGetValue(id, out var before)) changes.Add(new(CloudChangeType.Added, new CloudDocument(id, fields)));
                else if (!Same(before, fields)) changes.Add(new(CloudChangeType.Modified, new CloudDocument(id, fields)));
            }
            foreach (var (id, fields) in l.Seen)
                if (!now.ContainsKey(id)) changes.Add(new(CloudChangeType.Removed, new CloudDocument(id, fields)));
            if (changes.Count == 0 && l.HadFirst) return;
            l.HadFirst = true;
            l.Seen = now;
            snapshot = new CloudQuerySnapshot(false, now.Select(p => new CloudDocument(p.Key, p.Value)).ToList(), changes);
        }
        l.Scene.Post(() =>
        {
            if (l.Stopped) return;
            // A callback that throws is logged; the registration goes on.
            try { l.OnSnapshot(snapshot); }
            catch (Exception e) { Log.Error("Snapshot callback failed: " + e.Message); }
        });
    }

    private static bool Same(IReadOnlyDictionary<string, object?> a, IReadOnlyDictionary<string, object?> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && Equals(v, p.Value));

    private sealed class Listener(string collection, Scene scene, Action<CloudQuerySnapshot> onSnapshot) : ICloudListenerRegistration
    {
        public readonly string Collection = collection;
        public readonly Scene Scene = scene;
        public readonly Action<CloudQuerySnapshot> OnSnapshot = onSnapshot;
        public Dictionary<string, IReadOnlyDictionary<string, object?>> Seen = new();
        public bool HadFirst;
        public volatile bool Stopped;
        public void Stop() => Stopped = true;
        public void Dispose() => Stop();
    }

    private sealed class Store(FakeCloud cloud, Scene scene) : ICloudDocumentStore
    {
        public ICloudListenerRegistration Listen(string collectionPath, Action<CloudQuerySnapshot> onSnapshot)
        {
            var l = new Listener(collectionPath, scene, onSnapshot);
            lock (cloud._gate) cloud._listeners.Add(l);
            cloud.Notify(l);
            return l;
        }

        public Task SetAsync(string documentPath, IReadOnlyDictionary<string, object?> fields, bool merge) =>
            Write(merge ? "merge " + documentPath : "set " + documentPath, [new(documentPath, fields)], merge);

        public Task SetManyAsync(IReadOnlyList<KeyValuePair<string, IReadOnlyDictionary<string, object?>>> writes) =>
            Write("batch " + writes.Count, writes, merge: false);

        public Task DeleteAsync(string documentPath)
        {
            lock (cloud._gate)
            {
                cloud.Requests.Add("delete " + documentPath);
                if (cloud.Down) return Task.FromException(new CloudStoreException("server down", permanent: false));
                cloud._docs.Remove(KeyOfPath(documentPath));
            }
            cloud.NotifyAll();
            return Task.CompletedTask;
        }

        private Task Write(string request, IReadOnlyList<KeyValuePair<string, IReadOnlyDictionary<string, object?>>> writes, bool merge)
        {
            lock (cloud._gate)
            {
                cloud.Requests.Add(request);
                if (cloud.Down) return Task.FromException(new CloudStoreException("server down", permanent: false));
                foreach (var (path, fields) in writes)
                    if (cloud.Refuse?.Invoke(path, fields) is { } why)
                        return Task.FromException(new CloudStoreException(why, permanent: true));
                foreach (var (path, fields) in writes) cloud.Apply(KeyOfPath(path), fields, merge);
            }
            cloud.NotifyAll();
            return Task.CompletedTask;
        }
    }
}
