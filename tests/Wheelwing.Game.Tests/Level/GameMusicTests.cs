using Wheelwing.Game.Content;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Level;

public sealed class GameMusicTests
{
    public static TheoryData<MusicMood> Moods => [.. Enum.GetValues<MusicMood>()];

    [Theory]
    [MemberData(nameof(Moods))]
    public void Each_piece_lasts_over_a_minute_never_repeats_a_stretch_exactly_and_stays_under_full_scale(MusicMood mood)
    {
        var clip = GameMusic.For(mood);
        clip.WaitComplete();
        Assert.InRange(clip.Length, GameMusic.MinimumLength, 120f);
        var s = clip.Samples;
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.3f, 0.99f);

        // At every lag of a quarter second up to half the piece, the piece is unlike itself: an exact repeat (the
        // old eight-second loop) correlates at 1.
        const int down = 4;
        var y = new float[s.Length / down];
        for (int i = 0; i < y.Length; i++) y[i] = (s[i * down] + s[i * down + 1] + s[i * down + 2] + s[i * down + 3]) * 0.25f;
        double rate = clip.SampleRate / (double)down;
        double worst = 0, at = 0;
        for (double t = 0.5; t < clip.Length / 2; t += 0.25)
        {
            int lag = (int)Math.Round(t * rate);
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i + lag < y.Length; i++)
            {
                xy += y[i] * (double)y[i + lag];
                xx += y[i] * (double)y[i];
                yy += y[i + lag] * (double)y[i + lag];
            }
            double c = xy / Math.Sqrt(xx * yy);
            if (c > worst) (worst, at) = (c, t);
        }
        Assert.True(worst < 0.8, $"{mood}: correlates at {worst:0.000} with itself {at} s later");
    }

    [Fact]
    public void Each_course_plays_the_music_of_its_look()
    {
        using var g = new GameFixture();
        var catalogue = LevelCatalogue.Load();
        var moods = catalogue.Levels.Where(l => l.Layout is not null).Select(l => GameMusic.MoodOf(l.Layout!)).ToList();
        Assert.Equal(catalogue.Levels.Count, moods.Count);
        // Night City's lamps, the low suns of the harbour and the volcano, the canyons, the meadows.
        Assert.Contains(MusicMood.Night, moods);
        Assert.Contains(MusicMood.Sunset, moods);
        Assert.Contains(MusicMood.Canyon, moods);
        Assert.Contains(MusicMood.Morning, moods);
        Assert.DoesNotContain(MusicMood.Menu, moods);
        Assert.DoesNotContain(MusicMood.Dogfight, moods);
    }
}
