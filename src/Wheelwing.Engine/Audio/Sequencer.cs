namespace Wheelwing.Engine.Audio;

/// <summary>How one part of a piece sounds: a band-limited wave (or noise) with an envelope and a gentle low-pass.</summary>
public sealed class Instrument
{
    public Wave Wave = Wave.Triangle;

    public float Volume = 0.3f;

    /// <summary>Seconds to full level.</summary>
    public float Attack = 0.005f;

    /// <summary>Time constant (seconds) of the fall from full level to <see cref="Sustain"/>.</summary>
    public float Decay = 0.25f;

    /// <summary>Level held while the note is held, 0..1.</summary>
    public float Sustain = 0.6f;

    /// <summary>Seconds the note takes to die away once let go.</summary>
    public float Release = 0.12f;

    /// <summary>One-pole low-pass corner in Hz (0: none); noise through it becomes a rumble or a hiss.</summary>
    public float Cutoff;

    /// <summary>Noise only: keep what the low-pass takes away (a hi-hat's hiss rather than a rumble).</summary>
    public bool HighPass;

    /// <summary>A second oscillator this many cents sharp, for width (0: one oscillator).</summary>
    public float DetuneCents;

    /// <summary>Semitones the pitch starts above the note and falls from, over <see cref="SweepTime"/> (a drum's thump).</summary>
    public float Sweep;

    public float SweepTime = 0.05f;

    /// <summary>Vibrato depth (semitones) and rate (Hz), coming in after the attack.</summary>
    public float Vibrato;

    public float VibratoRate = 5f;
}

/// <summary>A note of a score: when (beats from the start), how long (beats), which pitch (semitones from A4), how hard.</summary>
public readonly record struct ScoreNote(double Beat, double Beats, int Pitch, float Velocity, int Instrument);

/// <summary>A piece written as notes for instruments, played as a looping clip.</summary>
public sealed class Score
{
    public Score(float tempo, int bars, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tempo);
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    /// <summary>Loudness of the whole piece over the parts' own levels.</summary>
    public float Gain { get; set; } = 1f;

    public List<Instrument> Instruments { get; } = [];

    public List<ScoreNote> Notes { get; } = [];

    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Length of one time round, in seconds.</summary>
    public double Seconds => Bars * BeatsPerBar * SecondsPerBeat;

    public int Add(Instrument instrument)
    {
        Instruments.Add(instrument);
        return Instruments.Count - 1;
    }

    public void Note(double beat, double beats, int pitch, float velocity, int instrument) =>
        Notes.Add(new ScoreNote(beat, beats, pitch, velocity, instrument));
}

/// <summary>
/// Plays a score into a looping clip, on a worker: asking for a minute of music costs a scene nothing, and the mixer
/// waits for the first frames to be made (a few milliseconds). Notes that ring on past the end are folded onto the
/// start, so the loop meets itself without a jump.
/// </summary>
public static class Sequencer
{
    /// <summary>Plays a score into a clip: on a worker by default, so the clip is handed out at once.</summary>
    public static AudioClip Play(string name, Score score, int sampleRate = 22050, bool onWorker = true) =>
        Play(name, () => score, score.Seconds, sampleRate, onWorker);

    /// <summary>Plays a score that is written on the worker too (<paramref name="compose"/>), for a piece of
    /// <paramref name="seconds"/>: the scene that asks for it spends nothing on it.</summary>
    public static AudioClip Play(string name, Func<Score> compose, double seconds, int sampleRate = 22050, bool onWorker = true)
    {
        int frames = System.Math.Max(1, (int)System.Math.Round(seconds * sampleRate));
        var samples = new float[frames];
        if (!onWorker)
        {
            Render(samples, compose(), sampleRate, null);
            return new AudioClip(name, samples, sampleRate, 1);
        }
        return AudioClip.Rendering(name, samples, sampleRate, clip => Render(samples, compose(), sampleRate, clip));
    }

