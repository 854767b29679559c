using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop.Audio;

/// <summary>
/// One raylib audio stream (44.1 kHz stereo, 16 bit) filled by the engine's <see cref="StreamMixer"/> from raylib's
/// audio thread, whenever the device wants more: the game thread only publishes the voices' settings once a frame,
/// so a slow frame never leaves the device without sound.
/// </summary>
internal sealed unsafe partial class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Rate = 44100;

    // What a PulseAudio server is asked to hold ahead of the device. Left to the sound library it holds some 19 ms,
    // and a sound thread woken late on a busy machine left the stream dry (gaps of 6-19 ms in a minute of the menu);
    // asked for 60 ms it holds about 45 ms, too little for a player to hear as lag. A value the player set is kept.
    private const string LatencyVariable = "PULSE_LATENCY_MSEC";
    private const string LatencyMs = "60";
    // Frames the device is given at a time (46 ms): with 1,024 the stream ran dry about once a minute on a machine
    // busy with twice as much work as it has cores, when the sound thread was not woken in time.
    private const int BufferFrames = 2048;

    // The callback is a plain function pointer: it reaches the mixer through this field.
    private static StreamMixer? _active;
    private static string? _failure;

    private readonly StreamMixer _mixer = new(Rate);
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
        AskForLatency();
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
        Volatile.Write(ref _active, a._mixer);
        Raylib.SetAudioStreamCallback(a._stream, &Fill);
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

    // Set in the process's own environment, where the sound library reads it (the runtime's copy is not seen there),
    // before any sound thread starts.
    private static void AskForLatency()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(LatencyVariable))) return;
        try
        {
            if (SetEnv(LatencyVariable, LatencyMs, 0) != 0) Log.Info("The sound server keeps its own buffer size (setenv refused).");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("The sound server keeps its own buffer size (no C library to ask through).");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<short>(buffer, (int)frames * 2);
        try
        {
            if (Volatile.Read(ref _active) is { } mixer) mixer.Render(block);
            else block.Clear();
        }
        catch (Exception e)
        {
            // An exception must not cross into the native audio thread: silence, and the game thread says why.
            block.Clear();
            Volatile.Write(ref _active, null);
            Volatile.Write(ref _failure, e.Message);
        }
    }

    public void VoiceStarted(Voice voice) { }

    public void VoiceStopped(Voice voice) { }

    public void Update(AudioMixer mixer)
    {
        if (Interlocked.Exchange(ref _failure, null) is { } failure) Log.Error($"Sound mixing stopped: {failure}");
        if (_open) _mixer.Publish(mixer.Voices, mixer.Paused);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // Stop the stream before the mixer goes, so the callback has nothing left to ask for.
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _active, null);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
