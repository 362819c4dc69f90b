using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// Writes 8-bit RGBA or RGB PNG files from bottom-row-first pixels (the texture layout); PNG
/// stores the top row first, so rows are flipped on the way out.
/// </summary>
/// <remarks>
/// The image is cut into bands of rows. Each band is filtered, checksummed and deflated on its
/// own thread as a separate deflate stream ended with a sync flush, so the bands concatenate into
/// one valid zlib stream (the approach of parallel gzip). The Adler-32 values of the bands are
/// combined at the end, and each band becomes one IDAT chunk whose CRC its own thread computes.
/// </remarks>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Worst-case total size of one IDAT chunk's data, kept below the PNG chunk limit of 2^31 − 1.
    private const int MaxBandBytes = 1 << 28;

    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, PngEncoderOptions? options = null)
    {
        using var output = new MemoryStream();
        Encode(pixels, width, height, output, options);
        return output.ToArray();
    }

    public static unsafe void Encode(ReadOnlySpan<Color32> pixels, int width, int height, Stream output, PngEncoderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((long)width * height != pixels.Length)
            throw new ArgumentException($"Expected {(long)width * height} pixels for {width}×{height}, got {pixels.Length}.", nameof(pixels));
        options ??= PngEncoderOptions.Default;

        int bpp = options.IncludeAlpha ? 4 : 3;
        long filteredRowLong = (long)width * bpp + 1;
        if (filteredRowLong > MaxBandBytes)
            throw new ArgumentException($"Image width {width} is too large to encode.", nameof(width));
        int filteredRow = (int)filteredRowLong;
        int rowsPerBand = (int)Math.Clamp(Math.Max(options.BandBytes, 1) / filteredRowLong, 1, Math.Min(height, MaxBandBytes / filteredRowLong));
        int bandCount = (height + rowsPerBand - 1) / rowsPerBand;

        var job = new EncodeJob(width, height, bpp, rowsPerBand, bandCount, options);
        var bands = new Band[bandCount];
        fixed (Color32* p = pixels)
        {
            nint source = (nint)p;
            int parallelism = options.MaxDegreeOfParallelism > 0 ? options.MaxDegreeOfParallelism : Environment.ProcessorCount;
            if (bandCount == 1 || parallelism == 1)
            {
                for (int i = 0; i < bandCount; i++)
                    bands[i] = EncodeBand(job, source, i);
            }
            else
            {
                var po = new ParallelOptions { MaxDegreeOfParallelism = parallelism };
                Parallel.For(0, bandCount, po, i => bands[i] = EncodeBand(job, source, i));
            }
        }

        Span<byte> header = stackalloc byte[8 + 8 + 13 + 4];
        Signature.CopyTo(header);
        BinaryPrimitives.WriteUInt32BigEndian(header[8..], 13);
        "IHDR"u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32BigEndian(header[16..], width);
        BinaryPrimitives.WriteInt32BigEndian(header[20..], height);
        header[24] = 8;                                    // bit depth
        header[25] = (byte)(options.IncludeAlpha ? 6 : 2); // truecolour with or without alpha
        header[26] = 0;                                    // deflate
        header[27] = 0;                                    // adaptive filtering
        header[28] = 0;                                    // no interlace
        BinaryPrimitives.WriteUInt32BigEndian(header[29..], Crc32.Compute(header[12..29]));
        output.Write(header);

        uint adler = bands[0].Adler;
        for (int i = 1; i < bandCount; i++)
            adler = Adler32.Combine(adler, bands[i].Adler, bands[i].RawLength);

        Span<byte> word = stackalloc byte[4];
        Span<byte> chunkHead = stackalloc byte[8];
        for (int i = 0; i < bandCount; i++)
        {
            bool last = i == bandCount - 1;
            ReadOnlySpan<byte> data = bands[i].Data.Buffer.AsSpan(bands[i].Offset, bands[i].Length);
            BinaryPrimitives.WriteInt32BigEndian(chunkHead, data.Length + (last ? 4 : 0));
            "IDAT"u8.CopyTo(chunkHead[4..]);
            output.Write(chunkHead);
            output.Write(data);
            uint crc = bands[i].Crc;
            if (last)
            {
                BinaryPrimitives.WriteUInt32BigEndian(word, adler);
                output.Write(word);
                crc = Crc32.Append(crc, word);
            }
            BinaryPrimitives.WriteUInt32BigEndian(word, crc);
            output.Write(word);
        }

        // IEND: empty data, so its CRC is that of the type alone.
        output.Write([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82]);
        foreach (var band in bands) band.Data.Dispose();
    }

    private static unsafe Band EncodeBand(EncodeJob job, nint source, int bandIndex)
    {
        int width = job.Width, height = job.Height, bpp = job.Bpp;
        int rowBytes = width * bpp;
        int firstRow = bandIndex * job.RowsPerBand;
        int rows = Math.Min(job.RowsPerBand, height - firstRow);
        int rawLength = rows * (rowBytes + 1);
        bool adaptive = job.Options.Filter == PngFilterMode.Adaptive;

        byte[] filtered = ArrayPool<byte>.Shared.Rent(rawLength);
        // Candidates for adaptive filtering, plus two RGB conversion rows and a zero row.
        byte[] scratch = ArrayPool<byte>.Shared.Rent(rowBytes * 7);
        try
        {
            Span<byte> candidates = scratch.AsSpan(0, rowBytes * 4);
            Span<byte> rgbA = scratch.AsSpan(rowBytes * 4, rowBytes);
            Span<byte> rgbB = scratch.AsSpan(rowBytes * 5, rowBytes);
            Span<byte> zero = scratch.AsSpan(rowBytes * 6, rowBytes);
            zero.Clear();
            var rgba = new ReadOnlySpan<byte>((void*)source, checked(width * height * 4));

            ReadOnlySpan<byte> prev = firstRow == 0 ? zero : SourceRow(rgba, width, height, firstRow - 1, bpp, rgbA);
            for (int r = 0; r < rows; r++)
            {
                int pngRow = firstRow + r;
                Span<byte> convertInto = (r & 1) == 0 ? rgbB : rgbA; // never the buffer prev lives in
                ReadOnlySpan<byte> cur = SourceRow(rgba, width, height, pngRow, bpp, convertInto);
                Span<byte> dst = filtered.AsSpan(r * (rowBytes + 1), rowBytes + 1);
                if (adaptive)
                    dst[0] = FilterAdaptive(cur, prev, dst[1..], candidates, bpp);
                else
                    dst[0] = FilterFixed(job.Options.Filter, cur, prev, dst[1..], bpp);
                prev = cur;
            }

            ReadOnlySpan<byte> raw = filtered.AsSpan(0, rawLength);
            uint adler = Adler32.Compute(raw);
            bool lastBand = bandIndex == job.BandCount - 1;
            // Pooled: a photo's bands would otherwise be a few megabytes of large-object garbage each time.
            var compressed = new PooledBufferStream(rawLength / 2 + 1024);
            compressed.Write("IDAT"u8);
            if (bandIndex == 0)
                compressed.Write(ZlibHeader(job.Options.CompressionLevel)); // deflate, 32 KiB window, level hint, check bits
            int length = 0;
            using (var deflate = new DeflateStream(compressed, job.Options.CompressionLevel, leaveOpen: true))
            {
                deflate.Write(raw);
                if (!lastBand)
                {
                    // A sync flush ends the band on a byte boundary without a final block, so the
                    // next band's stream can follow; what disposing appends (the final block) is cut.
                    deflate.Flush();
                    length = (int)compressed.Length;
                }
            }
            if (lastBand)
                length = (int)compressed.Length;

            uint crc = Crc32.Compute(compressed.Written[..length]);
            // The chunk type was only written to cover it in the CRC; the caller writes it itself.
            return new Band(compressed, 4, length - 4, crc, adler, rawLength);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(filtered);
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>The zlib header whose level field matches the deflate level (informative only; any decoder reads them all).</summary>
    private static byte[] ZlibHeader(CompressionLevel level) => level switch
    {
        CompressionLevel.NoCompression or CompressionLevel.Fastest => [0x78, 0x01],
        CompressionLevel.SmallestSize => [0x78, 0xDA],
        _ => [0x78, 0x9C],
    };

    /// <summary>Row <paramref name="pngRow"/> counted from the top, as raw bytes of the output format.</summary>
    private static ReadOnlySpan<byte> SourceRow(ReadOnlySpan<byte> rgba, int width, int height, int pngRow, int bpp, Span<byte> rgbBuffer)
    {
        ReadOnlySpan<byte> row = rgba.Slice((height - 1 - pngRow) * width * 4, width * 4);
        if (bpp == 4)
            return row;
        for (int x = 0, s = 0, d = 0; x < width; x++, s += 4, d += 3)
        {
            rgbBuffer[d] = row[s];
            rgbBuffer[d + 1] = row[s + 1];
            rgbBuffer[d + 2] = row[s + 2];
        }
        return rgbBuffer[..(width * 3)];
    }

    private static byte FilterAdaptive(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst, Span<byte> candidates, int bpp)
    {
        int n = cur.Length;
        Span<byte> sub = candidates[..n];
        Span<byte> up = candidates.Slice(n, n);
        Span<byte> avg = candidates.Slice(2 * n, n);
        Span<byte> paeth = candidates.Slice(3 * n, n);
        uint best = PngRowFilters.CostNone(cur);
        byte choice = PngRowFilters.None;
        Pick(PngRowFilters.FilterSub(cur, sub, bpp), PngRowFilters.Sub, ref best, ref choice);
        Pick(PngRowFilters.FilterUp(cur, prev, up), PngRowFilters.Up, ref best, ref choice);
        Pick(PngRowFilters.FilterAverage(cur, prev, avg, bpp), PngRowFilters.Average, ref best, ref choice);
        Pick(PngRowFilters.FilterPaeth(cur, prev, paeth, bpp), PngRowFilters.Paeth, ref best, ref choice);
        ReadOnlySpan<byte> chosen = choice switch
        {
            PngRowFilters.None => cur,
            PngRowFilters.Sub => sub,
            PngRowFilters.Up => up,
            PngRowFilters.Average => avg,
            _ => paeth,
        };
        chosen.CopyTo(dst);
        return choice;

        static void Pick(uint cost, byte filter, ref uint best, ref byte choice)
        {
            if (cost < best)
            {
                best = cost;
                choice = filter;
            }
        }
    }

    private static byte FilterFixed(PngFilterMode mode, ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        switch (mode)
        {
            case PngFilterMode.None:
                cur.CopyTo(dst);
                return PngRowFilters.None;
            case PngFilterMode.Sub:
                PngRowFilters.FilterSub(cur, dst, bpp);
                return PngRowFilters.Sub;
            case PngFilterMode.Up:
                PngRowFilters.FilterUp(cur, prev, dst);
                return PngRowFilters.Up;
            case PngFilterMode.Average:
                PngRowFilters.FilterAverage(cur, prev, dst, bpp);
                return PngRowFilters.Average;
            case PngFilterMode.Paeth:
                PngRowFilters.FilterPaeth(cur, prev, dst, bpp);
                return PngRowFilters.Paeth;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown PNG filter mode.");
        }
    }

    private sealed record EncodeJob(int Width, int Height, int Bpp, int RowsPerBand, int BandCount, PngEncoderOptions Options);

    /// <summary>One band's compressed bytes (Data[Offset..Offset+Length]) and its checksums.</summary>
    private readonly record struct Band(PooledBufferStream Data, int Offset, int Length, uint Crc, uint Adler, int RawLength);
}
