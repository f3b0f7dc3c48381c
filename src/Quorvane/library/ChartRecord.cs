namespace Quorvane;

/// <summary>
/// One person's chart record: the seven lines of a natal file, and the blocks of composite and
/// group files. Fields are plain texts as the writer got them; an absent line reads as "".
/// </summary>
public sealed record ChartRecord(string Name, string Month, string Day, string Year, string Time, string Country, string City)
{
    /// <summary>The record's seven lines in file order.</summary>
    public IEnumerable<string> Lines() => [Name, Month, Day, Year, Time, Country, City];

    /// <summary>The record whose first line is line <paramref name="firstLine"/> (1-based).</summary>
    public static ChartRecord FromLines(IReadOnlyList<string> lines, int firstLine = 1)
    {
        string F(int i) => ChartFiles.Field(lines, firstLine + i) ?? "";
        return new ChartRecord(F(0), F(1), F(2), F(3), F(4), F(5), F(6));
    }

    /// <summary>The place text of the chart form: city line, ", ", country.</summary>
    public string PlaceText => City + ", " + Country;
}

/// <summary>A composite chart file: person one, person two and the relationship type ("" for none).</summary>
public sealed record CompositeRecord(ChartRecord PersonOne, ChartRecord PersonTwo, string ChartType)
{
    public IEnumerable<string> Lines() => PersonOne.Lines().Concat(PersonTwo.Lines()).Append(ChartType);

    public static CompositeRecord FromLines(IReadOnlyList<string> lines) =>
        new(ChartRecord.FromLines(lines, 1), ChartRecord.FromLines(lines, 1 + ChartFiles.RecordLines),
            ChartFiles.Field(lines, ChartFiles.RelationshipTypeLine) ?? "");

    public bool HasRelationshipType => ChartType.Length > 0;
}
