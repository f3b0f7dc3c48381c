namespace Quorvane;

/// <summary>
/// The span of time that the six ephemeris files shipped with the app cover, for every body the
/// charts read (Chiron's file is the narrowest). Outside it the library has no file to read: it
/// answers Chiron with 0 degrees and the other bodies from a coarser model, so no chart, design
/// moment or return is computed there.
/// </summary>
public static class EphemerisRange
{
    /// <summary>9 January 1200, 00:00 universal time.</summary>
    public const double FirstJd = 2159358.5;

    /// <summary>31 December 2399, 00:00 universal time.</summary>
    public const double LastJd = 2597640.5;

    /// <summary>
    /// Days before a birth that its design moment may lie: the Sun takes at most about 92.3 days
    /// to move 88 degrees (near aphelion).
    /// </summary>
    public const double DesignLead = 93;

    /// <summary>Whether the shipped files cover a moment.</summary>
    public static bool Covers(double jd) => jd >= FirstJd && jd <= LastJd;

    /// <summary>Whether the shipped files cover a birth and its design moment.</summary>
    public static bool CoversBirth(double jd) => jd >= FirstJd + DesignLead && jd <= LastJd;

    /// <summary>The Julian day of a moment in universal time, without the native library.</summary>
    public static double JulianDay(DateTime utc) => 2440587.5 + (utc - DateTime.UnixEpoch).TotalDays;

    /// <summary>The words for a moment the shipped files do not cover.</summary>
    public static string Refusal(DateTime utc) =>
        $"No chart can be computed for {utc:yyyy-MM-dd HH:mm} UTC: the ephemeris covers births from 11 April 1200 to 31 December 2399 only.";
}
