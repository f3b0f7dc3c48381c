namespace Quorvane.Platform;

/// <summary>
/// The toolkit's own labels in the chosen language: tables of key to text per language
/// name, and <see cref="Localize"/> components that show a key's text on their label.
/// Switching to the language already in force does nothing.
/// </summary>
public static class Localization
{
    /// <summary>
    /// The tables, the language in force and the components following it: one set per process,
    /// or one per test flow (<see cref="Use"/>).
    /// </summary>
    public sealed class State
    {
        internal readonly object Gate = new();
        internal readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
        internal string Language = "English";
        internal Action? LanguageChanged;

        // Components that follow the language, held weakly: a scene that is dropped without
        // destroying its objects (a test's, a replaced screen) is not kept alive by them.
        internal readonly List<WeakReference<IFollowsLanguage>> Followers = new();
    }

    private static readonly Ambient<State> Ambient = new(() => new State());

    /// <summary>Makes <paramref name="state"/> this flow's localisation until disposed (tests).</summary>
    public static IDisposable Use(State state) => Ambient.Use(state);

    /// <summary>This flow's localisation (the process-wide one unless a test uses its own).</summary>
    public static State Current => Ambient.Value;

    public static string Language
    {
        get { var c = Current; lock (c.Gate) return c.Language; }
        set
        {
            var c = Current;
            lock (c.Gate)
            {
                if (value == c.Language) return;
                c.Language = value;
            }
            foreach (var follower in LiveFollowers(c)) follower.LanguageChanged();
            c.LanguageChanged?.Invoke();
        }
    }

    public static event Action? LanguageChanged
    {
        add { var c = Current; lock (c.Gate) c.LanguageChanged += value; }
        remove { var c = Current; lock (c.Gate) c.LanguageChanged -= value; }
    }

    /// <summary>Makes a component show the new language at once whenever the language is switched.</summary>
    internal static void Follow(IFollowsLanguage follower)
    {
        var c = Current;
        lock (c.Gate) c.Followers.Add(new WeakReference<IFollowsLanguage>(follower));
    }

    internal static void Unfollow(IFollowsLanguage follower)
    {
        var c = Current;
        lock (c.Gate) c.Followers.RemoveAll(w => !w.TryGetTarget(out var f) || ReferenceEquals(f, follower));
    }

    private static List<IFollowsLanguage> LiveFollowers(State c)
    {
        var live = new List<IFollowsLanguage>();
        lock (c.Gate)
            c.Followers.RemoveAll(w =>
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
        var c = Current;
        lock (c.Gate)
        {
            if (!c.Tables.TryGetValue(language, out var t)) c.Tables[language] = t = new(StringComparer.Ordinal);
            foreach (var kv in texts) t[kv.Key] = kv.Value;
        }
    }

    /// <summary>The key's text in the current language, else in English, else the key.</summary>
    public static string Get(string key)
    {
        var c = Current;
        lock (c.Gate)
        {
            if (c.Tables.TryGetValue(c.Language, out var t) && t.TryGetValue(key, out var s)) return s;
            if (c.Tables.TryGetValue("English", out var en) && en.TryGetValue(key, out var e)) return e;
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
        if (GameObjectOrNull?.GetComponent<Label>() is { } l && Key.Length > 0) l.Text = Bold ? Markup.BoldOn + Localization.Get(Key) + Markup.BoldOff : Localization.Get(Key);
    }
}
