using Wheelwing.Desktop.Input;

namespace Wheelwing.Desktop.Tests;

/// <summary>Clicks too quick for raylib's polled state are replayed once, and clicks raylib saw are never doubled.</summary>
public sealed class ShortClickTests
{
    // Each frame: what raylib showed (pressed, down or released), X server presses, releases, pointer in the window.
    public static TheoryData<string, (bool Saw, int Press, int Release, bool Inside)[], int> Cases => new()
    {
        { "press and release in one drain, raylib blind", [(false, 1, 1, true), (false, 0, 0, true), (false, 0, 0, true)], 1 },
        { "release a frame after the press, raylib blind", [(false, 1, 0, true), (false, 0, 1, true), (false, 0, 0, true), (false, 0, 0, true)], 1 },
        { "a held click raylib saw", [(true, 1, 0, true), (true, 0, 0, true), (true, 0, 1, true), (false, 0, 0, true)], 0 },
        { "raylib reports the click a frame late", [(false, 1, 1, true), (true, 0, 0, true), (true, 0, 0, true)], 0 },
        { "raylib saw it while the press was held", [(false, 1, 0, true), (true, 0, 0, true), (false, 0, 1, true), (false, 0, 0, true)], 0 },
        { "a click outside the window", [(false, 1, 1, false), (false, 0, 0, false), (false, 0, 0, false)], 0 },
        { "two quick clicks in a row", [(false, 1, 1, true), (false, 0, 0, true), (false, 1, 1, true), (false, 0, 0, true), (false, 0, 0, true)], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quick_clicks_are_replayed_once_and_seen_ones_never(string what, (bool Saw, int Press, int Release, bool Inside)[] frames, int replays)
    {
        var s = new ShortClicks();
        int n = 0;
        foreach (var f in frames)
            if (s.Frame(f.Saw, f.Press, f.Release, f.Inside)) n++;
        Assert.True(replays == n, $"{what}: {n} replays");
    }
}
