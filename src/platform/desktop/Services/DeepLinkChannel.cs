using System.Net.Sockets;
using System.Text;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// Deep links on the desktop: the launch URL from the command line, and later URLs handed over
/// by a second instance through a Unix socket in the XDG runtime folder. The first instance
/// listens; a second one connects, writes its URL and exits. URLs arriving on the socket are
/// raised on the main thread.
/// </summary>
public sealed class DeepLinkChannel : IDeepLinks, IDisposable
{
    public const int MaxUrlBytes = 8192;

    private readonly SynchronizationContext? _mainThread;
    private readonly Socket? _listener;
    private readonly CancellationTokenSource _stop = new();

    public DeepLinkChannel(string launchUrl, string? socketPath = null, SynchronizationContext? mainThread = null)
    {
        LaunchUrl = launchUrl ?? "";
        _mainThread = mainThread;
        SocketPath = socketPath ?? DefaultSocketPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!);
            if (File.Exists(SocketPath))
            {
                // A socket nobody answers on is left over from a run that ended without cleaning up.
                if (TrySend(SocketPath, null)) throw new IOException("another instance is listening");
                File.Delete(SocketPath);
            }
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
            _listener.Listen(8);
            _ = Task.Run(Accept);
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
        {
            _listener?.Dispose();
            _listener = null;
            Log.Info($"Deep links: not listening on {SocketPath} ({e.Message}); links reach this run only from its command line");
        }
    }

    public static string DefaultSocketPath => Path.Combine(XdgPaths.RuntimeDir, "deeplink.sock");

    public string SocketPath { get; }
    public bool IsListening => _listener is not null;
    public string LaunchUrl { get; }
    public event Action<string>? DeepLinkActivated;

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener!.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Receive(client));
        }
    }

    private async Task Receive(Socket client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                var data = new List<byte>();
                var buffer = new byte[1024];
                int n;
                while ((n = await client.ReceiveAsync(buffer, SocketFlags.None, timeout.Token).ConfigureAwait(false)) > 0)
                {
                    data.AddRange(buffer.AsSpan(0, n).ToArray());
                    if (data.Count > MaxUrlBytes) return;
                }
                if (data.Count == 0) return; // a liveness probe
                var url = Encoding.UTF8.GetString(data.ToArray()).TrimEnd('\n');
                if (url.Contains('\n')) return;
                Raise(url);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private void Raise(string url)
    {
        if (_mainThread is null) DeepLinkActivated?.Invoke(url);
        else _mainThread.Post(_ => DeepLinkActivated?.Invoke(url), null);
    }

    /// <summary>
    /// Hands a URL to the instance listening at the path. False when none listens. A null URL only
    /// checks whether one listens.
    /// </summary>
    public static bool TrySend(string socketPath, string? url)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            if (url is not null) socket.Send(Encoding.UTF8.GetBytes(url + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_listener is null) return;
        _listener.Dispose();
        try
        {
            File.Delete(SocketPath);
        }
        catch (IOException)
        {
        }
    }
}
