using System.Text;
using System.Text.Json;

namespace Quorvane.Platform;

/// <summary>
/// The persistent key-value store of texts and integers, kept in one JSON file (a text value
/// is a JSON string, an integer a JSON number). Changes are kept in memory and written by
/// <see cref="Flush"/> (the scene does it at the end of every frame, on another thread where
/// it does work in the background; <see cref="Save"/> at once): the whole store goes to a temporary file, is forced to disk, and then replaces the
/// file by a rename, so the file always holds either the old or the new store, never a part.
/// Two instances of the app may share the file: each write holds a lock file and keeps the
/// other instance's settings. A setting that cannot be read is set aside with an error log line
/// and the others are kept; a file that cannot be read at all is set aside whole and the store
/// starts empty. Safe to use from any thread.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>File name of the store inside the storage folder.</summary>
    public const string FileName = "settings.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // What this instance changed since its last write (null: deleted), laid over the file's
    // current content when it writes; _cleared when everything was deleted.
    private readonly Dictionary<string, object?> _changes = new(StringComparer.Ordinal);
    private bool _cleared;
    private bool _failureLogged;
    /// <summary>Held by a write from taking the changes to updating the values (one write at a time).</summary>
    private readonly object _writing = new();
    private bool _backgroundWrite;
    /// <summary>A write has taken changes out and not yet finished.</summary>
    private bool _inFlight;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public SettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of a storage folder.</summary>
    public static SettingsStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    /// <summary>True while there are changes not yet written.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty || _inFlight; } }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    /// <summary>The text under <paramref name="key"/>; the default when missing or not a text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    /// <summary>The integer under <paramref name="key"/>; the default when missing or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _changes[key] = null;
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _changes.Clear();
            _cleared = true;
            _dirty = true;
        }
    }

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys { get { lock (_gate) return _values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); } }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _changes[key] = value;
            _dirty = true;
        }
    }

    // ---- booleans and string arrays on top of the two kinds ----

    /// <summary>A boolean kept as the integer 1 (true) or 0 (false); anything else reads as the default when missing, else false.</summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) ? v is int i && i == 1 : defaultValue;
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Stores a list of texts in one text: the Base64 form of the bytes (3, then each text's
    /// length as one byte), a "|", and all texts joined. A missing (null) text, or one of 256
    /// characters or more, refuses the whole list with an error log line; nothing is stored
    /// and the result is false.
    /// </summary>
    public bool SetStringArray(string key, IReadOnlyList<string?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var bytes = new byte[values.Count + 1];
        bytes[0] = StringArrayMark;
        var joined = new StringBuilder();
        for (int i = 0; i < values.Count; i++)
        {
            var s = values[i];
            if (s == null)
            {
                Log.Error($"Settings: list \"{key}\" not stored: item {i} is missing.");
                return false;
            }
            if (s.Length > 255)
            {
                Log.Error($"Settings: list \"{key}\" not stored: item {i} has {s.Length} characters, at most 255 fit.");
                return false;
            }
            bytes[i + 1] = (byte)s.Length;
            joined.Append(s);
        }
        SetString(key, Convert.ToBase64String(bytes) + "|" + joined);
        return true;
    }

    /// <summary>
    /// The list stored by <see cref="SetStringArray"/>; a missing key reads as an empty list.
    /// A value that is not such a list reads as an empty list with an error log line.
    /// </summary>
    public string[] GetStringArray(string key)
    {
        if (!HasKey(key)) return Array.Empty<string>();
        var text = GetString(key);
        int bar = text.IndexOf('|');
        byte[] bytes;
        try
        {
            if (bar < 0) throw new FormatException("no separator");
            bytes = Convert.FromBase64String(text[..bar]);
            if (bytes.Length == 0 || bytes[0] != StringArrayMark) throw new FormatException("wrong kind mark");
        }
        catch (FormatException e)
        {
            Log.Error($"Settings: \"{key}\" does not hold a list of texts ({e.Message}).");
            return Array.Empty<string>();
        }
        var result = new string[bytes.Length - 1];
        int pos = bar + 1;
        for (int i = 0; i < result.Length; i++)
        {
            int len = bytes[i + 1];
            if (pos + len > text.Length)
            {
                Log.Error($"Settings: list \"{key}\" is shorter than its lengths say.");
                return Array.Empty<string>();
            }
            if (SplitsPair(text, pos) || SplitsPair(text, pos + len))
            {
                Log.Error($"Settings: list \"{key}\" has a length that cuts a character in two.");
                return Array.Empty<string>();
            }
            result[i] = text.Substring(pos, len);
            pos += len;
        }
        if (pos != text.Length)
        {
            Log.Error($"Settings: list \"{key}\" is longer than its lengths say.");
            return Array.Empty<string>();
        }
        return result;
    }

    private const byte StringArrayMark = 3;

    /// <summary>True when position <paramref name="at"/> falls between the two halves of a surrogate pair.</summary>
    private static bool SplitsPair(string text, int at) =>
        at > 0 && at < text.Length && char.IsHighSurrogate(text[at - 1]) && char.IsLowSurrogate(text[at]);

    // ---- file ----

    /// <summary>Writes pending changes now (atomically).</summary>
    public void Save() => Write(force: true, throwOnFailure: true);

    /// <summary>Writes when there are pending changes; a failure is logged and kept pending.</summary>
    public void Flush() => Write(force: false, throwOnFailure: false);

    /// <summary>
    /// Like <see cref="Flush"/>, but on another thread: the caller does not wait for the disk.
    /// One such write runs at a time (changes made meanwhile go with the next one); a
    /// <see cref="Flush"/> or <see cref="Save"/> waits for it and then writes the rest.
    /// </summary>
    public void FlushInBackground()
    {
        lock (_gate)
        {
            if (!_dirty || _backgroundWrite) return;
            _backgroundWrite = true;
        }
        Task.Run(() =>
        {
            try { Flush(); }
            finally { lock (_gate) _backgroundWrite = false; }
        });
    }

    /// <summary>
    /// Writes this instance's changes since its last write. They are taken out under the store's
    /// gate, but the disk is written without it, so that reading and setting go on meanwhile;
    /// what was set meanwhile stays pending for the next write. A failed write puts its changes
    /// back under those made meanwhile.
    /// </summary>
    private void Write(bool force, bool throwOnFailure)
    {
        lock (_writing)
        {
            Dictionary<string, object?> changes;
            bool cleared;
            lock (_gate)
            {
                if (!_dirty && !force) return;
                changes = new Dictionary<string, object?>(_changes, StringComparer.Ordinal);
                cleared = _cleared;
                _changes.Clear();
                _cleared = false;
                _dirty = false;
                _inFlight = true;
            }
            try
            {
                var merged = WriteFile(changes, cleared);
                lock (_gate)
                {
                    _inFlight = false;
                    // What the file holds now, with what was set meanwhile laid over it.
                    _values.Clear();
                    if (!_cleared)
                        foreach (var kv in merged) _values[kv.Key] = kv.Value;
                    foreach (var (key, value) in _changes)
                    {
                        if (value == null) _values.Remove(key);
                        else _values[key] = value;
                    }
                    _failureLogged = false;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    _inFlight = false;
                    // Still to be written: these changes, under those made meanwhile (a delete of
                    // everything meanwhile supersedes them).
                    if (!_cleared)
                    {
                        foreach (var (key, value) in changes) _changes.TryAdd(key, value);
                        _cleared = cleared;
                    }
                    _dirty = true;
                    if (throwOnFailure) throw;
                    // Logged once until a write succeeds again (the scene flushes every frame).
                    if (!_failureLogged) Log.Error($"Settings could not be written to {FilePath}: {e.Message}");
                    _failureLogged = true;
                }
            }
        }
    }

    /// <summary>
    /// Writes the store. Another instance of the app may share the file, so the write holds the
    /// store's lock file, reads what is on disk now and lays this instance's changes since its
    /// last write over it: neither instance loses the other's settings, and the file is only
    /// ever replaced whole by a rename of a temporary file of this write's own. Returns what
    /// the file holds now.
    /// </summary>
    private Dictionary<string, object> WriteFile(Dictionary<string, object?> changes, bool cleared)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        using (AcquireFileLock())
        {
            var merged = cleared ? new Dictionary<string, object>(StringComparer.Ordinal) : ReadFile();
            foreach (var (key, value) in changes)
            {
                if (value == null) merged.Remove(key);
                else merged[key] = value;
            }
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var key in merged.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    switch (merged[key])
                    {
                        case int i: w.WriteNumber(key, i); break;
                        case string s: w.WriteString(key, s); break;
                    }
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return merged;
        }
    }

    /// <summary>How long a write waits for another instance to finish its own.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private string LockPath => FilePath + ".lock";

    /// <summary>
    /// Holds the store's lock file (shared by every process that opens the store) until disposed.
    /// Where no lock file can be made (a folder that cannot be written) the write goes on
    /// without one and fails on its own.
    /// </summary>
    private IDisposable? AcquireFileLock()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException) when (waited.Elapsed < LockWait && !Directory.Exists(LockPath))
            {
                Thread.Sleep(2);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    private void Load()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        bool leftovers = Directory.Exists(dir) && Directory.EnumerateFiles(dir, AtomicFile.TempPattern).Any();
        using (leftovers ? AcquireFileLock() : null)
        {
            // Temporary files in the storage folder are writes of the store that never finished
            // (the lock keeps out writes still running); the real file is whole.
            if (leftovers) AtomicFile.RemoveLeftovers(dir);
            try { if (File.Exists(FilePath + ".tmp")) File.Delete(FilePath + ".tmp"); } catch (IOException) { }
            foreach (var kv in ReadFile()) _values[kv.Key] = kv.Value;
        }
    }

    /// <summary>
    /// The settings in the file now (none when it is missing). A setting that is neither a text
    /// nor a 32-bit integer is set aside in a file of its own beside the store, with an error
    /// log line, and the rest is kept; a file that holds no readable object at all is set aside whole.
    /// </summary>
    private Dictionary<string, object> ReadFile()
    {
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return loaded;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            // A byte-order mark at the start (an editor may add one) is no part of the settings.
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(skip));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            var unreadable = new List<(string Key, string Raw)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) loaded[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) loaded[p.Name] = i;
                else
                {
                    loaded.Remove(p.Name);
                    unreadable.Add((p.Name, p.Value.GetRawText()));
                }
            }
            if (unreadable.Count > 0) SetAside(unreadable);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            var aside = AsidePath("corrupt");
            try { File.Move(FilePath, aside); }
            catch (IOException) { }
            Log.Error($"Settings file {FilePath} could not be read ({e.Message}); set aside as {Path.GetFileName(aside)}, starting empty.");
            loaded.Clear();
        }
        return loaded;
    }

    private string AsidePath(string what) =>
        FilePath + "." + what + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Keeps the settings that could not be read in a file beside the store, as they stood.</summary>
    private void SetAside(List<(string Key, string Raw)> unreadable)
    {
        var aside = AsidePath("unreadable");
        try
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (key, raw) in unreadable)
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(raw, skipInputValidation: true);
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(aside, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(not kept: " + e.Message + ")";
        }
        Log.Error($"Settings: {string.Join(", ", unreadable.Select(u => "\"" + u.Key + "\""))} in {FilePath} " +
                  $"{(unreadable.Count == 1 ? "is" : "are")} neither a text nor an integer; set aside as {Path.GetFileName(aside)}, " +
                  "every other setting kept.");
    }
}

