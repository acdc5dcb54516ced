namespace Tavrel.Engine;

/// <summary>A bus of an <see cref="AudioMixer"/>: a name, a parent and a volume in decibels.</summary>
public sealed class AudioMixerGroup : IEngineAsset
{
    public readonly AudioMixer audioMixer;
    public readonly string name;
    public readonly AudioMixerGroup parent;
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent)
    {
        audioMixer = mixer; this.name = name; this.parent = parent;
    }

    public float volumeDecibels
    {
        get => volumeDb;
        set { volumeDb = Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels); audioMixer.Touch(); }
    }

    /// <summary>"Master/SFX" style path from the root group.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    /// <summary>Linear gain of this group times its parents'.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.parent) g *= AudioMixer.DecibelsToLinear(x.volumeDb);
            return g;
        }
    }

    public override string ToString() => path;
}
