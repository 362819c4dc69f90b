using System.Collections.Concurrent;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>
/// One hidden desktop host on a thread of its own: an OpenGL context belongs to the thread that
/// created it, while xunit runs tests on whatever thread it likes, so tests hand their work to
/// <see cref="Run{T}"/>.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public const int ScreenWidth = 180;
    public const int ScreenHeight = 390;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;
    private DesktopHost? _host;
    // The desktop gallery and cache of the shared host stay out of the user's folders.
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrel-display-").FullName;

    public DisplayFixture()
    {
        if (!VirtualDisplay.Ensure()) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
        _thread.Start();
        Run(() =>
        {
            _host = new DesktopHost(new DesktopHostOptions
            {
                ScreenWidth = ScreenWidth,
                ScreenHeight = ScreenHeight,
                WindowWidth = 800,
                WindowHeight = 600,
                Hidden = true,
                Audio = false,
                TargetFps = 0,
                // Text keeps the simple metrics unless a test paints the UI with the real fonts.
                Fonts = false,
                DataDir = _dataDir,
            });
            _host.LoadMainScene("Tests", _ => { });
            return 0;
        });
    }

    public DesktopHost Host => _host ?? throw new InvalidOperationException(DisplayFactAttribute.NoDisplay);

    /// <summary>Runs on the GL thread; exceptions come back to the caller.</summary>
    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    /// <summary>
    /// Runs a test body on the GL thread with a fresh root node to build under; the node and
    /// everything below it is destroyed afterwards.
    /// </summary>
    public void WithStage(Action<DesktopHost, Node> body) => Run(() =>
    {
        var stage = new Node("Stage");
        try
        {
            body(Host, stage);
        }
        finally
        {
            EngineObject.Destroy(stage);
            Host.RunFrame(1.0 / 60.0);
        }
    });

    private void Loop()
    {
        foreach (var item in _work.GetConsumingEnumerable()) item();
    }

    public void Dispose()
    {
        try
        {
            if (_thread is not null) Run(() => _host?.Dispose());
        }
        finally
        {
            try
            {
                Directory.Delete(_dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (_thread is null) return;
        _work.CompleteAdding();
        _thread.Join();
    }
}
