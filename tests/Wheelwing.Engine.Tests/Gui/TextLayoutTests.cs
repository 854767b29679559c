/*
 * Draws a wrapped label through the immediate GUI and checks that trailing spaces change neither
 * the line count, the drawn text, the vertical centring nor the measured size.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using GuiApi = Wheelwing.Engine.Gui.Gui;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Tests.Gui;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Lets a test supply its GUI calls as a delegate, which then runs inside the engine's GUI
    /// pass.
    /// </summary>
    private sealed class Pass : Behaviour, IGuiPass
    {
        public Action Draw = () => { };
        public void OnGui() => Draw();
    }

    // Headless: a character is 0.55 of the font size wide (5.5 px at 10), a line 12 px high.
    [Theory]
    [InlineData("Hello world")]
    [InlineData("Hello world ")]
    [InlineData("Hello world   ")]
    public void Trailing_spaces_do_not_push_a_wrapped_text_onto_an_extra_line(string text)
    {
        // "Hello world" is 11 * 5.5 = 60.5 wide and just fits the 61 given; one counted trailing
        // space would make it 66 and force a wrap.
        var style = new GuiStyle { FontSize = 10, WordWrap = true, Alignment = TextAnchor.MiddleCenter };
        using var f = new EngineFixture();
        f.Load("gui", () => new SceneObject("hud").Add(new Pass { Draw = () => GuiApi.Label(new Rect(0, 0, 61, 100), text, style) }));
        f.Frames(1);
        var cmds = GuiApi.Commands;
        Assert.Equal(1, cmds.Count);
        Assert.Equal("Hello world", cmds[0].TextSpan.ToString());
        Assert.Equal(MathF.Round((100f - 12f) / 2f), cmds[0].Rect.Y);
        Assert.Equal(new System.Numerics.Vector2(60.5f, 12f), TextLayout.MeasureBlock(text, 10f, false, 61f));
    }
}
