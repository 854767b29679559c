namespace Wheelwing.Engine.Audio;

/// <summary>
/// Mixes the voices into interleaved 16-bit stereo on the sound device's own thread. The game thread publishes
/// each frame's settings of every voice (clip, gain, pan, pitch, loop); the sound thread renders from the latest
/// settings whenever the device asks, so a frame longer than the device's buffer never leaves a gap, and neither
/// thread ever waits for the other. Gains and pitch glide over each rendered block, voices ramp in and out, and a
/// paused mix fades to silence and holds its place.
/// Nothing is allocated per block once the voice tables have grown to the busiest moment.
/// </summary>
public sealed class StreamMixer
{
    private struct Setting
    {
        public Voice Voice;
        public AudioClip Clip;
        public float Gain, Pan, Pitch, StartTime;
        public bool Loop;

        // A voice record reused for a new sound counts as a new voice.
        public int Generation;
    }

    private struct Cursor
    {
        public Voice Voice;
        public int Generation;
        public double Position;
        public float Left, Right, Pitch;

        // 0..1: ramps up as a voice starts and down as it stops or pauses, so no voice starts or ends on a step.
        public float Fade;

        // Gone from the game's list: it plays on from its last setting while it fades out.
        public bool Releasing;
        public Setting Last;
    }

    // One frame's settings. Three of them pass between the threads without a lock: the game fills its own and swaps
    // it for the latest, the sound thread swaps its own for the latest when there is a newer one. Neither ever
    // waits for the other, so a game thread put to sleep mid-publish cannot hold up the device.
    private sealed class Frame
    {
        public Setting[] Settings = new Setting[32];
        public int Count;
        public bool Paused;
    }

    private const int Fresh = 4;
    private readonly Frame[] _frames = [new(), new(), new()];
    // Index of the latest frame, plus Fresh while the sound thread has not taken it.
    private int _latest = 1;
    private int _back;  // the game thread's
    private int _front = 2; // the sound thread's

    // Owned by the sound thread; the settings of its frame.
    private Setting[] _live = [];
    private Cursor[] _cursors = new Cursor[32];
    private int _cursorCount;
    private float[] _mix = new float[4096];

