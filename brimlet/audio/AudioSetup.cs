using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

/// <summary>
/// Builds the scene's audio: the audio manager with its music source and mixer, and the template of the
/// effect sources registered as a pool (build it before the pool handler wakes).
/// </summary>
public static class AudioSetup
{
    public const int DEFAULT_SFX_POOL_SIZE = 8;

    public static AudioManager Build(Transform parent, ObjectPoolHandler pools, int sfxPoolSize = DEFAULT_SFX_POOL_SIZE)
    {
        var mixer = AudioMixer.CreateDefault("Brimlet");

        var root = new GameObject("Audio");
        root.transform.SetParent(parent, false);
        var manager = root.AddComponent<AudioManager>();
        manager.audioMixer = mixer;

        var music = new GameObject("Music");
        music.transform.SetParent(root.transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.loop = true;
        musicSource.volume = 0.55f; // under the effects: the tune accompanies, the pops and clinks are the feedback
        var groups = mixer.FindMatchingGroups("Music");
        musicSource.outputAudioMixerGroup = groups.Length > 0 ? groups[0] : null;
        manager.musicSource = musicSource;

        // The template stays inactive; the pool hands out copies.
        var template = new GameObject("SfxSource");
        template.SetActive(false);
        template.transform.SetParent(root.transform, false);
        var source = template.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sfx = template.AddComponent<SfxSource>();
        sfx.audioSource = source;
        sfx.audioMixer = mixer;
        manager.sfxSourceTemplate = sfx;

        if (pools != null) pools.pools.Add(new Pool { template = sfx, size = sfxPoolSize });
        return manager;
    }
}
