/*
 * Checks how kills and score are counted, how a death ends the game, and what the combat HUD draws
 * and does when clicked. Scenes are built inside the callback given to CombatKit.Run, which hands
 * the objects out through captured variables, and a frame is run before they are used. HUD tests
 * set GameUI.Mode or weapon values, step a frame and read Gui.Commands, which holds what was
 * drawn. KorvaneGame's gameManager and gameUI point at the current scene's objects, and
 * Clock.Scale is shared too, so tests that pause set it back before playing on.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed class ScoreAndHudTests
{
    [Theory]
    [InlineData(250, 250)]
    [InlineData(0, 0)]
    [InlineData(-100, -100)]
    public void Every_AddScore_is_one_kill_whatever_the_amount(int amount, int score)
    {
        using var g = new GameFixture();
        GameManager gm = null!;
        // The object is made inside the callback so that it belongs to the running scene; gm is
        // filled in by the time Run returns and the frame has passed.
        CombatKit.Run(g, () => gm = new SceneObject("GM").Add(new GameManager()));
        g.Frames(1);
        gm.AddScore(amount);
        // The amount goes into the score as given, so -100 lowers it to -100, while the kill count
        // rises by one even for 0.
        Assert.Equal(score, gm.Score);
        Assert.Equal(1, gm.Killed);
    }

    [Fact]
    public void The_score_keeper_created_last_takes_every_kill()
    {
        using var g = new GameFixture();
        GameManager first = null!, second = null!;
        CombatKit.Run(g, () =>
        {
            // The order of these two lines is the point of the test: the second manager replaces
            // the first in KorvaneGame.gameManager.
            first = new SceneObject("GM1").Add(new GameManager());
            second = new SceneObject("GM2").Add(new GameManager());
        });
        g.Frames(1);
        // Scores through the static reference, as code without a manager of its own at hand does;
        // the first manager must stay at 0.
        KorvaneGame.gameManager!.AddScore(5);
        Assert.Same(second, KorvaneGame.gameManager);
        Assert.Equal((0, 0), (first.Score, first.Killed));
        Assert.Equal((5, 1), (second.Score, second.Killed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameOver_without_a_live_HUD_changes_nothing(bool destroyedHud)
    {
        using var g = new GameFixture();
        GameManager gm = null!;
        GameUI? ui = null;
        CombatKit.Run(g, () =>
        {
            gm = new SceneObject("GM").Add(new GameManager());
            if (destroyedHud) ui = new SceneObject("HUD").Add(new GameUI());
        });
        g.Frames(1);
        // Covers the second way of having no HUD: one that existed and was destroyed. The frame
        // after it lets the destruction take effect before GameOver looks for a HUD.
        if (ui is not null) SceneObject.Destroy(ui.Owner);
        g.Frames(1);
        gm.GameOver();
        // A destroyed HUD can still be read as an object, and its Mode must not have moved. With
        // no HUD at all the expression is 0 by itself, and the log check below is the one that
        // counts.
        Assert.Equal(0, ui?.Mode ?? 0);
        Assert.DoesNotContain(g.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    // A fight of two: the player's gunship facing an enemy 60 units ahead.
    private static (SceneObject Player, SceneObject Enemy, GameManager Gm) Duel(GameFixture g, bool marker, int enemyHp = 10)
    {
        SceneObject player = null!, enemy = null!;
        GameManager gm = null!;
        CombatKit.Run(g, () =>
        {
            gm = new SceneObject("GM").Add(new GameManager());
            player = CombatKit.Aircraft("Player", Vector3.Zero, CombatKit.Bullet(damage: 10, speed: 900f));
            // PlayerManager is the marker that makes a hit count as the player's; leaving it out
            // gives the same fight without credit.
            if (marker) player.Add(new PlayerManager());
            enemy = CombatKit.Aircraft("Enemy", new Vector3(0f, 0f, 60f), tag: "Enemy", hp: enemyHp);
            // Reacts to the enemy's death and passes the kill on to the score keeper. Without it
            // the enemy would die and nothing would be counted.
            enemy.Add(new EnemyDead());
        });
        g.Frames(1);
        return (player, enemy, gm);
    }

    [Theory]
    [InlineData(true, 1, 250)]
    [InlineData(false, 0, 0)]
    public void A_kill_is_credited_only_when_the_last_hit_came_from_the_player(bool marker, int kills, int score)
    {
        using var g = new GameFixture();
        var (player, enemy, gm) = Duel(g, marker);
        // Fetched before the shot, because the enemy is destroyed by the time LatestHit is read.
        var damage = enemy.Get<FlightSystem>()!;
        Assert.True(player.Get<WeaponController>()!.LaunchWeapon(0));
        // Time for the bullet to cross the 60 units. Its damage of 10 equals the enemy's default
        // 10 HP, so one hit kills.
        g.Frames(10);
        Assert.True(enemy.IsDestroyed);
        // Holds with and without the marker: the hit is recorded either way, and only the credit
        // differs.
        Assert.Same(player, damage.LatestHit);
        Assert.Equal((kills, score), (gm.Killed, gm.Score));
    }

    [Fact]
    public void An_enemy_shot_to_exactly_zero_and_hit_again_in_the_same_frame_counts_one_kill()
    {
        using var g = new GameFixture();
        var (player, enemy, gm) = Duel(g, marker: true, enemyHp: 6);
        var damage = enemy.Get<FlightSystem>()!;
        // No bullet is fired here, so the last hit is set by hand; otherwise the kill would not be
        // credited.
        damage.LatestHit = player;
        enemy.Notify("ApplyDamage", 6);
        enemy.Notify("ApplyDamage", 6);
        g.Frames(1);
        // The first hit takes 6 to 0 and the second 0 to -6. Damage at exactly 0 is therefore
        // still applied, but the death must not be counted again.
        Assert.Equal(-6, damage.HP);
        Assert.Equal((1, 250), (gm.Killed, gm.Score));
    }

    [Fact]
    public void An_enemy_destroyed_with_no_last_hit_adds_nothing()
    {
        using var g = new GameFixture();
        var (_, enemy, gm) = Duel(g, marker: true);
        // The player carries the marker but LatestHit was not set, so 100 damage kills the enemy
        // and credits nobody.
        enemy.Notify("ApplyDamage", 100);
        g.Frames(1);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal((0, 0), (gm.Killed, gm.Score));
    }

    [Fact]
    public void The_players_death_ends_the_game_once_hides_the_crosshair_and_stops_the_cockpit_indicator()
    {
        using var g = new GameFixture();
        SceneObject player = null!;
        GameUI ui = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("GM").Add(new GameManager());
            ui = new SceneObject("HUD").Add(new GameUI());
            player = CombatKit.Aircraft("Player", Vector3.Zero, CombatKit.Bullet());
            player.Get<FlightSystem>()!.Player = true;
            player.Get<FlightSystem>()!.Fighters = true;
            player.Add(new PlayerController());
            player.Add(new ModernIndicator());
            player.Add(new PlayerDead());
        });
        g.Frames(1);
        player.Notify("ApplyDamage", 500);
        // No frame is run after the damage: the death and everything that follows from it happen
        // within the Notify call.
        Assert.Equal(1, ui.Mode);
        Assert.False(player.Get<WeaponController>()!.ShowCrosshair);
        Assert.False(player.Get<ModernIndicator>()!.Enabled);
        player.Notify("ApplyDamage", 500); // below 0: ignored, no second game over
        Assert.Equal(1, ui.Mode);
    }

    /// <summary>
    /// The parts of the HUD scene that tests change or read. Gun is weapon 0 and Rack weapon 1, the
    /// order in which the launchers are created.
    /// </summary>
    private sealed record Hud(GameUI Ui, WeaponController Weapons, WeaponLauncher Gun, WeaponLauncher Rack, PlayerController Player);

    private static Hud HudScene(GameFixture g)
    {
        // The expected positions in the tests below hold for this size only, so it is set before
        // anything is drawn.
        g.Runtime.ScreenWidth = 800;
        g.Runtime.ScreenHeight = 600;
        Hud hud = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("GM").Add(new GameManager());
            // A faint label background makes every label leave its whole rectangle in the draw list.
            var skin = new GuiSkin();
            skin.Label.Normal.Background = new Color(0f, 0f, 0f, 0.01f);
            skin.Label.WordWrap = false;
            var ui = new SceneObject("HUD").Add(new GameUI { skin = skin, Logo = Texture.Solid("Logo", 100, 60, 255, 255, 255) });
            var p = new SceneObject("Player");
            // Unlimited ammunition means no count is drawn for the gun; tests of the weapon line
            // therefore select the rack.
            var gun = new SceneObject("Gun", p).Add(new WeaponLauncher { Icon = Texture.Solid("Icon", 8, 8, 1, 2, 3), InfinityAmmo = true });
            var rack = new SceneObject("Rack", p).Add(new WeaponLauncher { Ammo = 4, AmmoMax = 4 });
            var w = p.Add(new WeaponController());
            var fs = p.Add(new FlightSystem { HP = 87 });
            var pc = p.Add(new PlayerController());
            hud = new Hud(ui, w, gun, rack, pc);
        });
        g.Frames(1);
        return hud;
    }

    /// <summary>
    /// Finds a label or button by its text and returns the box drawn behind it. This needs a frame
    /// drawn since the last change of state, and it relies on the skin's faint background: without
    /// it the command before the text would belong to something else.
    /// </summary>
    private static Wheelwing.Engine.Math.Rect RectOf(string text)
    {
        int i = Gui.Commands.IndexOfText(text);
        Assert.True(i >= 0, $"'{text}' not drawn; drawn: {Gui.Commands.AllText()}");
        return Gui.Commands[i - 1].Rect; // the box drawn just before its text
    }

    [Fact]
    public void On_an_800_by_600_screen_the_HUD_puts_its_labels_and_buttons_where_they_belong()
    {
        using var g = new GameFixture();
        var hud = HudScene(g);
        // Selects the rack, whose 4 rounds give the "4" looked for below.
        hud.Weapons.CurrentWeapon = 1;
        g.Frames(1);
        Assert.Equal(new Wheelwing.Engine.Math.Rect(20, 20, 200, 50), RectOf("Kills 0"));
        Assert.Equal(new Wheelwing.Engine.Math.Rect(20, 60, 200, 50), RectOf("Score 0"));
        // The right-hand label ends at 780, leaving the same margin of 20 as the labels on the
        // left.
        Assert.Equal(new Wheelwing.Engine.Math.Rect(580, 20, 200, 50), RectOf("ARMOR 87"));
        Assert.Equal(new Wheelwing.Engine.Math.Rect(570, 480, 200, 30), RectOf("4"));
        Assert.Equal(550, RectOf(GameUI.Hint).Y);
        // Mode 2 is the pause screen. Drawing it also stops the clock and switches the player's
        // controller off, which is why both are checked after the frame.
        hud.Ui.Mode = 2;
        g.Frames(1);
        Assert.Equal(310, RectOf("Pause").Y);
        Assert.Equal((250f, 350f), (RectOf("Resume").X, RectOf("Resume").Y));
        Assert.Equal((250f, 400f), (RectOf("Main menu").X, RectOf("Main menu").Y));
        Assert.Equal(0f, Clock.Scale);
        Assert.False(hud.Player.Active);
        hud.Ui.Mode = 1;
        // The pause left the scale at 0. It is set to 1 by hand so that the check below shows the
        // game-over screen leaving time running.
        Clock.Scale = 1f;
        g.Frames(1);
        Assert.Equal(310, RectOf("Game Over").Y);
        Assert.Equal((250f, 350f), (RectOf("Restart").X, RectOf("Restart").Y));
        Assert.Equal(1f, Clock.Scale);
    }

    /// <summary>
    /// ReloadingProcess is the part still to go, so 0.25 reads as (1 - 0.25) × 100 = 75%. The count
    /// wins while any rounds are left, and at 0 rounds the reload line appears only once a reload
    /// is running.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0.6f, null)]          // infinite: neither count nor reload line
    [InlineData(false, 0, 0f, "0")]            // empty, no reload running: the count
    [InlineData(false, 0, 0.25f, "Reloading 75%")]
    [InlineData(false, 0, 0.75f, "Reloading 25%")]
    [InlineData(false, 3, 0.25f, "3")]
    public void The_weapon_line_shows_the_count_or_the_reload(bool infinite, int ammo, float reloading, string? line)
    {
        using var g = new GameFixture();
        var hud = HudScene(g);
        hud.Weapons.CurrentWeapon = 1;
        hud.Rack.InfinityAmmo = infinite;
        // So long a reload that the one frame run here does not visibly change the progress set
        // below.
        hud.Rack.ReloadTime = 1e9f;
        hud.Rack.Icon = Texture.Solid("RackIcon", 8, 8, 1, 1, 1);
        hud.Rack.Ammo = ammo;
        hud.Rack.ReloadingProcess = reloading;
        g.Frames(1);
        bool anyLine = false;
        var cmds = Gui.Commands.AsSpan();
        // Looks for the box at the weapon line's place and compares the command right after it,
        // which is the text; stopping one short keeps i + 1 in range. With a null line any such
        // box fails the comparison.
        for (int i = 0; i + 1 < cmds.Length; i++)
            if (cmds[i].Rect == new Wheelwing.Engine.Math.Rect(570, 480, 200, 30)) { anyLine = true; Assert.Equal(line, cmds[i + 1].TextSpan.ToString()); }
        Assert.Equal(line is not null, anyLine);
        bool icon = false;
        foreach (ref readonly var c in Gui.Commands.AsSpan())
            if (c.Texture == hud.Rack.Icon && c.Rect == new Wheelwing.Engine.Math.Rect(700, 500, 80, 80)) icon = true;
        // The icon belongs in the corner in all five cases, even where no line of text is drawn.
        Assert.True(icon);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Escape_is_read_only_while_playing(int mode)
    {
        using var g = new GameFixture();
        var hud = HudScene(g);
        hud.Ui.Mode = mode;
        g.Input.Tap(Key.Escape);
        g.Frames(2);
        // Escape neither closes the pause nor leaves the game-over screen; the mode stays as it
        // was.
        Assert.Equal(mode, hud.Ui.Mode);
        hud.Ui.Mode = 0;
        // Mode 2 stopped the clock, so time is started again along with play before the second
        // Escape.
        Clock.Scale = 1f;
        g.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.Equal(2, hud.Ui.Mode);
    }

    /// <summary>
    /// Clicks 10 units inside the corner of a rectangle taken from RectOf. The button needs a frame
    /// while held and another after the release to see a whole click; the second frame after it
    /// leaves time for a scene change.
    /// </summary>
    private static void Press(GameFixture g, Wheelwing.Engine.Math.Rect r)
    {
        g.Input.MoveMouse(new Vector2(r.X + 10, r.Y + 10));
        g.Input.Hold(MouseButton.Left);
        g.Frames(1);
        g.Input.Release(MouseButton.Left);
        g.Frames(2);
    }

    [Fact]
    public void Restart_on_the_game_over_screen_loads_the_fight_again_with_a_fresh_HUD()
    {
        using var g = new GameFixture();
        var hud = HudScene(g);
        // Gives the old fight a score and a kill, so that the zeros after the restart mean
        // something.
        KorvaneGame.gameManager!.AddScore(250);
        hud.Ui.Mode = 1;
        g.Frames(1);
        Press(g, RectOf("Restart"));
        // A new GameUI object proves that the scene was built again and the old HUD not merely
        // reset.
        Assert.NotSame(hud.Ui, KorvaneGame.gameUI);
        Assert.Equal(0, KorvaneGame.gameUI!.Mode);
        Assert.Equal((0, 0), (KorvaneGame.gameManager!.Score, KorvaneGame.gameManager.Killed));
        Assert.Equal("Combat", g.Runtime.SceneName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Main_menu_loads_the_scene_named_Mainmenu_with_time_running(int mode)
    {
        using var g = new GameFixture();
        g.Runtime.Scenes.Register(GameUI.MainMenuScene, () => _ = new SceneObject("Menu"));
        var hud = HudScene(g);
        hud.Ui.Mode = mode;
        g.Frames(1);
        Press(g, RectOf("Main menu"));
        // The name is written out here, not taken from the constant, so changing the constant
        // fails the test.
        Assert.Equal("Mainmenu", g.Runtime.SceneName);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void Main_menu_without_a_menu_scene_says_so_and_the_fight_goes_on()
    {
        using var g = new GameFixture();
        // Takes the menu scene away before the HUD is built, so the button has nowhere to go.
        g.Runtime.Scenes.Unregister(GameUI.MainMenuScene);
        var hud = HudScene(g);
        hud.Ui.Mode = 2;
        g.Frames(1);
        Press(g, RectOf("Main menu"));
        // The click still closes the pause: mode 0, the clock at 1 and the same scene, with the
        // missing scene reported in the log.
        Assert.Equal(0, hud.Ui.Mode);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal("Combat", g.Runtime.SceneName);
        Assert.Contains(g.Captured.Lines, l => l.Message.Contains("\"Mainmenu\" is missing"));
    }
}
