using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Audio;

/// <summary>Global audio state: the pause switch silences every source at once.</summary>
public static class AudioSystem
{
    /// <summary>While on, nothing is heard and playing sounds hold their place; sounds started meanwhile wait too.</summary>
    public static bool Paused
    {
        get => Runtime.Current.AudioPaused;
        set => Runtime.Current.AudioPaused = value;
    }

    /// <summary>Loudness of everything, 0..1.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.MasterVolume;
        set => Runtime.Current.Audio.MasterVolume = value;
    }

    public static AudioMixer Mixer => Runtime.Current.Audio;
}
