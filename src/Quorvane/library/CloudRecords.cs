using Quorvane.Platform.Cloud;

namespace Quorvane;

/// <summary>A natal chart as a cloud document: the seven lines of its chart file. Null is a missing text.</summary>
public sealed class Chart
{
    public string? Name { get; set; }
    public string? Month { get; set; }
    public string? Day { get; set; }
    public string? Year { get; set; }
    public string? Time { get; set; }
    public string? Country { get; set; }
    public string? City { get; set; }
}

/// <summary>A composite chart as a cloud document: the fifteen lines of its chart file. Null is a missing text.</summary>
public sealed class CompChart
{
    public string? P1Name { get; set; }
    public string? P1Month { get; set; }
    public string? P1Day { get; set; }
    public string? P1Year { get; set; }
    public string? P1Time { get; set; }
    public string? P1Country { get; set; }
    public string? P1City { get; set; }
    public string? P2Name { get; set; }
    public string? P2Month { get; set; }
    public string? P2Day { get; set; }
    public string? P2Year { get; set; }
    public string? P2Time { get; set; }
    public string? P2Country { get; set; }
    public string? P2City { get; set; }
    public string? ChartType { get; set; }
}

/// <summary>
/// The two document kinds of the cloud copy and how their records meet chart files and
/// documents. Inside the sync a record is its texts in file-line order (null = missing).
/// </summary>
internal sealed class CloudRecordKind
{
    /// <summary>Longest text a cloud field may hold before the record is refused (a chart line is short).</summary>
    public const int MaxFieldLength = 1000;

    /// <summary>Longest document id taken as a chart's file name (the file system allows 255 bytes with ".hd").</summary>
    public const int MaxIdBytes = 200;

    public static readonly CloudRecordKind Natal = new(ChartKind.Natal, "charts",
        ["Name", "Month", "Day", "Year", "Time", "Country", "City"]);

    public static readonly CloudRecordKind Composite = new(ChartKind.Composite, "charts_comp",
        ["P1Name", "P1Month", "P1Day", "P1Year", "P1Time", "P1Country", "P1City",
         "P2Name", "P2Month", "P2Day", "P2Year", "P2Time", "P2Country", "P2City", "ChartType"]);

    private CloudRecordKind(ChartKind kind, string collection, string[] fields)
    {
        Kind = kind;
        Collection = collection;
        Fields = fields;
    }

    public ChartKind Kind { get; }
    public string Collection { get; }
    public string FolderName => ChartFiles.FolderName(Kind);
    public IReadOnlyList<string> Fields { get; }

    public static CloudRecordKind Of(ChartKind kind) => kind switch
    {
        ChartKind.Natal => Natal,
        ChartKind.Composite => Composite,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), "Group charts have no cloud documents."),
    };

    public static CloudRecordKind? OfCollection(string collection) =>
        collection == Natal.Collection ? Natal : collection == Composite.Collection ? Composite : null;

    /// <summary>The record of a chart file: its first lines in order; a line past the end is missing.</summary>
    public string?[] Read(string path)
    {
        var lines = ChartFiles.ReadLinesAt(path);
        var values = new string?[Fields.Count];
        for (int i = 0; i < values.Length; i++) values[i] = ChartFiles.Field(lines, i + 1);
        return values;
    }

    /// <summary>
    /// The record taken from a document by field names: a field that is absent or holds no value
    /// leaves its text missing; other fields are ignored. A value that is not text is taken as
    /// its invariant text form.
    /// </summary>
    public string?[] FromDocument(CloudDocument document)
    {
        var values = new string?[Fields.Count];
        for (int i = 0; i < values.Length; i++)
            if (document.Fields.TryGetValue(Fields[i], out var value) && value != null)
                values[i] = value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
        return values;
    }

    /// <summary>The document fields of a record: every field named, a missing text as a field that holds no value.</summary>
    public Dictionary<string, object?> ToDocument(IReadOnlyList<string?> values)
    {
        var fields = new Dictionary<string, object?>(Fields.Count, StringComparer.Ordinal);
        for (int i = 0; i < Fields.Count; i++) fields[Fields[i]] = values[i];
        return fields;
    }

    /// <summary>
    /// The record as a chart file holds it once written: a line can only be missing at the end
    /// of a file, so a missing text followed by a present one becomes the empty text. Comparing a
    /// cloud record in this form with the file read back makes the round trip stable.
    /// </summary>
    public static string?[] AsFileHoldsIt(IReadOnlyList<string?> values)
    {
        var result = values.ToArray();
        int last = Array.FindLastIndex(result, v => v != null);
        for (int i = 0; i < last; i++) result[i] ??= "";
        return result;
    }

    /// <summary>The lines a chart file gets for a record: trailing missing texts are left out, others are empty lines.</summary>
    public static IEnumerable<string> FileLines(IReadOnlyList<string?> values) =>
        AsFileHoldsIt(values).TakeWhile(v => v != null).Select(v => v!);

    /// <summary>Field-by-field equality, ordinal; a missing text equals only a missing text.</summary>
    public static bool SameTexts(IReadOnlyList<string?> a, IReadOnlyList<string?> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// Why a record from outside may not become a chart file, or null when it may: a text with a
    /// line break or another control character would shift every later line, a huge text is no
    /// chart line, and a natal name must be usable as a chart name.
    /// </summary>
    public string? Refusal(IReadOnlyList<string?> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            if (v == null) continue;
            if (v.Length > MaxFieldLength) return $"field {Fields[i]} holds {v.Length} characters";
            foreach (var c in v)
                if (char.IsControl(c)) return $"field {Fields[i]} holds a line break or control character";
        }
        if (Kind == ChartKind.Natal && values[0] is { } name && name.Length > 0 && !ChartFiles.IsValidName(name))
            return "its name cannot be a chart name";
        return null;
    }

    /// <summary>Whether a document id can name a chart file (the library's own name rule, and short enough).</summary>
    public static bool IsUsableId(string? id) =>
        ChartFiles.IsValidName(id) && System.Text.Encoding.UTF8.GetByteCount(id!) <= MaxIdBytes;

    /// <summary>A short fingerprint of a record, to remember what the server refused.</summary>
    public static string Fingerprint(IReadOnlyList<string?> values)
    {
        var text = string.Join("\u0001", values.Select(v => v == null ? "\u0000" : v));
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..16];
    }

    public static Chart ToChart(IReadOnlyList<string?> v) => new()
    {
        Name = v[0], Month = v[1], Day = v[2], Year = v[3], Time = v[4], Country = v[5], City = v[6],
    };

    public static CompChart ToCompChart(IReadOnlyList<string?> v) => new()
    {
        P1Name = v[0], P1Month = v[1], P1Day = v[2], P1Year = v[3], P1Time = v[4], P1Country = v[5], P1City = v[6],
        P2Name = v[7], P2Month = v[8], P2Day = v[9], P2Year = v[10], P2Time = v[11], P2Country = v[12], P2City = v[13],
        ChartType = v[14],
    };
}
