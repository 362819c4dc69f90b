namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>Numbers as the panels show them: a value that rounds to zero reads 0, never -0.</summary>
public static class Readout
{
    /// <summary><paramref name="value"/> with <paramref name="decimals"/> digits after the point.</summary>
    public static string Number(float value, int decimals = 2)
    {
        float rounded = MathF.Round(value, decimals, MidpointRounding.AwayFromZero);
        if (rounded == 0f) rounded = 0f; // drops the sign of −0
        return rounded.ToString("F" + decimals);
    }
}
