/*
 * Checks the text that EasyFramerateCounter writes: the smoothed rate with its colour, the
 * optional device and quality blocks, and the key that shows and hides it. Counter puts one into a
 * scene with the chosen options, and the fixture then runs frames of a fixed length, 1/60 s unless
 * told otherwise. That makes the smoothed rate after a given number of frames exact, so tests can
 * compare whole strings. DeviceInfo is static and is filled before the counter is built.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Device;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Services;

public sealed class FramerateCounterTests
{
    /// <summary>
    /// Scene runs its builder before it returns, so c is set by the time it is handed back. The
    /// defaults give the rate alone, visible and with no toggle key.
    /// </summary>
    private static EasyFramerateCounter Counter(ServicesFixture f, bool pc = false, bool quality = false, Key key = Key.None, bool visible = true)
    {
        EasyFramerateCounter? c = null;
        f.Scene("Test", () => c = new SceneObject("Fps").Add(new EasyFramerateCounter { PcSpecs = pc, QualitySpecs = quality, keyCode = key, visible = visible }));
        return c!;
    }

    /// <summary>
    /// The smoothed frame time starts at zero and moves a tenth of the way to the real one each
    /// frame. After one frame it is 1/600 s, and truncating a float just under 600 gives 599. After
    /// 301 frames the remaining gap is far too small to show, and the text reads 60.
    /// </summary>
    [Fact]
    public void The_first_frame_at_sixty_frames_a_second_shows_599_and_then_settles_towards_60()
    {
        using var f = new ServicesFixture();
        var c = Counter(f);
        f.Frames(1);
        Assert.Equal("FPS: <color=#37e801>599</color>", c.Text);
        f.Frames(300);
        Assert.Equal("FPS: <color=#37e801>60</color>", c.Text);
    }

    /// <summary>
    /// Each row sits on one side of a colour boundary: 24 and 25 for red to yellow, 44 and 45 for
    /// yellow to green.
    /// </summary>
    [Theory]
    [InlineData(24, "<color=#e80101>")]
    [InlineData(25, "<color=#e8da01>")]
    [InlineData(44, "<color=#e8da01>")]
    [InlineData(45, "<color=#37e801>")]
    public void The_rate_is_coloured_red_below_25_yellow_to_44_and_green_from_45(int fps, string tag)
    {
        // Half a frame per second above the rate, so truncation lands on it.
        using var f = new ServicesFixture(frameTime: 1f / (fps + 0.5f));
        var c = Counter(f);
        f.Frames(400);
        Assert.Equal("FPS: " + tag + fps + "</color>", c.Text);
    }

    // A frozen game (pause, every level's end) still draws 60 frames a second: the overlay says so.
    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void The_frame_time_is_real_time_whatever_the_time_scale(float scale)
    {
        using var f = new ServicesFixture();
        var c = Counter(f);
        // Measured in scaled time, a scale of 2 would settle at 30, and a scale of 0 would give a
        // frame time of zero.
        Engine.Timing.Clock.Scale = scale;
        f.Frames(400);
        Assert.Equal("FPS: <color=#37e801>60</color>", c.Text);
    }

    [Fact]
    public void With_the_device_block_only_the_graphics_memory_runs_straight_into_the_rate()
    {
        using var f = new ServicesFixture();
        DeviceInfo.GraphicsDeviceName = "Test Renderer";
        DeviceInfo.GraphicsMemoryMB = 512;
        var c = Counter(f, pc: true);
        f.Frames(1);
        // Processor and memory depend on the machine running the test, so the amount of RAM
        // between the two checks is left open.
        Assert.StartsWith("CPU: " + DeviceInfo.ProcessorType + " " + Environment.ProcessorCount + " cores \nRAM: ", c.Text);
        Assert.EndsWith(" MB\nGPU: Test Renderer VRAM :512FPS: <color=#37e801>599</color>", c.Text);
    }

    [Fact]
    public void The_quality_block_stands_between_blank_lines_and_is_rebuilt_when_shown_again()
    {
        using var f = new ServicesFixture();
        DeviceInfo.QualityLevel = 2;
        DeviceInfo.RefreshRate = 60;
        var c = Counter(f, quality: true, key: Key.F3);
        f.Frames(1);
        Assert.Equal("\n\nQuality Settings: High\nDisplay: 1280 x 720 @ 60Hz\n\nFPS: <color=#37e801>599</color>", c.Text);

        f.Input.Tap(Key.F3);
        f.Frames(2);
        Assert.Equal("", c.Text);
        // Changed while the overlay is hidden: the text must stay empty for these ten frames and
        // carry the new size and quality once shown, so the block cannot be kept from the first
        // showing.
        f.Runtime.ScreenWidth = 1920;
        f.Runtime.ScreenHeight = 1080;
        DeviceInfo.QualityLevel = 0;
        f.Frames(10);
        Assert.Equal("", c.Text);

        f.Input.Tap(Key.F3);
        f.Frames(2);
        // Compares the start alone, because the rate is still settling at this point.
        Assert.StartsWith("\n\nQuality Settings: Low\nDisplay: 1920 x 1080 @ 60Hz\n\nFPS: ", c.Text);
        // DeviceInfo is static and outlives the fixture, so the level is put back for tests that
        // run later.
        DeviceInfo.QualityLevel = 2;
    }

    [Fact]
    public void Hidden_the_smoothing_stands_still_and_resumes_from_its_last_value()
    {
        using var f = new ServicesFixture();
        var c = Counter(f, key: Key.F3);
        f.Frames(1);
        f.Input.Tap(Key.F3);
        f.Frames(2);
        // Had the smoothing run on through these frames, the rate would read 60. One over 0.00452
        // s is about 221 instead.
        f.Frames(500);
        f.Input.Tap(Key.F3);
        f.Frames(2);
        // Three smoothing steps in all (0.00167, 0.00317, 0.00452 s), not five hundred.
        Assert.Equal("FPS: <color=#37e801>221</color>", c.Text);
    }

    [Fact]
    public void Without_a_key_the_overlay_cannot_be_toggled()
    {
        using var f = new ServicesFixture();
        var c = Counter(f);
        f.Input.Tap(Key.F3);
        // The counter's own key is None here, so even a tap reported as None must not count as its
        // toggle.
        f.Input.Tap(Key.None);
        f.Frames(3);
        Assert.StartsWith("FPS: ", c.Text);
    }

    [Fact]
    public void Configured_hidden_it_writes_nothing_until_shown()
    {
        using var f = new ServicesFixture();
        var c = Counter(f, key: Key.F3, visible: false);
        f.Frames(5);
        Assert.Equal("", c.Text);
        f.Input.Tap(Key.F3);
        f.Frames(2);
        Assert.StartsWith("FPS: ", c.Text);
    }

    [Fact]
    public void The_installed_counter_is_toggled_by_F3_in_every_scene_and_draws_its_colour()
    {
        using var f = new ServicesFixture();
        f.Scene("First", () => { });
        // The installed counter starts hidden, with both blocks on and F3 as its key, and must
        // outlive the scene it was installed in.
        var c = EasyFramerateCounter.Install();
        f.Frames(5);
        Assert.Equal("", c.FramerateCounterText!.Text);
        f.Input.Tap(Key.F3);
        f.Frames(2);
        Assert.StartsWith("CPU: ", c.FramerateCounterText.Text);
        Assert.Contains("\n\nQuality Settings: ", c.FramerateCounterText.Text);

        f.Runtime.Scenes.Register("Second", () => { });
        f.Runtime.LoadScene("Second");
        f.Frames(300);
        Assert.EndsWith("\n\nFPS: <color=#37e801>60</color>", c.FramerateCounterText.Text);
        // A change of colour splits the text into separate draw commands, so the white "FPS: " and
        // the coloured number are the last two runs.
        var runs = f.Runtime.Ui.Commands.AsSpan().ToArray().Where(d => d.Kind == DrawKind.Text).ToList();
        Assert.StartsWith("CPU: ", runs[0].TextSpan.ToString());
        Assert.Equal(["FPS: ", "60"], runs.TakeLast(2).Select(d => d.TextSpan.ToString()));
        Assert.Equal(Engine.Rendering.Color.White, runs[^2].Color);
        Assert.Equal(Engine.Rendering.Color.FromHex(0x37e801), runs[^1].Color);

        f.Input.Tap(Key.F3);
        f.Frames(2);
        Assert.Equal("", c.FramerateCounterText.Text);
        Assert.Equal(0, f.Runtime.Ui.Commands.Count);
    }
}
