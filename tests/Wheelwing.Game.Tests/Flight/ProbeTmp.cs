/*
 * Flies a tuned, assisted aircraft through a short climb and dive and writes its height, climb
 * angle, vertical speed and pitch to a text file; it asserts nothing.
 */
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Game.Content;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

public sealed class ProbeTmp
{
    [Fact]
    public void Probe()
    {
        using var s = new FlightScene(build: o => { o.Add(new FlightAssist()); o.Add(new PlayerController { SimpleControl = true }); }, make: FlyingBike.Tuned, frameTime: 1f / 60f);
        s.Game.Host.RunSeconds(2f);
        var lines = new List<string>();
        float y0 = s.Aircraft.Transform.Position.Y;
        // Logs every sixth frame, ten lines a second at this frame time; 57.3 turns radians into
        // degrees.
        void Run(float secs) { for (int i = 0; i < secs * 60; i++) { s.Game.Frames(1); if (i % 6 == 0) lines.Add($"{s.Game.Runtime.Clock.Time:0.0} y {s.Aircraft.Transform.Position.Y - y0:0.0} climb {MathF.Asin(s.Aircraft.Transform.Forward.Y) * 57.3f:0.0} vy {s.Body.Velocity.Y:0.0} pitch {s.Flight.pitch:0.00}"); } }
        s.Game.Input.Hold(Key.W); Run(1f); s.Game.Input.Release(Key.W); Run(3f);
        s.Game.Input.Hold(Key.S); Run(1f); s.Game.Input.Release(Key.S); Run(3f);
        // The folder must already exist, as WriteAllLines creates only the file.
        File.WriteAllLines("/tmp/probe/v.txt", lines);
    }
}
