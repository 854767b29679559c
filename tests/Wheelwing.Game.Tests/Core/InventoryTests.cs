using System.Text.Json.Nodes;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Core;

public sealed class InventoryTests
{
    private static string FilePath(string dir) => Path.Combine(dir, Inventory.FileName);

    [Fact]
    public void Bought_items_survive_a_restart_and_using_them_counts_down()
    {
        string dir = Directory.CreateTempSubdirectory("ww-inv-").FullName;
        using (new GameFixture(dir))
        {
            Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
            Inventory.Current.Add(Inventory.Missiles, 10);
            Inventory.Current.Add(Inventory.Armor, 1);
            // Leaves 10 - 3 = 7 missiles, the number expected after the restart.
            Assert.True(Inventory.Current.TryUse(Inventory.Missiles, 3));
            // Asking for more than is held is refused as a whole: the one armor stays and is still
            // there after the restart, instead of being partly used.
            Assert.False(Inventory.Current.TryUse(Inventory.Armor, 2));
        }
        using (new GameFixture(dir))
        {
            Assert.Equal(7, Inventory.Current.Count(Inventory.Missiles));
            Assert.Equal(1, Inventory.Current.Count(Inventory.Armor));
        }
    }

    [Theory]
    [InlineData("count raised", true)]
    [InlineData("item added", true)]
    [InlineData("digest removed", true)]
    [InlineData("not JSON", false)]
    [InlineData("count is text", false)]
    public void An_edited_file_is_emptied_and_an_unreadable_one_kept_aside(string edit, bool tampered)
    {
        string dir = Directory.CreateTempSubdirectory("ww-inv-").FullName;
        // Disposing this fixture ends the first run, so the edit below works on a file the game
        // itself wrote, with a matching digest.
        using (new GameFixture(dir)) Inventory.Current.Add(Inventory.Missiles, 5);
        string path = FilePath(dir);
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // "not JSON" has no case here: its text replaces the whole file below. "count is text"
        // stays valid JSON but has the wrong type, which puts it on the unreadable side rather
        // than the tampered one.
        switch (edit)
        {
            case "count raised": o["items"]![Inventory.Missiles] = 500; break;
            case "item added": o["items"]![Inventory.Armor] = 3; break;
            case "digest removed": o.Remove("hash"); break;
            case "count is text": o["items"]![Inventory.Missiles] = "lots"; break;
        }
        File.WriteAllText(path, edit == "not JSON" ? "{ items: " : o.ToJsonString());
        using var g = new GameFixture(dir);
        Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
        Assert.Equal(0, Inventory.Current.Count(Inventory.Armor));
        // The two outcomes exclude each other: a tampered file leaves no .bad copy, and an
        // unreadable one gives no tampering message.
        Assert.Equal(!tampered, File.Exists(path + ".bad"));
        Assert.Equal(tampered, g.Captured.Contains("Inventory file modification detected"));
    }

    [Theory]
    [InlineData("""{"items":{"\ud800Missiles":1},"hash":"00"}""")] // an unpaired surrogate in a name
    [InlineData("""{"items":{"Missiles":1},"hash":"\udc00"}""")] // and in the digest
    [InlineData("""{"items":{"Missiles":-4},"hash":"00"}""")]
    [InlineData("""{"items":{"Missiles":4294967296},"hash":"00"}""")]
    [InlineData("""{"items":{"Missiles":1.5},"hash":"00"}""")]
    [InlineData("""{"items":{"Missiles":1},"hash":7}""")]
    [InlineData("""[]""")]
    public void A_file_that_cannot_be_read_leaves_an_empty_inventory_and_the_game_running(string text)
    {
        string dir = Directory.CreateTempSubdirectory("ww-inv-").FullName;
        // The file is in place before the first start, so no earlier good inventory can hide a
        // failed read. Among the cases, 4294967296 is 2^32, which would turn into 0 if it were cut
        // to 32 bits, and -4 and 1.5 are valid JSON numbers but no valid counts.
        File.WriteAllText(FilePath(dir), text);
        using var g = new GameFixture(dir);
        Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
        // Shows that the empty inventory is usable after the failed read: adding 2 gives exactly
        // 2, with nothing left over from the refused file.
        Inventory.Current.Add(Inventory.Missiles, 2);
        Assert.Equal(2, Inventory.Current.Count(Inventory.Missiles));
    }

    [Fact]
    public void Counts_saturate_at_the_32_bit_limit_and_survive_a_restart()
    {
        string dir = Directory.CreateTempSubdirectory("ww-inv-").FullName;
        using (new GameFixture(dir))
        {
            Inventory.Current.Add(Inventory.Missiles, int.MaxValue - 1);
            // 2147483646 + 5 does not fit in an int; plain addition would wrap to -2147483645, so
            // the sum has to stop at 2147483647.
            Inventory.Current.Add(Inventory.Missiles, 5);
            Assert.Equal(int.MaxValue, Inventory.Current.Count(Inventory.Missiles));
        }
        using (new GameFixture(dir)) Assert.Equal(int.MaxValue, Inventory.Current.Count(Inventory.Missiles));
    }

    [Theory]
    [MemberData(nameof(HostileSaveFileTests.NotFiles), MemberType = typeof(HostileSaveFileTests))]
    public void Only_a_regular_file_of_a_sane_size_is_read(string what, Action<string> make, string problem, bool regular)
    {
        _ = what;
        string dir = Directory.CreateTempSubdirectory("ww-inv-").FullName;
        string path = FilePath(dir);
        make(path);
        using var g = new GameFixture(dir);
        // A pipe with no writer would block a plain read for ever: the read runs on its own thread with a deadline.
        int missiles = -1;
        var read = new Thread(() =>
        {
            // The thread runs in the game's runtime, as the game's own code would.
            using var inGame = g.Runtime.Enter();
            missiles = Inventory.Current.Count(Inventory.Missiles);
        })
        { IsBackground = true };
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(20)), "the read hangs");
        Assert.Equal(0, missiles);
        Assert.True(g.Captured.Contains($"The inventory file {path} {problem}", Wheelwing.Engine.Platform.LogLevel.Error));
        // The game's own file is kept aside for a look later; anything else is left as it is and not saved over.
        Assert.Equal(regular, File.Exists(path + ".bad"));
        if (!regular)
        {
            string? kind = Wheelwing.Engine.Platform.BoundedFile.KindOf(path);
            Assert.False(Inventory.Current.Add(Inventory.Missiles, 1));
            Assert.Equal(kind, Wheelwing.Engine.Platform.BoundedFile.KindOf(path));
        }
    }
}
