/*
 * Checks that the drawing layout has the same channel rows and gate-to-centre pairs as the
 * HDConstants tables.
 */
namespace Quorvane.Tests.Art;

public class LayoutTablesTests
{
    [Fact]
    public void Drawn_channels_and_gate_places_match_the_reference_tables()
    {
        for (int row = 0; row < 36; row++)
            Assert.Equal((HDConstants.Channels[row, 0], HDConstants.Channels[row, 1]), BodygraphLayout.ChannelGates[row]);
        // Column 0 is the centre, column 1 the gate.
        for (int row = 0; row < 64; row++)
            Assert.Equal(HDConstants.CenterInGates[row, 0], BodygraphLayout.CenterOfGate(HDConstants.CenterInGates[row, 1]));
    }
}
