using System.Buffers.Binary;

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

    public static Recording Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) is false || bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8) is false)
            throw new InvalidDataException($"{path}: not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14, 2));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{path}: data before its format");
                // A recorder stopped by a signal leaves the size unwritten: the data runs to the end of the file.
                long avail = bytes.Length - body;
                if (size == 0 || size > avail) size = avail;
                return new Recording(Decode(bytes.AsSpan(body, (int)size), format, bits, channels), rate);
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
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

    /// <summary>Writes mono 16-bit PCM.</summary>
    public static void Save(string path, float[] samples, int rate)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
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
}
