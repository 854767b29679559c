using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Content;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Flight;

public sealed class FlightAssistTests
{
    private static FlightScene Bike(float frameTime) => new(build: o =>
    {
        o.Add(new FlightAssist());
        o.Add(new PlayerController { SimpleControl = true });
    }, make: FlyingBike.Tuned);

    private static float Heading(FlightScene s)
    {
        var f = s.Aircraft.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Probe(bool assists)
    {
        using var s = Bike(0.02f);
        GameSettings.Assists = assists;
        s.Steps(100);
        float h0 = Heading(s), y0 = s.Aircraft.Transform.Position.Y;
        s.Game.Input.Hold(Key.D);
        s.Steps(25);
        s.Game.Input.Release(Key.D);
        float h1 = Heading(s);
        var lines = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            if (i % 5 == 0) lines.Add($"{i * 0.02f:0.00}s head {Mathx.DeltaAngle(h0, Heading(s)):0.0} bank {Mathx.ToEuler(s.Aircraft.Transform.Rotation).Z:0.0} y {s.Aircraft.Transform.Position.Y - y0:0.0} yaw {s.Flight.yaw:0.00} roll {s.Flight.roll:0.00}");
        }
        s.Game.Input.Hold(Key.W);
        s.Steps(25);
        s.Game.Input.Release(Key.W);
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            if (i % 10 == 0) lines.Add($"W {i * 0.02f:0.00}s y {s.Aircraft.Transform.Position.Y - y0:0.0} climb {MathF.Asin(s.Aircraft.Transform.Forward.Y) * 57.3f:0.0} pitch {s.Flight.pitch:0.00}");
        }
        File.WriteAllLines($"/tmp/probe/assist-{assists}.txt", [$"held: {Mathx.DeltaAngle(h0, h1):0.0}", .. lines]);
    }
}
