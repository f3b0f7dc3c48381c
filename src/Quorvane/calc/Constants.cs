namespace Quorvane;

/// <summary>
/// Numeric constants of the ephemeris library, and the order of the 64 gates on the wheel.
/// Only the bodies, <see cref="SEFLG_SWIEPH"/> and <see cref="SE_GREG_CAL"/> are passed by the
/// program; the other codes are kept so the bindings read like the library's own interface.
/// </summary>
public static class Constants
{
    // Bodies.
    public const int SE_ECL_NUT = -1;
    public const int SE_SUN = 0;
    public const int SE_MOON = 1;
    public const int SE_MERCURY = 2;
    public const int SE_VENUS = 3;
    public const int SE_MARS = 4;
    public const int SE_JUPITER = 5;
    public const int SE_SATURN = 6;
    public const int SE_URANUS = 7;
    public const int SE_NEPTUNE = 8;
    public const int SE_PLUTO = 9;
    public const int SE_MEAN_NODE = 10;
    public const int SE_TRUE_NODE = 11;
    public const int SE_MEAN_APOG = 12;
    public const int SE_OSCU_APOG = 13;
    public const int SE_EARTH = 14;
    public const int SE_CHIRON = 15;
    public const int SE_PHOLUS = 16;
    public const int SE_CERES = 17;
    public const int SE_PALLAS = 18;
    public const int SE_JUNO = 19;
    public const int SE_VESTA = 20;

    // Calendars.
    public const int SE_JUL_CAL = 0;
    public const int SE_GREG_CAL = 1;

    // Calculation flags.
    public const int SEFLG_JPLEPH = 1;
    public const int SEFLG_SWIEPH = 2;
    public const int SEFLG_MOSEPH = 4;
    public const int SEFLG_HELCTR = 8;
    public const int SEFLG_TRUEPOS = 16;
    public const int SEFLG_J2000 = 32;
    public const int SEFLG_NONUT = 64;
    public const int SEFLG_SPEED3 = 128;
    public const int SEFLG_SPEED = 256;
    public const int SEFLG_NOGDEFL = 512;
    public const int SEFLG_NOABERR = 1024;
    public const int SEFLG_EQUATORIAL = 2048;
    public const int SEFLG_XYZ = 4096;
    public const int SEFLG_RADIANS = 8192;
    public const int SEFLG_BARYCTR = 16384;
    public const int SEFLG_TOPOCTR = 32768;
    public const int SEFLG_SIDEREAL = 65536;

    // Result codes.
    public const int OK = 0;
    public const int ERR = -1;

    // House systems (letters as codes).
    public const int SE_HSYS_PLACIDUS = 'P';
    public const int SE_HSYS_KOCH = 'K';
    public const int SE_HSYS_PORPHYRIUS = 'O';
    public const int SE_HSYS_REGIOMONTANUS = 'R';
    public const int SE_HSYS_CAMPANUS = 'C';
    public const int SE_HSYS_EQUAL = 'E';
    public const int SE_HSYS_WHOLE_SIGN = 'W';

    // Aspects, in degrees.
    public const double ASP_CONJUNCTION = 0;
    public const double ASP_SEXTILE = 60;
    public const double ASP_SQUARE = 90;
    public const double ASP_TRINE = 120;
    public const double ASP_OPPOSITION = 180;

    /// <summary>Size of the library's error text buffers.</summary>
    public const int AS_MAXCH = 256;

    /// <summary>
    /// The gates in wheel order: item k is the gate that begins at 223.25 + k x 5.625 degrees.
    /// </summary>
    public static readonly string[] GatesArray =
    {
        "1", "43", "14", "34", "9", "5", "26", "11",
        "10", "58", "38", "54", "61", "60", "41", "19",
        "13", "49", "30", "55", "37", "63", "22", "36",
        "25", "17", "21", "51", "42", "3", "27", "24",
        "2", "23", "8", "20", "16", "35", "45", "12",
        "15", "52", "39", "53", "62", "56", "31", "33",
        "7", "4", "29", "59", "40", "64", "47", "6",
        "46", "18", "48", "57", "32", "50", "28", "44",
    };
}
