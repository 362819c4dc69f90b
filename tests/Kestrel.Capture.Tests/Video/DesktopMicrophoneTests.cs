/*
 * Checks the desktop microphone's sources: a generated tone, a looping WAV file, and settings that
 * yield no device. Devices deliver in real time through a callback, so Listen starts one, sleeps,
 * stops it and returns the samples gathered, and the assertions on amounts leave wide margins. WAV
 * files are built byte by byte in a temporary folder, which lets a test choose any format,
 * including an unsupported one.
 */
using System.Buffers.Binary;
using Kestrel.Platform.Desktop.Media.Microphone;
using Kestrel.Platform.Media;

namespace Kestrel.Capture.Tests.Video;

public sealed class DesktopMicrophoneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-mic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Collects what a device delivers for a while (real time: the sources run like sound cards).</summary>
    private static float[] Listen(IAudioInputDevice device, double seconds)
    {
        var got = new List<float>();
        // The samples are copied out within the callback, and the lock guards the list because
        // buffers can arrive while the test thread sleeps.
        device.Start(s => { lock (got) got.AddRange(s.ToArray()); });
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        device.Stop();
        lock (got) return got.ToArray();
    }

    [Fact]
    public void The_test_tone_delivers_its_frequency_in_real_time_to_every_handle()
    {
        var mic = new DesktopMicrophone(MicrophoneSource.Tone, toneHz: 1000);
        Assert.True(mic.HasPermission);
        var first = Assert.Single(mic.Devices);
        // Devices is read a second time to get another handle to the same tone; each is started
        // and stopped on its own.
        var second = Assert.Single(mic.Devices);
        Assert.Equal((48000, 1), (first.SampleRate, first.ChannelCount));
        Assert.Equal("Test tone 1000 Hz (1 channel @ 48000Hz)", first.ToString());

        var other = new List<int>();
        second.Start(s => { lock (other) other.Add(s.Length); });
        var samples = Listen(first, 0.5);
        Assert.True(second.IsRunning); // stopping one handle leaves the other running
        second.Stop();

        // Half a second is nominally 24000 samples; 14400 to 38400 are accepted because sleeps and
        // delivery are not exact.
        Assert.InRange(samples.Length, 48000 * 0.3, 48000 * 0.8);
        int crossings = 0;
        // A sine rises through zero once per period, so rising crossings divided by the seconds of
        // sound give the frequency, whatever the actual length of the recording.
        for (int i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 && samples[i] >= 0) crossings++;
        Assert.InRange(crossings / (samples.Length / 48000.0), 990, 1010);
        Assert.InRange(samples.Max(), 0.49f, 0.51f);
        lock (other) Assert.NotEmpty(other);
    }

    private string Wav(string name, int format, int bits, int channels, byte[] data)
    {
        // A plain WAV header takes 44 bytes, and the sample data follows it directly.
        var b = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 22050);
        // Bytes per second; 16-bit stereo gives 22050 x 2 x 16 / 8 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 22050 * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data.Length);
        data.CopyTo(b, 44);
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, b);
        return path;
    }

    /// <summary>
    /// Each row encodes 0.5 then -0.5. In 16 bits that is 16384 / 32768 and its negative; 8-bit
    /// samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 2, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(1, 8, 1, new byte[] { 192, 64 }, 0.5f, -0.5f)]
    [InlineData(3, 32, 1, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0xBF }, 0.5f, -0.5f)]
    public void A_wav_file_plays_in_a_loop_in_its_own_format(int format, int bits, int channels, byte[] data, float a, float b)
    {
        var mic = new DesktopMicrophone(MicrophoneSource.File, wavFile: Wav("t.wav", format, bits, channels, data));
        var device = Assert.Single(mic.Devices);
        Assert.Equal((22050, channels), (device.SampleRate, device.ChannelCount));
        var samples = Listen(device, 0.2);
        Assert.True(samples.Length > 100);
        Assert.Equal(a, samples[0], 3);
        Assert.Equal(b, samples[1], 3);
        // The file holds only two samples, so the third one heard is the first again. In the
        // stereo row these two are the left and right of a single frame.
        Assert.Equal(a, samples[2], 3);
    }

    [Fact]
    public void A_bad_or_missing_source_gives_no_microphone_and_says_why()
    {
        var sink = new Kestrel.Platform.MemoryLogSink();
        // The log is shared by the whole process, so the sink must come off again even when an
        // assertion fails.
        Kestrel.Platform.Log.AddSink(sink);
        try
        {
            Assert.Empty(new DesktopMicrophone(MicrophoneSource.File, wavFile: Path.Combine(_dir, "none.wav")).Devices);
            File.WriteAllText(Path.Combine(_dir, "text.wav"), "not a wav file at all");
            Assert.Empty(new DesktopMicrophone(MicrophoneSource.File, wavFile: Path.Combine(_dir, "text.wav")).Devices);
            Assert.Empty(new DesktopMicrophone(MicrophoneSource.File, wavFile: Wav("u.wav", 2, 4, 1, [1, 2])).Devices);
            Assert.Empty(new DesktopMicrophone(MicrophoneSource.Tone, toneHz: -5).Devices);
            Assert.Empty(new DesktopMicrophone(MicrophoneSource.Off).Devices);
            // Five sources come up empty but four errors are expected: switching the microphone
            // off is not a failure.
            Assert.Equal(4, sink.Errors.Count(e => e.StartsWith("Microphone::ERROR: ") && e.EndsWith("; there is no microphone")));
            Assert.Contains(sink.Errors, e => e.Contains("does not exist"));
            Assert.Contains(sink.Errors, e => e.Contains("not a WAV file"));
            Assert.Contains(sink.Errors, e => e.Contains("unsupported WAV format"));
        }
        finally
        {
            Kestrel.Platform.Log.RemoveSink(sink);
        }
    }
}
