using System.Buffers.Binary;

namespace Vantorel.Engine;

/// <summary>Reads a clip's duration from its file header, so a silent source knows when a sound would have ended.</summary>
public static class AudioClipLength
{
    /// <summary>Seconds, or null when the file cannot be read as WAV or Ogg Vorbis.</summary>
    public static float? Read(string? file)
    {
        if (file == null || !File.Exists(file)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
                return Wav(bytes);
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
                return Ogg(bytes);
        }
        catch (IOException)
        {
        }
        return null;
    }

    private static float? Wav(byte[] b)
    {
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0) return null;
            if (id.SequenceEqual("fmt "u8) && pos + 16 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16));
            if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0) return null;
                int available = Math.Min(size, b.Length - pos - 8);
                return available / (float)byteRate;
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    private static float? Ogg(byte[] b)
    {
        // The Vorbis identification header (first page) has the sample rate; the last page's granule position is the sample count.
        int rate = 0;
        int vorbis = b.AsSpan(0, Math.Min(b.Length, 256)).IndexOf("\x01vorbis"u8);
        if (vorbis >= 0 && vorbis + 16 <= b.Length) rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(vorbis + 12));
        if (rate <= 0) return null;
        int last = b.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > b.Length) return null;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(last + 6));
        return granule <= 0 ? null : granule / (float)rate;
    }
}
