/*
 * Turns a RunTape into the bytes of a replay and back. Writing goes through ToBytes, which
 * deflates the fields in a fixed order and wraps them in a header and a digest; ReadBody must take
 * the fields in that same order. Reading goes through FromBytes, which looks at the header,
 * lengths and digest before anything is inflated, then parses the body and steps through its
 * frames. The parsing helpers report bad content by throwing, and FromBytes turns those exceptions
 * into a reason that Read makes into a full sentence.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>
/// The replay file: "WWRP", the format version, the body's length, the body (deflated) and a SHA-256 digest of all
/// that comes before it. Read like the save file: a regular file only, bounded, the digest checked, every frame
/// decoded before play, and one line saying what is wrong with a file that is refused.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".wwr";

    /// <summary>The largest file read; a minute's run at 300 frames a second is a few hundred kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The largest body once inflated, so a small file cannot unpack into the whole memory.</summary>
    public const int MaxBodyBytes = 64 << 20;

    /// <summary>
    /// These two limits are held against counts read from the body, before those counts are used to
    /// read or play anything.
    /// </summary>
    public const int MaxFrames = 4_000_000;
    public const int MaxPoses = 1_000_000;
    /// <summary>
    /// Counted in chars of the decoded string, not in bytes.
    /// </summary>
    private const int MaxText = 1000;

    private static readonly byte[] Magic = "WWRP"u8.ToArray();
    /// <summary>
    /// Magic at 0, version at 4, body length at 6, so the body starts at 10. With a 100-byte body
    /// the digest starts at 110 and the file is 142 bytes long.
    /// </summary>
    private const int HeaderBytes = 4 + 2 + 4;
    private const int DigestBytes = 32;
    /// <summary>
    /// Writes no byte order mark and throws on invalid bytes instead of replacing them, which is
    /// what lets FromBytes report a text that is not UTF-8.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>
    /// The body carries no field names or tags, so any change to the order or type of a write here
    /// needs the same change in ReadBody.
    /// </summary>
    public static byte[] ToBytes(RunTape t)
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Utf8, leaveOpen: true))
        {
            w.Write(t.Level);
            w.Write(t.Bike);
            w.Write(t.InvertPitch);
            w.Write(t.PhysicsStep);
            // The count is a single byte, so bindings past the first 255 are left out; the loop
            // stops at the same number to keep count and entries in step.
            w.Write((byte)Math.Min(t.Bindings.Count, 255));
            for (int i = 0; i < t.Bindings.Count && i < 255; i++)
            {
                w.Write(t.Bindings[i].Action);
                w.Write(t.Bindings[i].Binding);
            }
            w.Write(t.Outcome);
            w.Write(t.Won);
            w.Write(t.TimeMs);
            w.Write((ushort)t.Splits.Length);
            foreach (int s in t.Splits) w.Write(s);
            w.Write(t.FinalHash);
            w.Write(t.PoseEvery);
            w.Write(t.Poses.Count);
            foreach (var p in t.Poses)
            {
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Position.Z);
                w.Write(p.Rotation.X);
                w.Write(p.Rotation.Y);
                w.Write(p.Rotation.Z);
                w.Write(p.Rotation.W);
                w.Write(p.Kind);
            }
            w.Write(t.FrameCount);
            w.Write(t.Frames.Length);
            w.Write(t.Frames);
        }
        // Taken only after the using block has ended: disposing the writer and then the deflater
        // pushes out the last compressed bytes, and leaveOpen keeps the memory stream usable until
        // here.
        var packed = body.ToArray();
        var file = new byte[HeaderBytes + packed.Length + DigestBytes];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), RunTape.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), packed.Length);
        packed.CopyTo(file, HeaderBytes);
        // The digest covers the header too, so a changed version or length is caught as well as a
        // changed body. It must come last, once all the bytes before it are in place.
        SHA256.HashData(file.AsSpan(0, HeaderBytes + packed.Length), file.AsSpan(HeaderBytes + packed.Length));
        return file;
    }

    /// <summary>Writes the run whole: a temporary file, then renamed into place.</summary>
    public static void Write(string path, RunTape t) => AtomicFile.WriteAllBytes(path, ToBytes(t));

    /// <summary>The run in the file, or null and one line saying why it cannot be played.</summary>
    public static RunTape? Read(string path, out string? problem)
    {
        var bytes = BoundedFile.TryReadAllBytes(path, out string? why, MaxFileBytes);
        if (bytes is null)
        {
            problem = Line(path, why ?? "cannot be read");
            return null;
        }
        var tape = FromBytes(bytes, out why);
        problem = tape is null ? Line(path, why!) : null;
        return tape;
    }

    /// <summary>
    /// The reason is worded to follow "it", and its own full stop is trimmed so that the sentence
    /// ends in just one.
    /// </summary>
    private static string Line(string path, string why) => $"Replay {path} cannot be played: it {why.TrimEnd('.')}.";

    /// <summary>The run in the bytes, or null and the reason (its words follow "it ...").</summary>
    public static RunTape? FromBytes(byte[] file, out string? problem)
    {
        problem = null;
        if (file.Length < 4 || !file.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "is not a Wheelwing replay";
            return null;
        }
        if (file.Length < HeaderBytes + DigestBytes)
        {
            problem = "is cut short";
            return null;
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        // Tested before the digest, so a file of a newer version is reported as such. ReadBody is
        // not told the version: each accepted version is parsed with the same layout.
        if (version > RunTape.FormatVersion || version < 1)
        {
            problem = $"is of replay version {version.ToString(CultureInfo.InvariantCulture)}, which this game does not read (it reads 1 to {RunTape.FormatVersion.ToString(CultureInfo.InvariantCulture)})";
            return null;
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(6));
        // The sum is made in long because a length near int.MaxValue would overflow an int and
        // slip past. Once this passes, the int sums below cannot overflow, as they are no larger
        // than the file.
        if (length < 0 || (long)HeaderBytes + length + DigestBytes > file.Length)
        {
            problem = "is cut short";
            return null;
        }
        if (HeaderBytes + length + DigestBytes != file.Length)
        {
            problem = "has bytes after its end";
            return null;
        }
        Span<byte> digest = stackalloc byte[DigestBytes];
        SHA256.HashData(file.AsSpan(0, HeaderBytes + length), digest);
        if (!CryptographicOperations.FixedTimeEquals(digest, file.AsSpan(HeaderBytes + length, DigestBytes)))
        {
            problem = "is damaged (its digest does not match its content)";
            return null;
        }
        try
        {
            // The stream is a window on the body alone, without a copy, so the inflater cannot run
            // on into the digest.
            var tape = ReadBody(new MemoryStream(file, HeaderBytes, length, writable: false));
            Check(tape);
            return tape;
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is an IOException, so this catch has to stand before the
            // general one to give its own wording.
            problem = "is damaged (it ends in the middle of a run)";
            return null;
        }
        catch (DecoderFallbackException)
        {
            problem = "is damaged (a text in it is not UTF-8)";
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            problem = "is damaged (" + e.Message.TrimEnd('.') + ")";
            return null;
        }
    }

    private static RunTape ReadBody(Stream packed)
    {
        using var z = new DeflateStream(packed, CompressionMode.Decompress);
        using var limited = new LimitedStream(z, MaxBodyBytes);
        using var r = new BinaryReader(limited, Utf8);
        var t = new RunTape
        {
            Level = r.ReadInt32(),
            Bike = r.ReadInt32(),
            InvertPitch = r.ReadBoolean(),
            PhysicsStep = r.ReadSingle(),
        };
        if (t.Level < 1 || t.Level > Stages.MainLevelsScene.PlayableLevels) throw new InvalidDataException($"level {t.Level.ToString(CultureInfo.InvariantCulture)} is not one of the game's levels");
        if (t.Bike < 0 || t.Bike > 4) throw new InvalidDataException($"bike {t.Bike.ToString(CultureInfo.InvariantCulture)} is not one of the game's bikes");
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(t.PhysicsStep is > 0.001f and < 0.1f)) throw new InvalidDataException("the physics step is not one the game runs");
        int bindings = r.ReadByte();
        for (int i = 0; i < bindings; i++) t.Bindings.Add((Text(r), Text(r)));
        t.Outcome = Text(r);
        t.Won = r.ReadBoolean();
        t.TimeMs = r.ReadInt32();
        int splits = r.ReadUInt16();
        t.Splits = new int[splits];
        for (int i = 0; i < splits; i++) t.Splits[i] = r.ReadInt32();
        t.FinalHash = Text(r);
        t.PoseEvery = r.ReadInt32();
        int poses = r.ReadInt32();
        if (t.PoseEvery < 1 || t.PoseEvery > 1000) throw new InvalidDataException("the ghost poses are spaced oddly");
        if (poses < 0 || poses > MaxPoses) throw new InvalidDataException("more ghost poses than a run makes");
        // The claimed count reserves room for 65,536 poses at most; beyond that the list grows
        // only as poses are really read.
        t.Poses = new List<GhostPose>(Math.Min(poses, 1 << 16));
        for (int i = 0; i < poses; i++)
        {
            var p = new Vector3(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            var q = new Quaternion(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            byte kind = r.ReadByte();
            // The kind is an unsigned byte, so only the upper end needs a test.
            if (kind > GhostPose.Flying) throw new InvalidDataException("a ghost pose is of an unknown kind");
            // A rotation of almost no length has no direction to normalize and would give NaN, so
            // it becomes the identity.
            t.Poses.Add(new GhostPose(p, q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity, kind));
        }
        t.FrameCount = r.ReadInt32();
        int frameBytes = r.ReadInt32();
        if (t.FrameCount < 0 || t.FrameCount > MaxFrames) throw new InvalidDataException("more frames than a run has");
        if (frameBytes < 0 || frameBytes > MaxBodyBytes) throw new InvalidDataException("frames larger than a run makes");
        t.Frames = r.ReadBytes(frameBytes);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortfall is turned into an exception here.
        if (t.Frames.Length != frameBytes) throw new EndOfStreamException();
        if (r.Read() != -1) throw new InvalidDataException("bytes after the frames");
        return t;
    }

    // Every frame is read once before play, so a replay that would break half way is refused at the start.
    private static void Check(RunTape t)
    {
        // The frames are decoded only to see whether they can be; an exception from the reader
        // travels up to the catch blocks of FromBytes.
        var reader = new TapeReader(t);
        while (reader.Next())
        {
        }
        if (t.Splits.Length > 1000) throw new InvalidDataException("more splits than a level has objectives");
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException("a ghost pose is not a place");

    private static string Text(BinaryReader r)
    {
        string s = r.ReadString();
        if (s.Length > MaxText) throw new InvalidDataException("a text far longer than any the game writes");
        return s;
    }

    /// <summary>Fails a read that goes past a set number of bytes.</summary>
    private sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Inflated bytes are counted as they come out, so the limit holds whatever the packed
            // size. Exactly the limit passes and one byte more throws. The base class routes
            // ReadByte and the span Read through this method, so they are counted too.
            int n = inner.Read(buffer, offset, count);
            _read += n;
            if (_read > limit) throw new InvalidDataException("it unpacks into far more than a run holds");
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
