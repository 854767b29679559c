namespace Wheelwing.Engine.Audio;

/// <summary>Wave shapes for synthesised tones.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Makes sounds in code: tones with envelopes, noise, sweeps, and mixing them into clips.</summary>
public sealed class ClipSynth
{
    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    /// <param name="seconds">Length of the clip being made.</param>
    /// <param name="sampleRate">The sound device's rate by default, so a clip is played without resampling (no images above it).</param>
    public ClipSynth(float seconds, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _buffer = new float[System.Math.Max(1, (int)(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float Seconds => _buffer.Length / (float)SampleRate;

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, sweeping from one frequency to another,
    /// with a linear attack and an exponential decay (time constant <paramref name="decay"/> seconds; 0 holds the level).</summary>
    public ClipSynth Tone(float start, float duration, float freq, float volume, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float endFreq = 0f, float release = 0.01f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        double phase = 0;
        float f1 = endFreq > 0f ? endFreq : freq;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k < 0) continue;
            if (k >= _buffer.Length) break;
            float t = i / (float)SampleRate;
            float f = freq + (f1 - freq) * (i / (float)n);
            double dt = f / (double)SampleRate;
            phase += dt;
            float env = attack > 0f && t < attack ? t / attack : 1f;
            if (decay > 0f) env *= MathF.Exp(-t / decay);
            float tail = duration - t;
            if (release > 0f && tail < release) env *= tail / release;
            _buffer[k] += Sample(wave, phase, dt) * env * volume;
        }
        return this;
    }

    /// <summary>Adds a tone of whole cycles over the whole clip, so the clip loops without a click.</summary>
    public ClipSynth LoopTone(float freq, float volume, Wave wave = Wave.Sine, float wobbleFreq = 0f, float wobbleDepth = 0f)
    {
        // Round to whole cycles over the clip's length so the last sample leads into the first.
        float cycles = MathF.Max(1f, MathF.Round(freq * Seconds));
        float wob = wobbleFreq > 0f ? MathF.Max(1f, MathF.Round(wobbleFreq * Seconds)) : 0f;
        for (int i = 0; i < _buffer.Length; i++)
        {
            double u = i / (double)_buffer.Length;
            double phase = cycles * u;
            double dt = cycles / _buffer.Length;
            float amp = wob > 0f ? 1f - wobbleDepth * 0.5f * (1f + MathF.Sin((float)(2 * System.Math.PI * wob * u))) : 1f;
            _buffer[i] += Sample(wave, phase, dt) * volume * amp;
        }
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="smoothing"/> 0 = white, near 1 = rumble).</summary>
    public ClipSynth Noise(float start, float duration, float volume, float decay = 0f, float smoothing = 0f, float attack = 0.002f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k < 0) continue;
            if (k >= _buffer.Length) break;
            float t = i / (float)SampleRate;
            float white = NextNoise();
            lp = lp * smoothing + white * (1f - smoothing);
            float env = attack > 0f && t < attack ? t / attack : 1f;
            if (decay > 0f) env *= MathF.Exp(-t / decay);
            float tail = duration - t;
            if (tail < 0.01f) env *= tail / 0.01f;
            // Heavier smoothing loses level; make it up so volume means about the same.
            _buffer[k] += lp * env * volume * (1f + smoothing * 4f);
        }
        return this;
    }

    /// <summary>The clip, scaled down if any sample would clip.</summary>
    public AudioClip Build(string name)
    {
        float peak = 0f;
        foreach (float s in _buffer) peak = MathF.Max(peak, MathF.Abs(s));
        var data = (float[])_buffer.Clone();
        if (peak > 0.98f)
            for (int i = 0; i < data.Length; i++) data[i] *= 0.98f / peak;
        return new AudioClip(name, data, SampleRate, 1);
    }

    private float NextNoise()
    {
        // xorshift: repeatable noise, the same clip on every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    // Band-limited shapes (PolyBLEP for the steps, PolyBLAMP for the corners): a high note does not fold back
    // below the pitch as the naive shapes do. dt is the phase advanced per sample.
    private float Sample(Wave wave, double phase, double dt = 0.0) => wave == Wave.Noise ? NextNoise() : Osc(wave, phase, dt);

    /// <summary>One sample of a band-limited periodic wave at <paramref name="phase"/> (cycles), advancing <paramref name="dt"/> cycles a sample.</summary>
    public static float Osc(Wave wave, double phase, double dt)
    {
        double p = phase - System.Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin((float)(p * 2 * System.Math.PI)),
            Wave.Square => (float)((p < 0.5 ? 1.0 : -1.0) + Blep(p, dt) - Blep(Wrap(p + 0.5), dt)) * 0.6f,
            Wave.Triangle => (float)((p < 0.5 ? 4 * p - 1 : 3 - 4 * p) + 8 * dt * (Blamp(p, dt) - Blamp(Wrap(p + 0.5), dt))),
            Wave.Saw => (float)(2 * p - 1 - Blep(p, dt)) * 0.7f,
            _ => 0f,
        };
    }

    private static double Wrap(double p) => p >= 1.0 ? p - 1.0 : p;

    // The step's residual near a jump at phase 0 (a rise of 2), within one sample either side.
    internal static double Blep(double p, double dt)
    {
        if (dt <= 0.0) return 0.0;
        if (p < dt)
        {
            double x = p / dt;
            return x + x - x * x - 1.0;
        }
        if (p > 1.0 - dt)
        {
            double x = (p - 1.0) / dt;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }

    // The corner's residual near a bend at phase 0, for a slope change of one per sample.
    internal static double Blamp(double p, double dt)
    {
        if (dt <= 0.0) return 0.0;
        if (p < dt)
        {
            double x = 1.0 - p / dt;
            return x * x * x / 6.0;
        }
        if (p > 1.0 - dt)
        {
            double x = 1.0 + (p - 1.0) / dt;
            return x * x * x / 6.0;
        }
        return 0.0;
    }

    /// <summary>Frequency of a note: semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
