using System.IO.Compression;

namespace Vantorel.Model;

/// <summary>
/// Whole numbers and bytes packed small for the save: numbers as variable-length bytes (small ones,
/// most of a run's figures, take one), then deflated; the save writes the result as base64 text.
/// Reading back never throws: anything damaged, cut short or larger than asked reads as nothing.
/// </summary>
internal static class PackedInts
{
    public static byte[] Pack(ReadOnlySpan<int> values)
    {
        var raw = new byte[values.Length * 5];
        int n = 0;
        foreach (int v in values)
        {
            // Zig-zag, so that a number below 0 stays short too.
            uint u = (uint)((v << 1) ^ (v >> 31));
            while (u >= 0x80)
            {
                raw[n++] = (byte)(u | 0x80);
                u >>= 7;
            }
            raw[n++] = (byte)u;
        }
        return PackBytes(raw.AsSpan(0, n));
    }

    public static byte[] PackBytes(ReadOnlySpan<byte> bytes)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(bytes);
        return output.ToArray();
    }

    /// <summary>The numbers packed, at most <paramref name="most"/> of them; nothing when the bytes are damaged.</summary>
    public static int[]? Unpack(byte[]? packed, long most)
    {
        var raw = UnpackBytes(packed, most * 5);
        if (raw == null) return null;
        var values = new List<int>();
        int i = 0;
        while (i < raw.Length)
        {
            uint u = 0;
            int shift = 0;
            while (true)
            {
                if (i >= raw.Length || shift > 28) return null;
                byte b = raw[i++];
                u |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) break;
                shift += 7;
            }
            if (values.Count >= most) return null;
            values.Add((int)(u >> 1) ^ -(int)(u & 1));
        }
        return values.ToArray();
    }

    /// <summary>The bytes packed, at most <paramref name="most"/> of them; nothing when they are damaged.</summary>
    public static byte[]? UnpackBytes(byte[]? packed, long most)
    {
        if (packed == null) return null;
        if (packed.Length == 0) return [];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = deflate.Read(buffer)) > 0)
            {
                if (output.Length + read > most) return null;
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
