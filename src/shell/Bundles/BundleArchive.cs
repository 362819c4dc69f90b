/*
 * Inflates a bundle's zip into memory in one go, so later lookups by path never touch the zip
 * again. Open is the way in: it checks the archive's size and entry count, then takes each file
 * entry through CheckPath and ReadBounded before adding it to the dictionary the new instance
 * keeps. A failed check throws BundleException, so a caller never gets a partly filled archive.
 */
using System.IO.Compression;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// The files of a bundle archive, read completely and checked: every entry has a plain relative
/// path inside the archive, no entry or total is bigger than the limits (counted on the bytes
/// actually inflated, not on what the archive claims), and no name comes twice.
/// </summary>
public sealed class BundleArchive
{
    private readonly Dictionary<string, byte[]> _files;

    private BundleArchive(Dictionary<string, byte[]> files) => _files = files;

    public IReadOnlyCollection<string> Paths => _files.Keys;

    public bool Contains(string path) => _files.ContainsKey(path);

    public byte[] Read(string path) =>
        _files.TryGetValue(path, out var data) ? data : throw new BundleException($"the bundle has no file '{path}'");

    public static BundleArchive Open(byte[] zip, BundleLimits limits)
    {
        if (zip.LongLength > limits.MaxArchiveBytes) throw new BundleException($"the bundle is {zip.LongLength} bytes, more than {limits.MaxArchiveBytes}");
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new BundleException("the bundle is not a zip archive: " + e.Message, e);
        }
        using (archive)
        {
            if (archive.Entries.Count > limits.MaxEntries) throw new BundleException($"the bundle has {archive.Entries.Count} entries, more than {limits.MaxEntries}");
            // Names compare by ordinal, so 'a.json' and 'A.json' are two different files.
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            // Passed by ref to each ReadBounded call, so the sum runs over the whole archive and
            // not over one entry.
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                var path = entry.FullName;
                if (path.EndsWith('/')) continue; // a folder entry holds nothing
                CheckPath(path);
                // The declared length only allows a refusal before inflating; ReadBounded counts
                // the real bytes.
                if (entry.Length > limits.MaxEntryBytes) throw new BundleException($"entry '{path}' is {entry.Length} bytes, more than {limits.MaxEntryBytes}");
                // The entry is inflated before TryAdd looks for its name, so a repeated entry also
                // counts towards the total.
                if (!files.TryAdd(path, ReadBounded(entry, path, limits, ref total))) throw new BundleException($"entry '{path}' appears twice");
            }
            return new BundleArchive(files);
        }
    }

    /// <summary>A relative path of plain names: no absolute path, drive, back-slash, '.' or '..' step, or control character.</summary>
    public static void CheckPath(string path)
    {
        if (path.Length == 0 || path.Length > 260) throw new BundleException($"entry name '{path}' is empty or too long");
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':')) throw new BundleException($"entry '{path}' has an absolute or unsafe path");
        foreach (char c in path)
            if (char.IsControl(c)) throw new BundleException($"entry '{path}' has a control character in its name");
        // A doubled slash leaves an empty step: 'a//b' splits into 'a', '' and 'b' and is refused,
        // as 'a/../b' is.
        foreach (var segment in path.Split('/'))
            if (segment is "" or "." or "..") throw new BundleException($"entry '{path}' points outside the bundle");
    }

    private static byte[] ReadBounded(ZipArchiveEntry entry, string path, BundleLimits limits, ref long total)
    {
        try
        {
            using var source = entry.Open();
            using var copy = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Both limits are tested before the chunk is stored, so copy never grows past
                // MaxEntryBytes. With a limit of 100000, a first chunk of 81920 bytes passes and a
                // second of 20000 throws, because 101920 is over.
                total += n;
                if (copy.Length + n > limits.MaxEntryBytes) throw new BundleException($"entry '{path}' inflates to more than {limits.MaxEntryBytes} bytes");
                if (total > limits.MaxTotalBytes) throw new BundleException($"the bundle inflates to more than {limits.MaxTotalBytes} bytes");
                copy.Write(buffer, 0, n);
            }
            return copy.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new BundleException($"entry '{path}' is damaged: {e.Message}", e);
        }
    }
}