    private static void Render(float[] samples, Score score, int sampleRate, AudioClip? progress)
    {
        int frames = samples.Length;
        if (System.Math.Abs(score.Seconds * sampleRate - frames) > 1.0)
            throw new InvalidOperationException($"The score lasts {score.Seconds:0.00} s, not the {frames / (double)sampleRate:0.00} s asked for.");
        var notes = score.Notes.OrderBy(n => n.Beat).ToArray();
        double spb = score.SecondsPerBeat;
        // Level of the whole piece: an estimate, set before any sample is made so every part agrees.
        float gain = Headroom(score);
        // The tails that fold onto the start are needed from the first sample on.
        foreach (var n in notes)
        {
            int start = (int)System.Math.Round(n.Beat * spb * sampleRate);
            if (start + Length(score, n, sampleRate) > frames) RenderNote(samples, score, n, start - frames, sampleRate, gain);
        }
        for (int i = 0; i < notes.Length; i++)
        {
            int start = (int)System.Math.Round(notes[i].Beat * spb * sampleRate);
            // Every note that starts earlier is made: the frames before this one are final.
            progress?.MarkReady(start);
            RenderNote(samples, score, notes[i], start, sampleRate, gain, i);
        }
    }

    private static int Length(Score score, in ScoreNote n, int rate) =>
        (int)((n.Beats * score.SecondsPerBeat + score.Instruments[n.Instrument].Release) * rate) + 1;

    // A fixed share for each instrument's loudest notes: the parts together stay under full scale.
    private static float Headroom(Score score)
    {
        float sum = 0f;
        foreach (var i in score.Instruments) sum += i.Volume;
        return (sum > 0.9f ? 0.9f / sum : 1f) * score.Gain;
    }

    private static void RenderNote(float[] buffer, Score score, in ScoreNote n, int start, int rate, float gain, int serial = -1)
    {
        var ins = score.Instruments[n.Instrument];
        int frames = buffer.Length;
        double held = n.Beats * score.SecondsPerBeat;
        int count = Length(score, n, rate);
        double baseFreq = ClipSynth.Note(n.Pitch);
        double phase = 0, phase2 = 0;
        double detune = System.Math.Pow(2.0, ins.DetuneCents / 1200.0);
        float lpK = ins.Cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * ins.Cutoff / rate) : 1f;
        float lp = 0f;
        // Repeatable noise per note, whichever thread makes it.
        uint noise = 0x9E3779B9u ^ (uint)(serial * 7919 + n.Pitch * 31 + 17);
        float level = n.Velocity * ins.Volume * gain;
        float sustain = System.Math.Clamp(ins.Sustain, 0f, 1f);
        float decayK = ins.Decay > 0f ? MathF.Exp(-1f / (ins.Decay * rate)) : 0f;
        float env = 0f, fall = 1f;
        float releaseLevel = -1f;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            // Envelope: a linear attack, an exponential fall to the sustain level, a linear release once let go.
            if (t < ins.Attack) env = (float)(t / ins.Attack);
            else
            {
                fall *= decayK;
                env = sustain + (1f - sustain) * fall;
            }
            if (t >= held)
            {
                if (releaseLevel < 0f) releaseLevel = env;
                float r = ins.Release > 0f ? (float)(1.0 - (t - held) / ins.Release) : 0f;
                env = releaseLevel * MathF.Max(0f, r);
            }
            float s;
            if (ins.Wave == Wave.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                float white = noise / (float)uint.MaxValue * 2f - 1f;
                lp += (white - lp) * lpK;
                s = ins.HighPass ? white - lp : lp;
            }
            else
            {
                double f = baseFreq;
                if (ins.Sweep != 0f && ins.SweepTime > 0f) f *= System.Math.Pow(2.0, ins.Sweep * System.Math.Exp(-t / ins.SweepTime) / 12.0);
                if (ins.Vibrato > 0f && t > 0.15) f *= System.Math.Pow(2.0, ins.Vibrato * System.Math.Sin(2 * System.Math.PI * ins.VibratoRate * t) * System.Math.Min(1.0, (t - 0.15) * 4) / 12.0);
                double dt = f / rate;
                s = ClipSynth.Osc(ins.Wave, phase, dt);
                phase += dt;
                if (ins.DetuneCents != 0f)
                {
                    s = 0.5f * (s + ClipSynth.Osc(ins.Wave, phase2, dt * detune));
                    phase2 += dt * detune;
                }
                if (ins.Cutoff > 0f)
                {
                    lp += (s - lp) * lpK;
                    s = lp;
                }
            }
            int k = start + i;
            if (k < 0) continue;
            // What rings past the end was folded onto the start before anything else was made.
            if (k >= frames) break;
            buffer[k] += s * env * level;
        }
    }
}
