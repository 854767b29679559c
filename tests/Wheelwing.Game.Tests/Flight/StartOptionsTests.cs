/*
 * Starts the dogfight through a GameFixture, once with StartOptions and once without, and reads
 * the result from the built scene: enemies by tag, and armour and view from the components on the
 * player's aircraft. The options go in with the scene registration, so they have to be given to
 * the fixture before Start.
 */
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>The run's start, handed to the scenes' registration, is what the scenes build by.</summary>
public sealed class StartOptionsTests
{
    [Fact]
    public void The_fight_starts_with_the_aircraft_armour_view_and_pilot_the_start_names()
    {
        using var g = new GameFixture(start: new StartOptions { Autoplay = true, Cockpit = true, Aircraft = 5, Armor = 4321 });
        g.Start(DogfightScene.Name);
        g.Frames(2);
        var enemies = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, enemies);
        Assert.Equal(5, enemies.Count);
        var player = KorvaneGame.playerController!.Owner;
        Assert.Equal(4321, player.Get<DamageManager>()!.HP);
        Assert.Equal(NavMode.Cockpit, player.Get<ModernIndicator>()!.Mode);
        Assert.True(MainLevelsScene.Autoplay && DogfightScene.Autoplay);
    }

    [Fact]
    public void Without_a_start_the_fight_is_the_game_s_own()
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        g.Frames(2);
        var enemies = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, enemies);
        // The expected count is read from fresh options, so this test follows a change of the
        // default.
        Assert.Equal(new DogfightOptions().Enemies, enemies.Count);
        var player = KorvaneGame.playerController!.Owner;
        Assert.Equal(DogfightScene.PlayerArmor, player.Get<DamageManager>()!.HP);
        Assert.Equal(NavMode.Third, player.Get<ModernIndicator>()!.Mode);
        // Autoplay is static on both scene classes, so a run without a start must leave it off
        // even after the other test turned it on.
        Assert.False(MainLevelsScene.Autoplay || DogfightScene.Autoplay);
    }
}
