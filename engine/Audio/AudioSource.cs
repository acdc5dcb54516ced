namespace Tavrel.Engine;

/// <summary>
/// Plays a clip (looping or once) and fires one-shots, routed into a mixer group. The source keeps time on
/// the unscaled frame clock, so <see cref="isPlaying"/> turns false once a non-looping clip has run its length,
/// with or without an audio device. One-shots belong to their source: they follow its group's volume while
/// they ring and <see cref="Stop"/> ends them with the clip.
/// </summary>
public sealed class AudioSource : Script
{
    public AudioClip clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>0 = flat (2D), 1 = fully positional (3D).</summary>
    public float spatialBlend;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixerGroup outputAudioMixerGroup;

    /// <summary>Sources playing now (for the device; do not change).</summary>
    public static readonly SceneList<AudioSource> Playing = new();

    private bool playing;
    private bool paused;
    private float position;
    private float oneShotLeft;

    public bool isPlaying => playing && !paused;

    /// <summary>A one-shot fired on this source is still ringing (not counted by <see cref="isPlaying"/>).</summary>
    public bool isPlayingOneShot => oneShotLeft > 0f;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => position;
        set => position = clip != null ? Math.Clamp(value, 0f, clip.length) : 0f;
    }

    /// <summary>Volume the device should use: source volume × group gains × listener volume (0 when muted).</summary>
    public float effectiveVolume
    {
        get
        {
            if (mute || AudioListener.pause) return 0f;
            float g = outputAudioMixerGroup?.gain ?? 1f;
            return Math.Clamp(volume, 0f, 1f) * g * AudioListener.volume;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null && !playing) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        if (clip == null) return;
        position = 0;
        playing = true;
        paused = false;
        Playing.Add(this);
        AudioDevice.Current?.Play(this);
    }

    /// <summary>Ends the clip and every one-shot fired on this source.</summary>
    public void Stop()
    {
        if (!playing && oneShotLeft <= 0f) return;
        oneShotLeft = 0f;
        playing = false;
        paused = false;
        position = 0;
        Playing.Remove(this);
        AudioDevice.Current?.Stop(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        AudioDevice.Current?.Pause(this);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        AudioDevice.Current?.UnPause(this);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShotLeft = Math.Max(oneShotLeft, oneShot.length / Math.Max(MathF.Abs(pitch), 0.01f));
        AudioDevice.Current?.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    internal void Advance(float dt)
    {
        if (oneShotLeft > 0f && !AudioListener.pause) oneShotLeft -= dt;
        if (!playing || paused || clip == null || AudioListener.pause) return;
        position += dt * MathF.Abs(pitch);
        float len = clip.length;
        if (position < len) return;
        if (loop && len > 0) position %= len;
        else
        {
            playing = false;
            position = 0;
            Playing.Remove(this);
            AudioDevice.Current?.Stop(this);
        }
    }
}
