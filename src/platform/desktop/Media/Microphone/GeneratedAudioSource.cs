using System.Diagnostics;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>
/// A source that makes its samples itself, in real time: a thread delivers a buffer every
/// <see cref="BufferMilliseconds"/>, as many samples as the time that passed, like a sound card.
/// </summary>
internal abstract class GeneratedAudioSource : AudioInputSource
{
    public const int BufferMilliseconds = 20;
    private Thread? _thread;
    private volatile bool _running;

    protected GeneratedAudioSource(string name, int sampleRate, int channelCount) : base(name, sampleRate, channelCount)
    {
    }

    /// <summary>Fills <paramref name="buffer"/> (interleaved) with the frames from <paramref name="firstFrame"/> on.</summary>
    protected abstract void Generate(Span<float> buffer, long firstFrame);

    protected override void Begin()
    {
        _running = true;
        _thread = new Thread(Run) { IsBackground = true, Name = $"microphone: {Name}" };
        _thread.Start();
    }

    protected override void End()
    {
        _running = false;
        if (_thread is { } t && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(1));
        _thread = null;
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        var buffer = new float[SampleRate * ChannelCount]; // up to a second, should the thread be held up
        while (_running)
        {
            Thread.Sleep(BufferMilliseconds);
            long due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            int count = (int)Math.Min(due - frames, SampleRate);
            if (count <= 0) continue;
            var span = buffer.AsSpan(0, count * ChannelCount);
            Generate(span, frames);
            frames += count;
            if (_running) Deliver(span);
        }
    }
}
