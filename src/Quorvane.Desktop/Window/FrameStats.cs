namespace Quorvane.Desktop.Window;

/// <summary>Frame times of a measured run, in milliseconds.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _times = new();

    public int Count => _times.Count;

    public void Add(double milliseconds) => _times.Add(milliseconds);

    public double Mean => _times.Count == 0 ? 0 : _times.Average();

    public double Median => Percentile(0.5);

    public double Max => _times.Count == 0 ? 0 : _times.Max();

    /// <summary>The longest frame but the first (which builds what the screen needs); 0 with fewer than two.</summary>
    public double MaxAfterFirst => _times.Count < 2 ? 0 : _times.Skip(1).Max();

    /// <summary>The value below which the fraction <paramref name="p"/> of the frames lie (nearest rank).</summary>
    public double Percentile(double p)
    {
        if (_times.Count == 0) return 0;
        var sorted = _times.Order().ToArray();
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Summary(string what) =>
        FormattableString.Invariant($"{what}: {Count} frames, mean {Mean:0.00} ms, median {Median:0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, max {Max:0.00} ms");
}
