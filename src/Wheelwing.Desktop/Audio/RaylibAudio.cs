using Raylib_cs;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop.Audio;

/// <summary>
/// Mixes the engine's voices in C# into one raylib audio stream (44.1 kHz stereo, 16 bit), on the main thread once a
/// frame. Gains ramp over each buffer so volume changes do not click; a paused mix is silent and holds its place.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Rate = 44100;
    private const int BufferFrames = 2048;

    private sealed class Cursor
    {
        public double Position;
        public float Left;
        public float Right;
    }

    private readonly List<Voice> _voices = [];
    private readonly short[] _out = new short[BufferFrames * 2];
    private readonly float[] _mix = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudio() { }

    /// <summary>Opens the sound device; null (with one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        // Probing first keeps the sound libraries from printing pages of errors on machines without sound.
        if (!LooksAvailable())
        {
            AudioMixer.ReportSilent("no sound server or sound card found");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            AudioMixer.ReportSilent("the sound device could not be opened");
            return null;
        }
        var a = new RaylibAudio();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        a._stream = Raylib.LoadAudioStream(Rate, 16, 2);
        if (!Raylib.IsAudioStreamValid(a._stream))
        {
            Raylib.CloseAudioDevice();
            AudioMixer.ReportSilent("no audio stream");
            return null;
        }
        a._open = true;
        Raylib.PlayAudioStream(a._stream);
        return a;
    }

    private static bool LooksAvailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void VoiceStarted(Voice voice)
    {
        // A record used again (a shot's sound) keeps its cursor: reset it rather than make one.
        if (voice.BackendState is Cursor c)
        {
            c.Position = 0;
            c.Left = -1f;
            c.Right = 0f;
        }
        else
        {
            voice.BackendState = new Cursor { Left = -1f };
        }
        _voices.Add(voice);
    }

    public void VoiceStopped(Voice voice) => _voices.Remove(voice);

    public void Update(AudioMixer mixer)
    {
        if (!_open) return;
        // Refill every buffer the device has finished with (two at most).
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            Fill(mixer.Paused);
            fixed (short* p = _out) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    private void Fill(bool paused)
    {
        Array.Clear(_mix);
        if (!paused)
        {
            for (int i = _voices.Count - 1; i >= 0; i--) MixVoice(_voices[i]);
        }
        for (int i = 0; i < _mix.Length; i++)
        {
            float s = _mix[i];
            // Soft limit so many loud voices saturate instead of wrapping.
            s = s > 1f || s < -1f ? MathF.Tanh(s) : s;
            _out[i] = (short)(s * 32000f);
        }
    }

    private void MixVoice(Voice v)
    {
        if (v.BackendState is not Cursor c) return;
        var clip = v.Clip;
        var data = clip.Samples;
        int frames = clip.Frames;
        if (frames == 0) return;
        float pan = v.Pan;
        float targetL = v.Gain * MathF.Min(1f, 1f - pan), targetR = v.Gain * MathF.Min(1f, 1f + pan);
        if (c.Left < 0f) { c.Left = targetL; c.Right = targetR; }
        double step = clip.SampleRate / (double)Rate * v.Pitch;
        double pos = c.Position;
        int ch = clip.Channels;
        for (int i = 0; i < BufferFrames; i++)
        {
            if (pos >= frames)
            {
                if (!v.Loop) break;
                pos %= frames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = v.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            float k = (i + 1) / (float)BufferFrames;
            float gl = c.Left + (targetL - c.Left) * k, gr = c.Right + (targetR - c.Right) * k;
            if (ch == 1)
            {
                float s = data[i0] + (data[i1] - data[i0]) * t;
                _mix[i * 2] += s * gl;
                _mix[i * 2 + 1] += s * gr;
            }
            else
            {
                float l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                float r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                _mix[i * 2] += l * gl;
                _mix[i * 2 + 1] += r * gr;
            }
            pos += step;
        }
        c.Position = pos;
        c.Left = targetL;
        c.Right = targetR;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
