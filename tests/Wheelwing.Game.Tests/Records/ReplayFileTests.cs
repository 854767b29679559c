/*
 * Checks how replay files are read and which ones the store keeps. The first class writes one
 * broken file per case into its own temporary folder, reads it by path, and compares the exact
 * message and what is left on disk. Sealed and Head build bodies that pass the outer checks, so
 * that the checks on the content are reached, while Changed spoils single bytes. The second class
 * keeps 23 runs in the fixture's replay folder and checks pruning, numbering and the best run.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Wheelwing.Game.Level;
using Wheelwing.Game.Tests.Core;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Records;

/// <summary>Replay files that are broken, cut, hostile or not files at all: refused with one line, left as they were.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder. The check
    /// that the folder holds a single entry depends on that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wheelwing-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static RunTape Tape() => new() { Level = 3, Bike = 1, PhysicsStep = 1f / 60f, Outcome = "Level 3: won with 00:13 left", Won = true, TimeMs = 25_640, Splits = [12_720, 25_640], FinalHash = "1B35425F0DED1569" };

    // A file whose header and digest are right around a body the game did not write.
    private static byte[] Sealed(Action<BinaryWriter> body)
    {
        var packed = new MemoryStream();
        // Both writers must be closed before the length is read, or the last deflated bytes are
        // missing. leaveOpen keeps the memory stream usable after that.
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(z))
            body(w);
        // The header is borrowed from a real file, so only the body length at offset 6 needs
        // replacing.
        var head = ReplayFile.ToBytes(Tape()).AsSpan(0, 10).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(6), (int)packed.Length);
        var file = new byte[10 + packed.Length + 32];
        head.CopyTo(file, 0);
        packed.ToArray().CopyTo(file, 10);
        SHA256.HashData(file.AsSpan(0, file.Length - 32), file.AsSpan(file.Length - 32));
        return file;
    }

    // The fields of a run up to its frames, as the game writes them.
    private static void Head(BinaryWriter w, int level, int frameCount, int frameBytes)
    {
        w.Write(level);
        w.Write(0);
        w.Write(false);
        w.Write(1f / 60f);
        w.Write((byte)0);
        w.Write("");
        w.Write(false);
        w.Write(1000);
        w.Write((ushort)0);
        w.Write("");
        w.Write(5);
        w.Write(0);
        w.Write(frameCount);
        w.Write(frameBytes);
    }

    /// <summary>
    /// Each row pairs a case name, which the test's switch turns into a file, with the words
    /// expected after "it " in the message.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "empty", "is not a Wheelwing replay" },
        { "text", "is not a Wheelwing replay" },
        { "cut in half", "is cut short" },
        { "cut in its header", "is cut short" },
        { "a byte added", "has bytes after its end" },
        { "a byte changed", "is damaged (its digest does not match its content)" },
        { "a newer version", "is of replay version 9, which this game does not read (it reads 1 to 1)" },
        { "too large", "is larger than 16384 KiB" },
        { "a level the game has not", "is damaged (level 99 is not one of the game's levels)" },
        { "a run that stops short", "is damaged (it ends in the middle of a run)" },
        { "a frame count far past a run", "is damaged (more frames than a run has)" },
        { "unpacks into gigabytes", "is damaged (it unpacks into far more than a run holds)" },
        { "a named pipe", "is a named pipe, not a regular file" },
        { "a folder", "is a folder, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_or_hostile_replay_is_refused_with_one_line_and_left_as_it_is(string what, string why)
    {
        string path = Path.Combine(_dir, "run.wwr");
        var good = ReplayFile.ToBytes(Tape());
        // Null marks the cases that are not plain bytes: too large, a named pipe and a folder. The
        // newer version only sets byte 4 to 9 and leaves the digest stale, so its message appears
        // only if the version is checked before the digest. In the same way, the cut files must be
        // found short before their digest is compared.
        byte[]? bytes = what switch
        {
            "empty" => [],
            "text" => "{\"level\": 3}"u8.ToArray(),
            "cut in half" => good[..(good.Length / 2)],
            "cut in its header" => good[..8],
            "a byte added" => [.. good, 0],
            "a byte changed" => Changed(good, good.Length / 2),
            "a newer version" => Changed(good, 4, 9),
            "a level the game has not" => Sealed(w => Head(w, 99, 0, 0)),
            "a run that stops short" => Sealed(w => w.Write(3)),
            "a frame count far past a run" => Sealed(w => Head(w, 3, int.MaxValue, 0)),
            "unpacks into gigabytes" => Sealed(w =>
            {
                Head(w, 3, 0, ReplayFile.MaxBodyBytes);
                // With the head's fields in front, the body unpacks to slightly more than
                // MaxBodyBytes, while a run of zeros deflates to very little.
                w.Write(new byte[ReplayFile.MaxBodyBytes]);
            }),
            _ => null,
        };
        if (bytes is not null) File.WriteAllBytes(path, bytes);
        else if (what == "too large")
        {
            using var f = File.Create(path);
            // One byte over the limit is enough. The length is set without writing any content.
            f.SetLength(ReplayFile.MaxFileBytes + 1L);
        }
        else if (what == "a named pipe") HostileSaveFileTests.Mkfifo(path);
        else Directory.CreateDirectory(path);
        var before = bytes;

        var tape = ReplayFile.Read(path, out string? problem);

        Assert.Null(tape);
        Assert.Equal($"Replay {path} cannot be played: it {why}.", problem);
        // Nothing is written, moved or removed: the file is there as it was.
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));
        else Assert.True(Directory.Exists(path) || File.Exists(path));
        // A temporary file or a renamed copy left beside the replay would fail here.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_replay_reads_back_as_written_through_a_link_too()
    {
        string path = Path.Combine(_dir, "best.wwr");
        ReplayFile.Write(path, Tape());
        string link = Path.Combine(_dir, "linked.wwr");
        File.CreateSymbolicLink(link, path);
        foreach (var p in new[] { path, link })
        {
            var t = ReplayFile.Read(p, out string? problem);
            // The reader's own reason is passed as the message, so a failure tells why the file
            // was refused.
            Assert.True(t is not null, problem);
            Assert.Equal((3, 1, 25_640, "1B35425F0DED1569"), (t!.Level, t.Bike, t.TimeMs, t.FinalHash));
            Assert.Equal([12_720, 25_640], t.Splits);
        }
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay intact. With to left at 0 the byte is XORed with
    /// 0x5A, which changes any value (0x00 becomes 0x5A, 0xFF becomes 0xA5). A byte therefore
    /// cannot be set to 0 through this helper.
    /// </summary>
    private static byte[] Changed(byte[] good, int at, byte to = 0)
    {
        var b = (byte[])good.Clone();
        b[at] = to == 0 ? (byte)(b[at] ^ 0x5A) : to;
        return b;
    }
}

/// <summary>The replays folder: the last twenty runs and each level's best, and nothing but the game's own files removed.</summary>
public sealed class ReplayStoreTests
{
    [Fact]
    public void The_last_twenty_runs_are_kept_with_each_level_s_best_and_what_is_no_file_of_the_game_s_stays()
    {
        using var g = new GameFixture();
        Directory.CreateDirectory(ReplayStore.Folder);
        // Someone's pipe at the name of the oldest run: it is never removed, whatever is pruned.
        string pipe = Path.Combine(ReplayStore.Folder, "run-000000" + ReplayFile.Extension);
        HostileSaveFileTests.Mkfifo(pipe);
        var kept = new List<string>();
        // Each run is 1 ms faster than the one before, from 39,999 down to 39,977. Only run 5 is
        // flagged as best, so the check below can tell the flag from the fastest time.
        for (int i = 1; i <= 23; i++)
        {
            var t = new RunTape { Level = 2, Bike = 0, PhysicsStep = 1f / 60f, TimeMs = 40_000 - i, Won = true };
            kept.Add(ReplayStore.Keep(t, best: i == 5)!);
        }
        Assert.Equal(Path.Combine(ReplayStore.Folder, "run-000023" + ReplayFile.Extension), kept[^1]);
        var runs = ReplayStore.Runs();
        Assert.Equal(ReplayStore.LastRuns + 1, runs.Count); // the twenty newest and the pipe
        Assert.Equal(pipe, runs[0].Path);
        // Of 23 runs the three oldest are pruned, leaving 4 to 23 in ascending order after the
        // pipe, which counts as number 0.
        Assert.Equal(Enumerable.Range(4, 20), runs.Skip(1).Select(r => r.Number));
        Assert.True(File.Exists(pipe));
        // The best is the run that was one when it was flown, not the last one.
        Assert.Equal(40_000 - 5, ReplayStore.Best(2)!.TimeMs);
        Assert.Null(ReplayStore.Best(3));
    }
}
