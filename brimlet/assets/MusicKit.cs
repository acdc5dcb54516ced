using Tavrel.Engine;
using static Tavrel.Brimlet.Assets.Synth;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// The two looping tunes, rendered on first use of each. Every note that rings past the end of the loop is wrapped
/// to its start, and the tempo puts each beat on a whole number of samples, so the clip loops without a seam.
/// </summary>
public sealed class MusicKit
{
    // Rendering takes a while, so both tunes start on worker threads as soon as the kit is touched; a reader that
    // comes early waits for its tune. Each render is a pure function of constants, so the result never varies.
    private readonly Task<AudioClip> board, quest;

    internal MusicKit()
    {
        board = Task.Run(MakeBoard);
        quest = Task.Run(MakeQuest);
    }

    /// <summary>Light and bouncy: the board and game screens. 20 s at 120 beats a minute.</summary>
    public AudioClip Board => board.GetAwaiter().GetResult();
    /// <summary>Calm: the quest and home screens. About 21 s at 90 beats a minute.</summary>
    public AudioClip Quest => quest.GetAwaiter().GetResult();

    /// <summary>True once both tunes are rendered.</summary>
    public bool IsReady => board.IsCompleted && quest.IsCompleted;

    // Chords as MIDI roots with a major (true) or minor third.
    private static readonly (int root, bool major)[] boardChords = { (60, true), (67, true), (69, false), (65, true) };
    private static readonly (int root, bool major)[] questChords = { (65, true), (60, true), (62, false), (58, true) };

