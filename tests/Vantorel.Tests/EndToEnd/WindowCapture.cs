/*
 * Runs xwd on a window id and turns the dump into a plain buffer of 8-bit RGB, three bytes a
 * pixel, rows from the top with no padding. Take collects the program's output and hands it to
 * FromXwd, which uses the dump's own header to find and decode the pixels. The indexer and SavePng
 * both read that buffer, so its layout must stay the same for both. SavePng builds the PNG itself,
 * with Chunk framing each part and Crc32 sealing it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// What a running game's window shows right now, read from the X server with xwd (so a test can look
/// at the window as often as it likes while it drives it), and a PNG writer to keep such a picture.
/// </summary>
internal sealed class WindowCapture
{
    public readonly int width;
    public readonly int height;
    private readonly byte[] rgb;

    private WindowCapture(int width, int height, byte[] rgb)
    {
        this.width = width;
        this.height = height;
        this.rgb = rgb;
    }

    /// <summary>The pixel at (x, y) from the top-left; black outside the picture.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        // Outside coordinates must be caught on both axes: an x past the right edge would
        // otherwise land on a pixel of the next row.
        get
        {
            if (x < 0 || y < 0 || x >= width || y >= height) return (0, 0, 0);
            int i = (y * width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>The window's contents now.</summary>
    public static WindowCapture Take(string window)
    {
        var start = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-silent", "-id", window }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var data = new MemoryStream();
        // Stderr is read in the background while stdout is drained here; reading one after the
        // other could leave xwd stuck on a full pipe.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(data);
        if (!p.WaitForExit(10_000)) throw new TimeoutException("xwd");
        Assert.True(p.ExitCode == 0, $"xwd failed ({p.ExitCode}): {errors.Result}");
        return FromXwd(data.ToArray());
    }

    /// <summary>Reads an X window dump in true colour (a ZPixmap of 24 or 32 bits a pixel).</summary>
    public static WindowCapture FromXwd(byte[] d)
    {
        // Header fields are 32-bit big-endian numbers counted by index, so field 4 (the width)
        // starts at byte 16.
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(field * 4));
        int headerSize = (int)U(0), format = (int)U(2), w = (int)U(4), h = (int)U(5), byteOrder = (int)U(7);
        int bitsPerPixel = (int)U(11), bytesPerLine = (int)U(12);
        uint redMask = U(14), greenMask = U(15), blueMask = U(16);
        int colours = (int)U(19);
        if (format != 2 || (bitsPerPixel != 32 && bitsPerPixel != 24)) throw new InvalidDataException($"xwd format {format} with {bitsPerPixel} bits a pixel is not read");
        // The pixels follow the header and a colour table of 12 bytes an entry, which must be
        // skipped even though its colours are not used.
        int pixels = headerSize + colours * 12;
        int bytes = bitsPerPixel / 8;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Rows are stepped by bytesPerLine, not w * bytes, because a dump's rows may end
                // in padding.
                int o = pixels + y * bytesPerLine + x * bytes;
                // Byte order 0 puts the lowest byte first: 33 22 11 00 becomes 0x00112233, and a
                // red mask of 0xFF0000 then gives 0x11.
                uint v = 0;
                for (int k = 0; k < bytes; k++)
                    v |= (uint)d[o + k] << (byteOrder == 0 ? 8 * k : 8 * (bytes - 1 - k));
                int i = (y * w + x) * 3;
                rgb[i] = Channel(v, redMask);
                rgb[i + 1] = Channel(v, greenMask);
                rgb[i + 2] = Channel(v, blueMask);
            }
        }
        return new WindowCapture(w, h, rgb);
    }

    /// <summary>
    /// Shifts the masked bits down and scales them to 0–255. A 10-bit channel has max 1023, so 512
    /// becomes 512 * 255 / 1023 = 127.
    /// </summary>
    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift, raw = (value & mask) >> shift;
        return (byte)(max == 255 ? raw : raw * 255 / max);
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG.</summary>
    public void SavePng(string path)
    {
        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read below, since that writes out the
        // last of the compressed data.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means the bytes follow unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 (RGB). The three bytes left at zero mean deflate, the
        // standard filters and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers the four type letters and the
    /// body, hence the joined array.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The standard PNG CRC-32, worked bit by bit from the lowest bit, with the value inverted at
    /// the start and the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
