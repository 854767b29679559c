using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>The flying keys through the assist: eased in, held-over keys ignored, the turn stopped and the height held on release.</summary>
public sealed class FlightAssistTests : IDisposable
{
    public void Dispose() => GameSettings.ResetToDefaults();

    // The flying bike's own model and controls, started level at cruise high in the sky.
    private static FlightScene Bike(float frameTime = 1f / 60f) => new(build: o =>
    {
        o.Add(new FlightAssist());
        o.Add(new PlayerController { SimpleControl = true });
    }, make: FlyingBike.Tuned, frameTime: frameTime);

    private static float Heading(FlightScene s)
    {
        var f = s.Aircraft.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    private static void Seconds(FlightScene s, float seconds) => s.Game.Host.RunSeconds(seconds);

    // Heading turned while a turn key is held for half a second, and the turn after it is let go.
    private static (float Held, float After) TurnFor(FlightScene s, Key key, float after)
    {
        Seconds(s, 2f);
        float h0 = Heading(s);
        s.Game.Input.Hold(key);
        Seconds(s, 0.5f);
        s.Game.Input.Release(key);
        float h1 = Heading(s);
        Seconds(s, after);
        return (Mathx.DeltaAngle(h0, h1), Mathx.DeltaAngle(h1, Heading(s)));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 300f)]
    public void With_the_assists_on_a_released_turn_key_stops_the_turn_within_half_a_second(float frameTime)
    {
        using var s = Bike(frameTime);
        var (held, _) = TurnFor(s, Key.D, 0.5f);
        float h = Heading(s);
        Seconds(s, 2f);
        float later = Mathx.DeltaAngle(h, Heading(s));
        Assert.True(held > 3f, $"the right key turned {held:0.0} degrees in half a second");
        Assert.InRange(later, -2.5f, 2.5f); // the flight model levels the wings to 1 degree, a slow drift
        // The wings are level again (the flight model's level is 1 degree).
        float bank = Mathx.DeltaAngle(0f, Mathx.ToEuler(s.Aircraft.Transform.Rotation).Z);
        Assert.InRange(bank, -4f, 4f);
    }

    [Fact]
    public void With_the_assists_off_the_raw_flight_model_turns_on_long_after_the_release()
    {
        float afterOff;
        using (var off = Bike())
        {
            GameSettings.Assists = false; // after the new process has read its settings
            (_, afterOff) = TurnFor(off, Key.D, 2f);
        }
        using var on = Bike();
        var (_, afterOn) = TurnFor(on, Key.D, 2f);
        Assert.True(afterOff > 8f, $"off: {afterOff:0.0} degrees after the release");
        Assert.True(afterOn < afterOff * 0.6f, $"on: {afterOn:0.0}, off: {afterOff:0.0}");
    }

    [Fact]
    public void With_no_pitch_key_the_assist_holds_the_height_after_a_climb()
    {
        using var s = Bike();
        Seconds(s, 2f);
        s.Game.Input.Hold(Key.W);
        Seconds(s, 0.6f);
        s.Game.Input.Release(Key.W);
        Seconds(s, 1.5f);
        float y = s.Aircraft.Transform.Position.Y;
        Seconds(s, 4f);
        Assert.InRange(s.Aircraft.Transform.Position.Y - y, -3f, 3f);
    }

    [Fact]
    public void A_key_eases_in_instead_of_giving_the_full_stick_at_once()
    {
        using var s = Bike();
        GameSettings.Assists = false;
        var assist = s.Aircraft.Get<FlightAssist>()!;
        Seconds(s, 1f);
        s.Game.Input.Hold(Key.D);
        s.Game.Frames(3);
        Assert.InRange(assist.Keys.X, 0.05f, 0.5f);
        Seconds(s, 0.5f);
        Assert.Equal(1f, assist.Keys.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_climb_key_held_since_riding_counts_only_once_pressed_again(bool assists)
    {
        using var s = Bike();
        GameSettings.Assists = assists;
        // The rider holds W up the ramp; the flying bike comes on with it down.
        s.Aircraft.SetActive(false);
        s.Game.Input.Hold(Key.W);
        s.Game.Frames(2);
        s.Aircraft.SetActive(true);
        Seconds(s, 1f);
        Assert.True(MathF.Abs(s.Flight.pitch) < 0.4f, $"pitch {s.Flight.pitch:0.00} from a key held over the lip");
        s.Game.Input.Release(Key.W);
        s.Game.Frames(2);
        s.Game.Input.Hold(Key.W);
        Seconds(s, 0.8f);
        Assert.True(s.Flight.pitch < -0.3f, $"pitch {s.Flight.pitch:0.00} after W was pressed again");
    }

    [Fact]
    public void The_assists_are_on_by_default_and_kept_in_the_settings()
    {
        string dir = Directory.CreateTempSubdirectory("ww-assist-").FullName;
        string path = Path.Combine(dir, "prefs.json");
        var prefs = new Preferences(path);
        GameSettings.Load(prefs);
        Assert.True(GameSettings.Assists);
        GameSettings.Assists = false;
        GameSettings.Save(prefs);
        prefs.Save();
        GameSettings.Load(new Preferences(path));
        Assert.False(GameSettings.Assists);
    }
}
