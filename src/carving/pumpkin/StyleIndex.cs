namespace Kestrel.Carving.Pumpkin;

/// <summary>The index rule every customization shares: out-of-range choices change nothing.</summary>
internal static class StyleIndex
{
    public static bool IsValid(int index, int count) => index >= 0 && index < count;
}
