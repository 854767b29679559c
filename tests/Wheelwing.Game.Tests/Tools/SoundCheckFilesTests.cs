/*
 * Checks what Recording.Load and Recording.Save do with pipes, folders, devices, links and
 * malformed WAV data. Inputs for Load are built from bytes: Format fills a format body, Chunk puts
 * an id and a claimed size before a body, and Wav joins chunks behind a header, so a test can make
 * a size lie. The two refusal theories take case names from a data method and turn them into files
 * in a switch, so a new case needs an entry in both places. Loads and saves that might block run
 * on a worker with a time limit.
 */
using System.Buffers.Binary;
using Wheelwing.Game.Tests.Core;
using Wheelwing.SoundCheck;

namespace Wheelwing.Game.Tests.Tools;

/// <summary>
/// The sound check tool reads recordings and writes pieces like the game reads and writes its own files: only regular
/// files, bounded, and what is no WAV it can read is one line naming the file, never a hang or a stack trace.
/// </summary>
public sealed class SoundCheckFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case starts with an empty folder. The
    /// count of entries after a refused save relies on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ww-soundcheck-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A RIFF/WAVE header followed by the chunks given.
    private static byte[] Wav(params byte[][] chunks)
    {
        var s = new MemoryStream();
        // The RIFF size stays 0 in these files, including the one that must load, so a reader that
        // insisted on a correct size would fail that test.
        s.Write("RIFF\0\0\0\0WAVE"u8);
        foreach (var c in chunks) s.Write(c);
        return s.ToArray();
    }

    /// <summary>
    /// The size is written as given and never checked against the body, which lets a chunk claim 4
    /// GB over eight bytes. The id must be four ASCII characters, hence the space in "fmt ".
    /// </summary>
    private static byte[] Chunk(string id, uint size, byte[] body)
    {
        var c = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), size);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>
    /// Lays out a 16-byte PCM format: tag 1 at offset 0, channels at 2, rate at 4 and bits at 14.
    /// The byte rate at 8 and the block size at 12 are left at zero, so a file that must load also
    /// shows that the reader does without them.
    /// </summary>
    private static byte[] Format(int channels, int rate, int bits = 16)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    /// <summary>
    /// Pairs a case name with text the error must contain. The name has to match a label in the
    /// test's switch: an unknown one would create no file and be judged like "nothing".
    /// </summary>
    public static TheoryData<string, string> Unreadable()
    {
        var cases = new TheoryData<string, string>
        {
            { "a named pipe", "is a named pipe, not a regular file" },
            { "a folder", "is a folder, not a regular file" },
            { "nothing", "there is no such file" },
            { "text", "not a WAV file" },
            { "a format chunk of four bytes", "a format chunk of 4 bytes" },
            { "a chunk that claims 4 GB", "no data chunk" },
            { "data before its format", "data before its format" },
            { "no channels", "a format of no channels" },
            { "a sample rate of 0 Hz", "a sample rate of 0 Hz" },
            { "8-bit samples", "only 16-bit integer or 32-bit float PCM" },
            { "larger than the limit", "is larger than" },
        };
        // Device nodes can be made (in the test's own folder) only as root.
        if (Environment.UserName == "root") cases.Add("a link to an endless device", "is a character device, not a regular file");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_recording_that_is_no_readable_wav_is_refused_with_one_line_naming_it(string what, string problem)
    {
        string path = Path.Combine(_dir, "take.wav");
        long limit = Recording.MaxBytes;
        switch (what)
        {
            case "a named pipe": HostileSaveFileTests.Mkfifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "nothing": break;
            case "text": File.WriteAllText(path, "not a recording at all"); break;
            case "a format chunk of four bytes": File.WriteAllBytes(path, Wav(Chunk("fmt ", 4, [1, 0, 1, 0]))); break;
            case "a chunk that claims 4 GB": File.WriteAllBytes(path, Wav(Chunk("junk", uint.MaxValue, new byte[8]))); break;
            case "data before its format": File.WriteAllBytes(path, Wav(Chunk("data", 4, new byte[4]))); break;
            case "no channels": File.WriteAllBytes(path, Wav(Chunk("fmt ", 16, Format(0, 44100)))); break;
            case "a sample rate of 0 Hz": File.WriteAllBytes(path, Wav(Chunk("fmt ", 16, Format(1, 0)))); break;
            case "8-bit samples": File.WriteAllBytes(path, Wav(Chunk("fmt ", 16, Format(1, 44100, 8)), Chunk("data", 4, new byte[4]))); break;
            case "larger than the limit":
                // This file is 12 + 24 + 4104 = 4140 bytes, so lowering the limit to 1024 makes it
                // too large without writing a huge recording.
                File.WriteAllBytes(path, Wav(Chunk("fmt ", 16, Format(1, 44100)), Chunk("data", 4096, new byte[4096])));
                limit = 1024;
                break;
            case "a link to an endless device":
                string node = Path.Combine(_dir, "zero");
                HostileSaveFileTests.Mknod(node, "1", "5");
                File.CreateSymbolicLink(path, node);
                break;
        }
        // On a worker, so a read that blocks fails the test instead of holding the run.
        var load = Task.Run(() => Recording.Load(path, limit));
        // WhenAny gives back the task that ended first, so this fails if the delay wins. A load
        // that threw also counts as ended, and its exception is examined next.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, $"{what}: the read did not return");
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => load);
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The eight bytes are two stereo frames of 16-bit samples. The first holds 16384 and -16384,
    /// which cancel out when mixed to one channel, and the second is silent, so two zeros are
    /// expected. Taking the size of 0 at its word would give no samples.
    /// </summary>
    [Fact]
    public void A_recording_whose_recorder_was_stopped_reads_to_the_end_of_the_file()
    {
        string path = Path.Combine(_dir, "take.wav");
        var samples = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(samples.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(samples.AsSpan(2), -16384);
        // Stereo; the data chunk's size left at 0, as a recorder killed before it wrote it leaves it.
        File.WriteAllBytes(path, Wav(Chunk("fmt ", 16, Format(2, 44100)), Chunk("data", 0, samples)));
        var r = Recording.Load(path);
        Assert.Equal(44100, r.Rate);
        Assert.Equal([0f, 0f], r.Samples);
    }

    public static TheoryData<string> NotRegular()
    {
        var cases = new TheoryData<string> { "a named pipe", "a folder" };
        if (Environment.UserName == "root") cases.Add("a device node");
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task A_piece_is_never_written_over_what_is_not_a_regular_file(string what)
    {
        string path = Path.Combine(_dir, "piece.wav");
        switch (what)
        {
            case "a named pipe": HostileSaveFileTests.Mkfifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a device node": HostileSaveFileTests.Mknod(path, "1", "3"); break;
        }
        // Noted before the save so that the same kind can be demanded afterwards. Links are not
        // followed, so the entry at the path itself is judged.
        string kind = Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false)!;
        // Opening a pipe for writing can block while nobody reads it, so the save runs on a worker
        // too.
        var save = Task.Run(() => Recording.Save(path, [0.5f, -0.5f], 44100));
        Assert.True(await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(20))) == save, $"{what}: the write did not return");
        var e = await Assert.ThrowsAsync<IOException>(() => save);
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        Assert.Equal(kind, Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false));
        // The refused save must not leave a temporary file beside the piece.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// The target first holds plain text, so reading it back as a WAV proves that the old content
    /// was replaced. The path given to Save is the link, while Load reads the target directly.
    /// </summary>
    [Fact]
    public void A_piece_saved_at_a_link_replaces_the_file_it_leads_to_whole_and_reads_back()
    {
        string target = Path.Combine(_dir, "kept", "piece.wav"), link = Path.Combine(_dir, "piece.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "an older piece");
        File.CreateSymbolicLink(link, target);
        Recording.Save(link, [0.5f, -0.5f, 0f], 22050);
        // LinkTarget would be null if the save had put a regular file in the link's place.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        var r = Recording.Load(target);
        Assert.Equal(22050, r.Rate);
        Assert.Equal(3, r.Samples.Length);
        // Compared to three decimals, which leaves room for rounding in the stored samples.
        Assert.Equal(0.5f, r.Samples[0], 3);
        Assert.Equal(-0.5f, r.Samples[1], 3);
    }
}
