using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// What the cloud sync remembers on this device between runs, in "cloud-sync.json" in the
/// storage folder: per account, whether its first sync has run for each collection, its writes
/// and deletes that the server has not confirmed yet (in order, one per chart, the latest
/// wins) and the writes the server refused for good; per chart, the account whose cloud holds
/// it. Accounts are kept by a hash of their e-mail, so the file names nobody.
/// Written whole through a temporary file after every change.
/// </summary>
internal sealed class CloudSyncState
{
    public const string FileName = "cloud-sync.json";

    public sealed class PendingOp
    {
        public string Collection { get; set; } = "";
        public string Id { get; set; } = "";
        public bool Delete { get; set; }
        /// <summary>A whole-document write of a bulk upload (sent in one batch), not a merge.</summary>
        public bool Whole { get; set; }
        public long Seq { get; set; }
    }

    public sealed class AccountState
    {
        private Dictionary<string, PendingOp>? _index;

        public List<string> FirstSynced { get; set; } = new();
        public List<PendingOp> Pending { get; set; } = new();

        /// <summary>The queued operation of each chart ("collection/id"), made from the queue when first asked.</summary>
        internal Dictionary<string, PendingOp> Index
        {
            get
            {
                if (_index != null) return _index;
                _index = new Dictionary<string, PendingOp>(StringComparer.Ordinal);
                foreach (var op in Pending) _index[op.Collection + "/" + op.Id] = op;
                return _index;
            }
        }

        /// <summary>"collection/id" to the fingerprint of the record the server refused for good.</summary>
        public Dictionary<string, string> Refused { get; set; } = new();
    }

    private sealed class Stored
    {
        public long NextSeq { get; set; } = 1;
        public Dictionary<string, AccountState> Accounts { get; set; } = new();
        /// <summary>Collection to chart id to the account key whose cloud holds it.</summary>
        public Dictionary<string, Dictionary<string, string>> Origins { get; set; } = new();
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string _path;
    private readonly Stored _data;

    private CloudSyncState(string path, Stored data)
    {
        _path = path;
        _data = data;
    }

    /// <summary>The state kept in a storage folder; an unreadable file is logged and replaced by a fresh state.</summary>
    public static CloudSyncState Load(string storageFolder)
    {
        var path = Path.Combine(storageFolder, FileName);
        Stored? data = null;
        if (File.Exists(path))
        {
            try
            {
                data = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), Json);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Cloud sync state unreadable, starting afresh: " + e.Message);
            }
        }
        return new CloudSyncState(path, data ?? new Stored());
    }

    public string StorageFolder => Path.GetDirectoryName(_path)!;

    /// <summary>The key an account is kept under: a hash of its e-mail, letter case ignored.</summary>
    public static string KeyOf(string username) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(username.Trim().ToLowerInvariant())))[..32];

    public AccountState Account(string key)
    {
        if (!_data.Accounts.TryGetValue(key, out var account)) _data.Accounts[key] = account = new AccountState();
        return account;
    }

    public bool HasAccount(string key) => _data.Accounts.ContainsKey(key);

    public string? OriginOf(string collection, string id) =>
        _data.Origins.TryGetValue(collection, out var ids) && ids.TryGetValue(id, out var key) ? key : null;

    public void SetOrigin(string collection, string id, string? key)
    {
        if (!_data.Origins.TryGetValue(collection, out var ids)) _data.Origins[collection] = ids = new();
        if (key == null) ids.Remove(id);
        else ids[id] = key;
    }

    /// <summary>Ids of one collection whose documents are known to be in this account's cloud.</summary>
    public HashSet<string> OriginsOf(string collection, string key) =>
        _data.Origins.TryGetValue(collection, out var ids)
            ? ids.Where(p => p.Value == key).Select(p => p.Key).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);

    public static PendingOp? PendingFor(AccountState account, string collection, string id) =>
        account.Index.GetValueOrDefault(collection + "/" + id);

    /// <summary>Queues a write or delete; it replaces any earlier one of the same chart and goes to the end.</summary>
    public PendingOp Enqueue(AccountState account, string collection, string id, bool delete, bool whole = false)
    {
        if (account.Index.Remove(collection + "/" + id, out var earlier)) account.Pending.Remove(earlier);
        var op = new PendingOp { Collection = collection, Id = id, Delete = delete, Whole = whole && !delete, Seq = _data.NextSeq++ };
        account.Pending.Add(op);
        account.Index[collection + "/" + id] = op;
        account.Refused.Remove(collection + "/" + id);
        return op;
    }

    /// <summary>Removes a confirmed or dropped operation unless a newer one of the same chart replaced it.</summary>
    public static bool Complete(AccountState account, PendingOp op)
    {
        var key = op.Collection + "/" + op.Id;
        if (!account.Index.TryGetValue(key, out var queued) || queued.Seq != op.Seq) return false;
        account.Index.Remove(key);
        account.Pending.Remove(queued);
        return true;
    }

    public void Save()
    {
        Directory.CreateDirectory(StorageFolder);
        ChartFiles.WriteWhole(_path, JsonSerializer.Serialize(_data, Json));
    }
}
