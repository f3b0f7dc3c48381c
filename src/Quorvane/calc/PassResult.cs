using System.Globalization;

namespace Quorvane;

/// <summary>
/// One position pass, computed but not yet stored: the moment, its Julian day, the positions of
/// both sides and every value the pass will write. A calculation computes all of its passes
/// first and stores them only when every one of them succeeded.
/// </summary>
public sealed class PassResult
{
    public required string Pass { get; init; }
    /// <summary>The moment in universal time (seconds dropped from the Julian day).</summary>
    public required DateTime Moment { get; init; }
    public required double Jd { get; init; }
    /// <summary>Whether the pass has a red side (a design moment).</summary>
    public required bool Design { get; init; }
    public double DesignJd { get; init; }

    public double[] Black { get; } = new double[ChartRules.Slots];
    public double[] Red { get; } = new double[ChartRules.Slots];
    public string[] BlackTexts { get; } = new string[ChartRules.Slots];
    public string[] RedTexts { get; } = new string[ChartRules.Slots];

    /// <summary>The birth date the moment was read from (for the life path), when it came from the form.</summary>
    public (int Year, int Month, int Day)? BirthDate { get; init; }
    /// <summary>The local birth moment, when the moment came from the form.</summary>
    public DateTime? LocalTime { get; init; }

    /// <summary>Colour-tone-base texts of the red Sun and true node (design passes other than "Red").</summary>
    public string? DesignSunColor { get; set; }
    public string? DesignNodeColor { get; set; }

    /// <summary>The 28 full activation texts (natal pass of the centre or right instance).</summary>
    public List<string>? FullNatalGates { get; set; }

    /// <summary>Full activation texts of Chiron at both moments (natal pass of the centre instance).</summary>
    public string? ChironBlack { get; set; }
    public string? ChironRed { get; set; }

    /// <summary>Whether storing the pass starts the returns routine.</summary>
    public bool StartsReturns { get; set; }

    /// <summary>The passes with a red side.</summary>
    public static bool IsDesignPass(string pass) => pass is "Natal" or "Red" or "Composite"
        or "SaturnReturn" or "ChironReturn" or "UranusOpposition" or "SolarReturn";

    /// <summary>
    /// Positions of a moment: the twelve bodies at the Julian day and, for a design pass, at the
    /// moment the Sun stood 88 degrees earlier, with Earth and the South Node opposite the Sun
    /// and the true node.
    /// </summary>
    /// <exception cref="AngleSearchException">The design moment could not be found.</exception>
    public static PassResult Compute(string pass, DateTime moment, (int, int, int)? birthDate, DateTime? localTime)
    {
        double jd = JulianDayOf(moment);
        bool design = IsDesignPass(pass);
        double designJd = 0;
        if (design)
        {
            double sun = EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, jd)[0];
            designJd = HDConstants.getJulianDateForSunAngle(Constants.SE_SUN, HDConstants.getRedAngle(sun), jd - 87, 1, 6);
        }
        var r = new PassResult
        {
            Pass = pass, Moment = moment, Jd = jd, Design = design, DesignJd = designJd,
            BirthDate = birthDate, LocalTime = localTime,
        };
        for (int b = Constants.SE_SUN; b <= Constants.SE_TRUE_NODE; b++)
        {
            r.Black[b] = EphemerisWrapper.getPlanetAngle(b, jd)[0];
            if (design) r.Red[b] = EphemerisWrapper.getPlanetAngle(b, designJd)[0];
        }
        r.Black[12] = HDConstants.getOppositeAngle(r.Black[0]);
        r.Black[13] = HDConstants.getOppositeAngle(r.Black[11]);
        if (design)
        {
            r.Red[12] = HDConstants.getOppositeAngle(r.Red[0]);
            r.Red[13] = HDConstants.getOppositeAngle(r.Red[11]);
        }
        for (int s = 0; s < ChartRules.Slots; s++)
        {
            int body = s == 12 ? Constants.SE_SUN : s == 13 ? Constants.SE_TRUE_NODE : s;
            r.BlackTexts[s] = EphemerisWrapper.getGateForPlanetAngle(r.Black[s], body);
            r.RedTexts[s] = design ? EphemerisWrapper.getGateForPlanetAngle(r.Red[s], body) : "0";
        }
        if (design && pass != "Red")
        {
            r.DesignSunColor = EphemerisWrapper.getColorAndToneForPlanetAngle(r.Red[0]);
            r.DesignNodeColor = EphemerisWrapper.getColorAndToneForPlanetAngle(r.Red[11]);
        }
        return r;
    }

    /// <summary>The full activation texts of both sides in body slot order; slot 10 keeps the mean node.</summary>
    public List<string> FullActivations()
    {
        var list = new List<string>(ChartRules.ListLength);
        for (int s = 0; s < ChartRules.Slots; s++) list.Add(HDAPI.FullActivation(Black[s], 0));
        for (int s = 0; s < ChartRules.Slots; s++) list.Add(HDAPI.FullActivation(Red[s], 0));
        return list;
    }

    /// <summary>Julian day of a moment from its date, hours and minutes (seconds dropped).</summary>
    public static double JulianDayOf(DateTime moment) =>
        EphemerisWrapper.getJD(moment.Year, moment.Month, moment.Day, moment.Hour + moment.Minute / 60.0, Constants.SE_GREG_CAL);

    public override string ToString() =>
        Pass + " " + Moment.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " JD " + Jd.ToString("R", CultureInfo.InvariantCulture);
}
