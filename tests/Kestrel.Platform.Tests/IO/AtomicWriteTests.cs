/*
 * Exercises atomic file writes and the file log against real file systems, some of them full or
 * read-only. The write tests compare the target's bytes afterwards and search its folder for stray
 * temporary files. Tests that need a tiny volume mount one through SmallDisk and carry
 * SmallDiskFact; the others use a temporary directory or /dev/full. Failures come back as return
 * values, messages and counters, so an exception from the code under test fails the test.
 */
using Kestrel.Platform.IO;
using Kestrel.TestKit;

namespace Kestrel.Platform.Tests.IO;

/// <summary>Atomic file writes and the file log on a disk that fails: nothing half-written is left, nothing throws at the wrong moment.</summary>
public sealed class AtomicWriteTests
{
    /// <summary>
    /// Searches the top level of dir alone, so it sees temporaries that sit beside the target and
    /// end in .tmp.
    /// </summary>
    private static string[] Leftovers(string dir) =>
        Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => n!.EndsWith(".tmp", StringComparison.Ordinal)).ToArray()!;

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("kestrel-atomic-").FullName;
        try
        {
            var path = Path.Combine(dir, "out.png");
            AtomicFile.Write(path, new byte[1000]);
            // The second content is shorter on purpose: 3 bytes over 1000. An overwrite in place
            // without truncation would leave 1000 bytes and fail the comparison.
            AtomicFile.Write(path, [7, 8, 9]);
            Assert.Equal([7, 8, 9], File.ReadAllBytes(path));
            Assert.Empty(Leftovers(dir));
            // A missing parent folder gives false and a reason; the folder is not created on the
            // way.
            Assert.False(AtomicFile.TryWrite(Path.Combine(dir, "no", "such", "dir", "x.png"), [1], out var error));
            Assert.NotNull(error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_old_file_stays_whole_and_no_partial_file_is_left()
    {
        using var disk = SmallDisk.Mount(256);
        var path = Path.Combine(disk.Path, "pattern.png");
        AtomicFile.Write(path, Enumerable.Repeat((byte)5, 10_000).ToArray());
        // The old file has to be written before this call takes the remaining space.
        disk.Fill();

        Assert.False(AtomicFile.TryWrite(path, new byte[100_000], out var error));
        Assert.Contains("space", error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(Enumerable.Repeat((byte)5, 10_000).ToArray(), File.ReadAllBytes(path));
        Assert.Empty(Leftovers(disk.Path));
    }

    [SmallDiskFact]
    public void In_a_read_only_folder_the_write_fails_with_a_reason_and_creates_nothing()
    {
        using var disk = SmallDisk.Mount(64, readOnly: true);
        Assert.False(AtomicFile.TryWrite(Path.Combine(disk.Path, "a.png"), [1, 2], out var error));
        Assert.Contains("read-only", error, StringComparison.OrdinalIgnoreCase);
        // Lists folders as well as files, so a stray entry of either kind shows up.
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    [Fact]
    public void The_file_log_on_a_device_that_is_always_full_loses_lines_but_never_throws()
    {
        // Writes to this Linux device fail with "no space left on device". Where it is absent the
        // test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");
        // Both losses are counted before Dispose, so a sink that buffered lines until closing
        // would fail here.
        Assert.Equal(2, sink.LostLines);
        Assert.Contains("space", sink.FirstFailure, StringComparison.OrdinalIgnoreCase);
        sink.Dispose();
        // A second Dispose and a write after it must both pass quietly.
        sink.Dispose();
        sink.Write(LogLevel.Info, "after the end");
    }

    [SmallDiskFact]
    public void The_file_log_keeps_every_whole_line_written_before_the_disk_filled()
    {
        using var disk = SmallDisk.Mount(128);
        // The sink makes its folder.
        var path = Path.Combine(disk.Path, "logs", "kestrel.log");
        var sink = new FileLogSink(path);
        sink.Write(LogLevel.Info, "before the disk filled");
        sink.Write(LogLevel.Error, "an error line");
        disk.Fill();
        // Fifty lines of over 200 characters come to more than 10,000 bytes, enough to use up
        // slack in the log's last block.
        for (int i = 0; i < 50; i++) sink.Write(LogLevel.Info, "a line that does not fit " + new string('x', 200));
        Assert.True(sink.LostLines > 0);
        sink.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" I before the disk filled", lines[0]);
        Assert.EndsWith(" E an error line", lines[1]);
        // A line is written whole or not at all, so no torn line ends the file.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [IE] ", l));
    }
}
