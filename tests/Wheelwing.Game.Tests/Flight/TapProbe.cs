/*
 * Prints how the aircraft answers a key held for a given time, for tuning by eye. It asserts
 * nothing, so a case fails only if something throws. After 2 seconds of level-up time the key is
 * held and released, then heading, bank, height and climb are written to the test output every 0.1
 * s for 3 seconds, as changes from the values before the press where a start value matters.
 */
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Content;
using Wheelwing.Game.Level;
using Xunit.Abstractions;

namespace Wheelwing.Game.Tests.Flight;

public sealed class TapProbe(ITestOutputHelper o)
{
    [Theory]
    [InlineData(Key.A, 0.25f, 60)]
    [InlineData(Key.D, 0.35f, 60)]
    [InlineData(Key.A, 0.25f, 300)]
    [InlineData(Key.A, 1f, 60)]
    [InlineData(Key.W, 0.3f, 60)]
    [InlineData(Key.W, 1f, 60)]
    public void Tap(Key key, float hold, int fps)
    {
        using var s = new FlightScene(build: b => { b.Add(new FlightAssist()); b.Add(new PlayerController { SimpleControl = true }); }, make: FlyingBike.Tuned, frameTime: 1f / fps);
        s.Game.Host.RunSeconds(2f);
        float H() { var f = s.Aircraft.Transform.Forward; return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg; }
        float h0 = H(), y0 = s.Aircraft.Transform.Position.Y;
        s.Game.Input.Hold(key);
        s.Game.Host.RunSeconds(hold);
        s.Game.Input.Release(key);
        o.WriteLine($"release: dh={Mathx.DeltaAngle(h0, H()):0.0} dy={s.Aircraft.Transform.Position.Y - y0:0.0}");
        for (int i = 1; i <= 30; i++)
        {
            s.Game.Host.RunSeconds(0.1f);
            // Turns the roll angle into a signed one: 350 becomes -10.
            float bank = Mathx.DeltaAngle(0f, Mathx.ToEuler(s.Aircraft.Transform.Rotation).Z);
            var f = s.Aircraft.Transform.Forward;
            // The forward vector has length 1, so the arcsine of its Y is the climb angle.
            o.WriteLine($"+{i * 0.1f:0.0}s dh={Mathx.DeltaAngle(h0, H()):0.0} bank={bank:0.0} dy={s.Aircraft.Transform.Position.Y - y0:0.0} climb={MathF.Asin(f.Y) * Mathx.Rad2Deg:0.0}");
        }
    }
}
