namespace Quorvane.Platform;

/// <summary>
/// The toolkit's own labels in the chosen language: tables of key to text per language
/// name, and <see cref="Localize"/> components that show a key's text on their label.
/// Switching to the language already in force does nothing.
/// </summary>
public static class Localization
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
    private static string _language = "English";

    public static string Language
    {
        get { lock (Gate) return _language; }
        set
        {
            lock (Gate)
            {
                if (value == _language) return;
                _language = value;
            }
            foreach (var follower in LiveFollowers()) follower.LanguageChanged();
            LanguageChanged?.Invoke();
        }
    }

    public static event Action? LanguageChanged;

    // Components that follow the language, held weakly: a scene that is dropped without
    // destroying its objects (a test's, a replaced screen) is not kept alive by them.
    private static readonly List<WeakReference<IFollowsLanguage>> Followers = new();

    /// <summary>Makes a component show the new language at once whenever the language is switched.</summary>
    internal static void Follow(IFollowsLanguage follower)
    {
        lock (Gate) Followers.Add(new WeakReference<IFollowsLanguage>(follower));
    }

    internal static void Unfollow(IFollowsLanguage follower)
    {
        lock (Gate) Followers.RemoveAll(w => !w.TryGetTarget(out var f) || ReferenceEquals(f, follower));
    }

    private static List<IFollowsLanguage> LiveFollowers()
    {
        var live = new List<IFollowsLanguage>();
        lock (Gate)
            Followers.RemoveAll(w =>
            {
                if (!w.TryGetTarget(out var follower)) return true;
                live.Add(follower);
                return false;
            });
        return live;
    }

    /// <summary>Adds (or replaces) texts of a language.</summary>
    public static void AddTexts(string language, IReadOnlyDictionary<string, string> texts)
    {
        lock (Gate)
        {
            if (!Tables.TryGetValue(language, out var t)) Tables[language] = t = new(StringComparer.Ordinal);
            foreach (var kv in texts) t[kv.Key] = kv.Value;
        }
    }

    /// <summary>The key's text in the current language, else in English, else the key.</summary>
    public static string Get(string key)
    {
        lock (Gate)
        {
            if (Tables.TryGetValue(_language, out var t) && t.TryGetValue(key, out var s)) return s;
            if (Tables.TryGetValue("English", out var en) && en.TryGetValue(key, out var e)) return e;
            return key;
        }
    }
}

/// <summary>A component that shows texts of the current language.</summary>
internal interface IFollowsLanguage
{
    void LanguageChanged();
}

/// <summary>Shows the text of <see cref="Key"/> on the label of its object, following the language.</summary>
public sealed class Localize : Component, IFollowsLanguage
{
    public string Key { get; set; } = "";

    /// <summary>Shows the text in bold ("[b]" and "[/b]" around it), whatever the language.</summary>
    public bool Bold { get; set; }

    public override void Start()
    {
        Localization.Follow(this);
        Apply();
    }

    public override void OnDestroy() => Localization.Unfollow(this);

    void IFollowsLanguage.LanguageChanged() => Apply();

    public void Apply()
    {
        if (GameObjectOrNull?.GetComponent<Label>() is { } l && Key.Length > 0) l.Text = Bold ? "[b]" + Localization.Get(Key) + "[/b]" : Localization.Get(Key);
    }
}