    public StreamMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _startStep = 1f / MathF.Max(1f, StartRamp * sampleRate);
        _stopStep = 1f / MathF.Max(1f, StopRamp * sampleRate);
    }

    /// <summary>Seconds a voice takes to come in from silence (short: an attack stays sharp).</summary>
    public const float StartRamp = 0.002f;

    /// <summary>Seconds a voice takes to fall silent when it stops or pauses before its clip ends.</summary>
    public const float StopRamp = 0.008f;

    private readonly float _startStep, _stopStep;

    public int SampleRate { get; }

    /// <summary>Game thread, once a frame: the voices as they are now.</summary>
    public void Publish(IReadOnlyList<Voice> voices, bool paused)
    {
        var f = _frames[_back];
        if (f.Settings.Length < voices.Count) f.Settings = new Setting[voices.Count * 2];
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            f.Settings[i] = new Setting { Voice = v, Clip = v.Clip, Gain = v.Gain, Pan = v.Pan, Pitch = v.Pitch, Loop = v.Loop, StartTime = v.Time, Generation = v.Generation };
        }
        // Voices gone since this frame was last filled drop their references, so they can be collected.
        for (int i = voices.Count; i < f.Count; i++) f.Settings[i] = default;
        f.Count = voices.Count;
        f.Paused = paused;
        _back = Interlocked.Exchange(ref _latest, _back | Fresh) & 3;
    }

    /// <summary>Sound thread: fills the block (left, right, left, right...) from the latest settings.</summary>
    public void Render(Span<short> interleaved)
    {
        int frames = interleaved.Length / 2;
        if ((Volatile.Read(ref _latest) & Fresh) != 0) _front = Interlocked.Exchange(ref _latest, _front) & 3;
        var frame = _frames[_front];
        _live = frame.Settings;
        int count = frame.Count;
        bool paused = frame.Paused;
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        var mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        Follow(count);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref CursorOf(_live[i]);
            c.Last = _live[i];
            // A paused voice fades out, then holds its place until play goes on.
            if (paused && c.Fade <= 0f) continue;
            MixVoice(ref _live[i], ref c, mix, frames, paused ? 0f : 1f);
        }
        for (int c = 0; c < _cursorCount; c++)
        {
            ref var cur = ref _cursors[c];
            if (cur.Releasing) MixVoice(ref cur.Last, ref cur, mix, frames, 0f);
        }
        DropSilent();
        for (int i = 0; i < mix.Length; i++)
        {
            float s = mix[i];
            // Soft limit so many loud voices saturate instead of wrapping.
            s = s > 1f || s < -1f ? MathF.Tanh(s) : s;
            interleaved[i] = (short)(s * 32000f);
        }
    }

    // Keeps one cursor per published voice: new voices start where the game says they are, gone ones fade out.
    private void Follow(int count)
    {
        for (int c = 0; c < _cursorCount; c++)
        {
            if (_cursors[c].Releasing) continue;
            bool kept = false;
            for (int i = 0; i < count && !kept; i++) kept = Same(_live[i], _cursors[c]);
            if (!kept) _cursors[c].Releasing = true;
        }
        for (int i = 0; i < count; i++)
        {
            bool found = false;
            for (int c = 0; c < _cursorCount && !found; c++) found = Same(_live[i], _cursors[c]) && !_cursors[c].Releasing;
            if (found) continue;
            if (_cursorCount == _cursors.Length) Array.Resize(ref _cursors, _cursors.Length * 2);
            _cursors[_cursorCount++] = new Cursor
            {
                Voice = _live[i].Voice,
                Generation = _live[i].Generation,
                Position = _live[i].StartTime * (double)_live[i].Clip.SampleRate,
                Left = -1f,
                Pitch = -1f,
                Fade = 0f,
            };
        }
    }

    // Cursors that have faded out, or whose clip ran out, are let go.
    private void DropSilent()
    {
        for (int c = _cursorCount - 1; c >= 0; c--)
        {
            ref var cur = ref _cursors[c];
            bool over = cur.Last.Clip is { } clip && !cur.Last.Loop && cur.Position >= clip.Frames;
            if (!(cur.Releasing && (cur.Fade <= 0f || over))) continue;
            _cursors[c] = _cursors[--_cursorCount];
            _cursors[_cursorCount] = default;
        }
    }

    private static bool Same(in Setting s, in Cursor c) => ReferenceEquals(s.Voice, c.Voice) && s.Generation == c.Generation;

    private ref Cursor CursorOf(in Setting s)
    {
        for (int c = 0; c < _cursorCount; c++)
            if (!_cursors[c].Releasing && Same(s, _cursors[c])) return ref _cursors[c];
        throw new InvalidOperationException("A published voice has no cursor.");
    }

    private void MixVoice(ref Setting v, ref Cursor c, Span<float> mix, int blockFrames, float fadeTo)
    {
        var clip = v.Clip;
        var data = clip.Samples;
        int frames = clip.Frames;
        if (frames == 0) return;
        float targetL = v.Gain * MathF.Min(1f, 1f - v.Pan), targetR = v.Gain * MathF.Min(1f, 1f + v.Pan);
        if (c.Left < 0f) { c.Left = targetL; c.Right = targetR; }
        float pitch = v.Pitch > 0f ? v.Pitch : 1f;
        if (c.Pitch <= 0f) c.Pitch = pitch;
        // The pitch glides across the block as the gains do, so a rising engine note has no steps.
        double baseStep = clip.SampleRate / (double)SampleRate;
        double step0 = baseStep * c.Pitch, step1 = baseStep * pitch;
        double pos = c.Position;
        // A clip still being made: wait (silent, in place) until this block's frames are.
        int ready = clip.ReadyFrames;
        if (ready < frames && pos + System.Math.Max(step0, step1) * blockFrames + 2 > ready)
        {
            c.Left = targetL;
            c.Right = targetR;
            c.Pitch = pitch;
            return;
        }
        float fade = c.Fade;
        float fadeStep = fadeTo > fade ? _startStep : -_stopStep;
        int ch = clip.Channels;
        for (int i = 0; i < blockFrames; i++)
        {
            if (pos >= frames)
            {
                if (!v.Loop) break;
                pos %= frames;
            }
            if (fade != fadeTo)
            {
                fade += fadeStep;
                if ((fadeStep > 0f && fade > fadeTo) || (fadeStep < 0f && fade < fadeTo)) fade = fadeTo;
            }
            else if (fade <= 0f)
            {
                break;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = v.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            float k = (i + 1) / (float)blockFrames;
            float gl = (c.Left + (targetL - c.Left) * k) * fade, gr = (c.Right + (targetR - c.Right) * k) * fade;
            if (ch == 1)
            {
                float s = data[i0] + (data[i1] - data[i0]) * t;
                mix[i * 2] += s * gl;
                mix[i * 2 + 1] += s * gr;
            }
            else
            {
                float l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                float r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                mix[i * 2] += l * gl;
                mix[i * 2 + 1] += r * gr;
            }
            pos += step0 + (step1 - step0) * k;
        }
        c.Position = pos;
        c.Left = targetL;
        c.Right = targetR;
        c.Pitch = pitch;
        c.Fade = fade;
    }
}
