namespace Kestrel.Platform.Rendering;

/// <summary>
/// Adler-32, the checksum that closes a zlib stream. <see cref="Combine"/> joins the checksums of
/// two adjacent pieces, so pieces compressed in parallel can be checksummed in parallel too.
/// </summary>
internal static class Adler32
{
    private const uint Base = 65521;

    // Largest n with 255·n·(n+1)/2 + (n+1)·(Base−1) < 2^32, so sums need reducing only once per block.
    private const int BlockLength = 5552;

    public static uint Compute(ReadOnlySpan<byte> data) => Append(1u, data);

    public static uint Append(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF;
        uint b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, BlockLength);
            ReadOnlySpan<byte> block = data[..n];
            int i = 0;
            for (; i + 4 <= n; i += 4)
            {
                a += block[i]; b += a;
                a += block[i + 1]; b += a;
                a += block[i + 2]; b += a;
                a += block[i + 3]; b += a;
            }
            for (; i < n; i++)
            {
                a += block[i];
                b += a;
            }
            a %= Base;
            b %= Base;
            data = data[n..];
        }
        return b << 16 | a;
    }

    /// <summary>The checksum of A followed by B, from the checksums of A and B and the length of B.</summary>
    public static uint Combine(uint adlerA, uint adlerB, long lengthB)
    {
        uint rem = (uint)(lengthB % Base);
        ulong a1 = adlerA & 0xFFFF;
        ulong b1 = adlerA >> 16;
        ulong a2 = adlerB & 0xFFFF;
        ulong b2 = adlerB >> 16;
        // B's running sums start from A's: a = a1 + a2 − 1, b = b1 + b2 + rem·(a1 − 1).
        ulong a = (a1 + a2 + Base - 1) % Base;
        ulong b = (b1 + b2 + rem * a1 % Base + Base - rem) % Base;
        return (uint)(b << 16 | a);
    }
}
