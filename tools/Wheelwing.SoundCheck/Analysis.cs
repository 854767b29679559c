using System.Numerics;

namespace Wheelwing.SoundCheck;

/// <summary>What a recording holds, measured: level, how soon it repeats, gaps, clicks and tonal events in a band.</summary>
public sealed class Analysis
{
    public double Seconds;
    public double PeakDb;
    public double RmsDb;

    /// <summary>Loudness of the parts that sound (windows above -60 dBFS), dBFS.</summary>
    public double ActiveRmsDb;

    /// <summary>Share of 0.4 s windows quieter than -60 dBFS.</summary>
    public double SilentShare;

    public int ClippedSamples;

    /// <summary>The lag (seconds) at which the sound is most like itself, and how alike (normalised correlation).</summary>
    public double RepeatLag;
    public double RepeatCorrelation;

    /// <summary>Runs of digital silence (2 ms or more) with sound on both sides: the stream ran dry.</summary>
    public List<double> Gaps = [];

    /// <summary>Steps in the waveform that are not the attack of a new sound.</summary>
    public List<double> Clicks = [];

    /// <summary>Starts of tonal events in the band asked for (seconds, Hz).</summary>
    public List<(double At, double Hz)> Tones = [];

    public static Analysis Of(Recording r, double bandLow, double bandHigh, double maxLag = 60.0)
    {
        var a = new Analysis { Seconds = r.Seconds };
        var x = r.Samples;
        double peak = 0, sum = 0;
        foreach (float s in x)
        {
            double v = Math.Abs(s);
            if (v > peak) peak = v;
            sum += s * (double)s;
            if (v >= 0.999) a.ClippedSamples++;
        }
        a.PeakDb = Db(peak);
        a.RmsDb = Db(Math.Sqrt(sum / Math.Max(1, x.Length)));
        Windows(a, r);
        Repeat(a, r, maxLag);
        GapsAndClicks(a, r);
        TonesIn(a, r, bandLow, bandHigh);
        return a;
    }

    private static double Db(double v) => v > 1e-9 ? 20.0 * Math.Log10(v) : -180.0;

    private static void Windows(Analysis a, Recording r)
    {
        int w = (int)(0.4 * r.Rate);
        int n = 0, silent = 0;
        double loud = 0;
        int loudCount = 0;
        for (int i = 0; i + w <= r.Samples.Length; i += w)
        {
            double e = 0;
            for (int k = i; k < i + w; k++) e += r.Samples[k] * (double)r.Samples[k];
            double db = Db(Math.Sqrt(e / w));
            n++;
            if (db < -60) silent++;
            else
            {
                loud += e / w;
                loudCount++;
            }
        }
        a.SilentShare = n > 0 ? silent / (double)n : 1;
        a.ActiveRmsDb = loudCount > 0 ? Db(Math.Sqrt(loud / loudCount)) : -180;
    }

