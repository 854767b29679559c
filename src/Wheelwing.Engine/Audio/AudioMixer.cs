using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Audio;

/// <summary>
/// The voices of one engine. Progress is kept here, in real (unscaled) time that stops while audio is paused,
/// so whether a sound still plays is the same headless and with a sound device.
/// </summary>
public sealed class AudioMixer
{
    private readonly Runtime _runtime;
    // Sized for a busy moment ahead of time, so a new peak of sounds grows nothing while a scene plays.
    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _spareLoose = new(64);
    private readonly List<AudioListener> _listeners = [];
    private float _master = 1f;
    private IAudioBackend _backend = new RecordingAudioBackend();

    internal AudioMixer(Runtime runtime)
    {
        _runtime = runtime;
        runtime.LateHostHook += Update;
    }

    /// <summary>At most this many voices sound at once.</summary>
    public int MaxVoices { get; set; } = 32;

    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Where voices go; a recording backend until the host installs its own.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var old = _backend;
            _backend = value ?? new RecordingAudioBackend();
            foreach (var v in _voices)
            {
                old.VoiceStopped(v);
                _backend.VoiceStarted(v);
            }
        }
    }

    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Loudness of sources marked <see cref="AudioSource.Music"/>, 0..1, under the master volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Loudness of every other sound, 0..1, under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    private float _music = 1f;
    private float _effects = 1f;

    public bool Paused => _runtime.AudioPaused;

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>Starts a voice; returns it already ended when a more important sound holds every voice.</summary>
    /// <summary>A sound at a point that nobody holds a handle to: its record is reused once it ends, so shots cost no allocation.</summary>
    internal void StartLoose(AudioClip clip, float volume, Vector3 position, bool spatial = true)
    {
        Voice? v = null;
        if (_spareLoose.Count > 0)
        {
            v = _spareLoose.Pop();
            v.Reset(clip);
        }
        v = Start(v ?? new Voice(clip), clip, null, volume, 1f, false, 128, spatial, position);
        v.Loose = true;
        if (!_voices.Contains(v)) _spareLoose.Push(v);
    }

    /// <summary>Starts a clip; <paramref name="reuse"/>, a finished record its holder gives up, is made new instead of a new one.</summary>
    internal Voice Start(AudioClip clip, AudioSource? source, float volume, float pitch, bool loop, int priority, bool spatial, Vector3 position,
        Voice? reuse = null)
    {
        if (reuse is { Ended: true, Loose: false } && !_voices.Contains(reuse)) reuse.Reset(clip);
        else reuse = new Voice(clip);
        return Start(reuse, clip, source, volume, pitch, loop, priority, spatial, position);
    }

    private Voice Start(Voice v, AudioClip clip, AudioSource? source, float volume, float pitch, bool loop, int priority, bool spatial, Vector3 position)
    {
        v.Source = source;
        v.Volume = volume;
        v.Pitch = pitch <= 0f ? 1f : pitch;
        v.Loop = loop;
        v.Priority = System.Math.Clamp(priority, 0, 256);
        v.Spatial = spatial;
        v.Position = position;
        if (source is not null)
        {
            v.MinDistance = source.MinDistance;
            v.MaxDistance = source.MaxDistance;
        }
        if (clip.Frames == 0)
        {
            v.Ended = true;
            return v;
        }
        if (_voices.Count >= MaxVoices)
        {
            int worst = -1;
            for (int i = 0; i < _voices.Count; i++)
                if (worst < 0 || _voices[i].Priority > _voices[worst].Priority) worst = i;
            if (worst < 0 || _voices[worst].Priority < v.Priority)
            {
                v.Ended = true;
                return v;
            }
            StopAt(worst);
        }
        v.Fresh = true;
        v.Music = source is { Music: true };
        if (source is { FadeIn: > 0f })
        {
            v.Fade = 0f;
            v.FadeRate = 1f / source.FadeIn;
        }
        _voices.Add(v);
        Place(v);
        _backend.VoiceStarted(v);
        return v;
    }

    internal void Stop(Voice? v)
    {
        if (v is null || v.Ended) return;
        // A source that lets its sound fade hands the voice over: it plays on alone, fading, then ends.
        if (v.Source is { FadeOut: > 0f } s && v == s.MainVoice && !_runtime.AudioPaused && _voices.Contains(v))
        {
            v.Music = s.Music;
            v.Source = null;
            v.FadeRate = -v.Fade / s.FadeOut;
            return;
        }
        int i = _voices.IndexOf(v);
        if (i >= 0) StopAt(i);
        else v.Ended = true;
    }

    private void StopAt(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        v.Ended = true;
        _backend.VoiceStopped(v);
        if (v.Loose) _spareLoose.Push(v);
    }

    /// <summary>Stops every voice (scene changes keep sounds of surviving sources only).</summary>
    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) StopAt(i);
    }

    /// <summary>Advances the voices by this frame's real time; the frame calls it.</summary>
    public void Update()
    {
        float dt = _runtime.Clock.UnscaledDelta;
        bool paused = _runtime.AudioPaused;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source is { } s && (s.IsDestroyed || !s.IsActiveAndEnabled))
            {
                Stop(v);
                if (v.Ended) continue;
            }
            // The main clip follows the source's pitch as it changes (an engine note rising with speed).
            if (v.Source is { } owner && v == owner.MainVoice) v.Pitch = owner.Pitch > 0f ? owner.Pitch : 1f;
            if (!paused && v.FadeRate != 0f)
            {
                // A long frame (a scene loading) shortens a fade by at most a twentieth of a second.
                v.Fade += v.FadeRate * MathF.Min(dt, 0.05f);
                if (v.Fade <= 0f)
                {
                    StopAt(i);
                    continue;
                }
                if (v.Fade >= 1f)
                {
                    v.Fade = 1f;
                    v.FadeRate = 0f;
                }
            }
            // A voice started this frame is heard from its first sample, not from a frame's time into it.
            if (v.Fresh) v.Fresh = false;
            else if (!paused)
            {
                v.Time += dt * v.Pitch;
                float len = v.Clip.Length;
                if (v.Time >= len)
                {
                    if (!v.Loop)
                    {
                        StopAt(i);
                        continue;
                    }
                    v.Time %= len;
                }
            }
            Place(v);
        }
        _backend.Update(this);
    }

    private void Place(Voice v)
    {
        if (v.Source is { } s)
        {
            v.Position = s.Transform.Position;
            // The main clip follows the source's volume as it changes; one-shots keep theirs.
            if (v == s.MainVoice) v.Volume = s.Volume;
        }
        float gain = v.Volume * v.Fade * _master * ((v.Source?.Music ?? v.Music) ? _music : _effects);
        float pan = 0f;
        if (v.Spatial && Ears(out var ear, out var right))
        {
            Vector3 d = v.Position - ear;
            float dist = d.Length();
            float min = MathF.Max(0.01f, v.MinDistance);
            float max = MathF.Max(min, v.MaxDistance);
            // Inverse-distance roll-off from the minimum distance, faded to silence at the maximum.
            float k = dist <= min ? 1f : min / dist;
            if (dist >= max) k = 0f;
            else if (dist > min) k *= 1f - (dist - min) / (max - min);
            gain *= k;
            if (dist > 1e-4f) pan = System.Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) * 0.8f;
        }
        v.Gain = _runtime.AudioPaused ? 0f : System.Math.Clamp(gain, 0f, 1f);
        v.Pan = pan;
    }

    private bool Ears(out Vector3 position, out Vector3 right)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (!l.IsActiveAndEnabled) continue;
            position = l.Transform.Position;
            right = l.Transform.Right;
            return true;
        }
        if (_runtime.Graphics.MainCamera is { } cam)
        {
            position = cam.Transform.Position;
            right = cam.Transform.Right;
            return true;
        }
        position = default;
        right = Vector3.UnitX;
        return false;
    }

    /// <summary>Logs once that the game runs without sound (no audio device).</summary>
    public static void ReportSilent(string reason) => Log.Warning($"No audio device ({reason}): the game runs silently.");
}
