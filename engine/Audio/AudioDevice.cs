namespace Tavrel.Engine;

/// <summary>
/// What plays sound: the host installs one (the desktop backend on its audio output). Sources keep their own
/// clock either way, so game logic sees the same timing with or without a device. A device reads a source's
/// <see cref="AudioSource.effectiveVolume"/> and pitch while it plays (walk <see cref="AudioSource.Playing"/>).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) the source's clip from <see cref="AudioSource.time"/>.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>Fires a clip once through the source's group and volume, overlapping whatever it plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}

/// <summary>The installed audio device (none when headless).</summary>
public static class AudioDevice
{
    public static IAudioDevice Current { get; private set; }

    public static void Install(IAudioDevice device) => Current = device;
    public static void Uninstall() => Current = null;
}

/// <summary>The listener's overall volume and pause switch.</summary>
public static class AudioListener
{
    public static float volume = 1f;
    public static bool pause;
}
