using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Hosting;

/// <summary>One runtime's clock, input, screen, GUI and program views: what behaviours reach through their owner.</summary>
public sealed class EngineFacades
{
    internal EngineFacades(Runtime runtime)
    {
        Clock = new ClockView(runtime.Clock);
        Input = new InputView(runtime);
        Screen = new ScreenView(runtime);
        Gui = new GuiView(runtime);
        App = new AppView(runtime);
    }

    public ClockView Clock { get; }

    public InputView Input { get; }

    public ScreenView Screen { get; }

    public GuiView Gui { get; }

    public AppView App { get; }
}
