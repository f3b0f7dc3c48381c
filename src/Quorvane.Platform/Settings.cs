using System.Text;
using System.Text.Json;

namespace Quorvane.Platform;

/// <summary>
/// The persistent key-value store of texts and integers, kept in one JSON file (a text value
/// is a JSON string, an integer a JSON number). Changes are kept in memory and written by
/// <see cref="Flush"/> (the scene does it at the end of every frame, <see cref="Save"/> at
/// once): the whole store goes to a temporary file, is forced to disk, and then replaces the
/// file by a rename, so the file always holds either the old or the new store, never a part.
/// A file that cannot be read is set aside under a new name with an error log line, and the
/// store starts empty. Safe to use from any thread.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>File name of the store inside the storage folder.</summary>
    public const string FileName = "settings.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _failureLogged;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public SettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of a storage folder.</summary>
    public static SettingsStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>True while there are changes not yet written.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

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
            _dirty = true;
            if (AutoSave) Flush();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
            if (AutoSave) Flush();
        }
    }

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys { get { lock (_gate) return _values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); } }

    /// <summary>When true every change is written at once instead of at the next flush.</summary>
    public bool AutoSave { get; set; }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
            if (AutoSave) Flush();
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
            result[i] = text.Substring(pos, len);
            pos += len;
        }
        return result;
    }

    private const byte StringArrayMark = 3;

    // ---- file ----

    /// <summary>Writes pending changes now (atomically).</summary>
    public void Save()
    {
        lock (_gate)
        {
            WriteFile();
            _dirty = false;
        }
    }

    /// <summary>Writes when there are pending changes; a failure is logged and kept pending.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            try
            {
                WriteFile();
                _dirty = false;
                _failureLogged = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logged once until a write succeeds again (the scene flushes every frame).
                if (!_failureLogged) Log.Error($"Settings could not be written to {FilePath}: {e.Message}");
                _failureLogged = true;
            }
        }
    }

    private void WriteFile()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var key in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    switch (_values[key])
                    {
                        case int i: w.WriteNumber(key, i); break;
                        case string s: w.WriteString(key, s); break;
                    }
                }
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private void Load()
    {
        // A temporary file left behind is a write that never finished; the real file is whole.
        try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (IOException) { }
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                loaded[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number when p.Value.TryGetInt32(out var i) => i,
                    _ => throw new JsonException($"\"{p.Name}\" is neither a text nor an integer"),
                };
            }
            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + Guid.NewGuid().ToString("N")[..8];
            try { File.Move(FilePath, aside); }
            catch (IOException) { }
            Log.Error($"Settings file {FilePath} could not be read ({e.Message}); set aside as {Path.GetFileName(aside)}, starting empty.");
            _values.Clear();
        }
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
