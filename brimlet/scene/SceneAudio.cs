/*
 * Builds the sound objects around one shared mixer, which both the manager and the effect template
 * hold; SceneBuilder calls it while the root is inactive and pools the template it hands out.
 */
using Tavrel.Engine;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>The audio manager with its mixer (music and effects groups, both volumes exposed) and the effect source template.</summary>
internal static class SceneAudio
{
    public const string MUSIC_GROUP = "Music";

    public static AudioManager Build(Transform root, Transform templatesRoot, out SfxSource sfxTemplate)
    {
        var mixer = new AudioMixer("Game Mixer");
        var music = mixer.AddGroup(MUSIC_GROUP);
        var sfx = mixer.AddGroup(SfxSource.SFX_GROUP);
        // Each volume is exposed on a group, so both groups must exist by now.
        mixer.ExposeVolume(AudioManager.MUSIC_VOLUME, music);
        mixer.ExposeVolume(AudioManager.SFX_VOLUME, sfx);

        var go = new GameObject("AudioManager");
        go.transform.SetParent(root, false);
        var musicGo = new GameObject("Music Source");
        musicGo.transform.SetParent(go.transform, false);
        var musicSource = musicGo.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.loop = true;
        musicSource.volume = 0.6f;
        musicSource.outputAudioMixerGroup = music;

        var template = new GameObject("SfxSource");
        // Switched off before any component is added, so nothing on the template wakes; its parent
        // is inactive as well.
        template.SetActive(false);
        template.transform.SetParent(templatesRoot, false);
        var source = template.AddComponent<AudioSource>();
        source.playOnAwake = false;
        sfxTemplate = template.AddComponent<SfxSource>();
        sfxTemplate.audioSource = source;
        sfxTemplate.audioMixer = mixer;

        // The root is still inactive here, so these fields are set before the manager wakes.
        var manager = go.AddComponent<AudioManager>();
        manager.musicSource = musicSource;
        manager.sfxSourceTemplate = sfxTemplate;
        manager.audioMixer = mixer;
        return manager;
    }
}
