/*
 * Checks that KeyOverlay merges keys held by code with those of the input it wraps, and lends the
 * pointer to a scripted click for a while. Hold, Release and Click are called first, and their
 * result is read after the next BeginFrame.
 */
using System.Numerics;
using Wheelwing.Engine.Input;

namespace Wheelwing.Engine.Tests.Input;

public sealed class KeyOverlayTests
{
    [Fact]
    public void Keys_held_by_code_add_to_the_real_devices_and_a_click_takes_the_pointer_while_it_lasts()
    {
        var real = new ScriptedInput();
        var overlay = new KeyOverlay(real);
        real.MoveMouse(new Vector2(10, 10));
        real.Hold(Key.A);
        overlay.Hold(Key.W);
        overlay.BeginFrame();
        Assert.True(overlay.IsDown(Key.W) && overlay.WasPressed(Key.W));
        Assert.True(overlay.IsDown(Key.A));
        Assert.False(overlay.IsDown(Key.S));
        Assert.Equal(new Vector2(10, 10), overlay.MousePosition);

        overlay.Release(Key.W);
        overlay.Click(new Vector2(640, 360));
        overlay.BeginFrame();
        Assert.True(overlay.WasReleased(Key.W));
        Assert.True(overlay.IsDown(MouseButton.Left));
        Assert.Equal(new Vector2(640, 360), overlay.MousePosition);
        overlay.BeginFrame();
        Assert.True(overlay.WasReleased(MouseButton.Left));
        // The release frame still belongs to the click. The test allows two more frames before
        // expecting the real pointer position again.
        overlay.BeginFrame();
        overlay.BeginFrame();
        Assert.Equal(new Vector2(10, 10), overlay.MousePosition);

        // The windowed host swaps the real device in later; the held keys stay.
        overlay.Hold(Key.W);
        overlay.Inner = new ScriptedInput();
        overlay.BeginFrame();
        // W was held on the overlay itself and outlives the swap, while A was held on the device
        // that has been replaced.
        Assert.True(overlay.IsDown(Key.W));
        Assert.False(overlay.IsDown(Key.A));
    }
}
