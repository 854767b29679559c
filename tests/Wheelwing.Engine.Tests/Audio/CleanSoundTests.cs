using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Audio;

/// <summary>Sound that is clean as a class: band-limited waves, voices that ramp in and out, pitch that glides,
/// loops that meet themselves, music that fades between scenes, and a stream that never runs dry.</summary>
public sealed class CleanSoundTests
{
    private const int Rate = 44100;

    // Power of a one-second signal at a whole number of hertz (one DFT bin).
    private static double PowerAt(float[] x, int hz)
    {
        double w = 2 * System.Math.PI * hz / x.Length, re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            re += x[i] * System.Math.Cos(w * i);
            im -= x[i] * System.Math.Sin(w * i);
        }
        return re * re + im * im;
    }

    // Of the energy of a tone's first 40 harmonics, the share that folded back below half the rate (aliases).
    private static double AliasShare(float[] second, int f0)
    {
        double harmonics = 0, aliases = 0;
        for (int k = 1; k <= 40; k++)
        {
            long h = (long)k * f0;
            long folded = h % Rate;
            if (folded > Rate / 2) folded = Rate - folded;
            if (folded == 0 || folded == Rate / 2) continue;
            double p = PowerAt(second, (int)folded);
            if (h < Rate / 2) harmonics += p;
            else aliases += p;
        }
        return aliases / (harmonics + aliases);
    }

    private static float[] Naive(Wave wave, int f0)
    {
        var x = new float[Rate];
        for (int i = 0; i < Rate; i++)
        {
            double p = i * (double)f0 / Rate % 1.0;
            x[i] = wave switch
            {
                Wave.Square => p < 0.5 ? 0.6f : -0.6f,
                Wave.Saw => (float)(2 * p - 1) * 0.7f,
                _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            };
        }
        return x;
    }

    [Theory]
    [InlineData(Wave.Square, 0.002)]
    [InlineData(Wave.Saw, 0.004)]
    [InlineData(Wave.Triangle, 0.0005)]
    public void A_high_note_keeps_its_harmonics_above_half_the_rate_from_folding_back(Wave wave, double most)
    {
        // 3,001 Hz: its 8th harmonic and up lie past 22,050 Hz; the naive wave folds them back as aliases.
        const int f0 = 3001;
        var clip = new ClipSynth(1f, Rate).LoopTone(f0, 0.5f, wave).Build("high");
        double clean = AliasShare(clip.Samples, f0), naive = AliasShare(Naive(wave, f0), f0);
        Assert.True(clean < most, $"{wave}: {clean:P3} of the energy is aliases");
        Assert.True(naive > 5 * clean, $"{wave}: the naive wave's aliases ({naive:P3}) are no worse");
    }

    private static AudioClip Sine(float hz, float seconds = 1f) => new ClipSynth(seconds, Rate).LoopTone(hz, 1f).Build("sine");

    private static float[] Left(short[] block)
    {
        var l = new float[block.Length / 2];
        for (int i = 0; i < l.Length; i++) l[i] = block[i * 2] / 32000f;
        return l;
    }

    private static float LargestStep(float[] x, int from = 1)
    {
        float m = 0f;
        for (int i = System.Math.Max(1, from); i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i] - x[i - 1]));
        return m;
    }

    private static short[] Render(StreamMixer m, int frames = 1024)
    {
        var b = new short[frames * 2];
        m.Render(b);
        return b;
    }

    [Fact]
    public void A_voice_joined_at_its_loudest_comes_in_and_goes_out_on_a_ramp()
    {
        // A full-scale 440 Hz sine moves at most 2 pi 440 / 44100 of full scale a sample: any bigger step is a click.
        float own = 2f * MathF.PI * 440f / Rate;
        var m = new StreamMixer(Rate);
        var clip = Sine(440f);
        // Joined a quarter cycle in, at the crest.
        var v = new Voice(clip) { Gain = 1f, Loop = true, Time = 0.25f / 440f };
        m.Publish([v], paused: false);
        var start = Left(Render(m));
        Assert.InRange(MathF.Abs(start[0]), 0f, 0.05f);
        Assert.InRange(LargestStep(start), 0f, own * 1.6f);

        m.Publish([], paused: false);
        var stop = Left(Render(m));
        Assert.InRange(LargestStep(stop), 0f, own * 1.6f);
        Assert.Equal(0f, stop[^1]);
        // Between blocks too: the fade carries on from the last sample of the block before.
        Assert.InRange(MathF.Abs(stop[0] - start[^1]), 0f, own * 1.6f);
    }

    [Fact]
    public void Pausing_fades_out_and_going_on_fades_back_in()
    {
        float own = 2f * MathF.PI * 440f / Rate;
        var m = new StreamMixer(Rate);
        var v = new Voice(Sine(440f)) { Gain = 1f, Loop = true };
        m.Publish([v], paused: false);
        var before = Left(Render(m));
        m.Publish([v], paused: true);
        var paused = Left(Render(m));
        m.Publish([v], paused: false);
        var after = Left(Render(m));
        foreach (var block in new[] { before, paused, after }) Assert.InRange(LargestStep(block), 0f, own * 1.6f);
        Assert.Equal(0f, paused[^1]);
        Assert.InRange(MathF.Abs(after[0]), 0f, 0.05f);
    }

    // Samples between upward zero crossings, one figure a cycle.
    private static List<int> Periods(float[] x)
    {
        var p = new List<int>();
        int last = -1;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] >= 0f || x[i] < 0f) continue;
            if (last >= 0) p.Add(i - last);
            last = i;
        }
        return p;
    }

    [Fact]
    public void A_pitch_change_glides_over_the_block_instead_of_jumping()
    {
        var m = new StreamMixer(Rate);
        var v = new Voice(Sine(441f)) { Gain = 1f, Loop = true };
        m.Publish([v], paused: false);
        Render(m, 4096);
        v.Pitch = 2f;
        m.Publish([v], paused: false);
        var glide = Left(Render(m, 4096));
        var periods = Periods(glide);
        // From about 100 samples a cycle (441 Hz) to about 50 (882 Hz), a little shorter every few cycles.
        Assert.InRange(periods[0], 90, 101);
        Assert.InRange(periods[^1], 49, 56);
        for (int i = 1; i < periods.Count; i++) Assert.InRange(periods[i] - periods[i - 1], -3, 1);
        Assert.InRange(LargestStep(glide), 0f, 2f * MathF.PI * 882f / Rate * 1.1f);
    }

    private sealed class StreamBackend(StreamMixer stream) : IAudioBackend
    {
        public void VoiceStarted(Voice voice) { }

        public void VoiceStopped(Voice voice) { }

        public void Update(AudioMixer mixer) => stream.Publish(mixer.Voices, mixer.Paused);
    }

    [Fact]
    public void In_steady_play_the_stream_never_runs_dry_whatever_the_frame_rate()
    {
        // The device asks for 1,024 frames whenever it has played them; the game's frames come at 300 fps, then
        // 30, then in a stutter of 200 ms: a looping tone must come out whole, with no gap and no step.
        float frame = 1f / 300f;
        using var f = new EngineFixture(frameTime: frame);
        var stream = new StreamMixer(Rate);
        f.Runtime.Audio.Backend = new StreamBackend(stream);
        f.Load("s", () => new SceneObject("hum").Add(new AudioSource { Clip = Sine(220f), Loop = true }));
        f.Frames(1);
        var heard = new List<float>();
        double played = 0, clock = 0;
        float[] rates = [1f / 300f, 1f / 30f, 0.2f, 1f / 60f];
        foreach (float dt in rates)
        {
            f.Host.FrameTime = dt;
            for (double until = clock + 1.0; clock < until; clock += dt)
            {
                f.Frames(1);
                // The device plays on by the frame's time; it takes blocks as it needs them.
                while (played < clock + dt)
                {
                    heard.AddRange(Left(Render(stream)));
                    played += 1024.0 / Rate;
                }
            }
        }
        var x = heard.ToArray();
        float own = 2f * MathF.PI * 220f / Rate;
        // After the first ramp in, every sample follows the tone's own motion.
        Assert.InRange(LargestStep(x, from: 200), 0f, own * 1.2f);
        int quiet = 0, longest = 0;
        for (int i = 200; i < x.Length; i++)
        {
            quiet = MathF.Abs(x[i]) < 1e-4f ? quiet + 1 : 0;
            longest = System.Math.Max(longest, quiet);
        }
        // A sine at full scale passes zero for a sample or two; a gap would be hundreds.
        Assert.InRange(longest, 0, 3);
    }

    [Fact]
    public void Music_leaving_a_scene_fades_under_the_next_scenes_music_and_both_follow_the_music_volume()
    {
        using var f = new EngineFixture(frameTime: 0.05f);
        var clip = Sine(220f);
        f.Load("menu", () => new SceneObject("music").Add(new AudioSource { Clip = clip, Loop = true, Music = true, FadeIn = 1f, FadeOut = 1f }));
        f.Frames(30);
        var mixer = f.Runtime.Audio;
        mixer.MusicVolume = 0.5f;
        f.Frames(1);
        Assert.Equal(0.5f, mixer.Voices[0].Gain, 3);
        f.Load("level", () => new SceneObject("music").Add(new AudioSource { Clip = clip, Loop = true, Music = true, FadeIn = 1f, FadeOut = 1f }));
        f.Frames(10);
        // Half a second in: the old piece at half its level, the new one at half of its own.
        Assert.Equal(2, mixer.Voices.Count);
        var old = mixer.Voices.First(v => v.Source is null);
        var fresh = mixer.Voices.First(v => v.Source is not null);
        Assert.InRange(old.Gain, 0.2f, 0.3f);
        Assert.InRange(fresh.Gain, 0.2f, 0.3f);
        f.Frames(12);
        Assert.Single(mixer.Voices);
        Assert.Equal(0.5f, mixer.Voices[0].Gain, 3);
    }

    [Fact]
    public void A_sequenced_piece_folds_what_rings_past_its_end_onto_its_start_so_the_loop_is_seamless()
    {
        var score = new Score(120f, 2);
        int pad = score.Add(new Instrument { Wave = Wave.Saw, Volume = 0.5f, Attack = 0.01f, Sustain = 0.8f, Release = 0.5f, Cutoff = 2000f });
        // Held to the very end: its release sounds over the piece's first half second.
        score.Note(6.0, 2.0, -12, 1f, pad);
        var clip = Sequencer.Play("loop", score, Rate, onWorker: false);
        var s = clip.Samples;
        Assert.Equal((int)System.Math.Round(score.Seconds * Rate), s.Length);
        float bend = 0f;
        for (int i = 2; i < s.Length; i++) bend = MathF.Max(bend, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, LargestStep(s) + 1e-4f);
        Assert.InRange(MathF.Abs(s[1] - 2 * s[0] + s[^1]), 0f, bend + 1e-4f);
        // The tail is there at the start and has died away by 0.6 s.
        Assert.True(MathF.Abs(s[Rate / 10]) > 0f || MathF.Abs(s[Rate / 10 + 7]) > 0f);
        Assert.All(s.AsSpan((int)(0.6 * Rate), Rate).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_piece_made_on_a_worker_is_the_same_as_one_made_at_once()
    {
        var score = new Score(140f, 8);
        int lead = score.Add(new Instrument { Wave = Wave.Square, Volume = 0.3f });
        int hat = score.Add(new Instrument { Wave = Wave.Noise, Volume = 0.1f, Decay = 0.02f, Sustain = 0f, Cutoff = 5000f, HighPass = true });
        for (int b = 0; b < 32; b++)
        {
            score.Note(b, 0.5, b % 12, 0.8f, lead);
            score.Note(b + 0.5, 0.1, 12, 0.6f, hat);
        }
        var now = Sequencer.Play("now", score, 22050, onWorker: false);
        var later = Sequencer.Play("later", score, 22050, onWorker: true);
        later.WaitComplete();
        Assert.True(later.IsComplete);
        Assert.Equal(now.Samples, later.Samples);
    }

    [Fact]
    public void A_piece_handed_out_before_it_is_made_waits_silent_then_starts_from_its_first_sample()
    {
        var score = new Score(120f, 2);
        int tone = score.Add(new Instrument { Wave = Wave.Sine, Volume = 0.5f, Attack = 0.01f, Sustain = 1f, Release = 0.1f });
        score.Note(0, 7.5, 0, 1f, tone);
        using var hold = new ManualResetEventSlim();
        var clip = Sequencer.Play("late", () =>
        {
            hold.Wait();
            return score;
        }, score.Seconds, Rate);
        Assert.Equal(0, clip.ReadyFrames);
        var m = new StreamMixer(Rate);
        m.Publish([new Voice(clip) { Gain = 1f, Loop = true }], paused: false);
        for (int i = 0; i < 4; i++) Assert.All(Render(m), s => Assert.Equal(0, s));
        hold.Set();
        clip.WaitComplete();
        Assert.Equal(clip.Frames, clip.ReadyFrames);
        var first = Left(Render(m));
        // The piece from its start, after the short ramp in: nothing was skipped while it waited.
        for (int i = 200; i < first.Length; i++) Assert.InRange(first[i] - clip.Samples[i], -1e-3f, 1e-3f);
    }
}
