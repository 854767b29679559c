/*
 * Tests the level catalogue as data, and the house ads that quote it. The shipped catalogue must
 * validate without problems and without a line in the log, and an ad may name only a level or bike
 * that exists. The last test builds a faulty catalogue in memory and expects Validate to describe
 * each mistake in a fixed wording.
 */
using Wheelwing.Game.Core;
using System.Text.RegularExpressions;
using Wheelwing.Game.Level;
using Wheelwing.Game.Services;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Tests.Level;

public sealed class LevelCatalogueTests
{
    [Fact]
    public void The_shipped_courses_are_consistent()
    {
        using var g = new GameFixture();
        var c = LevelCatalogue.Load();
        Assert.Empty(c.Validate());
        Assert.Equal(10, c.Levels.Count);
        Assert.True(c.Levels[0].Tutorial);
        Assert.Contains(c.Levels, l => l.Timed);
        Assert.Contains(c.Levels, l => !l.Timed);
        // One level must hold both tiers, which together cover the whole percentages from 0 to 100
        // with no gap or overlap.
        Assert.Contains(c.Levels, l => l.Tiers.Any(t => t.Min == 0 && t.Max == 49) && l.Tiers.Any(t => t.Min == 50 && t.Max == 100));
        // Loading and validating must also be silent: anything logged since the fixture was made
        // fails the test.
        Assert.Empty(g.Captured.Lines);
    }

    [Fact]
    public void House_ads_promote_only_bikes_and_levels_the_game_has()
    {
        using var g = new GameFixture();
        var levels = LevelCatalogue.Load().Levels;
        var bikes = BikeCatalogue.Current.Bikes.Select(b => b.Name).ToList();
        foreach (var ad in HouseAdsCatalogue.Creatives)
        {
            string text = ad.Title + " " + ad.Line;
            // A title such as "Level 3: Name" yields 3 and "Name", which must match the layout at
            // index 2. A title in any other form is treated as a bike ad.
            var level = Regex.Match(ad.Title, @"^Level (\d+): (.+)$");
            if (level.Success)
            {
                int n = int.Parse(level.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(n >= 1 && n <= levels.Count, ad.Title + ": no such level");
                Assert.Equal(levels[n - 1].Layout?.Name, level.Groups[2].Value);
            }
            else
            {
                // The word boundaries stop a bike's name from being found inside a longer word;
                // case is ignored here, unlike in the check on capitalised words below.
                Assert.True(bikes.Any(b => Regex.IsMatch(text, @"\b" + b + @"\b", RegexOptions.IgnoreCase)), ad.Title + ": names no bike of the garage");
            }
            // Every capitalised name on the card is one of the garage's bikes.
            foreach (Match word in Regex.Matches(text, @"\b[A-Z]{3,}\b"))
                Assert.Contains(word.Value, bikes);
        }
    }

    [Fact]
    public void Designer_mistakes_are_named()
    {
        // Messages go by position in the list, not by Number. The second entry is therefore "level
        // 2 is numbered 3", while the third, also numbered 3, is in its right place. Its only
        // objective has a checkpoint, so its tutorial has nothing to open with.
        var c = new LevelCatalogue
        {
            Levels =
            [
                new LevelDesign { Number = 1, Timed = true, Objectives = [new ObjectiveDesign()] },
                new LevelDesign { Number = 3, Seconds = 75, Tiers = [new TierDesign { Min = 60, Max = 40 }] },
                new LevelDesign { Number = 3, Tutorial = true, Objectives = [new ObjectiveDesign { Checkpoint = new Point() }] },
            ],
        };
        var problems = c.Validate();
        // The first entry sets Timed but neither Minutes nor Seconds, which is what this message
        // reports.
        Assert.Contains("level 1 is timed but has no time.", problems);
        Assert.Contains("level 2 is numbered 3.", problems);
        Assert.Contains("level 2 has no objectives.", problems);
        Assert.Contains("level 2 has a time of 0:75.", problems);
        Assert.Contains("level 2 has a reward tier 60-40.", problems);
        Assert.Contains("level 3 has a tutorial but no objective without a checkpoint first.", problems);
    }
}
