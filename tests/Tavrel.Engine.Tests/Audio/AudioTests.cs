/*
 * Exercises the audio side of the engine without a sound card: mixer groups and decibel
 * conversion, the clock of a source, and the calls passed to an installed device. Sources hang on
 * objects in the shared scene, and their time moves when Step runs frames of 1/60 s, so the tests
 * count frames to place a source before or past the end of its clip. The device is global state,
 * so the test that installs one must also remove it.
 */
namespace Tavrel.Engine.Tests.Audio;

public class AudioTests : EngineTestBase
{
    /// <summary>
    /// The clip is silent mono at 1000 samples a second, so its length is all that matters:
    /// Clip(0.5f) holds 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void Mixer_parameters_are_decibels_on_named_groups()
    {
        var mixer = AudioMixer.CreateDefault();
        var sfx = mixer.FindMatchingGroups("SFX");
        Assert.Single(sfx);
        Assert.Equal("Master/SFX", sfx[0].path);
        Assert.Single(mixer.FindMatchingGroups("Music"));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));

        Assert.True(mixer.SetFloat("SFXVolume", -80f));
        Assert.True(mixer.GetFloat("SFXVolume", out float db));
        Assert.Equal(-80f, db);
        // The floor of -80 dB must mean true silence; the plain formula 10^(-80 / 20) would leave
        // a gain of 0.0001.
        Assert.Equal(0f, sfx[0].gain);
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
        // 10^(-6.0206 / 20) is about 0.5, so this setting halves the amplitude.
        Assert.Equal(0.5f, sfx[0].gain, 3);
        Assert.True(mixer.SetFloat("MusicVolume", -200f)); // clamped to silence
        Assert.True(mixer.GetFloat("MusicVolume", out db));
        Assert.Equal(-80f, db);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));

        // columns: linear gain, decibels
        (float linear, float db)[] table = { (1f, 0f), (0.1f, -20f), (0f, -80f), (2f, 6.0206f) };
        foreach (var (lin, d) in table)
        {
            Assert.Equal(d, AudioMixer.LinearToDecibels(lin), 3);
            Assert.Equal(lin, AudioMixer.DecibelsToLinear(d), 3);
        }

        var source = new GameObject("music").AddComponent<AudioSource>();
        source.outputAudioMixerGroup = sfx[0];
        source.volume = 0.5f;
        // The group still stands at half gain from above; 0 dB brings it back to 1, leaving 0.5 ×
        // 1 from the source's own volume.
        mixer.SetFloat("SFXVolume", 0f);
        Assert.Equal(0.5f, source.effectiveVolume, 4);
    }

    [Fact]
    public void Headless_source_keeps_time_and_stops_after_its_clip()
    {
        var go = new GameObject("sfx");
        // The object sleeps while the clip is assigned, because a source added to an active object
        // would wake before it had anything to play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(0.5f);
        go.SetActive(true); // plays on awake
        Assert.True(source.isPlaying);
        Step(15);
        Assert.Equal(0.25f, source.time, 3);
        source.Pause();
        Step(60);
        Assert.True(source.time < 0.26f);
        Assert.False(source.isPlaying);
        source.UnPause();
        // 15 + 16 played frames make about 0.517 s, just past the 0.5 s clip; the 60 paused frames
        // must not count.
        Step(16);
        Assert.False(source.isPlaying);

        // Looping wraps; pitch speeds the clock; stop ends it at once.
        source.loop = true; source.pitch = 2f;
        source.Play();
        Step(27); // 0.45 s at double speed: once round and 0.4 s into the second loop
        Assert.True(source.isPlaying);
        Assert.Equal(0.4f, source.time, 2);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> calls = new();
        public void Play(AudioSource s) => calls.Add("play " + s.clip.name);
        public void Stop(AudioSource s) => calls.Add("stop");
        public void Pause(AudioSource s) => calls.Add("pause");
        public void UnPause(AudioSource s) => calls.Add("unpause");
        public void PlayOneShot(AudioSource s, AudioClip c, float v) => calls.Add($"once {c.name} {v}");
    }

    [Fact]
    public void An_installed_device_hears_plays_one_shots_and_the_natural_end()
    {
        var device = new RecordingDevice();
        AudioDevice.Install(device);
        try
        {
            var source = new GameObject("sfx").AddComponent<AudioSource>();
            source.clip = Clip(0.1f);
            source.Play();
            source.PlayOneShot(new AudioClip("pop", new float[10], 1, 1000), 0.5f);
            // Ten frames are about 0.167 s, longer than the 0.1 s clip, so the recorded stop comes
            // from the clip running out and not from a call to Stop.
            Step(10);
            Assert.Equal(new[] { "play tone", "once pop 0.5", "stop" }, device.calls);
        }
        finally { AudioDevice.Uninstall(); }
    }
}
