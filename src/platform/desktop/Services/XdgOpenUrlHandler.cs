/*
 * Screens a URL and hands it to a desktop opener process. OpenUrl first asks IsAllowed, which
 * gives the reason for a refusal, then starts the opener and returns without waiting for it. True
 * therefore means that the process started, not that a page was shown.
 */
using System.Diagnostics;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// The default handler: http, https and mailto URLs go to <c>xdg-open</c>, passed as a single
/// argument (never through a shell). Every other scheme is refused with a log line.
/// </summary>
public sealed class XdgOpenUrlHandler(string opener = "xdg-open") : IUrlHandler
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    public static bool IsAllowed(string url, out string reason)
    {
        // The reason stays empty when the URL passes; each refusal below sets it before returning
        // false.
        reason = "";
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            reason = "it is empty or holds control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute URL";
            return false;
        }
        if (!AllowedSchemes.Contains(uri.Scheme))
        {
            reason = $"the scheme '{uri.Scheme}' is not one of http, https, mailto";
            return false;
        }
        // A leading dash would read as an option to the opener.
        if (url.StartsWith('-'))
        {
            reason = "it starts with a dash";
            return false;
        }
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!IsAllowed(url, out var reason))
        {
            Log.Error($"Links::openURL:ERROR: refused to open '{url}': {reason}");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process is null) throw new InvalidOperationException("no process was started");
            // Both redirected pipes are drained in the background; an opener that fills an unread
            // pipe would block on its next write.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            // Exited is raised only with this switch on, and its handler is what disposes the
            // process object.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            Log.Info($"Links: opened {url} with {opener}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing or non-executable opener ends here as a Win32Exception, so the caller gets
            // false instead of an exception.
            Log.Error($"Links::openURL:ERROR: cannot run {opener}: {e.Message}");
            return false;
        }
    }
}
