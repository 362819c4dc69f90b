namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Awaits <see cref="work"/> from Start and notes where and when it resumed.</summary>
public sealed class AsyncWaiter : Component
{
    public Task? work;

    public bool Resumed { get; private set; }
    public int ResumedThread { get; private set; }
    public FramePhase ResumedPhase { get; private set; }
    public int ResumedFrame { get; private set; }

    protected override async void Start()
    {
        await work!;
        Resumed = true;
        ResumedThread = Environment.CurrentManagedThreadId;
        ResumedPhase = Engine.Current.Phase;
        ResumedFrame = Clock.FrameCount;
    }
}
