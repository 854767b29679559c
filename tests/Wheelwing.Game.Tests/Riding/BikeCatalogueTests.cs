/*
 * Loads the shipped bike catalogue and checks it against the save data's default prices and, bike
 * by bike, against the built-in fallback.
 */
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The shipped bike file: read without a problem, priced as the save file prices them, mirrored by the built-in copy.</summary>
public sealed class BikeCatalogueTests
{
    [Fact]
    public void The_shipped_bikes_load_cleanly_at_the_save_files_prices_and_match_the_built_in_copy()
    {
        using var g = new GameFixture();
        var shipped = BikeCatalogue.Load();
        Assert.Empty(shipped.Validate());
        Assert.DoesNotContain(g.Captured.Lines, l => l.Message.Contains("Bike catalogue", StringComparison.Ordinal));
        // Prices are compared in sequence, so the order of the bikes counts as well as the
        // amounts.
        Assert.Equal(SaveData.DefaultPrice(), shipped.Bikes.Select(b => b.Price));

        var builtIn = BikeCatalogue.Fallback().Bikes;
        Assert.Equal(shipped.Bikes.Count, builtIn.Count);
        for (int i = 0; i < builtIn.Count; i++)
        {
            // Bikes are paired by index, which the equal counts above make valid, and compared as
            // tuples so that a failure shows all the values of both.
            var (a, b) = (shipped.Bikes[i], builtIn[i]);
            Assert.Equal((a.Name, a.Price, a.TopSpeed, a.Acceleration, a.Handling, a.Paint, a.Style),
                (b.Name, b.Price, b.TopSpeed, b.Acceleration, b.Handling, b.Paint, b.Style));
        }
    }
}
