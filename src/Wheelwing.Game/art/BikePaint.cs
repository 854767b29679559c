using Wheelwing.Game.Art;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Art;

/// <summary>The paint a bike wears: its own, or gold once the store's gold paint is owned and chosen in the settings.</summary>
public static class BikePaint
{
    public const string Gold = "D4AF37";

    public static bool GoldOn => GameSettings.GoldPaint && Inventory.Current.Owns(Inventory.GoldPaint);

    /// <summary>The design to build a bike's model from (a gold copy when gold paint is on).</summary>
    public static BikeDesign Design(int index, BikeDesign design) => !GoldOn ? design : new BikeDesign
    {
        Name = design.Name,
        Price = design.Price,
        TopSpeed = design.TopSpeed,
        Acceleration = design.Acceleration,
        Handling = design.Handling,
        Paint = Gold,
        Style = design.Style,
    };

    /// <summary>The paint colour of the bike with this index.</summary>
    public static Color ColorOf(int index)
    {
        if (GoldOn) return Color.FromHex(0xD4AF37);
        var bikes = BikeCatalogue.Current.Bikes;
        return index >= 0 && index < bikes.Count ? bikes[index].PaintColor : BikeModel.Paint(index);
    }
}
