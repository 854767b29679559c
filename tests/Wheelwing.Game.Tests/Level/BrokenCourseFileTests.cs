/*
 * Starts level 3 from content that has been damaged and checks that the fault is logged and the
 * level still has objectives. Each test copies the content folder, changes or replaces one file
 * under Levels in the copy, and only then builds a GameFixture on that copy and loads the scene.
 * The log lines captured by the fixture and the game manager's objective count give the result.
 * The shipped content is only read.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Level;

/// <summary>A course file broken by hand is logged, and its level still builds and can be played.</summary>
public sealed partial class BrokenCourseFileTests
{
    /// <summary>
    /// Must be the course that level 3 uses, since the tests set CurrentLevel to 3; another name
    /// would damage a file the level doesn't load.
    /// </summary>
    private const string Course = "Course03";

    /// <summary>
    /// The change is a small language read by the test below: "cut" halves the file, "text:"
    /// replaces the course's title, and anything else is a top-level key, "=", and the JSON to put
    /// there.
    /// </summary>
    public static TheoryData<string, string, string> Files() => new()
    {
        // what, how the file is changed, the line logged
        { "cut in half", "cut", "cannot be read" },
        { "null look", "look=null", "has no value for look" },
        { "null terrain", "terrain=null", "has no value for terrain" },
        { "null track", "track=null", "has no value for track" },
        { "null ramps", "ramps=null", "has no value for ramps" },
        { "a null ramp", "ramps=[null]", "has no value for ramps[0]" },
        { "null canyons", "canyons=null", "has no value for canyons" },
        { "null scenery", "scenery=null", "has no value for scenery" },
        { "null objectives", "objectives=null", "has no value for objectives" },
        { "a null ring", "objectives=[null]", "has no value for objectives[0]" },
        { "null track points", "track={\"points\":[null,null]}", "has no value for track.points[1], track.points[0]" },
        { "an unpaired surrogate in a text", "text:\"\\ud800\"", "cannot be read" },
        // These stalled the scenery planner forever or brought the process down in the terrain builder.
        { "hills of 1e30 m", "terrain={\"hills\":1e30}", "cannot be used: terrain.hills 1E+30 out of range" },
        { "a hundred million pillars", "scenery=[{\"kind\":\"pillars\",\"count\":100000000}]", "cannot be used: scenery[0].count 100000000 out of range" },
        // Long lists held the start for minutes: ten thousand ramps or a hundred full pillar fields never finished building.
        { "three hundred ramps", "ramps=[" + string.Join(",", Enumerable.Repeat("{\"distance\":130,\"length\":16,\"height\":4,\"width\":10}", 300)) + "]", "cannot be used: ramps with 300 entries out of range" },
        { "a long track", "track={\"width\":12,\"points\":[" + string.Join(",", Enumerable.Range(0, 1000).Select(i => $"{{\"x\":0,\"z\":{i}}}")) + "]}", "cannot be used: track.points with 1000 entries out of range" },
        { "five full pillar fields", "scenery=[" + string.Join(",", Enumerable.Repeat("{\"kind\":\"pillars\",\"x\":-220,\"z\":350,\"radius\":150,\"count\":1000}", 5)) + "]", "cannot be used: scenery of 5000 pieces in all out of range" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_level_builds_and_plays_and_the_fault_is_logged(string what, string change, string line)
    {
        string content = CopyContent();
        string path = Path.Combine(content, "Levels", Course + ".json");
        // The course files may hold comment lines, which JsonNode.Parse refuses by default, so
        // they are taken out before any change.
        string text = Comments().Replace(File.ReadAllText(path), "");
        if (change == "cut") text = text[..(text.Length / 2)];
        else if (change.StartsWith("text:", StringComparison.Ordinal)) text = text.Replace("\"Red Canyon\"", change[5..], StringComparison.Ordinal);
        else
        {
            var o = JsonNode.Parse(text)!.AsObject();
            // Only the first "=" splits: "ramps=[null]" gives the key ramps and the value [null].
            int eq = change.IndexOf('=');
            // Parsing "null" gives a C# null, and storing that keeps the key with a JSON null; the
            // key is not removed.
            o[change[..eq]] = JsonNode.Parse(change[(eq + 1)..]);
            text = o.ToJsonString();
        }
        File.WriteAllText(path, text);
        using var g = new GameFixture(content: content);
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(30);
        Assert.False(g.Captured.Contains("failed to build"), what);
        // On failure the whole captured log is shown, so a changed wording can be told from a
        // fault that was not logged.
        Assert.True(g.Captured.Contains(line), what + ": " + string.Join(" | ", g.Captured.Lines.Select(l => l.Message)));
        Assert.NotNull(SceneObject.FindWithTag("GameController"));
        Assert.True(Vrn_GameManager.Instance.Objectives > 0, what + ": the level has nothing to fly");
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("without levels", "{ \"levels\": [] }")]
    [InlineData("not JSON", "{ \"levels\": [")]
    public void A_level_catalogue_that_holds_no_level_plays_the_meadow_s_rings(string what, string? text)
    {
        string content = CopyContent();
        string path = Path.Combine(content, "Levels", "Levels.json");
        // A null text stands for the missing file; the other cases overwrite the catalogue.
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
        using var g = new GameFixture(content: content);
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(30);
        Assert.False(g.Captured.Contains("Exception"), what + ": " + string.Join(" | ", g.Captured.Lines.Select(l => l.Message)));
        Assert.True(g.Captured.Contains("holds no level; a plain meadow level is played", LogLevel.Error), what);
        // Level 3 is asked for, yet the catalogue has none, so the 3 objectives are those of the
        // built-in meadow.
        Assert.Equal(3, Vrn_GameManager.Instance.Objectives);
    }

    /// <summary>
    /// The clock stops at 99:59, so 100 minutes and more read 99:58 after one tick, while 99
    /// minutes reads 98:59. The longest case is the last whole minute that fits an int in seconds:
    /// 35,791,394 * 60 = 2,147,483,640, and one minute more would overflow.
    /// </summary>
    [Theory]
    [InlineData(35_791_394, "99:58")]
    [InlineData(10_000_000, "99:58")]
    [InlineData(100, "99:58")]
    [InlineData(99, "98:59")]
    [InlineData(1, "00:59")]
    public void A_level_list_with_a_clock_of_any_length_starts_the_level_and_counts_down(int minutes, string afterTheFirstTick)
    {
        // The clock's texts were all made at the start: ten million minutes took 22 GB and never started, and the
        // longest clock a level list can hold threw at the start, so no ring was shown and nothing counted.
        string content = CopyContent();
        string path = Path.Combine(content, "Levels", "Levels.json");
        var o = JsonNode.Parse(Comments().Replace(File.ReadAllText(path), ""))!.AsObject();
        // The list counts from zero, so index 2 is level 3. Seconds are set to 0 to make the
        // expected text depend on the minutes alone.
        o["levels"]![2]!["minutes"] = minutes;
        o["levels"]![2]!["seconds"] = 0;
        File.WriteAllText(path, o.ToJsonString());
        using var g = new GameFixture(content: content);
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        Assert.False(g.Captured.Contains("Exception"), string.Join(" | ", g.Captured.Lines.Select(l => l.Message)));
        Assert.True(c.Levels[2].Objectives[0].FinishPoint!.ActiveInHierarchy);
        // The countdown ticks at the start and once a second.
        g.Host.RunSeconds(0.5f);
        // Half a second is long enough for the tick at the start and too short for the second one.
        Assert.Equal(afterTheFirstTick, c.Game_Elements.Timer_txt!.Text);
        // The cap is logged once, and only when it was applied: 99 minutes must log nothing.
        Assert.Equal(minutes >= 100 ? 1 : 0, g.Captured.Count("99:59, the longest clock, is used"));
    }

    /// <summary>
    /// Built in a method and not as a plain list because the last case is added only when the user
    /// may create a device. Each name must match a case of the switch in the test, where the device
    /// is the default.
    /// </summary>
    public static TheoryData<string, string> NotFiles()
    {
        var cases = new TheoryData<string, string>
        {
            { "a named pipe", "is a named pipe, not a regular file" },
            { "a link to a named pipe", "is a named pipe, not a regular file" },
            { "a file of a terabyte", "is larger than 1024 KiB" },
        };
        // An endless device made in the test's own content folder (a copy of the zero device) needs root, as CI runs.
        if (Environment.UserName == "root") cases.Add("an endless device", "is a character device, not a regular file");
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_course_file_that_is_no_regular_file_of_a_sane_size_flies_the_meadow_s_rings(string what, string problem)
    {
        string content = CopyContent();
        string path = Path.Combine(content, "Levels", Course + ".json");
        // The path has to be free first, as a pipe, link or device can't be made over an existing
        // file.
        File.Delete(path);
        switch (what)
        {
            case "a named pipe": Core.HostileSaveFileTests.Mkfifo(path); break;
            // The pipe lies next to the link, so the check must look at what the link leads to and
            // not at the link.
            case "a link to a named pipe": Core.HostileSaveFileTests.Mkfifo(path + ".pipe"); File.CreateSymbolicLink(path, path + ".pipe"); break;
            // SetLength gives the file 2^40 bytes of length without the test writing them.
            case "a file of a terabyte": using (var fs = File.Create(path)) fs.SetLength(1L << 40); break;
            default: Core.HostileSaveFileTests.Mknod(path, "1", "5"); break;
        }
        using var g = new GameFixture(content: content);
        Vrn_GameManager.Instance.CurrentLevel = 3;
        // A plain read of a pipe with no writer waits for ever: the start runs on its own thread with a deadline.
        var start = new Thread(() =>
        {
            g.Start("MainLevels");
            g.Frames(30);
        })
        { IsBackground = true };
        // The thread is a background one, so a start that hangs fails the test after 60 seconds
        // and can't keep the test process alive.
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(60)), "the level's start hangs");
        // Exactly one line is expected: the fault must be reported, and not again on each later
        // read or frame.
        Assert.Equal(1, g.Captured.Count($"The course content/Levels/{Course}.json of level 3 {problem}."));
        Assert.NotNull(SceneObject.FindWithTag("GameController"));
        Assert.True(Vrn_GameManager.Instance.Objectives > 0, what + ": the level has nothing to fly");
    }

    /// <summary>
    /// Copies the default content, with its subfolders, into a new temporary folder and returns its
    /// path, so a test can damage files without touching those other tests read.
    /// </summary>
    private static string CopyContent()
    {
        string to = Directory.CreateTempSubdirectory("ww-content-").FullName;
        string from = DataPaths.DefaultContentFolder;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            // File.Copy doesn't make folders, so the subfolder has to exist first; creating one
            // that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }

    /// <summary>
    /// With Multiline, ^ and $ match at each line, so only lines that start with // in the first
    /// column go. An indented comment, or one after a value, would stay and make the parse throw.
    /// </summary>
    [GeneratedRegex("^//.*$", RegexOptions.Multiline)]
    private static partial Regex Comments();
}
