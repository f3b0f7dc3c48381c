namespace Quorvane;

/// <summary>One place of the city table. Built with all five values at once and never changed.</summary>
public sealed class City
{
    public City(string name, string country, string admincode, int population, string timezone)
    {
        Name = name;
        Country = country;
        AdminCode = admincode;
        Population = population;
        TimeZone = timezone;
    }

    /// <summary>The place's name, as "Berlin".</summary>
    public string Name { get; }

    /// <summary>The country's English short name, as "Germany".</summary>
    public string Country { get; }

    /// <summary>The code of the administrative region; for places in the United States the two-letter state code.</summary>
    public string AdminCode { get; }

    public int Population { get; }

    /// <summary>The IANA time-zone id, as "Europe/Berlin".</summary>
    public string TimeZone { get; }

    public override string ToString() => $"{Name}, {AdminCode}, {Country} ({Population}, {TimeZone})";
}
