/*
 * Starts the Dogfight scene in a GameFixture and checks the fight as a player would meet it: kills
 * and score, the hidden banner, armour and missile totals, the objects the scene builds, the HUD's
 * layout and its pause and game-over keys. Each test makes its own fixture, starts the scene by
 * name and steps frames before it reads results. The running fight is reached through the static
 * KorvaneGame references and DogfightScene.Summary, so these are read after the start. The
 * player's armour is set through the static DogfightScene.Start, and the test that changes it puts
 * it back in a finally block.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed partial class DogfightSceneTests
{
    [Fact]
    public void The_demo_pilot_shoots_enemies_down_and_the_score_rises_with_the_kills()
    {
        using var g = new GameFixture(start: new StartOptions { Autoplay = true });
        g.Start(DogfightScene.Name);
        g.Frames(4500);
        var gm = KorvaneGame.gameManager!;
        // Sampled between two equal runs, so the later check can show that the kill count does not
        // fall as the fight goes on.
        int halfway = gm.Killed;
        g.Frames(4500);
        Assert.True(gm.Killed > 0, DogfightScene.Summary());
        Assert.True(gm.Killed >= halfway);
        // A kill is worth 250 points, so 4 kills must read 1000. The equality also fails if points
        // come from elsewhere or a kill goes unpaid.
        Assert.Equal(250 * gm.Killed, gm.Score);
        Assert.Matches(SummaryLine(), DogfightScene.Summary()!);
        Assert.DoesNotContain(g.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_menu_banner_is_hidden_for_the_fight()
    {
        using var g = new GameFixture();
        // Asked for before the fight starts, as the menu would, so the scene starts with a banner
        // requested. The check then looks for the hide request in the list the fixture's ads keep.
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
        // The inventory has to be filled before the scene starts, because the fight is built from
        // what it holds at that moment.
        Wheelwing.Game.Core.Inventory.Current.Add(Wheelwing.Game.Core.Inventory.Armor, plates);
        Wheelwing.Game.Core.Inventory.Current.Add(Wheelwing.Game.Core.Inventory.Missiles, missiles);
        DogfightScene.Start.PlayerArmor = armor;
        try
        {
            g.Start(DogfightScene.Name);
            g.Frames(2);
            // Widening armor to long before the addition keeps the expected value itself from
            // wrapping. In the first row int.MaxValue plus one plate is capped at 2147483647; in
            // the second, 1000 plus no plates stays 1000.
            int expectedHp = (int)Math.Min((long)armor + plates * DogfightScene.ArmorPerPlate, int.MaxValue);
            Assert.EndsWith("player HP " + expectedHp.ToString(System.Globalization.CultureInfo.InvariantCulture), DogfightScene.Summary());
            var launchers = new List<WeaponLauncher>();
            KorvaneGame.playerController!.Owner.GetAllInChildren(launchers);
            Assert.NotEmpty(launchers);
            // A wrapped sum would show as a negative count: int.MaxValue bought missiles on top of
            // a rack of 6 would come to -2147483643. The launchers are searched through the
            // player's children, and the check above keeps an empty list from passing unnoticed.
            Assert.All(launchers, w => Assert.True(w.Ammo >= 0 && w.AmmoMax >= 0, w.Owner.Name));
        }
        finally
        {
            // The static outlives this test, so the default constant is restored even when an
            // assertion throws; otherwise a later fight could start with the largest armour.
            DogfightScene.Start.PlayerArmor = DogfightScene.PlayerArmor;
        }
    }

    /// <summary>
    /// Anchored at both ends, so extra text fails the match. A minus sign is accepted for the hit
    /// points but not for kills or score.
    /// </summary>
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
        // Checks identity, not just presence: the pool reached through the static must be the one
        // living in this scene.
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
        // The HUD must show the player's own weapon controller, not one carried by an enemy.
        Assert.Same(player, KorvaneGame.gameUI!.Weapon?.Owner);
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, found);
        // Compared with the default options rather than a literal, so changing the default number
        // of enemies does not break the test.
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

/// <summary>The combat HUD's pieces on small and large windows.</summary>
public sealed class DogfightHudLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_controls_hint_and_the_radar_do_not_overlap_and_the_HUD_grows_with_a_large_screen(int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        g.Start(DogfightScene.Name);
        g.Frames(3);
        var cmds = Wheelwing.Engine.Gui.Gui.Commands;
        int hint = cmds.IndexOfText(GameUI.Hint);
        Assert.True(hint >= 0, cmds.AllText());
        // The hint's rectangle is in the HUD's own units, so its right edge (left edge plus
        // measured text width) is put through the command's matrix before it is compared with
        // screen positions.
        var at = cmds[hint].Rect;
        // In screen pixels: the HUD draws through its scale on a large screen.
        float end = Vector2.Transform(new Vector2(at.X + Wheelwing.Engine.Gui.TextLayout.Measure.Width(GameUI.Hint, 16f, bold: true), 0f), cmds[hint].Matrix).X;
        float k = GameUI.HudScale(w, h);
        // The radar has no text to search by, so it is recognised by its size, a square of 150
        // times the HUD scale. If several commands match, the last one drawn is kept. Its
        // rectangle already includes the scale and needs no transform.
        Wheelwing.Engine.Math.Rect? radar = null;
        foreach (ref readonly var c in cmds.AsSpan())
            if (c.Rect.Width == 150f * k && c.Rect.Height == 150f * k) radar = c.Rect;
        Assert.NotNull(radar);
        Assert.True(end <= radar.Value.X, $"{w}x{h}: the hint ends at {end}, the radar starts at {radar.Value.X}");
        // Keeps a strip of 100 scaled units free at the right edge. With a scale of 1 on an 800
        // wide window, the radar must end at 700 or before.
        Assert.True(radar.Value.XMax <= w - 100f * k, $"{w}x{h}: the radar at {radar} reaches the weapon icon");
        // On a large screen the HUD grows with it: the kills line is as tall, for its screen, as at 720 lines.
        int kills = cmds.IndexOfText("Kills 0");
        Assert.True(kills >= 0);
        // M11 is the matrix's horizontal scale, compared to three decimals.
        Assert.Equal(k, cmds[kills].Matrix.M11, 3);
    }
}

/// <summary>The combat HUD's pause and game-over screens work without a mouse.</summary>
public sealed class DogfightKeysTests
{
    [Fact]
    public void Pause_resumes_on_confirm_and_game_over_goes_to_the_menu_by_down_and_confirm_but_not_at_once()
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        g.Frames(5);
        var ui = KorvaneGame.gameUI!;
        g.Input.Tap(Wheelwing.Engine.Input.Key.Escape);
        g.Frames(40);
        // Mode is 2 while paused, 1 at game over and 0 while the fight runs.
        Assert.Equal(2, ui.Mode);
        g.Input.Tap(Wheelwing.Engine.Input.Key.Enter);
        g.Frames(2);
        Assert.Equal(0, ui.Mode);
        // Leaving the pause must also set time running at its normal rate, not just close the
        // screen.
        Assert.Equal(1f, Wheelwing.Engine.Timing.Clock.Scale);

        // Far more than the player's default 1000 hit points, so one blow ends the fight.
        KorvaneGame.playerController!.Get<DamageManager>()!.ApplyDamage(1_000_000);
        g.Frames(2);
        Assert.Equal(1, ui.Mode);
        // The fire key still hammered from the fight does not press anything yet.
        g.Input.Tap(Wheelwing.Engine.Input.Key.Space);
        g.Frames(2);
        // Still in the fight's scene, so the early press was ignored. The 40 frames that follow
        // let that guard run out before the keys are tried again.
        Assert.Equal(DogfightScene.Name, g.Runtime.SceneName);
        g.Frames(40);
        // Down moves the selection off the first entry to the one that leads to the menu; Enter
        // then confirms it.
        g.Input.Tap(Wheelwing.Engine.Input.Key.Down);
        g.Frames(2);
        g.Input.Tap(Wheelwing.Engine.Input.Key.Enter);
        g.Frames(3);
        Assert.Equal(GameUI.MainMenuScene, g.Runtime.SceneName);
    }
}