    // Normalised correlation of the waveform with itself at every lag from one second to maxLag, by FFT,
    // on a copy at a quarter of the rate (an exact repeat stays exact).
    private static void Repeat(Analysis a, Recording r, double maxLag)
    {
        const int down = 4;
        int n = r.Samples.Length / down;
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            for (int k = 0; k < down; k++) s += r.Samples[i * down + k];
            y[i] = s / down;
        }
        double rate = r.Rate / (double)down;
        int minOverlap = (int)(5 * rate);
        int lo = (int)rate, hi = Math.Min((int)(maxLag * rate), n - minOverlap);
        if (hi <= lo) return;
        int size = 1;
        while (size < 2 * n) size <<= 1;
        var f = new Complex[size];
        for (int i = 0; i < n; i++) f[i] = y[i];
        Fft(f, false);
        for (int i = 0; i < size; i++) f[i] = f[i] * Complex.Conjugate(f[i]);
        Fft(f, true);
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + y[i] * y[i];
        double best = -1;
        int bestLag = 0;
        for (int lag = lo; lag <= hi; lag++)
        {
            // The overlap: y[0..n-lag) against y[lag..n).
            double e1 = prefix[n - lag], e2 = prefix[n] - prefix[lag];
            if (e1 <= 1e-12 || e2 <= 1e-12) continue;
            double c = f[lag].Real / size / Math.Sqrt(e1 * e2);
            if (c > best)
            {
                best = c;
                bestLag = lag;
            }
        }
        a.RepeatLag = bestLag / rate;
        a.RepeatCorrelation = best;
    }

    private static void GapsAndClicks(Analysis a, Recording r)
    {
        var x = r.Samples;
        int rate = r.Rate;
        int gapMin = rate / 500, around = rate / 50;
        const float zero = 1.5f / 32768f;
        for (int i = 0; i < x.Length;)
        {
            if (Math.Abs(x[i]) > zero)
            {
                i++;
                continue;
            }
            int j = i;
            while (j < x.Length && Math.Abs(x[j]) <= zero) j++;
            if (j - i >= gapMin && i > around && j + around < x.Length && Rms(x, i - around, i) > 0.003 && Rms(x, j, j + around) > 0.003)
                a.Gaps.Add(i / (double)rate);
            i = j;
        }
        // The error of predicting each sample from the two before it: small for any smooth sound, large at a step.
        int frame = Math.Max(8, rate / 1000);
        int frames = x.Length / frame;
        var err = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float m = 0;
            for (int k = Math.Max(2, f * frame); k < (f + 1) * frame; k++) m = Math.Max(m, Math.Abs(x[k] - 2 * x[k - 1] + x[k - 2]));
            err[f] = m;
        }
        const int half = 25;
        var window = new float[2 * half + 1];
        double last = -1;
        for (int f = half; f + half < frames; f++)
        {
            if (err[f] < 0.02f) continue;
            Array.Copy(err, f - half, window, 0, window.Length);
            Array.Sort(window);
            float median = window[half];
            if (err[f] < 8f * Math.Max(median, 1e-4f)) continue;
            // A sound starting here (louder after than before) is an attack, not a click.
            int at = f * frame;
            double before = Rms(x, at - 20 * frame, at), after = Rms(x, at + frame, at + 11 * frame);
            if (after > 2.0 * before) continue;
            double t = at / (double)rate;
            if (t - last < 0.05) continue;
            a.Clicks.Add(t);
            last = t;
        }
    }

    private static double Rms(float[] x, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(x.Length, to);
        if (to <= from) return 0;
        double e = 0;
        for (int i = from; i < to; i++) e += x[i] * (double)x[i];
        return Math.Sqrt(e / (to - from));
    }

    // Onsets of a strong, narrow peak in the band: the peak rises 12 dB over its level a quarter of a second before,
    // stands 15 dB above the band's typical bin, and reaches -45 dBFS.
    private static void TonesIn(Analysis a, Recording r, double lo, double hi)
    {
        if (hi <= lo) return;
        const int size = 2048, hop = 512;
        int frames = (r.Samples.Length - size) / hop;
        if (frames <= 0) return;
        var hann = new double[size];
        for (int i = 0; i < size; i++) hann[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
        int b0 = Math.Max(1, (int)(lo * size / r.Rate)), b1 = Math.Min(size / 2 - 1, (int)(hi * size / r.Rate) + 1);
        var peakDb = new double[frames];
        var peakHz = new double[frames];
        var prominent = new bool[frames];
        var buf = new Complex[size];
        var mags = new double[b1 - b0 + 1];
        for (int f = 0; f < frames; f++)
        {
            int s0 = f * hop;
            for (int i = 0; i < size; i++) buf[i] = r.Samples[s0 + i] * hann[i];
            Fft(buf, false);
            double best = 0;
            int bestBin = b0;
            for (int b = b0; b <= b1; b++)
            {
                double m = buf[b].Magnitude;
                mags[b - b0] = m;
                if (m > best)
                {
                    best = m;
                    bestBin = b;
                }
            }
            Array.Sort(mags);
            double typical = mags[mags.Length / 2];
            // A full-scale sine through this window peaks at size / 4.
            peakDb[f] = Db(best / (size / 4.0));
            peakHz[f] = bestBin * r.Rate / (double)size;
            prominent[f] = best > 5.6 * Math.Max(typical, 1e-9);
        }
        int back = (int)(0.25 * r.Rate / hop);
        double last = -1;
        for (int f = back; f < frames; f++)
        {
            if (!prominent[f] || peakDb[f] < -45) continue;
            double floor = double.MaxValue;
            for (int k = f - back; k < f - 1; k++) floor = Math.Min(floor, peakDb[k]);
            if (peakDb[f] - floor < 12) continue;
            double t = f * hop / (double)r.Rate;
            // One event's partials (a chime's two notes) start within a few tenths of a second of each other.
            if (t - last < 0.4) continue;
            a.Tones.Add((t, peakHz[f]));
            last = t;
        }
    }

    private static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
