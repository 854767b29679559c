using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.Ads;

/// <summary>Runs the house ads' cards every frame and draws the cards and the banner strip.</summary>
public sealed class HouseAdsOverlay : Behaviour, IFrame, IGuiPass
{
    private readonly HouseAdService _service;

    internal HouseAdsOverlay(HouseAdService service) => _service = service;

    public void OnFrame()
    {
        var card = _service.Card;
        if (card is null) return;
        var input = InputShield.RealDevice(Runtime.Current);
        if (input.WasPressed(Key.Escape) || (input.WasPressed(MouseButton.Left) && HouseAdsLayout.CloseButton(Runtime.Current).Contains(input.MousePosition)))
        {
            if (_service.CloseCard()) return;
        }
        _service.Advance();
    }

    public void OnGui()
    {
    }
}
