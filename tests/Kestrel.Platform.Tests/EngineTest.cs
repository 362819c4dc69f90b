using Kestrel.Platform.Hosting;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests;

/// <summary>A headless host with an empty main scene; nodes made in a test land in it.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Journal.Clear();
        Host = new HeadlessHost(frameTime: 0.1);
        MainScene = Host.LoadMainScene("Main", _ => { });
    }

    protected HeadlessHost Host { get; }
    protected Scene MainScene { get; }
    protected Engine Engine => Host.Engine;
    protected MemoryLogSink LogSink => Host.LogSink;

    public virtual void Dispose()
    {
        Host.Dispose();
        Journal.Clear();
    }
}
