using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.GamesService;

/// <summary>Delivers the games service's answers on the main thread and draws its leaderboard and achievements screens.</summary>
public sealed class GamesServiceOverlay : Behaviour, IFrame, IGuiPass
{
    private readonly LocalGamesService _service;

    internal GamesServiceOverlay(LocalGamesService service) => _service = service;

    public void OnFrame()
    {
        _service.DeliverAnswers();
        if (_service.Screen == GamesScreen.None) return;
        var input = InputShield.RealDevice(Runtime.Current);
        if (input.WasPressed(Key.Escape) || (input.WasPressed(MouseButton.Left) && GamesServiceLayout.CloseButton(Runtime.Current).Contains(input.MousePosition)))
            _service.CloseScreen();
    }

    public void OnGui()
    {
    }
}

/// <summary>Where the games service's screens put their pieces, in window pixels.</summary>
public static class GamesServiceLayout
{
    public static PixelRect Panel(Runtime rt)
    {
        float w = System.MathF.Min(720, rt.ScreenWidth - 40), h = System.MathF.Min(560, rt.ScreenHeight - 40);
        return new((rt.ScreenWidth - w) / 2, (rt.ScreenHeight - h) / 2, w, h);
    }

    public static PixelRect CloseButton(Runtime rt)
    {
        var p = Panel(rt);
        return new(p.X + p.Width / 2 - 80, p.Y + p.Height - 64, 160, 44);
    }
}
