using Wheelwing.Game.Art;
using KorvaneKit;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

[Collection(Regression.AllocationCollection.Name)]
public sealed class DogfightFrameTests
{
    // Not timed: the runtime's allocation counter over steady frames of a fight in full swing (hits, kills,
    // blasts and their sounds, missiles in flight, the pilots' timed bursts, the HUD's changing numbers).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_fight_frame_allocates_nothing_in_either_view(bool cockpit)
    {
        using var g = new GameFixture();
        FlightViews.StartInCockpit = cockpit;
        try
        {
            g.Runtime.Scenes.Register("Fight", () => DogfightScene.Build(new DogfightOptions
            {
                Enemies = 40,
                SpawnRadius = 300,
                Waves = false,
                PlayerArmor = 1_000_000_000,
                Autoplay = true,
            }));
            g.Start("Fight");
            // The pools and lists grow while the fight warms up.
            g.Frames(2400);
            var player = KorvaneGame.playerController!.Owner;
            int hp = player.Get<DamageManager>()!.HP, kills = KorvaneGame.gameManager!.Killed;
            long library = g.Runtime.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Frames(1200);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (g.Runtime.Physics.LibraryAllocatedBytes - library);
            Assert.Equal(0, bytes);
            // The frames were a fight (hits and kills, a blast and its sound each time), in the view asked for.
            Assert.True(player.Get<DamageManager>()!.HP < hp || KorvaneGame.gameManager.Killed > kills, DogfightScene.Summary());
            Assert.Equal(cockpit ? NavMode.Cockpit : NavMode.Third, player.Get<ModernIndicator>()!.Mode);
        }
        finally
        {
            FlightViews.StartInCockpit = false;
        }
    }

    private static int Markers()
    {
        int n = 0;
        foreach (ref readonly var c in Gui.Commands.AsSpan())
            if (c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, IndicatorArt.TargetMark)) n++;
        return n;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    public void The_target_markers_hide_under_the_pause_and_game_over_screens(string screen)
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        g.Frames(2);
        var player = KorvaneGame.playerController!.Owner;
        var enemy = SceneObject.FindWithTag(DogfightScene.EnemyTag)!;
        enemy.Transform.Position = player.Transform.Position + player.Transform.Forward * 150f;
        g.Frames(1);
        Assert.NotEqual(0, Markers());
        if (screen == "pause") g.Input.Tap(Key.Escape);
        else KorvaneGame.gameManager!.GameOver();
        g.Frames(2);
        Assert.NotEqual(0, KorvaneGame.gameUI!.Mode);
        Assert.Equal(0, Markers());
    }

    [Theory]
    [InlineData(0, 0, 6, 1000)]
    [InlineData(10, 1, 16, 1250)]
    [InlineData(30, 4, 36, 2000)]
    public void What_the_store_sold_goes_into_the_fight(int missiles, int plates, int magazine, int hp)
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        Inventory.Current.Add(Inventory.Missiles, missiles);
        Inventory.Current.Add(Inventory.Armor, plates);
        // The next fight (as from the menu) is built with the inventory of then.
        g.Start(DogfightScene.Name);
        g.Frames(2);
        var player = KorvaneGame.playerController!.Owner;
        var rack = player.Get<WeaponController>()!.WeaponLists[1];
        Assert.Equal(magazine, rack.AmmoMax);
        Assert.Equal(magazine, rack.Ammo);
        Assert.Equal(hp, player.Get<DamageManager>()!.HP);
    }
}
