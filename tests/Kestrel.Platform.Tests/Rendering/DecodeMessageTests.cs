/*
 * Damages a valid PNG in 400 repeatable ways and checks the message of each refusal by
 * Texture2D.TryDecode. Damage that still decodes is skipped, so the final count makes sure enough
 * messages were examined.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Rendering;

public class DecodeMessageTests
{
    /// <summary>Decoder messages quote bytes of the file; damaged files must not print NULs or escapes on a terminal.</summary>
    [Fact]
    public void Messages_about_damaged_images_hold_no_control_characters()
    {
        var picture = new Texture2D(24, 16);
        for (int i = 0; i < 24 * 16; i++) picture.SetPixel32(i % 24, i / 24, new Color32((byte)(i * 7), (byte)(i * 13), (byte)i, 255));
        byte[] png = picture.EncodeToPNG();
        var random = new Random(16);
        int refused = 0;
        for (int round = 0; round < 400; round++)
        {
            var damaged = (byte[])png.Clone();
            // Damage starts after the 8-byte PNG signature, so files are not refused merely for
            // lacking it.
            int at = 8 + random.Next(damaged.Length - 8);
            int count = 1 + random.Next(8);
            // Every third round writes zeros, which puts NULs into whatever the message quotes.
            for (int k = 0; k < count && at + k < damaged.Length; k++) damaged[at + k] = (byte)(round % 3 == 0 ? 0 : random.Next(256));
            // Cutting at the damage position removes the damaged bytes too, leaving a plain
            // truncated file.
            if (random.Next(4) == 0) Array.Resize(ref damaged, at);
            if (Texture2D.TryDecode(damaged, out _, out var error)) continue;
            refused++;
            Assert.DoesNotContain(error.Message, char.IsControl);
        }
        Assert.True(refused > 100, $"only {refused} of 400 damaged files were refused");
    }
}
