/*
 * Checks the synthesised sound effects sample by sample. Effects lists names with their accepted
 * lengths, Find looks each one up in the shared kit, and the theory measures level, offset and
 * quiet ends. Two further tests look at the whole kit: its names and waveforms must be distinct,
 * and a second kit must reproduce it exactly.
 */
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class SoundTests
{
    /// <summary>
    /// Shared by all the tests here, which only read it; writing to a samples array would upset the
    /// others.
    /// </summary>
    private static readonly SoundKit Sounds = AssetKit.Sounds;

    public static IEnumerable<object[]> Effects()
    {
        // (name, shortest and longest length a player would expect, in seconds)
        yield return new object[] { "cap_pop", 0.1f, 0.3f };
        yield return new object[] { "fizz", 0.8f, 1.5f };
        yield return new object[] { "clink_tray", 0.2f, 0.5f };
        yield return new object[] { "thunk_slot", 0.15f, 0.4f };
        yield return new object[] { "tray_slide", 0.4f, 0.8f };
        yield return new object[] { "lid_close", 0.15f, 0.4f };
        yield return new object[] { "button_click", 0.04f, 0.12f };
        yield return new object[] { "reveal", 0.3f, 0.7f };
        yield return new object[] { "win", 1.2f, 2.5f };
        yield return new object[] { "lose", 1.0f, 2.5f };
        yield return new object[] { "part_built", 0.4f, 1.0f };
        yield return new object[] { "coin", 0.2f, 0.5f };
        yield return new object[] { "freeze_crack", 0.3f, 0.8f };
        yield return new object[] { "thaw", 0.5f, 1.2f };
        yield return new object[] { "box_open", 0.3f, 0.6f };
        yield return new object[] { "burst", 0.6f, 1.2f };
        yield return new object[] { "undo_whoosh", 0.3f, 0.6f };
    }

    private static AudioClip Find(string name)
    {
        foreach (var c in Sounds.All) if (c.name == name) return c;
        // Throwing here reports a renamed or missing effect by name instead of failing later on a
        // null clip.
        throw new Xunit.Sdk.XunitException($"no effect named {name}");
    }

    [Theory, MemberData(nameof(Effects))]
    public void Effect_is_mono_audible_unclipped_and_silent_at_both_ends(string name, float minSeconds, float maxSeconds)
    {
        var clip = Find(name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        var s = clip.samples;
        double sum = 0, sq = 0;
        float peak = 0;
        // One pass gathers the peak, the sum for the mean and the sum of squares for the loudness.
        foreach (var x in s) { Assert.True(float.IsFinite(x)); peak = MathF.Max(peak, MathF.Abs(x)); sum += x; sq += x * x; }
        Assert.True(peak <= 1f, $"{name} clips at {peak}");
        // The root mean square over the whole clip: a single loud spike in a long silence does not
        // pass as audible.
        Assert.True(Math.Sqrt(sq / s.Length) > 0.01, $"{name} is nearly silent");
        // The mean of the samples should be near zero; a steady offset uses up headroom and clicks
        // when playback starts or stops.
        Assert.True(Math.Abs(sum / s.Length) < 0.01, $"{name} has a DC offset");
        // No click: the clip starts and ends at rest and stays quiet for its first and last half millisecond.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts or ends off zero");
        // At 44100 Hz, 22 samples last about 0.5 ms. With i = 0 the second index is the last
        // sample, so both ends are walked inwards together.
        for (int i = 0; i < 22; i++)
            Assert.True(MathF.Abs(s[i]) < 0.15f && MathF.Abs(s[^(i + 1)]) < 0.15f, $"{name} is loud {i} samples from an end");
    }

    [Fact]
    public void Every_effect_is_listed_once_and_they_differ()
    {
        // A fixed count, so adding or removing an effect means changing this number too.
        Assert.Equal(18, Sounds.All.Count);
        var names = new HashSet<string>();
        // Add returns false for a name already in the set, which is how a duplicate is caught.
        foreach (var c in Sounds.All) Assert.True(names.Add(c.name), $"{c.name} listed twice");
        // Two effects that came out identical would mean one was wired to the other's recipe.
        for (int i = 0; i < Sounds.All.Count; i++)
            for (int j = i + 1; j < Sounds.All.Count; j++)
                Assert.False(Sounds.All[i].samples.AsSpan().SequenceEqual(Sounds.All[j].samples), $"{Sounds.All[i].name} = {Sounds.All[j].name}");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = new SoundKit();
        // Clips are matched by position, so the order of the list has to be repeatable as well as
        // the samples.
        for (int i = 0; i < Sounds.All.Count; i++)
            Assert.True(Sounds.All[i].samples.AsSpan().SequenceEqual(again.All[i].samples), $"{Sounds.All[i].name} differs between builds");
    }
}
