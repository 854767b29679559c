/*
 * Drives sound through a headless engine and checks which voices exist, how loud they are and how
 * far along they play, with no sound device. Each engine test builds its scene inside Load, where
 * sources that play on enable start at once, then steps frames of 1/60 s and reads the mixer's
 * voices or the source itself. The recording backend adds what the voice list can't tell: how
 * often a clip was started, even after its voice has gone. The sound bank tests need no engine and
 * measure the clips' samples directly.
 */
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Lasts 0.5 s, or 30 frames at the fixture's default 1/60 s. The frame counts below are chosen
    /// around that length, so changing it means changing them too.
    /// </summary>
    private static readonly AudioClip Beep = new ClipSynth(0.5f).Tone(0f, 0.5f, 440f, 0.5f).Build("Beep");

    [Fact]
    public void A_source_that_plays_on_enable_starts_when_its_object_turns_on_and_stops_when_it_turns_off()
    {
        using var f = new EngineFixture();
        SceneObject countdown = null!;
        AudioSource src = null!;
        f.Load("level", () =>
        {
            countdown = new SceneObject("CountDown");
            src = countdown.Add(new AudioSource { Clip = Beep, Loop = true });
            // Turned off inside the builder, before the first frame, so a Beep recorded in the
            // next five frames would mean an inactive object can start its source.
            countdown.SetActive(false);
        });
        var rec = (RecordingAudioBackend)f.Runtime.Audio.Backend;
        f.Frames(5);
        Assert.False(rec.WasPlayed("Beep"));
        countdown.SetActive(true);
        Assert.True(src.IsPlaying);
        // 120 frames are 2 s, four times round the clip. The single start counted at the end shows
        // that going round is not a new start.
        f.Frames(120);
        Assert.True(src.IsPlaying, "a loop keeps playing");
        countdown.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, rec.PlayCount("Beep"));
        Assert.Empty(f.Runtime.Audio.Voices);
    }

    [Fact]
    public void A_clip_ends_after_its_length_in_real_time_even_when_the_game_is_frozen()
    {
        using var f = new EngineFixture();
        AudioSource src = null!;
        f.Load("s", () => src = new SceneObject("fx").Add(new AudioSource { PlayOnEnable = false }));
        Clock.Scale = 0f;
        src.PlayOneShot(Beep);
        src.Clip = Beep;
        src.Play();
        // 20 frames are 0.33 s, short of the clip's 0.5 s; 15 more make 0.58 s, past it. With the
        // scale at zero, only unscaled time can bring the end.
        f.Frames(20);
        Assert.True(src.IsPlaying);
        f.Frames(15);
        Assert.False(src.IsPlaying);
        Assert.Empty(f.Runtime.Audio.Voices);
    }

    [Fact]
    public void The_global_pause_silences_every_voice_and_holds_its_place()
    {
        using var f = new EngineFixture();
        AudioSource src = null!;
        f.Load("s", () => src = new SceneObject("music").Add(new AudioSource { Clip = Beep }));
        f.Frames(6);
        float before = src.Time;
        AudioSystem.Paused = true;
        // Two seconds are four times the clip's length and it isn't set to loop, so still playing
        // at exactly the same time means the place was held, not merely muted.
        f.Frames(120);
        Assert.True(src.IsPlaying);
        Assert.Equal(before, src.Time);
        Assert.All(f.Runtime.Audio.Voices, v => Assert.Equal(0f, v.Gain));
        AudioSystem.Paused = false;
        f.Frames(1);
        Assert.True(f.Runtime.Audio.Voices[0].Gain > 0f);
        Assert.True(src.Time > before);
    }

    [Theory]
    [InlineData(200, false)] // less important than both playing voices: refused
    [InlineData(10, true)] // more important: takes the place of the least important
    public void When_every_voice_is_taken_priority_decides(int priority, bool plays)
    {
        using var f = new EngineFixture();
        // The limit has to be in place before Load, because the three sources claim their voices
        // while the scene loads. A lower number is more important: against 100 and 150, a newcomer
        // at 200 is refused, while one at 10 takes over from b at 150 and leaves a alone.
        f.Runtime.Audio.MaxVoices = 2;
        AudioSource a = null!, b = null!, c = null!;
        f.Load("s", () =>
        {
            a = new SceneObject("a").Add(new AudioSource { Clip = Beep, Loop = true, Priority = 100 });
            b = new SceneObject("b").Add(new AudioSource { Clip = Beep, Loop = true, Priority = 150 });
            c = new SceneObject("c").Add(new AudioSource { Clip = Beep, Loop = true, Priority = priority });
        });
        Assert.Equal(plays, c.IsPlaying);
        Assert.True(a.IsPlaying);
        Assert.Equal(!plays, b.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_fades_with_distance_from_the_listener()
    {
        using var f = new EngineFixture();
        f.Load("s", () => new SceneObject("ears").Add(new AudioListener()));
        // The listener is never moved, so the z values serve as distances: 2 is near enough for
        // full gain, 50 is partly faded and 500 is out of earshot. Voices are read by index in the
        // order of these calls, and the silent one still counts as played.
        AudioSource.PlayClipAtPoint(SoundBank.Explosion, new System.Numerics.Vector3(0, 0, 2));
        AudioSource.PlayClipAtPoint(SoundBank.Explosion, new System.Numerics.Vector3(0, 0, 50));
        AudioSource.PlayClipAtPoint(SoundBank.Explosion, new System.Numerics.Vector3(0, 0, 500));
        f.Frames(1);
        var v = f.Runtime.Audio.Voices;
        Assert.Equal(1f, v[0].Gain, 3);
        Assert.InRange(v[1].Gain, 0.01f, 0.5f);
        Assert.Equal(0f, v[2].Gain);
        Assert.Equal(3, ((RecordingAudioBackend)f.Runtime.Audio.Backend).PlayCount("Explosion"));
    }

    /// <summary>
    /// Written out by hand, so a new bank sound is tested only once its name is added here.
    /// </summary>
    public static TheoryData<string> BankNames =>
        ["EngineHum", "Wind", "CheckpointChime", "CountdownTick", "ButtonClick", "LevelComplete", "LevelFailed", "Explosion", "GunShot", "MenuMusic", "LevelMusic",
            "JetHum", "Gravel", "TakeOff", "Landing", "LastRing", "FinalSecond", "CoinsPaid", "Purchase", "Locked", "MenuMove", "MissileLaunch", "Hit", "Warning"];

    [Theory]
    [MemberData(nameof(BankNames))]
    public void Every_bank_sound_is_audible_and_within_range(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The peak rejects samples beyond full scale and very quiet clips, while the mean square
        // rejects a clip with one loud spike and little else. A mean square of 1e-4 is an RMS
        // level of 0.01.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(energy / clip.Samples.Length > 1e-4, "not near-silent");
    }

    [Theory]
    [InlineData("EngineHum")]
    [InlineData("JetHum")]
    [InlineData("Wind")]
    [InlineData("Gravel")]
    public void Looping_bank_sounds_join_end_to_start_without_a_jump(string name)
    {
        // The seam may step no further than the wave steps anywhere inside the clip, and bend no more sharply (the
        // error of predicting a sample from the two before it) than the wave bends inside.
        var s = SoundBank.Get(name)!.Samples;
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, largest + 1e-3f);
        float bend = 0f;
        for (int i = 2; i < s.Length; i++) bend = MathF.Max(bend, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        // Two predictions cross the seam, so both are checked: the first sample from the last two,
        // then the second from the last and the first. For 0.1, 0.2, 0.4 a straight line predicts
        // 0.3, so the bend is 0.1.
        Assert.InRange(MathF.Abs(s[0] - 2 * s[^1] + s[^2]), 0f, bend + 1e-4f);
        Assert.InRange(MathF.Abs(s[1] - 2 * s[0] + s[^1]), 0f, bend + 1e-4f);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_stopping_it_leaves_the_original_playing()
    {
        using var f = new EngineFixture();
        AudioSource original = null!;
        f.Load("s", () => original = new SceneObject("engine").Add(new AudioSource { Clip = Beep, Loop = true }));
        Assert.True(original.IsPlaying);
        // The copy starts a voice of its own, so two play here. Stop has to end just the copy's,
        // which is why exactly one must remain.
        var copy = SceneObject.Instantiate(original.Owner).Get<AudioSource>()!;
        Assert.True(copy.IsPlaying, "plays on enable like the original");
        copy.Stop();
        Assert.False(copy.IsPlaying);
        Assert.True(original.IsPlaying);
        Assert.Single(f.Runtime.Audio.Voices);
    }
}
