namespace Tavrel.Engine;

/// <summary>
/// A tree of named groups with volumes in decibels, some of them exposed as named parameters
/// ("MusicVolume", "SFXVolume"). Sources route into a group; a group's gain multiplies down the tree.
/// </summary>
public sealed class AudioMixer : IEngineAsset
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    public string name;
    public readonly AudioMixerGroup master;
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, Exposed> exposed = new();

    private sealed class Exposed
    {
        public AudioMixerGroup group;
        public float defaultDb;
        public float valueDb;
    }

    /// <summary>Bumped on every volume change, so an audio device can refresh its gains.</summary>
    public int Version { get; private set; }

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
    }

    /// <summary>A mixer with "Music" and "SFX" under "Master", their volumes exposed as "MusicVolume" and "SFXVolume".</summary>
    public static AudioMixer CreateDefault(string name = "Mixer")
    {
        var m = new AudioMixer(name);
        var music = m.AddGroup("Music");
        var sfx = m.AddGroup("SFX");
        m.ExposeVolume("MusicVolume", music);
        m.ExposeVolume("SFXVolume", sfx);
        return m;
    }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup parent = null)
    {
        var g = new AudioMixerGroup(this, groupName, parent ?? master);
        groups.Add(g);
        return g;
    }

    /// <summary>Exposes a group's volume as a named parameter.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group, float defaultDb = 0f)
    {
        exposed[parameter] = new Exposed { group = group, defaultDb = defaultDb, valueDb = defaultDb };
        group.volumeDecibels = defaultDb;
        Version++;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80..20). False when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (parameter == null || !exposed.TryGetValue(parameter, out var e)) return false;
        if (float.IsNaN(decibels)) decibels = MinDecibels;
        e.valueDb = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        e.group.volumeDecibels = e.valueDb;
        Version++;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameter != null && exposed.TryGetValue(parameter, out var e)) { decibels = e.valueDb; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>Puts an exposed parameter back to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter == null || !exposed.TryGetValue(parameter, out var e)) return false;
        return SetFloat(parameter, e.defaultDb);
    }

    /// <summary>
    /// Groups whose path matches: "SFX" finds a group named SFX anywhere; "Master/SFX" matches the path from the
    /// root. Case-sensitive, as group names are authored.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var result = new List<AudioMixerGroup>();
        if (string.IsNullOrEmpty(subPath)) { result.AddRange(groups); return result.ToArray(); }
        foreach (var g in groups)
        {
            var path = g.path;
            if (path == subPath || path.EndsWith("/" + subPath, StringComparison.Ordinal) || path.StartsWith(subPath + "/", StringComparison.Ordinal) && subPath.Contains('/'))
                result.Add(g);
        }
        return result.ToArray();
    }

    internal void Touch() => Version++;

    // ---- conversions ---------------------------------------------------------------------------

    /// <summary>Gain 0..1 (or more) to decibels; silence is −80 dB.</summary>
    public static float LinearToDecibels(float linear)
        => linear <= 0.0001f ? MinDecibels : Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);

    /// <summary>Decibels to gain; −80 dB and below is silence (0).</summary>
    public static float DecibelsToLinear(float decibels)
        => decibels <= MinDecibels ? 0f : MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
}
