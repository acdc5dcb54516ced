using System.Numerics;
using Tavrel.Brimlet;
using Tavrel.Core;
using Tavrel.Engine;

/// <summary>
/// Plays the music on its own source and every sound effect on a pooled <see cref="SfxSource"/>. The sound
/// switch gates every request, music included; the two switches set the mixer's volumes in decibels.
/// </summary>
public class AudioManager : Script
{
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SFX_VOLUME = "SFXVolume";
    public const float VOLUME_ON = 0f;
    public const float VOLUME_OFF = -80f;

    public AudioSource musicSource;
    public SfxSource sfxSourceTemplate;
    public AudioMixer audioMixer;
    // Unused: effect sources are pooled by the pool handler.
#pragma warning disable CS0169
    private Queue<AudioSource> sfxPool;
#pragma warning restore CS0169
    private bool gameMusicOn = true;
    private bool gameSoundsOn = true;

    /// <summary>The clip last asked to play as music (none once a request was refused).</summary>
    public AudioClip CurrentMusic { get; private set; }

    public bool GameMusicOn
    {
        get => gameMusicOn;
        set
        {
            SetMusicVolume(value ? VOLUME_ON : VOLUME_OFF);
            gameMusicOn = value;
        }
    }

    /// <summary>
    /// The one sound switch: off silences the effects that ring and the music at once, and refuses what is
    /// asked for while off; on again resumes the looping tune the game asked for last.
    /// </summary>
    public bool GameSoundsOn
    {
        get => gameSoundsOn;
        set
        {
            SetSfxVolume(value ? VOLUME_ON : VOLUME_OFF);
            bool was = gameSoundsOn;
            gameSoundsOn = value;
            if (was && !value) Silence();
            else if (!was && value && requestedMusic != null && requestedMusicLoops) PlayMusic(requestedMusic, true);
        }
    }

    // What the game asked to play as music, refused or not, so that switching sounds on can resume it.
    private AudioClip requestedMusic;
    private bool requestedMusicLoops;

    // Sources stay with their return routine, which gives them back to the pool at the usual time.
    private void Silence()
    {
        if (musicSource != null) musicSource.Stop();
        foreach (var sfx in FindObjectsByType<SfxSource>())
            if (sfx.audioSource != null) sfx.audioSource.Stop();
    }

    public void SetMusicVolume(float musicVolume) => audioMixer?.SetFloat(MUSIC_VOLUME, musicVolume);

    public void SetSfxVolume(float sfxVolume) => audioMixer?.SetFloat(SFX_VOLUME, sfxVolume);

    public void SetVolume(float musicVolume, float sfxVolume)
    {
        SetMusicVolume(musicVolume);
        SetSfxVolume(sfxVolume);
    }

    /// <summary>Starts the clip from its beginning, even when it is the one already playing.</summary>
    public void PlayMusic(AudioClip clip, bool isLooping)
    {
        requestedMusic = clip;
        requestedMusicLoops = isLooping;
        if (!gameSoundsOn || clip == null)
        {
            CurrentMusic = null;
            if (musicSource == null) return;
            musicSource.Stop();
            musicSource.clip = null;
            musicSource.loop = isLooping;
            return;
        }
        CurrentMusic = clip;
        if (musicSource == null) return;
        musicSource.clip = clip;
        musicSource.loop = isLooping;
        musicSource.Stop();
        musicSource.Play();
    }

    public void PlaySFXOneShot(AudioClip clip)
    {
        if (Refused(clip)) return;
        Spawn(transform.position).PlayOneShot(clip);
    }

    public void PlaySFXOneShot(AudioClip clip, float delay) => StartCoroutine(DelayedCall<AudioManager, AudioClip>.For(playNow, this, clip, delay));

    // A drink that opens asks for its fizz a moment later, one request per tap: the delay is pooled.
    private static readonly Action<AudioManager, AudioClip> playNow = static (m, c) => m.PlaySFXOneShot(c);

    public void PlaySFX(AudioClip clip, bool isLooping, float length) => PlaySFXAndGetSource(clip, isLooping, length);

    /// <summary>As <see cref="PlaySFX"/>, returning the source so a looping effect can be stopped; none when refused.</summary>
    public SfxSource PlaySFXAndGetSource(AudioClip clip, bool isLooping, float length)
    {
        if (Refused(clip)) return null;
        var source = Spawn(transform.position);
        source.Setup(clip, isLooping, length, false, Vector3.Zero);
        return source;
    }

    /// <summary>A positioned effect; <paramref name="volume"/> is accepted for callers and not applied.</summary>
    public void PlaySoundAtPosition(AudioClip clip, Vector3 position, bool isLooping, float volume)
    {
        if (Refused(clip)) return;
        Spawn(position).Setup(clip, isLooping, -1f, true, position);
    }

    private bool Refused(AudioClip clip) => !gameSoundsOn || clip == null;

    private SfxSource Spawn(Vector3 position) =>
        (SfxSource)GameManager.Instance.ObjectPoolHandler.SpawnFromPool(sfxSourceTemplate.GetInstanceID(), position, Quaternion.Identity);
}
