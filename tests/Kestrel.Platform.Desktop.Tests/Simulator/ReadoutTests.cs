/*
 * Checks that a value rounding to zero loses its minus sign (-0.0049 reads 0.00, -0.006 reads
 * -0.01), with commas replaced so the culture's decimal separator doesn't matter.
 */
using Kestrel.Platform.Desktop.Simulator;

namespace Kestrel.Platform.Desktop.Tests.Simulator;

public class ReadoutTests
{
    [Theory]
    [InlineData(-0.001f, 2, "0.00")]
    [InlineData(-0.0049f, 2, "0.00")]
    [InlineData(-0.006f, 2, "-0.01")]
    [InlineData(1.234f, 2, "1.23")]
    [InlineData(-0.4f, 0, "0")]
    [InlineData(-0.6f, 0, "-1")]
    public void Values_that_round_to_zero_read_zero_without_a_sign(float value, int decimals, string expected) =>
        Assert.Equal(expected, Readout.Number(value, decimals).Replace(',', '.'));
}
