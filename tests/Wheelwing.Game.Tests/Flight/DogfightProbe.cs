/*
 * Logs the course of a demo-flown dogfight for a person to read; it asserts nothing. Each of up to
 * 30 rounds runs 300 frames, then writes the player's position, speed and hit points with the
 * enemy, attacker and kill counts. The first ten captured log lines follow at the end.
 */
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Content;
using Xunit.Abstractions;

namespace Wheelwing.Game.Tests.Flight;

public sealed class DogfightProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var g = new GameFixture();
        DogfightScene.Autoplay = true;
        g.Start(DogfightScene.Name);
        var list = new List<SceneObject>();
        // The try block is the loop's body: an exception is written out and ends the rounds, and
        // the log lines below are still printed.
        for (int i = 0; i < 30; i++) try
        {
            g.Frames(300);
            var pc = KorvaneGame.playerController!;
            var p = pc.Transform.Position;
            list.Clear();
            SceneObject.FindAllWithTag("Enemy", list);
            int attacking = 0;
            foreach (var e in list) if (e.Get<AIController>()?.AIstate == AIState.Attacking) attacking++;
            var f = pc.Get<FlightSystem>()!;
            if (i == 99) foreach (var e in list) output.WriteLine($"  {e.Name} {e.Transform.Position} {e.Get<AIController>()?.AIstate} hp {e.Get<FlightSystem>()?.HP} parent {e.Parent?.Name}");
            output.WriteLine($"{i * 5 + 5}s pos {p.X:F0},{p.Y:F0},{p.Z:F0} v {f.VelocitySpeed:F0} HP {f.HP} enemies {list.Count} att {attacking} kills {KorvaneGame.gameManager!.Killed} fired {pc.Get<Wheelwing.Packages.Weapons.WeaponController>()!.WeaponLists[0].Fired}");
        }
        catch (Exception ex) { output.WriteLine(ex.ToString()); break; }
        foreach (var l in g.Captured.Lines.Take(10)) output.WriteLine(l.ToString());
        // Autoplay is static and would carry over into later fights.
        DogfightScene.Autoplay = false;
    }
}
