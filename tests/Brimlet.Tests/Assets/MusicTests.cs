using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class MusicTests
{
    public static IEnumerable<object[]> Tracks()
    {
        yield return new object[] { "board" };
        yield return new object[] { "quest" };
    }

    private static AudioClip Track(string which) => which == "board" ? AssetKit.Music.Board : AssetKit.Music.Quest;

    private static double Rms(float[] s, int from, int count)
    {
        double sq = 0;
        for (int i = 0; i < count; i++) { float x = s[(from + i + s.Length) % s.Length]; sq += x * x; }
        return Math.Sqrt(sq / count);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void Track_is_a_mono_loop_of_fifteen_to_thirty_seconds_without_clipping(string which)
    {
        var clip = Track(which);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, 15f, 30f);
        float peak = 0;
        foreach (var x in clip.samples) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void The_end_joins_the_start_without_a_click_or_a_gap(string which)
    {
        var s = Track(which).samples;
        // The step across the loop point is no bigger than the steps the music takes anyway.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep * 0.5f, $"seam step {seam} against largest step {largestStep}");
        // No fade or gap at the loop point: it sounds like any other bar line. Both tunes have an even number of
        // bars, so the middle of the clip is a bar line to compare with.
        int win = 44100 / 5;
        double across = Rms(s, -win / 2, win), middle = Rms(s, s.Length / 2 - win / 2, win);
        Assert.True(across > middle * 0.5 && across < middle * 2, $"loudness across the loop point {across:0.000}, across the middle {middle:0.000}");
    }

    [Fact]
    public void The_two_tracks_differ_in_pace()
    {
        // The board tune is busier: more rapid change in loudness (its beat) than the calm quest tune.
        static double Pulse(float[] s)
        {
            int win = 44100 / 40;
            double change = 0, prev = -1;
            for (int i = 0; i + win < s.Length; i += win)
            {
                double r = Rms(s, i, win);
                if (prev >= 0) change += Math.Abs(r - prev);
                prev = r;
            }
            return change / (s.Length / 44100.0) / Rms(s, 0, s.Length);
        }
        Assert.True(Pulse(AssetKit.Music.Board.samples) > 1.5 * Pulse(AssetKit.Music.Quest.samples));
    }

    [Fact]
    public void Rendering_on_worker_threads_gives_the_same_tune_every_time()
    {
        var again = new MusicKit();
        Assert.True(again.Board.samples.AsSpan().SequenceEqual(AssetKit.Music.Board.samples));
        Assert.True(again.Quest.samples.AsSpan().SequenceEqual(AssetKit.Music.Quest.samples));
        Assert.True(again.IsReady);
    }
}