/// <summary>
/// The app's settings: the current <see cref="SettingsStore"/> (by default the store in the
/// device's storage folder; tests put their own in place with <see cref="Use"/>).
/// </summary>
public static class Settings
{
    private static readonly Ambient<SettingsStore> Ambient = new(OpenDefault);

    private static SettingsStore OpenDefault()
    {
        var store = SettingsStore.InFolder(Device.Current.StorageFolder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => store.Flush();
        return store;
    }

    /// <summary>The store in use.</summary>
    public static SettingsStore Current => Ambient.Value;

    /// <summary>Replaces the process-wide store.</summary>
    public static void SetGlobal(SettingsStore store) => Ambient.SetGlobal(store);

    /// <summary>Uses <paramref name="store"/> on this flow until disposed.</summary>
    public static IDisposable Use(SettingsStore store) => Ambient.Use(store);

    /// <summary>Writes the pending changes of the store in use, if one was opened.</summary>
    public static void FlushCurrent() => Ambient.ValueOrNull?.Flush();

    /// <summary>Writes the pending changes of the store in use, if one was opened, on another thread.</summary>
    public static void FlushCurrentInBackground() => Ambient.ValueOrNull?.FlushInBackground();

    public static bool HasKey(string key) => Current.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static bool GetBool(string key, bool defaultValue = false) => Current.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => Current.SetBool(key, value);
    public static string[] GetStringArray(string key) => Current.GetStringArray(key);
    public static bool SetStringArray(string key, IReadOnlyList<string?> values) => Current.SetStringArray(key, values);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
}
