/*
 * Exercises AudioManager in a small scene: music requests, the sound and music switches, mixer
 * volumes, and effect sources borrowed from a pool. The constructor builds the scene afresh for
 * each test and Dispose tears it down. Tests start a sound, move time on with Step, and read Out
 * to see how many sources have not yet returned to the pool. Time advances only through Step, so a
 * length or delay takes effect only when frames are stepped.
 */
using System.Numerics;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Audio;

/// <summary>The audio manager with its pool of effect sources and a game manager to reach the pool through.</summary>
public class AudioManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Small enough for the growth test to exceed it with a few sounds.
    /// </summary>
    private const int PoolSize = 3;
    /// <summary>
    /// A unique folder for each test instance keeps saved settings of one test from reaching
    /// another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brimlet-audio-" + Guid.NewGuid().ToString("N"));
    private readonly AudioManager audio;
    private readonly ObjectPoolHandler pools;
    private readonly AudioClip tune = Clip("tune", 2f);
    private readonly AudioClip pop = Clip("pop", 0.5f);

    public AudioManagerTests()
    {
        WorldReset.ForTest(dataDir, null);
        SaveAndLoadModule.LoadAllData();
        var root = new GameObject("Scene");
        // The root stays inactive until the pool, the audio manager and the game manager are all
        // attached, so none of them becomes active before the others exist.
        root.SetActive(false);
        pools = root.AddComponent<ObjectPoolHandler>();
        audio = AudioSetup.Build(root.transform, pools, PoolSize);
        root.AddComponent<GameManager>();
        root.SetActive(true);
    }

    /// <summary>
    /// Silent mono at 1000 samples a second, so 0.5 s is 500 samples; only the length matters to
    /// these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Counts against the initial size, so it is meaningful only while the pool has not grown: with
    /// five sources back it would read -2. The growth test asks the pool directly for that reason.
    /// </summary>
    private int Out => PoolSize - pools.CountAvailable(audio.sfxSourceTemplate.GetInstanceID());

    private static void Step(float seconds)
    {
        // Whole frames only: 0.6 s is 36 frames. A negative time gives a negative count and steps
        // nothing, which the zero-length case below relies on.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) Scene.Step(Frame);
    }

    [Fact]
    public void Sounds_off_refuses_music_too_and_music_only_comes_back_with_the_next_request()
    {
        audio.PlayMusic(tune, true);
        Assert.True(audio.musicSource.isPlaying);

        audio.GameSoundsOn = false;
        // The switch works through the mixer: -80 dB stands for off and 0 dB for on.
        Assert.True(audio.audioMixer.GetFloat(AudioManager.SFX_VOLUME, out var off) && off == -80f);
        Assert.False(audio.musicSource.isPlaying); // the switch silences the tune at once
        audio.PlayMusic(tune, true);
        Assert.False(audio.musicSource.isPlaying);
        // A refused request leaves no clip on the source, so nothing is loaded that could start by
        // itself.
        Assert.Null(audio.musicSource.clip);

        audio.GameSoundsOn = true;
        Assert.True(audio.audioMixer.GetFloat(AudioManager.SFX_VOLUME, out var on) && on == 0f);
        // The source is not examined between switching on and this request; resuming without a new
        // request is covered by the next test.
        audio.PlayMusic(tune, true);
        Assert.True(audio.musicSource.isPlaying);
        Assert.True(audio.musicSource.loop);
    }

    [Fact]
    public void Switching_sounds_back_on_resumes_the_looping_tune_last_asked_for()
    {
        var other = Clip("other", 2f);
        audio.PlayMusic(tune, true);
        audio.GameSoundsOn = false;
        audio.PlayMusic(other, true); // a screen change while silent: refused, but remembered
        audio.GameSoundsOn = true;
        Assert.True(audio.musicSource.isPlaying);
        // The later request wins although it was made while silent, so the tune from before the
        // switch must not return.
        Assert.Same(other, audio.musicSource.clip);
        Assert.Same(other, audio.CurrentMusic);
    }

    [Fact]
    public void One_shots_play_through_the_effects_group_and_the_switch_ends_an_effect_that_is_ringing()
    {
        audio.PlayMusic(tune, true);
        audio.PlaySFXOneShot(pop);
        // PlaySFXOneShot hands back no source, so the ringing one is found by searching the scene.
        var ringing = Array.Find(EngineObject.FindObjectsByType<SfxSource>(), s => s.audioSource.isPlayingOneShot);
        Assert.NotNull(ringing);
        Assert.Equal("SFX", ringing.audioSource.outputAudioMixerGroup?.name);

        // Gain is 10^(dB / 20), and 10^(-6.0206 / 20) is 0.5.
        audio.SetSfxVolume(-6.0206f); // half the gain
        Assert.Equal(0.5f, ringing.audioSource.effectiveVolume, 3);

        audio.GameSoundsOn = false;
        Assert.Equal(0f, ringing.audioSource.effectiveVolume);
        Assert.False(ringing.audioSource.isPlayingOneShot);
        Assert.False(audio.musicSource.isPlaying);
        // Longer than the 0.5 s clip, so the timed return has come due even though playback was
        // cut short.
        Step(0.6f);
        Assert.Equal(0, Out); // the stopped source still goes back to its pool
    }

    [Fact]
    public void Music_switch_writes_its_mixer_volume_and_a_repeated_track_restarts()
    {
        Assert.True(audio.audioMixer.GetFloat(AudioManager.MUSIC_VOLUME, out var db) && db == 0f);
        audio.GameMusicOn = false;
        Assert.True(audio.audioMixer.GetFloat(AudioManager.MUSIC_VOLUME, out db) && db == -80f);

        audio.PlayMusic(tune, true); // the music switch gates nothing
        Step(0.5f);
        // Half a second into a two-second tune; the margin of 0.1 s absorbs frame timing. It
        // proves the position had moved before the restart.
        Assert.True(audio.musicSource.time > 0.4f);
        audio.PlayMusic(tune, true);
        Assert.Equal(0f, audio.musicSource.time);
        Assert.True(audio.musicSource.isPlaying);
    }

    [Fact]
    public void Refused_effects_spawn_nothing()
    {
        audio.PlaySFXOneShot(null);
        Assert.Null(audio.PlaySFXAndGetSource(null, false, -1));
        Assert.Equal(0, Out);

        audio.PlaySFXOneShot(pop, 0.5f);
        // Only 0.2 s of the 0.5 s delay has passed, so the switch changes while the effect is
        // pending. The next step carries on to 0.7 s, beyond the moment it would have started.
        Step(0.2f);
        audio.GameSoundsOn = false; // switched off during the wait
        Step(0.5f);
        Assert.Equal(0, Out);
        Assert.Null(audio.PlaySFXAndGetSource(pop, false, -1));
        audio.PlaySoundAtPosition(pop, Vector3.One, false, 1f);
        Assert.Equal(0, Out);
    }

    /// <summary>
    /// A length of -1 means the whole clip, 0.2 cuts it short, and 0 returns the source on the
    /// frames that follow.
    /// </summary>
    [Theory]
    // length   back after  (the clip runs 0.5 s)
    [InlineData(-1f, 0.5f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, 0f)]
    public void An_effect_source_goes_back_to_the_pool_after_its_length(float length, float back)
    {
        var source = audio.PlaySFXAndGetSource(pop, false, length);
        // Even with length 0 the source is out and playing right after the call, because no frame
        // has been stepped yet.
        Assert.Equal(1, Out);
        Assert.Equal("SFX", source.audioSource.outputAudioMixerGroup.name);
        Assert.True(source.audioSource.isPlaying);
        // Stops 0.05 s short of the return and then steps 0.1 s past it, bracketing the moment
        // within a few frames.
        Step(back - 0.05f);
        if (back > 0) Assert.Equal(1, Out);
        Step(0.1f);
        Assert.Equal(0, Out);
        Assert.False(source.audioSource.isPlaying);
    }

    [Fact]
    public void A_one_shot_returns_after_the_clip_and_the_delayed_form_waits_first()
    {
        audio.PlaySFXOneShot(pop);
        audio.PlaySFXOneShot(pop, 0.3f);
        Assert.Equal(1, Out);
        // The first sound runs from 0 to 0.5 s and the delayed one from 0.3 to 0.8 s. The checks
        // fall at 0.35 s (both out), 0.55 s (one) and 0.9 s (none).
        Step(0.35f);
        Assert.Equal(2, Out);
        Step(0.2f);
        Assert.Equal(1, Out);
        Step(0.35f);
        Assert.Equal(0, Out);
    }

    [Fact]
    public void A_looping_effect_ignores_its_length_and_plays_until_stopped()
    {
        var source = audio.PlaySFXAndGetSource(pop, true, 3f);
        // Past both the requested 3 s and the 0.5 s clip, so only looping can explain a source
        // that still plays.
        Step(4f);
        Assert.Equal(1, Out);
        Assert.True(source.audioSource.isPlaying);
        source.Stop();
        // No frame is stepped in between: Stop returns the source to the pool at once.
        Assert.Equal(0, Out);
        Assert.False(source.audioSource.isPlaying);
    }

    [Fact]
    public void More_effects_than_sources_grow_the_pool_and_a_positioned_one_is_fully_3D()
    {
        for (int i = 0; i < PoolSize + 2; i++) audio.PlaySFX(pop, false, -1);
        // Five sounds from three sources: the pool is empty, and the two extra sources were
        // created on demand. Once finished, all five stay available below.
        Assert.Equal(0, pools.CountAvailable(audio.sfxSourceTemplate.GetInstanceID()));
        Step(0.6f);
        Assert.Equal(PoolSize + 2, pools.CountAvailable(audio.sfxSourceTemplate.GetInstanceID()));

        audio.PlaySoundAtPosition(pop, new Vector3(3, 1, 2), false, 0.1f);
        var spawned = EngineObject.FindObjectsByType<SfxSource>();
        // The five returned sources may be found as well, so the search accepts only one that is
        // active and playing.
        var playing = Array.Find(spawned, s => s.gameObject.activeSelf && s.audioSource.isPlaying);
        Assert.NotNull(playing);
        Assert.Equal(new Vector3(3, 1, 2), playing.transform.position);
        Assert.Equal(1f, playing.audioSource.spatialBlend);
        Assert.Equal(5f, playing.MinDistance);
        Assert.Equal(1f, playing.audioSource.volume); // the volume argument is not applied
    }

    public void Dispose()
    {
        WorldReset.ForTest(null, null);
        // The folder is deleted after the reset. A missing or still locked folder raises an
        // IOException, which is ignored so that cleanup cannot fail a test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
