using System.Buffers.Binary;
using Wheelwing.Engine.Platform;

namespace Wheelwing.SoundCheck;

/// <summary>A WAV recording as mono samples (-1..1): 16-bit or 32-bit float PCM, any rate, channels averaged.</summary>
public sealed class Recording
{
    public Recording(float[] samples, int rate)
    {
        Samples = samples;
        Rate = rate;
    }

    public float[] Samples { get; }

    public int Rate { get; }

    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>The largest file read: 38 minutes of 48 kHz stereo 32-bit float, far beyond any take the checks make.</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>
    /// Reads a WAV file; what cannot be one (no regular file, too large, chunks that run past the end, a format it
    /// cannot decode) is an <see cref="InvalidDataException"/> whose message names the file and the problem.
    /// </summary>
    public static Recording Load(string path, long maxBytes = MaxBytes)
    {
        // Only a regular file of a bounded size: a pipe would hold the tool for ever, a link to an endless device
        // would fill the memory.
        string? kind = BoundedFile.KindOf(path);
        if (kind is null) throw new InvalidDataException($"{path}: there is no such file");
        if (kind != "a regular file") throw new InvalidDataException($"{path} is {kind}, not a regular file");
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
        {
            if (fs.Length > maxBytes) throw new InvalidDataException($"{path} is larger than {maxBytes >> 20} MiB");
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        if (bytes.Length < 12 || bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) is false || bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8) is false)
            throw new InvalidDataException($"{path}: not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        // Positions in long: a chunk's size is any 32-bit number, and the next chunk's place must not wrap.
        long pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int at = (int)pos;
            var id = bytes.AsSpan(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException($"{path}: a format chunk of {size} bytes (16 or more, inside the file)");
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2, 2));
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4, 4)), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14, 2));
                if (format == 0xFFFE && size >= 26 && body + 26 <= bytes.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24, 2));
                if (channels == 0) throw new InvalidDataException($"{path}: a format of no channels");
                if (rate is < 1000 or > 384_000) throw new InvalidDataException($"{path}: a sample rate of {rate} Hz (1000 to 384000)");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{path}: data before its format");
                // A recorder stopped by a signal leaves the size unwritten: the data runs to the end of the file.
                long avail = bytes.Length - body;
                if (size == 0 || size > avail) size = avail;
                try
                {
                    return new Recording(Decode(bytes.AsSpan(body, (int)size), format, bits, channels), rate);
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"{path}: {e.Message}");
                }
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        int width = bits / 8;
        if (!((format == 1 && bits == 16) || (format == 3 && bits == 32)))
            throw new InvalidDataException($"only 16-bit integer or 32-bit float PCM (format {format}, {bits} bits)");
        int frames = data.Length / (width * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice((f * channels + c) * width, width);
                sum += format == 1 ? BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f : BinaryPrimitives.ReadSingleLittleEndian(s);
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    /// <summary>Writes mono 16-bit PCM, whole: only a regular file (or one a link leads to) is replaced.</summary>
    public static void Save(string path, float[] samples, int rate)
    {
        using var f = new MemoryStream(44 + samples.Length * 2);
        using (var w = new BinaryWriter(f, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + samples.Length * 2);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples.Length * 2);
            foreach (float s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        }
        AtomicFile.WriteAllBytes(path, f.ToArray());
    }
}
