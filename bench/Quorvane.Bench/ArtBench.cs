using BenchmarkDotNet.Attributes;

namespace Quorvane.Bench;

/// <summary>
/// Drawing the bodygraph art from nothing (no cache): the centre and gate sprites, the 36
/// channel sprites of one chart, and one complex-channel sprite.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    [Benchmark]
    public int CentresAndGates()
    {
        int bytes = 0;
        for (int c = 0; c < 9; c++)
        {
            bytes += BodygraphArt.DrawCenter(c, true).Pixels.Length;
            bytes += BodygraphArt.DrawCenter(c, false).Pixels.Length;
        }
        for (int g = 1; g <= 64; g++)
            foreach (char look in "BDU") bytes += BodygraphArt.DrawGate(g, look).Pixels.Length;
        return bytes;
    }

    [Benchmark]
    public int ChannelsOfOneChart()
    {
        int bytes = 0;
        foreach (var ch in BodygraphLayout.Channels)
            bytes += BodygraphArt.DrawChannel(ch, "rb", "ww").Pixels.Length;
        return bytes;
    }

    [Benchmark]
    public int ComplexChannel() =>
        BodygraphArt.DrawComplex(new Dictionary<int, string> { [20] = "RB", [57] = "BB", [10] = "RR", [34] = "WW" }).Pixels.Length;
}
