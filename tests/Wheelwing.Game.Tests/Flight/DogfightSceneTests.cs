using System.Text.RegularExpressions;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed partial class DogfightSceneTests
{
    [Fact]
    public void The_demo_pilot_shoots_enemies_down_and_the_score_rises_with_the_kills()
    {
        using var g = new GameFixture();
        DogfightScene.Autoplay = true;
        try
        {
            g.Start(DogfightScene.Name);
            g.Frames(4500);
            var gm = KorvaneGame.gameManager!;
            int halfway = gm.Killed;
            g.Frames(4500);
            Assert.True(gm.Killed > 0, DogfightScene.Summary());
            Assert.True(gm.Killed >= halfway);
            Assert.Equal(250 * gm.Killed, gm.Score);
            Assert.Matches(SummaryLine(), DogfightScene.Summary()!);
            Assert.DoesNotContain(g.Captured.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            DogfightScene.Autoplay = false;
        }
    }

    [Fact]
    public void The_menu_banner_is_hidden_for_the_fight()
    {
        using var g = new GameFixture();
        Wheelwing.Game.Services.VRN_AdsManager.ShowBanner(1, "Main Menu");
        g.Start(DogfightScene.Name);
        g.Frames(2);
        Assert.Contains("hide banner", g.Ads.Requests);
    }

    [Theory]
    [InlineData(int.MaxValue, 1, 0)] // the largest --armor and one bought plate
    [InlineData(1000, 0, int.MaxValue)] // missiles held to the counts' limit
    public void Bought_armour_and_missiles_add_up_to_at_most_the_largest_count_never_wrapping(int armor, int plates, int missiles)
    {
        using var g = new GameFixture();
        Wheelwing.Game.Core.Inventory.Current.Add(Wheelwing.Game.Core.Inventory.Armor, plates);
        Wheelwing.Game.Core.Inventory.Current.Add(Wheelwing.Game.Core.Inventory.Missiles, missiles);
        DogfightScene.Start.PlayerArmor = armor;
        try
        {
            g.Start(DogfightScene.Name);
            g.Frames(2);
            int expectedHp = (int)Math.Min((long)armor + plates * DogfightScene.ArmorPerPlate, int.MaxValue);
            Assert.EndsWith("player HP " + expectedHp.ToString(System.Globalization.CultureInfo.InvariantCulture), DogfightScene.Summary());
            var launchers = new List<WeaponLauncher>();
            KorvaneGame.playerController!.Owner.GetAllInChildren(launchers);
            Assert.NotEmpty(launchers);
            Assert.All(launchers, w => Assert.True(w.Ammo >= 0 && w.AmmoMax >= 0, w.Owner.Name));
        }
        finally
        {
            DogfightScene.Start.PlayerArmor = DogfightScene.PlayerArmor;
        }
    }

    [GeneratedRegex(@"^Dogfight: \d+ kills, score \d+, player HP -?\d+$")]
    private static partial Regex SummaryLine();

    [Fact]
    public void The_scene_holds_the_kit_the_player_the_enemies_the_gunners_and_the_heal_rings()
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        g.Frames(2);
        Assert.NotNull(KorvaneGame.gameManager);
        Assert.NotNull(KorvaneGame.gameUI?.skin);
        Assert.NotNull(KorvaneGame.gameUI?.Logo);
        Assert.Same(SceneObject.FindFirst<AIFinderPool>(), Korvane.AIPool);
        Assert.NotNull(SceneObject.FindFirst<BattleCenter>());
        Assert.NotNull(ObjectPool.Shared);
        var player = KorvaneGame.playerController!.Owner;
        Assert.NotNull(player.Get<PlayerManager>());
        Assert.NotNull(player.Get<PlayerDead>());
        Assert.NotNull(player.Get<ModernIndicator>());
        Assert.NotNull(player.Get<CombatRadar>());
        Assert.True(player.Get<FlightSystem>()!.Fighters);
        Assert.Equal(2, player.Get<WeaponController>()!.WeaponCount);
        Assert.Same(player, KorvaneGame.gameUI!.Weapon?.Owner);
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, found);
        Assert.Equal(new DogfightOptions().Enemies, found.Count);
        Assert.All(found, e =>
        {
            Assert.NotNull(e.Get<AIController>());
            Assert.NotNull(e.Get<EnemyDead>());
            Assert.NotNull(e.Get<FlightOnHit>());
            Assert.NotNull(e.Get<Plane_AI>());
            Assert.True(e.Get<FlightSystem>()!.AutoPilot);
        });
        var gunners = new List<AILook>();
        SceneObject.FindAll(gunners);
        Assert.NotEmpty(gunners);
        Assert.NotNull(SceneObject.FindWithTag(DogfightScene.HealTag)?.Get<HealActive>());
        Assert.NotNull(SceneObject.FindWithTag(DogfightScene.SceneryTag));
    }
}
