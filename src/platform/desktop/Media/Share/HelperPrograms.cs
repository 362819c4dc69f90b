using System.ComponentModel;
using System.Diagnostics;

namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>
/// The desktop's helper programs (clipboard tools, the file manager, the mail and URL openers):
/// found on the PATH, started with an argument vector (never through a shell), optionally fed
/// bytes on their standard input.
/// </summary>
public sealed class HelperPrograms
{
    private readonly string[] _path;

    /// <param name="searchPath">Folders to look in; the PATH when null.</param>
    public HelperPrograms(IEnumerable<string>? searchPath = null) =>
        _path = (searchPath ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)).ToArray();

    /// <summary>The full path of an executable program of that name, or null.</summary>
    public string? Find(string name)
    {
        foreach (string folder in _path)
        {
            string candidate = Path.Combine(folder, name);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The first of the names that is installed.</summary>
    public string? FindAny(params string[] names) => names.Select(Find).FirstOrDefault(p => p is not null);

    /// <summary>
    /// Runs a program and waits up to <paramref name="timeout"/> for it to end. Programs that stay
    /// to serve (a clipboard owner) are left running when the time is up; that is not a failure.
    /// </summary>
    public HelperResult Run(string program, IReadOnlyList<string> arguments, byte[]? input = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception("not started");
        }
        catch (Win32Exception e)
        {
            return new HelperResult(false, -1, e.Message);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (input is not null)
            {
                try
                {
                    process.StandardInput.BaseStream.Write(input);
                    process.StandardInput.Close();
                }
                catch (IOException) { }
            }
            if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(5)))
                return new HelperResult(true, 0, "");
            string message = errors.Wait(TimeSpan.FromSeconds(1)) ? errors.Result.Trim() : "";
            return new HelperResult(process.ExitCode == 0, process.ExitCode, message);
        }
    }
}

/// <summary>How a helper program ended.</summary>
public sealed record HelperResult(bool Succeeded, int ExitCode, string Errors);
