namespace Quorvane;

/// <summary>Which part of the birth data a <see cref="ChartInputException"/> is about.</summary>
public enum ChartInputKind
{
    /// <summary>The birth place: not found, or no time zone known for it.</summary>
    Place,
    /// <summary>The birth date or time: not a number, no such date, or a local time the zone skips or repeats.</summary>
    DateTime,
}

/// <summary>
/// Birth data that cannot be turned into a moment in universal time. The message names what was
/// wrong in words the chart screen can show as they stand.
/// </summary>
public sealed class ChartInputException : Exception
{
    public ChartInputException(ChartInputKind kind, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
    }

    public ChartInputKind Kind { get; }
}
