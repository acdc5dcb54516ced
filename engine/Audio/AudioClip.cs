namespace Tavrel.Engine;

/// <summary>Sound data as 32-bit float PCM, interleaved when there are several channels.</summary>
public sealed class AudioClip
{
    public string name = "";
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    public int sampleCount => samples.Length / Math.Max(1, channels);

    /// <summary>Length in seconds.</summary>
    public float length => (float)sampleCount / frequency;
}
