/*
 * Tests the game's music as samples, as a choice and as sound in the mixer. The first class
 * measures each mood's finished clip for length, peak and self-similarity, then checks which moods
 * the shipped courses pick. The second class starts the menu and then a play scene, and follows
 * the gain of both music voices frame by frame through the cross-fade. It ends by changing the
 * static music volume, which it puts back so that later tests hear the usual level.
 */
using Wheelwing.Game.Art;
using Wheelwing.Engine.Audio;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Level;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Tests.Level;

public sealed class GameMusicTests
{
    /// <summary>
    /// Built from the enum, so a mood added there is tested without a change here.
    /// </summary>
    public static TheoryData<MusicMood> Moods => [.. Enum.GetValues<MusicMood>()];

    [Theory]
    [MemberData(nameof(Moods))]
    public void Each_piece_lasts_over_a_minute_never_repeats_a_stretch_exactly_and_stays_under_full_scale(MusicMood mood)
    {
        var clip = GameMusic.For(mood);
        // The samples are read only after this wait, so that the measurements cover the whole
        // piece.
        clip.WaitComplete();
        Assert.InRange(clip.Length, GameMusic.MinimumLength, 120f);
        var s = clip.Samples;
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound catches a piece that is nearly silent, the upper one a piece that
        // touches full scale at 1.
        Assert.InRange(peak, 0.3f, 0.99f);

        // At every lag of a quarter second up to half the piece, the piece is unlike itself: an exact repeat (the
        // old eight-second loop) correlates at 1.
        const int down = 4;
        var y = new float[s.Length / down];
        // Each four samples are averaged into one, which makes every lag four times cheaper to
        // compare. The integer division above drops up to three samples at the end, so i * down +
        // 3 stays in range.
        for (int i = 0; i < y.Length; i++) y[i] = (s[i * down] + s[i * down + 1] + s[i * down + 2] + s[i * down + 3]) * 0.25f;
        double rate = clip.SampleRate / (double)down;
        double worst = 0, at = 0;
        for (double t = 0.5; t < clip.Length / 2; t += 0.25)
        {
            // The lag in reduced samples: at 48000 Hz, for example, the reduced rate is 12000, so
            // 0.5 s is a lag of 6000.
            int lag = (int)Math.Round(t * rate);
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i + lag < y.Length; i++)
            {
                xy += y[i] * (double)y[i + lag];
                xx += y[i] * (double)y[i];
                yy += y[i + lag] * (double)y[i + lag];
            }
            // Dividing by the energy of both stretches takes loudness out, so a quieter copy still
            // scores 1. Wholly silent stretches give NaN, which is not greater than the worst so
            // far and is passed over.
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
        // Courses without a layout were filtered out above, so equal counts mean that each level
        // has one and got a mood.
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

/// <summary>The music going from the menus into play, heard through the mixer as the real scenes load.</summary>
public sealed class MusicCrossFadeTests
{
    [Theory]
    [InlineData("MainLevels", MusicMood.Canyon)]
    [InlineData(DogfightScene.Name, MusicMood.Dogfight)]
    public void The_menu_music_fades_under_the_next_scenes_own_music_and_the_music_volume_scales_it(string scene, MusicMood mood)
    {
        using var g = new GameFixture();
        // The course of level 3 has the canyon mood, which the first case expects; the dogfight
        // case does not depend on it.
        Wheelwing.Game.Core.Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainMenu");
        // Two seconds at 60 frames each, so that the menu music is at its full gain before it is
        // taken as the measure.
        g.Frames(120);
        var mixer = g.Runtime.Audio;
        string menu = GameMusic.For(MusicMood.Menu).Name, next = GameMusic.For(mood).Name;
        // Single makes this a check as well: it fails if the piece is not playing, and also if two
        // voices play it at once.
        Voice Playing(string name) => Assert.Single(mixer.Voices, v => v.Music && v.Clip.Name == name);
        float full = Playing(menu).Gain;
        Assert.True(full > 0.2f, $"menu music at {full}");

        g.Start(scene);
        g.Frames(36);
        // Some 0.6 s in: the menu's piece on its way down, the new one on its way up, neither cut.
        float leaving = Playing(menu).Gain, coming = Playing(next).Gain;
        Assert.InRange(leaving, 0.1f * full, 0.9f * full);
        Assert.True(coming > 0.02f, $"new music at {coming}");
        g.Frames(36);
        Assert.True(Playing(menu).Gain < leaving, "the menu music did not keep fading");
        Assert.True(Playing(next).Gain > coming, "the new music did not keep swelling");
        g.Frames(120);
        // After 192 frames, some 3.2 s, the menu's voice must be gone from the mixer, not merely
        // silent.
        Assert.DoesNotContain(mixer.Voices, v => v.Clip.Name == menu);
        float settled = Playing(next).Gain;
        // The new piece's final gain is known only now, so the early reading is judged against it
        // after the fact.
        Assert.InRange(coming, 0.05f * settled, 0.8f * settled);

        // The setting scales the piece playing, down to silence.
        float was = Wheelwing.Game.Screens.GameSettings.MusicVolume;
        Wheelwing.Game.Screens.GameSettings.MusicVolume = 0.25f;
        try
        {
            Wheelwing.Game.Screens.GameSettings.Apply();
            g.Frames(1);
            // Gain is expected to be proportional to the setting: had it been 0.5 before, 0.25
            // would halve the settled gain. The comparison is to two decimals.
            Assert.Equal(settled * 0.25f / was, Playing(next).Gain, 2);
            Wheelwing.Game.Screens.GameSettings.MusicVolume = 0f;
            Wheelwing.Game.Screens.GameSettings.Apply();
            g.Frames(1);
            Assert.Equal(0f, Playing(next).Gain);
        }
        finally
        {
            // The setting is static and outlives the fixture, so it is restored and applied even
            // when an assertion fails.
            Wheelwing.Game.Screens.GameSettings.MusicVolume = was;
            Wheelwing.Game.Screens.GameSettings.Apply();
        }
    }
}
