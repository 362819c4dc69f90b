using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT as a request to quit: instead of the runtime ending the process at once,
/// <see cref="Requested"/> is set, so the frame loop can stop, finish what is being recorded and
/// close down in order. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signal;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    public bool Requested => _signal is not null;

    /// <summary>The signal that asked to quit ("SIGTERM" or "SIGINT"), or null.</summary>
    public string? Signal => _signal;

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal is not null) return; // the second one: the runtime's default, quit now
        _signal = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
