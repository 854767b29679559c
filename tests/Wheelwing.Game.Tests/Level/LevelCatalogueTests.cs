using Wheelwing.Game.Level;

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
        Assert.Contains(c.Levels, l => l.Tiers.Any(t => t.Min == 0 && t.Max == 49) && l.Tiers.Any(t => t.Min == 50 && t.Max == 100));
        Assert.Empty(g.Captured.Lines);
    }

    [Fact]
    public void Designer_mistakes_are_named()
    {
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
        Assert.Contains("level 1 is timed but has no time.", problems);
        Assert.Contains("level 2 is numbered 3.", problems);
        Assert.Contains("level 2 has no objectives.", problems);
        Assert.Contains("level 2 has a time of 0:75.", problems);
        Assert.Contains("level 2 has a reward tier 60-40.", problems);
        Assert.Contains("level 3 has a tutorial but no objective without a checkpoint first.", problems);
    }
}
