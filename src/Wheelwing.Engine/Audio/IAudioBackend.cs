namespace Wheelwing.Engine.Audio;

/// <summary>Turns the engine's voices into sound. The desktop host plays them; headless runs record them.</summary>
public interface IAudioBackend
{
    void VoiceStarted(Voice voice);

    void VoiceStopped(Voice voice);

    /// <summary>Once a frame, after the voices advanced: follow gains, pans and the global pause.</summary>
    void Update(AudioMixer mixer);
}

/// <summary>Plays nothing and remembers what would have been played (tests assert on it).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private const int Keep = 1000;
    // Full size at once: a headless run that plays for hours records without growing.
    private readonly List<string> _recent = new(Keep);
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    /// <summary>Names of the latest clips started, oldest first (at most the last thousand).</summary>
    public IReadOnlyList<string> Started => _recent;

    public int StopCount { get; private set; }

    /// <summary>How often a clip of this name was started.</summary>
    public int PlayCount(string clipName) => _counts.TryGetValue(clipName, out int n) ? n : 0;

    public bool WasPlayed(string clipName) => PlayCount(clipName) > 0;

    public void Clear()
    {
        _recent.Clear();
        _counts.Clear();
        StopCount = 0;
    }

    public void VoiceStarted(Voice voice)
    {
        if (_recent.Count == Keep) _recent.RemoveAt(0);
        _recent.Add(voice.Clip.Name);
        _counts[voice.Clip.Name] = PlayCount(voice.Clip.Name) + 1;
    }

    public void VoiceStopped(Voice voice) => StopCount++;

    public void Update(AudioMixer mixer) { }
}
