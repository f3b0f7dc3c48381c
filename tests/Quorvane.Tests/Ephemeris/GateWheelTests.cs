/*
 * Pins down how a longitude becomes a gate, line, colour, tone and base, along with the angle
 * helpers used around it. The wheel starts at 223.25 degrees and is divided into 64 gates of 5.625
 * degrees, each with 6 lines of 0.9375, each with 6 colours of 0.15625.
 */
namespace Quorvane.Tests.Ephemeris;

public class GateWheelTests
{
    [Theory]
    [InlineData(223.25, "1.1", "1.1.1")]
    [InlineData(223.2499999999, "44.6", "6.6.5")]
    [InlineData(0, "25.2", "6.2.1")]
    [InlineData(359.9999999, "25.2", "6.2.1")]
    [InlineData(136.75, "7.4", "5.3.2")]
    [InlineData(228.875, "43.1", "1.1.1")]
    [InlineData(224.1875, "1.2", "1.1.1")]
    [InlineData(230.75, "43.2", "1.1.1")]
    [InlineData(223.259375, "1.1", "1.1.2")]
    [InlineData(223.2755, "1.1", "1.1.5")]
    [InlineData(224.0, "1.1", "5.5.4")]
    public void Longitude_maps_to_activation_and_colour_tone_base(double longitude, string activation, string colourToneBase)
    {
        // For example, 224.1875 is one line past the start and gives 1.2, while 228.875 is one
        // whole gate past it and gives 43.1.
        Assert.Equal(activation, EphemerisWrapper.getGateForPlanetAngle(longitude, 0));
        Assert.Equal(colourToneBase, EphemerisWrapper.getColorAndToneForPlanetAngle(longitude));
    }

    [Fact]
    public void Every_exact_colour_start_gives_its_colour_with_tone_and_base_one()
    {
        for (int k = 0; k < 64 * 6 * 6; k++)
        {
            // The step 0.15625 is 5/32, which a double holds exactly, so these angles carry no
            // rounding error and must not slip into the colour before.
            double angle = 223.25 + k * 0.15625;
            if (angle >= 360) angle -= 360;
            Assert.Equal($"{k % 6 + 1}.1.1", EphemerisWrapper.getColorAndToneForPlanetAngle(angle));
        }
    }

    [Fact]
    public void Doubles_just_below_the_wheel_start_fall_in_the_last_base()
    {
        // The nearest double below the start must wrap to the end of the wheel and not round up
        // into gate 1.
        double angle = Math.BitDecrement(223.25);
        Assert.Equal("44.6", EphemerisWrapper.getGateForPlanetAngle(angle, 0));
        Assert.Equal("6.6.5", EphemerisWrapper.getColorAndToneForPlanetAngle(angle));
    }

    [Fact]
    public void Gate_order_holds_each_gate_once()
    {
        var gates = Constants.GatesArray.Select(int.Parse).ToArray();
        Assert.Equal(Enumerable.Range(1, 64), gates.OrderBy(g => g));
        Assert.Equal(new[] { "1", "43", "14", "34" }, Constants.GatesArray[..4]);
        Assert.Equal("44", Constants.GatesArray[63]);
    }

    /// <summary>
    /// Results below zero wrap by a full turn: 87.5 - 88 = -0.5 becomes 359.5.
    /// </summary>
    [Theory]
    [InlineData(88, 0)]
    [InlineData(87.5, 359.5)]
    [InlineData(100, 12)]
    public void Red_angle_is_88_degrees_earlier(double angle, double expected) =>
        Assert.Equal(expected, HDConstants.getRedAngle(angle));

    [Theory]
    [InlineData(0, 180)]
    [InlineData(180, 0)]
    [InlineData(90, 270)]
    [InlineData(270, 90)]
    public void Opposite_angle_is_half_a_turn_away(double angle, double expected) =>
        Assert.Equal(expected, HDConstants.getOppositeAngle(angle));

    /// <summary>
    /// A delta beyond 90 either way is moved by 360, while 90 itself is kept. A difference taken
    /// across 0 degrees thus becomes small: 359.8 turns into -0.2.
    /// </summary>
    [Theory]
    [InlineData(100, -260)]
    [InlineData(-100, 260)]
    [InlineData(90, 90)]
    [InlineData(-90, -90)]
    public void Delta_is_folded_beyond_ninety_degrees(double delta, double expected) =>
        Assert.Equal(expected, HDConstants.CorrectDelta(delta));
}
