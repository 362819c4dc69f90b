/*
 * Checks how InputFile reads a file under a size limit, refuses what is not a regular file, and
 * tells whether two paths name one file. Each test works in its own temporary directory, which
 * Dispose removes with its contents. Make, Link and Fifo create the inputs there, and Run starts
 * the system tools that make hard links and pipes. Tests that need Linux devices or those tools
 * return early on other systems.
 */
using System.Diagnostics;
using Kestrel.Platform.IO;

namespace Kestrel.Platform.Tests.IO;

public sealed class InputFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not see one another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Make(string name, byte[] content)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    [Fact]
    public void A_regular_file_is_read_whole_up_to_the_limit_and_a_byte_more_is_refused()
    {
        var content = new byte[200_000];
        // The fixed seed gives the same bytes on each run.
        new Random(3).NextBytes(content);
        var path = Make("picture.png", content);
        // The limit is inclusive: 200,000 bytes pass at 200,000 and are refused at 199,999.
        Assert.Equal(content, InputFile.ReadAll(path, content.Length));
        var e = Assert.Throws<InputFileException>(() => InputFile.ReadAll(path, content.Length - 1));
        Assert.Equal(InputFileFailure.TooLarge, e.Failure);
        Assert.Contains("too large", e.Message);
        Assert.Empty(InputFile.ReadAll(Make("empty", []), 10));

        // A file far over the limit is refused by its size before anything is read.
        var huge = Path.Combine(_dir, "huge.png");
        // SetLength sets the size without writing data, so a file system with sparse files needs
        // hardly any space for it.
        using (var f = File.Create(huge)) f.SetLength(10L * 1024 * 1024 * 1024);
        e = Assert.Throws<InputFileException>(() => InputFile.ReadAll(huge, 32L * 1024 * 1024));
        Assert.Equal("too large (10240 MB; at most 32 MB)", e.Message);
        // Sizes are scaled by 1024: 1536 bytes read as 1.5 KB, while 1000 is below one KB and
        // stays in bytes.
        Assert.Equal("too large (1.5 KB; at most 1000 bytes)", Assert.Throws<InputFileException>(() => InputFile.ReadAll(Make("small", new byte[1536]), 1000)).Message);
        // The three leading bytes are the UTF-8 byte order mark, which must not appear in the
        // returned text.
        Assert.Equal("{}", InputFile.ReadAllText(Make("bom.json", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']), 10));
    }

    /// <summary>
    /// The kinds are labels, since links and pipes need the instance's directory and this property
    /// is static. The test turns them into paths; the two plain /dev entries are used as paths
    /// themselves.
    /// </summary>
    public static TheoryData<string, InputFileFailure> Refused => new()
    {
        { "missing", InputFileFailure.Missing },
        { "empty name", InputFileFailure.Missing },
        { "folder", InputFileFailure.Directory },
        { "/dev/zero", InputFileFailure.NotRegular },
        { "/dev/urandom", InputFileFailure.NotRegular },
        { "link to /dev/zero", InputFileFailure.NotRegular },
        { "fifo without a writer", InputFileFailure.NotRegular },
        { "link to a fifo", InputFileFailure.NotRegular },
    };

    /// <summary>Devices would be read without end and a pipe would block the caller: both are refused at once.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Anything_but_a_regular_file_is_refused_without_reading_or_blocking(string kind, InputFileFailure failure)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = kind switch
        {
            "missing" => Path.Combine(_dir, "nothing.png"),
            "empty name" => "",
            "folder" => _dir,
            "link to /dev/zero" => Link("/dev/zero"),
            "fifo without a writer" => Fifo(),
            "link to a fifo" => Link(Fifo()),
            _ => kind,
        };
        // A regression would block for ever; the guard turns that into a failure.
        var read = Task.Run(() => InputFile.TryReadAll(path, 1024 * 1024, out var data, out var error) ? (data, (InputFileException?)null) : (data, error));
        // WaitAsync throws a TimeoutException after 30 seconds.
        var (bytes, refused) = await read.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(refused);
        Assert.Equal(failure, refused.Failure);
        // On refusal the data is an empty array, not null.
        Assert.Empty(bytes);
        if (failure == InputFileFailure.NotRegular) Assert.Equal("it is not a regular file (a device, pipe or socket)", refused.Message);
        if (failure == InputFileFailure.Directory) Assert.Equal("it is a folder, not a file", refused.Message);
        if (kind == "missing") Assert.Equal("the file does not exist", refused.Message);
    }

    [Fact]
    public void Names_of_one_file_are_recognised_through_links()
    {
        if (!OperatingSystem.IsLinux()) return;
        var a = Make("a.png", [1, 2, 3]);
        var b = Make("b.png", [1, 2, 3]);
        Assert.True(InputFile.SameFile(a, a));
        Assert.True(InputFile.SameFile(a, Link(a)));
        string hard = Path.Combine(_dir, "hard.png");
        // ln without -s makes a second directory entry for the same file. Neither comparing paths
        // nor resolving symbolic links would reveal that.
        Run("ln", a, hard);
        Assert.True(InputFile.SameFile(a, hard));
        // The two files hold equal bytes, so comparing contents would give the wrong answer.
        Assert.False(InputFile.SameFile(a, b));
        // A name that does not exist yields false, not an exception.
        Assert.False(InputFile.SameFile(a, Path.Combine(_dir, "missing.png")));
    }

    private string Link(string target)
    {
        var link = Path.Combine(_dir, "link-" + Guid.NewGuid().ToString("N")[..6]);
        File.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// Nothing opens this pipe for writing, so a plain blocking open for reading would wait without
    /// end.
    /// </summary>
    private string Fifo()
    {
        var path = Path.Combine(_dir, "fifo-" + Guid.NewGuid().ToString("N")[..6]);
        Run("mkfifo", path);
        return path;
    }

    /// <summary>
    /// ArgumentList hands over each argument unsplit, without shell quoting. A non-zero exit code
    /// fails the test here, before a missing link or pipe can mislead a later check.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
