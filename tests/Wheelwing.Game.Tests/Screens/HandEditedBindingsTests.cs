using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>Key bindings edited by hand in the preferences file never leave an action out of reach or two live actions on one key.</summary>
public sealed class HandEditedBindingsTests
{
    public static TheoryData<string, Dictionary<string, string>, string[]> Files() => new()
    {
        // No key for pause or back: a keyboard player could never pause or leave a menu.
        { "pause with no key", new() { ["Pause"] = "None,None,Start,-" }, ["Pause"] },
        { "back with nothing at all", new() { ["Back"] = "None,None,-,-" }, ["Back"] },
        // Throttle and brake on one key of the same kind.
        { "brake on the throttle's key", new() { ["RideBrake"] = "W,Down,West,-" }, ["RideBrake"] },
        { "two edited actions on one key", new() { ["MenuUp"] = "K,None,DpadUp,-", ["MenuDown"] = "K,None,DpadDown,-" }, ["MenuDown"] },
        { "confirm on back's gamepad button", new() { ["Confirm"] = "Enter,Space,East,-" }, ["Confirm"] },
        // Pause is live in riding and flight alike: throttle or climb on its P paused the game at every press.
        { "throttle on pause's key", new() { ["RideThrottle"] = "P,Up,South,-" }, ["RideThrottle"] },
        { "climb on pause's gamepad button", new() { ["FlyClimb"] = "W,Up,Start,-" }, ["FlyClimb"] },
        { "pause on the brake's key", new() { ["Pause"] = "Escape,S,Start,-" }, ["Pause"] },
        // The game's own keys: the frame-rate overlay, fullscreen and screenshots.
        { "climb on the fullscreen key", new() { ["FlyClimb"] = "F11,Up,DpadUp,-" }, ["FlyClimb"] },
        { "fire on the screenshot key as its second", new() { ["Fire"] = "Space,F12,RightBumper,Left" }, ["Fire"] },
        // Shared across kinds (riding and menus) is allowed, as is the default Escape of pause and back.
        { "a key shared across kinds", new() { ["RideReset"] = "Tab,None,North,-", ["Pause"] = "Escape,P,Start,-" }, [] },
        { "a free key", new() { ["Fire"] = "F,None,RightBumper,Left" }, [] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_binding_out_of_reach_or_on_a_key_another_live_action_holds_keeps_its_default_with_one_warning(string what, Dictionary<string, string> edits, string[] reset)
    {
        string dir = Directory.CreateTempSubdirectory("ww-bindings-").FullName;
        var o = new System.Text.Json.Nodes.JsonObject();
        foreach (var (action, text) in edits) o[Bindings.PrefsPrefix + action] = text;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), o.ToJsonString());
        using var g = new GameFixture(dir);
        var defaults = Bindings.Defaults();
        foreach (var (action, text) in edits)
        {
            var a = Enum.Parse<InputAction>(action);
            if (reset.Contains(action)) Assert.Equal(defaults[(int)a], Bindings.Get(a));
            else Assert.Equal(text, Bindings.Format(Bindings.Get(a)));
        }
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var b = Bindings.Get((InputAction)i);
            Assert.True(b.Primary != Key.None || b.Secondary != Key.None, what + ": " + (InputAction)i + " has no key");
            Assert.Null(Bindings.ConflictFor((InputAction)i, b.Primary) is { } holder && !(holder is InputAction.Pause or InputAction.Back && b.Primary == Key.Escape) ? holder : null);
        }
        Assert.Equal(reset.Length == 0 ? 0 : 1, g.Captured.Count("could not be read; their defaults are used"));
        foreach (var action in reset) Assert.True(g.Captured.Contains(Bindings.PrefsPrefix + action, LogLevel.Warning), what);
    }
}