    private static AudioClip MakeBoard()
    {
        const float beat = 0.5f;
        const int bars = 10;
        var b = new float[(int)(bars * 4 * beat * Rate)];
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 };
        // The melody's draws are taken in order first, so the bars can be rendered side by side.
        var draws = Draws(new NoiseSource(2024), bars, 8, bar => bar % 5 != 4);
        RenderBars(bars, bar =>
        {
            var (root, major) = boardChords[bar % 4];
            float t0 = bar * 4 * beat;
            int third = major ? 4 : 3;
            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                // Bass on the beat, an octave hop on the off-beat.
                Tone(b, t, beat * 0.45f, Note(root - 24), Note(root - 24), 0.32f, Wave.Triangle, 0.004f, 0.12f, 0.03f, wrap: true);
                Tone(b, t + beat / 2, beat * 0.4f, Note(root - 12), Note(root - 12), 0.2f, Wave.Triangle, 0.004f, 0.1f, 0.03f, wrap: true);
                // Short chord stabs on the off-beats: the bounce.
                foreach (int n in new[] { root, root + third, root + 7 })
                    Tone(b, t + beat / 2, beat * 0.3f, Note(n), Note(n), 0.07f, Wave.Saw, 0.004f, 0.08f, 0.03f, wrap: true);
                // Kick on 1 and 3, snare on 2 and 4, hats on every eighth.
                if (q % 2 == 0) Tone(b, t, 0.18f, 140, 45, 0.5f, Wave.Sine, 0.001f, 0.06f, 0.02f, wrap: true);
                else Noise(b, t, 0.16f, 1800, 1500, 0.8f, 0.25f, (uint)(bar * 8 + q + 1), 0.001f, 0.05f, 0.02f, wrap: true);
                for (int e = 0; e < 2; e++)
                    Noise(b, t + e * beat / 2, 0.05f, 8000, 8000, 1.5f, 0.06f, (uint)(1000 + bar * 8 + q * 2 + e), 0.001f, 0.012f, 0.01f, wrap: true);
            }
            // Melody: a playful phrase in the major pentatonic, repeated with a change every other bar.
            if (bar % 5 == 4) return; // a breath before the loop's second half and before it starts again
            for (int e = 0; e < 8; e++)
            {
                float r = draws[bar * 8 + e];
                if (r < -0.45f) continue;
                int step = (int)((r * 0.5f + 0.5f) * scale.Length) % scale.Length;
                int n = 72 + scale[step]; // C major pentatonic sits over all four chords
                Tone(b, t0 + e * beat / 2, beat * 0.42f, Note(n), Note(n), 0.13f, Wave.Square, 0.004f, 0.15f, 0.03f, vibrato: 0.003f, wrap: true);
            }
        });
        return new AudioClip("music_board", Master(b, 0.9f), 1, Rate);
    }

    private static AudioClip MakeQuest()
    {
        const float beat = 60f / 90f;
        const int bars = 8;
        var b = new float[(int)MathF.Round(bars * 4 * beat * Rate)];
        var draws = Draws(new NoiseSource(7), bars, 8, _ => true);
        RenderBars(bars, bar =>
        {
            var (root, major) = questChords[bar % 4];
            float t0 = bar * 4 * beat;
            int third = major ? 4 : 3;
            // A soft pad that swells in and overlaps into the next bar (wrapping at the end).
            foreach (int n in new[] { root - 12, root, root + third, root + 7 })
            {
                Tone(b, t0, 4 * beat + 0.6f, Note(n), Note(n), 0.06f, Wave.Triangle, 0.8f, 1e9f, 0.9f, vibrato: 0.002f, wrap: true);
                Tone(b, t0, 4 * beat + 0.6f, Note(n) * 1.003f, Note(n) * 1.003f, 0.04f, Wave.Sine, 0.9f, 1e9f, 0.9f, wrap: true);
            }
            Tone(b, t0, 4 * beat, Note(root - 24), Note(root - 24), 0.2f, Wave.Sine, 0.05f, 1.2f, 0.3f, wrap: true);
            // A slow bell arpeggio.
            int[] arp = { root + 12, root + 12 + third, root + 19, root + 24, root + 19, root + 12 + third, root + 12, root + 7 };
            for (int e = 0; e < 8; e++)
            {
                if (draws[bar * 8 + e] < -0.6f) continue;
                float f = Note(arp[e]);
                Tone(b, t0 + e * beat / 2, 1.2f, f, f, 0.09f, Wave.Sine, 0.004f, 0.35f, 0.2f, wrap: true);
                Tone(b, t0 + e * beat / 2, 0.6f, f * 2.76f, f * 2.76f, 0.015f, Wave.Sine, 0.002f, 0.12f, 0.1f, wrap: true);
            }
        });
        return new AudioClip("music_quest", Master(b, 0.9f), 1, Rate);
    }

    /// <summary>The random draws of every bar that takes them (<paramref name="perBar"/> each), in the order one pass would take them.</summary>
    private static float[] Draws(NoiseSource rng, int bars, int perBar, Func<int, bool> draws)
    {
        var d = new float[bars * perBar];
        for (int bar = 0; bar < bars; bar++)
            if (draws(bar))
                for (int e = 0; e < perBar; e++) d[bar * perBar + e] = rng.Next();
        return d;
    }

    /// <summary>
    /// Renders the bars on several threads: first the even ones, then the odd ones. A bar's notes end within the
    /// bar after it, so two bars rendered at once never write the same samples.
    /// </summary>
    private static void RenderBars(int bars, Action<int> bar)
    {
        Parallel.For(0, (bars + 1) / 2, i => bar(2 * i));
        Parallel.For(0, bars / 2, i => bar(2 * i + 1));
    }

    // Both tunes play at one loudness (RMS), never above the given peak; no fades (a fade would be a dip at the loop
    // point) and no DC.
    private const float TargetRms = 0.12f;

    private static float[] Master(float[] b, float peak)
    {
        double mean = 0;
        foreach (var x in b) mean += x;
        mean /= b.Length;
        float max = 1e-9f;
        double sq = 0;
        for (int i = 0; i < b.Length; i++) { b[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(b[i])); sq += b[i] * b[i]; }
        float rms = (float)Math.Sqrt(sq / b.Length);
        float k = MathF.Min(TargetRms / MathF.Max(rms, 1e-9f), peak / max);
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        return b;
    }
}
