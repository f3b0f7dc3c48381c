namespace Quorvane.Platform;

/// <summary>One named text parameter of a usage event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>
/// The usage-analytics service: named events with text parameters. Nothing is collected until
/// collection is switched on (the cloud start does that once the cloud service is available).
/// Logging hands the event over and does not wait.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Whether events are collected.</summary>
    bool CollectionEnabled { get; }

    /// <summary>Switches the collection of events on or off.</summary>
    void SetCollectionEnabled(bool enabled);

    /// <summary>Logs one event; does nothing while collection is off.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// The service used when no other is in place: while collection is on, each event becomes one
/// info line of the log; it sends nothing anywhere and keeps nothing.
/// </summary>
public sealed class LogAnalyticsService : SwitchedAnalyticsService
{
    protected override void Send(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Log.Info("analytics event " + name + " (" + string.Join(", ", parameters.Select(p => p.Name + ": " + p.Value)) + ")");
}

/// <summary>
/// An analytics service with the collection switch: an event is checked and handed to
/// <see cref="Send"/> only while collection is on.
/// </summary>
public abstract class SwitchedAnalyticsService : IAnalyticsService
{
    private volatile bool _enabled;

    public bool CollectionEnabled => _enabled;

    public void SetCollectionEnabled(bool enabled) => _enabled = enabled;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (_enabled) Send(name, parameters);
    }

    /// <summary>Hands one event on; called only while collection is on.</summary>
    protected abstract void Send(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// The analytics service in use (process-wide, replaceable per test flow with <see cref="Use"/>),
/// with the names of the predefined select-content event and its two parameters.
/// </summary>
public static class Analytics
{
    /// <summary>The predefined event of a user choosing a piece of content.</summary>
    public const string SelectContentEvent = "select_content";

    /// <summary>Parameter: the kind of content chosen.</summary>
    public const string ContentTypeParameter = "content_type";

    /// <summary>Parameter: which item was chosen.</summary>
    public const string ItemIdParameter = "item_id";

    private static readonly Ambient<IAnalyticsService> Ambient = new(() => new LogAnalyticsService());

    /// <summary>The service in use.</summary>
    public static IAnalyticsService Current => Ambient.Value;

    /// <summary>Replaces the process-wide service.</summary>
    public static void SetGlobal(IAnalyticsService service) => Ambient.SetGlobal(service);

    /// <summary>Uses <paramref name="service"/> on this flow until disposed.</summary>
    public static IDisposable Use(IAnalyticsService service) => Ambient.Use(service);

    /// <summary>Logs the select-content event with its content type and item id.</summary>
    public static void LogSelectContent(string contentType, string itemId) =>
        Current.LogEvent(SelectContentEvent, new[]
        {
            new AnalyticsParameter(ContentTypeParameter, contentType),
            new AnalyticsParameter(ItemIdParameter, itemId),
        });

    /// <summary>
    /// Logs a usage event (the select-content event) for any part of the app. A failure is
    /// written to the log as an info line and goes no further, so the caller carries on as if
    /// the event had been logged.
    /// </summary>
    public static void LogUsageEvent(string contentType, string itemId)
    {
        try
        {
            LogSelectContent(contentType, itemId);
        }
        catch (Exception e)
        {
            Log.Info(e.ToString());
        }
    }
}
