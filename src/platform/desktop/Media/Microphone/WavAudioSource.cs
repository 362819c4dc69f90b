/*
 * Loads a short WAV recording into memory as floats and plays it round and round as a microphone.
 * TryLoad checks and reads the file, TryDecode walks its chunks and converts the samples, and the
 * private constructor is reached after both succeed. From then on the base class's thread calls
 * Generate, which copies from the sample array and wraps at its end. Failures come back as false
 * with a message in error.
 */
using System.Buffers.Binary;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>The test microphone fed from a WAV file (PCM 8/16/24/32-bit or 32-bit float), played in a loop.</summary>
internal sealed class WavAudioSource : GeneratedAudioSource
{
    // A test recording, not a library: a minute of stereo at 48 kHz is 23 MB as floats.
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>
    /// Interleaved samples. TryDecode lets through at least one whole frame and no partial ones, so
    /// the modulo in Generate never divides by zero and the loop keeps the channels in place.
    /// </summary>
    private readonly float[] _samples;

    private WavAudioSource(string name, float[] samples, int rate, int channels) : base(name, rate, channels) => _samples = samples;

    /// <summary>Reads the file; false with the reason when it is not a WAV file this source can play.</summary>
    public static bool TryLoad(string path, out WavAudioSource? source, out string error)
    {
        source = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"'{path}' does not exist"; return false; }
            if ((info.Attributes & FileAttributes.Directory) != 0 || info.Length > MaxFileBytes)
            {
                error = $"'{path}' is not a WAV file of at most {MaxFileBytes / (1024 * 1024)} MB";
                return false;
            }
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                // The length is checked again on the open stream, because the file may have
                // changed since FileInfo looked at it.
                if (stream.Length > MaxFileBytes) { error = $"'{path}' is too large"; return false; }
                bytes = new byte[stream.Length];
                // A file that shrinks meanwhile makes this throw EndOfStreamException, an
                // IOException, which the catch below turns into an error message.
                stream.ReadExactly(bytes);
            }
            if (!TryDecode(bytes, out var samples, out int rate, out int channels, out error)) return false;
            source = new WavAudioSource(Path.GetFileName(path), samples, rate, channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' could not be read: {e.Message}";
            return false;
        }
    }

    internal static bool TryDecode(ReadOnlySpan<byte> b, out float[] samples, out int rate, out int channels, out string error)
    {
        samples = [];
        rate = channels = 0;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a WAV file";
            return false;
        }
        int format = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        // Each chunk is a 4-byte id, a 4-byte size and a body. Unknown chunks are skipped, and the
        // loop ends when fewer than 8 bytes remain.
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = b.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            // A size beyond the end of the file is cut to what is there, so a truncated recording
            // still plays and the casts to int below cannot overflow.
            if (size > b.Length - body) size = b.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                // A rate too large for int turns negative here and is refused by the range check
                // below.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the actual format code is in the two
                // bytes at offset 24 of the body.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
                data = b.Slice(body, (int)size);
            // Chunk bodies are padded to an even length: a size of 5 moves on by 6 bytes.
            at = body + (int)size + (int)(size & 1);
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32, ieee = format == 3 && bits == 32;
        if (!pcm && !ieee || channels is < 1 or > 8 || rate is < 8000 or > 192000)
        {
            error = $"unsupported WAV format (format {format}, {bits} bits, {channels} channels, {rate} Hz)";
            return false;
        }
        int step = bits / 8;
        // Integer division drops an incomplete last frame: 11 bytes of 16-bit stereo give 5
        // samples, then 4, which is two frames.
        int count = data.Length / step / channels * channels;
        if (count == 0)
        {
            error = "the WAV file holds no samples";
            return false;
        }
        samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * step, step);
            // Integers are scaled to -1 up to just below 1. 8-bit samples are unsigned around 128,
            // so 0 becomes -1. The 24-bit bytes are put at the top of an int and shifted back down
            // to carry the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        error = "";
        return true;
    }

    protected override void Generate(Span<float> buffer, long firstFrame)
    {
        // Frames become a sample index before wrapping: with 6 stereo samples (3 frames), frame 4
        // starts at 8 % 6 = 2, which is frame 1.
        long start = firstFrame * ChannelCount % _samples.Length;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = _samples[(start + i) % _samples.Length];
    }
}
