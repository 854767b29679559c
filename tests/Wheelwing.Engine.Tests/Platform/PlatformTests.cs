/*
 * Covers the everyday promises of the platform layer: settings that last, links that open only for
 * web addresses, content confined to its folder, saves that survive an interruption, and a log in
 * the data folder. Most tests use an EngineFixture, whose folder, recording URL opener and
 * captured log show the effects. The log test builds a Runtime directly, to get the file sink that
 * it installs.
 */
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Platform;

public sealed class PlatformTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_a_broken_file_reads_as_defaults()
    {
        using var f = new EngineFixture();
        App.Prefs.SetInt("IsFirsttime", 1);
        App.Prefs.SetString("name", "ride");
        // App.Prefs saves to this same file, so a second instance on it plays the part of the next
        // start.
        var again = new Preferences(Path.Combine(f.Folder, "prefs.json"));
        Assert.Equal(1, again.GetInt("IsFirsttime"));
        Assert.Equal("ride", again.GetString("name"));
        Assert.Equal(7, again.GetInt("missing", 7));
        File.WriteAllText(Path.Combine(f.Folder, "prefs.json"), "{ not json");
        var broken = new Preferences(Path.Combine(f.Folder, "prefs.json"));
        Assert.Equal(0, broken.GetInt("IsFirsttime"));
        Assert.True(f.Captured.Contains("starting with defaults", LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://wheelwing.example/privacy", true)]
    [InlineData("http://wheelwing.example/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        using var f = new EngineFixture();
        var opener = (RecordingUrlOpener)f.Runtime.UrlOpener;
        Assert.Equal(opened, App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // Each refusal must leave a warning, the empty address included, and an opened address
        // must leave none.
        Assert.Equal(!opened, f.Captured.Contains("Refused to open", LogLevel.Warning));
    }

    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        using var f = new EngineFixture();
        string content = Path.Combine(f.Folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Lists"));
        File.WriteAllText(Path.Combine(content, "Lists", "one.xml"), "<a/>");
        File.WriteAllText(Path.Combine(f.Folder, "secret.txt"), "no");
        var store = new ContentStore(content);
        Assert.Equal("<a/>", store.LoadText("Lists/one", out _));
        Assert.Null(store.LoadText("../secret", out _));
        // Path.Combine drops the first part when the second is absolute, so a plain join with the
        // content folder would lead straight to the secret.
        Assert.Null(store.LoadText(Path.Combine(f.Folder, "secret"), out _));
        Assert.Equal(["Lists/one"], store.List("Lists"));
    }

    [Fact]
    public void An_atomic_write_interrupted_before_the_rename_leaves_the_old_file()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "file.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        }
        finally
        {
            AtomicFile.BeforeRename = null;
        }
        Assert.Equal("old", File.ReadAllText(path));
        // The pattern matches file.json and names built around it, so a temporary file left behind
        // would make a second match.
        Assert.Single(Directory.GetFiles(f.Folder, "*file.json*"));
    }

    [Fact]
    public void The_log_file_is_written_in_the_data_folder()
    {
        string dir = Directory.CreateTempSubdirectory("wheelwing-log-").FullName;
        _ = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir) });
        Log.Info("hello log");
        // The log's sinks are static and would go on receiving lines from later tests, so they are
        // removed before the file is read.
        Log.ClearSinks();
        Assert.Contains("hello log", File.ReadAllText(Path.Combine(dir, "Player.log")));
    }
}
