using System.Diagnostics;
using System.Text.Json;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.GamesService;
using Wheelwing.Packages.Lifetime;
using Wheelwing.Game.Menus;

namespace Wheelwing.FaultTools;

/// <summary>
/// The executable on a full disk and on a read-only disk (tiny tmpfs mounts): it never crashes, exits
/// with its documented code, and the save file it had stays valid. A purchase in the store on a disk with room for
/// one file more: the item and its payment are saved together or not at all.
/// </summary>
public static class DiskCheck
{
    public static int Run(Options o)
    {
        _ = o;
        string root = Directory.CreateTempSubdirectory("ww-disk-").FullName;
        string mount = Path.Combine(root, "mnt");
        Directory.CreateDirectory(mount);
        if (!OperatingSystem.IsLinux() || Sh("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount) != 0)
        {
            Console.WriteLine("disk: skipped: a tmpfs cannot be mounted here (needs Linux and the right to mount)");
            Directory.Delete(root, recursive: true);
            return 0;
        }
        var c = new Counts();
        int runs = 0;
        try
        {
            string level = Path.Combine(mount, "level");
            Directory.CreateDirectory(level);
            string old = SaveOracle.VerifiedKey(SaveOracle.Write(level, r => { r.Level = 3; r.Coins = 1000; }))!;
            string won = SaveOracle.Key(new SaveData { Level = 4, Coins = 2500 });
            // A run that fills the disk as it goes, then runs on a disk with no room at all.
            Fill(Path.Combine(mount, "filler-a"), leave: 24 * 1024);
            runs++;
            Expect(c, "level on a nearly full disk", ["--headless", "--scene", "MainLevels", "--level", "3", "--autoplay", "--frames", "2400", "--data-dir", level], null, 0);
            Keeps(c, "level on a nearly full disk", level, old, won);
            Fill(Path.Combine(mount, "filler-b"), leave: 0);
            runs++;
            Expect(c, "level on a full disk", ["--headless", "--scene", "MainLevels", "--level", "3", "--autoplay", "--frames", "2400", "--data-dir", level], null, 0);
            Keeps(c, "level on a full disk", level, old, won);
            runs++;
            Expect(c, "splash on a full disk", ["--headless", "--scene", "SplashScreen", "--frames", "120", "--data-dir", level], null, 0);
            Keeps(c, "splash on a full disk", level, old, won);

            File.Delete(Path.Combine(mount, "filler-a"));
            File.Delete(Path.Combine(mount, "filler-b"));
            runs++;
            Purchase(c, Path.Combine(mount, "shop"), Path.Combine(mount, "filler-c"));
            File.Delete(Path.Combine(mount, "filler-c"));

            // Read-only: a bad --data-dir (exit 2), a read-only XDG folder (exit 1), the save untouched.
            string ro = Path.Combine(mount, "ro");
            Directory.CreateDirectory(ro);
            string roKey = SaveOracle.VerifiedKey(SaveOracle.Write(ro, r => { r.Level = 5; r.Coins = 70; }))!;
            if (Sh("mount", "-o", "remount,ro", mount) != 0) c.Loss("the tmpfs could not be made read-only");
            runs++;
            Expect(c, "--data-dir on a read-only disk", ["--headless", "--frames", "60", "--data-dir", ro], null, 2);
            runs++;
            Expect(c, "XDG folders on a read-only disk", ["--headless", "--frames", "60"],
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = ro, ["XDG_CONFIG_HOME"] = ro, ["HOME"] = ro }, 1);
            if (SaveOracle.VerifiedKey(File.ReadAllText(Path.Combine(ro, VRN_SaveLoad.FileName))) != roKey) c.Loss("the read-only save changed");
        }
        finally
        {
            // A file still open on the disk would hold it: it is let go of once that file closes.
            if (Sh("umount", mount) != 0) Sh("umount", "-l", mount);
            Directory.Delete(root, recursive: true);
        }
        c.Print();
        Console.WriteLine($"disk: {runs} cases (full disk, read-only disk, a purchase on a nearly full disk): {c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses");
        return c.Faults == 0 ? 0 : 1;
    }

    // The store's first item bought with 1000 coins, in-process, once the disk has room for one page more; then what
    // the next start reads: either the item and the coins paid, or neither.
    private static void Purchase(Counts c, string folder, string filler)
    {
        const string what = "a purchase on a disk with room for one file more";
        Directory.CreateDirectory(folder);
        SaveOracle.Write(folder, r => r.Coins = 1000);
        // No log file: the one page left is the store's to use.
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder), LogToFile = false });
        using var scope = runtime.Enter();
        GameScenes.RegisterAll(runtime);
        GameLoader.InitializeGame();
        runtime.LoadSceneNow("MainMenu");
        var host = new HeadlessHost(runtime);
        host.Run(3);
        SceneObject.Find("Store")?.Get<UiButton>()?.Click();
        host.Run(3);
        if (SceneObject.FindFirst<VRN_StoreManager>() is not { VirtualItems.Count: > 0 } store)
        {
            c.Loss($"{what}: the store did not open");
            return;
        }
        var item = store.VirtualItems[0];
        Fill(filler, leave: 4096);
        try
        {
            store.PurchaseVirtualItem(0);
        }
        catch (Exception e)
        {
            c.Crash($"{what}: {e.GetType().Name}: {e.Message}");
            return;
        }
        host.Run(3);
        // The services' stores close, so nothing of the game holds the disk when it is unmounted.
        PlatformServices.Shutdown();
        GamesServices.Records.Dispose();
        Log.ClearSinks();
        // What the next start reads: the save's coins and the inventory file's count (both files as the game wrote them).
        string save = File.ReadAllText(Path.Combine(folder, VRN_SaveLoad.FileName));
        if (SaveOracle.VerifiedKey(save) is null) c.Loss($"{what}: the save file does not verify");
        int coins = JsonDocument.Parse(save).RootElement.GetProperty("Coins").GetInt32(), held = 0;
        string inventory = Path.Combine(folder, Inventory.FileName);
        if (File.Exists(inventory) && JsonDocument.Parse(File.ReadAllText(inventory)).RootElement.GetProperty("items").TryGetProperty(item.ItemKey, out var n))
            held = n.GetInt32();
        bool bought = coins == 1000 - item.Price && held == item.AmountToGive, refused = coins == 1000 && held == 0;
        if (!bought && !refused) c.Loss($"{what}: the next start has {coins} coins and {held} of {item.ItemKey}");
    }

    /// <summary>
    /// A run without an exit code had to be killed and counts as a hang. Any code but the expected
    /// one is a crash, and so is the expected code when the error text shows an unhandled
    /// exception.
    /// </summary>
    private static void Expect(Counts c, string what, string[] args, Dictionary<string, string?>? env, int code)
    {
        var (exit, _, err) = GameProcess.Run(args, TimeSpan.FromSeconds(120), env);
        if (exit is null) c.Hang(what);
        else if (exit != code || err.Contains("Unhandled exception", StringComparison.Ordinal))
            c.Crash($"{what}: exit {exit}, expected {code}: {err.Split('\n')[0]}");
    }

    private static void Keeps(Counts c, string what, string folder, string old, string won)
    {
        string path = Path.Combine(folder, VRN_SaveLoad.FileName);
        // A missing file gives a null key, which matches neither allowed key and is therefore
        // reported like a file that does not verify.
        string? key = File.Exists(path) ? SaveOracle.VerifiedKey(File.ReadAllText(path)) : null;
        if (key != old && key != won) c.Loss($"{what}: the save file {(key is null ? "does not verify" : "holds " + key)}");
    }

    // Fills the disk until only about `leave` bytes are free.
    private static void Fill(string path, int leave)
    {
        // A buffer size of 1 turns off the stream's own buffering, so each write reaches the disk
        // before the free space is read again.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                var info = new DriveInfo(Path.GetDirectoryName(path)!);
                // Whole blocks would overshoot near the goal, so single bytes take over within one
                // block of it: with leave = 24576 the change comes at 28672 free bytes.
                if (info.AvailableFreeSpace <= leave + block.Length) block = new byte[1];
                // With leave = 0 this return is not taken; the loop then ends only when a write
                // throws IOException.
                if (leave > 0 && info.AvailableFreeSpace <= leave) return;
                fs.Write(block);
            }
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    /// <summary>
    /// Runs a command to its end and returns its exit code, or -1 when it cannot be started. The
    /// arguments go over one by one without a shell, so paths need no quoting, and the redirection
    /// keeps the command's output off the console.
    /// </summary>
    private static int Sh(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
