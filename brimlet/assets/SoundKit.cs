/*
 * Makes a fixed set of sound clips by calculation, with no recordings. The constructor runs a
 * table of Make methods in parallel and hands the results to the properties by index. Each Make
 * method takes its own buffer, layers Tone and Noise calls into it at chosen start times, and
 * passes it to Finish as the last step. The recipes share no changing state, which is what allows
 * them to run at once, and their noise seeds are fixed, so a recipe does not depend on which one
 * runs first.
 */
using Tavrel.Engine;
using static Tavrel.Brimlet.Assets.Synth;

namespace Tavrel.Brimlet.Assets;

/// <summary>
/// The game's sound effects, synthesised once on first use: 44.1 kHz mono, peaks below full scale, silent at both
/// ends (a few milliseconds of fade), so they start and stop without clicks.
/// </summary>
public sealed class SoundKit
{
    public AudioClip CapPop { get; }
    public AudioClip Fizz { get; }
    public AudioClip ClinkTray { get; }
    public AudioClip ThunkSlot { get; }
    public AudioClip TraySlide { get; }
    public AudioClip LidClose { get; }
    public AudioClip ButtonClick { get; }
    public AudioClip Reveal { get; }
    public AudioClip Win { get; }
    public AudioClip Lose { get; }
    public AudioClip PartBuilt { get; }
    public AudioClip Coin { get; }
    public AudioClip FreezeCrack { get; }
    public AudioClip Thaw { get; }
    public AudioClip BoxOpen { get; }
    public AudioClip Burst { get; }
    public AudioClip UndoWhoosh { get; }
    /// <summary>A short low double buzz: the drink tapped cannot be taken yet.</summary>
    public AudioClip Refuse { get; }

    /// <summary>Every effect, for galleries, tools and checks.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>
    /// A new effect needs four matching edits: a property, a row in the table, an assignment with
    /// that row's index, and an entry in All. Adding the row at the end leaves the existing indices
    /// valid.
    /// </summary>
    internal SoundKit()
    {
        // The effects are independent, so they are made side by side; the table keeps each in its place.
        var recipes = new (string name, Func<float[]> make)[]
        {
            ("cap_pop", MakeCapPop),
            ("fizz", MakeFizz),
            ("clink_tray", MakeClink),
            ("thunk_slot", MakeThunk),
            ("tray_slide", MakeSlide),
            ("lid_close", MakeLidClose),
            ("button_click", MakeClick),
            ("reveal", MakeReveal),
            ("win", MakeWin),
            ("lose", MakeLose),
            ("part_built", MakePartBuilt),
            ("coin", MakeCoin),
            ("freeze_crack", MakeCrack),
            ("thaw", MakeThaw),
            ("box_open", MakeBoxOpen),
            ("burst", MakeBurst),
            ("undo_whoosh", MakeWhoosh),
            ("refuse", MakeRefuse),
        };
        var clips = new AudioClip[recipes.Length];
        // Each pass writes only its own slot, so no lock is needed, and Parallel.For returns only
        // when all passes are done, so the reads below see a full array. An exception in a recipe
        // surfaces here wrapped in an AggregateException.
        Parallel.For(0, recipes.Length, i => clips[i] = Clip(recipes[i].name, recipes[i].make()));
        // These indices are tied to the table's row order by position alone. A row moved or
        // inserted above would give properties the wrong sounds without any compile error.
        CapPop = clips[0];
        Fizz = clips[1];
        ClinkTray = clips[2];
        ThunkSlot = clips[3];
        TraySlide = clips[4];
        LidClose = clips[5];
        ButtonClick = clips[6];
        Reveal = clips[7];
        Win = clips[8];
        Lose = clips[9];
        PartBuilt = clips[10];
        Coin = clips[11];
        FreezeCrack = clips[12];
        Thaw = clips[13];
        BoxOpen = clips[14];
        Burst = clips[15];
        UndoWhoosh = clips[16];
        Refuse = clips[17];
        All = new[]
        {
            CapPop, Fizz, ClinkTray, ThunkSlot, TraySlide, LidClose, ButtonClick, Reveal, Win, Lose, PartBuilt, Coin,
            FreezeCrack, Thaw, BoxOpen, Burst, UndoWhoosh, Refuse,
        };
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);

    private static float[] MakeCapPop()
    {
        var b = Buffer(0.2f);
        // The hiss of gas escaping, then the hollow pop of the cap leaving the neck.
        Noise(b, 0, 0.2f, 3500, 1800, 1.2f, 0.9f, 11, attack: 0.001f, decay: 0.025f);
        // The pop starts 4 ms after the hiss and falls from 950 to 320 Hz.
        Tone(b, 0.004f, 0.12f, 950, 320, 0.9f, attack: 0.001f, decay: 0.03f);
        return Finish(b, 0.8f, 0.002f);
    }

    private static float[] MakeFizz()
    {
        var b = Buffer(1.2f);
        Noise(b, 0, 1.2f, 6000, 4200, 0.7f, 0.5f, 23, attack: 0.04f, decay: 0.5f, release: 0.2f);
        // Bubbles: short high blips at irregular times.
        var rng = new NoiseSource(99);
        for (int i = 0; i < 60; i++)
        {
            // The noise value is mapped from −1..1 to 0..1, so a bubble starts within the first
            // second. With its length of 0.02 s it ends by 1.02 s, inside the 1.2 s buffer.
            float t = (rng.Next() * 0.5f + 0.5f) * 1.0f;
            float f = 2500 + (rng.Next() * 0.5f + 0.5f) * 3000;
            // Each bubble rises in pitch by 30 percent, and later ones are quieter: the level
            // falls from 0.15 at the start to about 0.025 at one second, following the fading
            // hiss.
            Tone(b, t, 0.02f, f, f * 1.3f, 0.15f * MathF.Exp(-t * 1.8f), attack: 0.001f, decay: 0.006f);
        }
        return Finish(b, 0.6f);
    }

    private static float[] MakeClink()
    {
        var b = Buffer(0.4f);
        // Glass on plastic: a few inharmonic partials ringing down at different rates.
        Tone(b, 0, 0.4f, 2350, 2350, 0.6f, attack: 0.001f, decay: 0.09f);
        Tone(b, 0, 0.4f, 3710, 3710, 0.4f, attack: 0.001f, decay: 0.06f);
        Tone(b, 0, 0.4f, 5420, 5420, 0.25f, attack: 0.001f, decay: 0.04f);
        Noise(b, 0, 0.03f, 7000, 7000, 2, 0.3f, 5, attack: 0.0005f, decay: 0.004f);
        return Finish(b, 0.75f);
    }

    private static float[] MakeThunk()
    {
        var b = Buffer(0.25f);
        // The pitch drops a full octave, from 170 to 85 Hz, which gives the knock its weight; the
        // noise adds only the contact.
        Tone(b, 0, 0.25f, 170, 85, 1f, attack: 0.002f, decay: 0.05f);
        Noise(b, 0, 0.08f, 700, 300, 1, 0.5f, 7, attack: 0.001f, decay: 0.015f);
        return Finish(b, 0.85f);
    }

    private static float[] MakeSlide()
    {
        var b = Buffer(0.6f);
        // The slow 0.15 s attack makes the noise swell rather than strike, while its band climbs
        // from 500 to 1900 Hz.
        Noise(b, 0, 0.6f, 500, 1900, 2.5f, 1f, 13, attack: 0.15f, decay: 0.3f, release: 0.2f);
        return Finish(b, 0.6f);
    }

    private static float[] MakeLidClose()
    {
        var b = Buffer(0.3f);
        Tone(b, 0, 0.3f, 240, 180, 0.8f, attack: 0.001f, decay: 0.05f);
        Noise(b, 0, 0.05f, 2500, 1500, 1.5f, 0.6f, 17, attack: 0.0005f, decay: 0.008f);
        Tone(b, 0.01f, 0.2f, 1250, 1250, 0.2f, attack: 0.001f, decay: 0.03f);
        return Finish(b, 0.8f);
    }

    private static float[] MakeClick()
    {
        var b = Buffer(0.09f);
        Tone(b, 0, 0.09f, 1400, 1100, 0.8f, attack: 0.0008f, decay: 0.012f);
        Noise(b, 0, 0.02f, 4000, 4000, 1.5f, 0.3f, 3, attack: 0.0005f, decay: 0.003f);
        return Finish(b, 0.7f, 0.002f);
    }

    private static float[] MakeRefuse()
    {
        var b = Buffer(0.2f);
        Tone(b, 0, 0.08f, 220, 200, 0.5f, Wave.Square, 0.002f, 0.03f);
        // Starts 20 ms after the first buzz ends at 0.08 s. That gap is what makes two buzzes out
        // of one, so lengthening the first note would close it.
        Tone(b, 0.1f, 0.09f, 185, 165, 0.5f, Wave.Square, 0.002f, 0.04f);
        return Finish(b, 0.55f);
    }

    private static float[] MakeReveal()
    {
        var b = Buffer(0.55f);
        int[] notes = { 84, 88, 91, 96 };
        // Each note starts 0.06 s after the one before and is shorter by the same amount, so all
        // of them stop together at 0.55 s and ring as a chord.
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.06f, 0.55f - i * 0.06f, Note(notes[i]), Note(notes[i]), 0.5f, Wave.Sine, 0.002f, 0.12f);
        return Finish(b, 0.7f);
    }

    private static float[] MakeWin()
    {
        var b = Buffer(1.7f);
        // An upward run into a held major chord.
        int[] run = { 72, 76, 79, 84 };
        // The last run note starts at 0.36 s and lasts 0.3 s, so it is still sounding when the
        // chord enters at 0.5 s and the two join without a hole.
        for (int i = 0; i < run.Length; i++)
            Tone(b, i * 0.12f, 0.3f, Note(run[i]), Note(run[i]), 0.45f, Wave.Square, 0.004f, 0.12f, 0.05f);
        foreach (int n in new[] { 72, 76, 79, 84 })
            Tone(b, 0.5f, 1.2f, Note(n), Note(n), 0.3f, Wave.Triangle, 0.01f, 0.45f, 0.4f, vibrato: 0.004f);
        Tone(b, 0.5f, 1.2f, Note(48), Note(48), 0.4f, Wave.Sine, 0.01f, 0.5f, 0.4f);
        return Finish(b, 0.8f);
    }

    private static float[] MakeLose()
    {
        var b = Buffer(1.5f);
        int[] fall = { 67, 66, 65, 64 };
        for (int i = 0; i < fall.Length; i++)
        {
            float len = i == 3 ? 0.9f : 0.28f;
            // The first three notes last 0.28 s at 0.22 s spacing, so they overlap. The fourth is
            // held, wavers more and sinks to 0.94 of its pitch, about a semitone; the octave below
            // stays steady under it.
            Tone(b, i * 0.22f, len, Note(fall[i]), Note(fall[i]) * (i == 3 ? 0.94f : 1f), 0.5f, Wave.Triangle, 0.01f,
                i == 3 ? 0.5f : 0.2f, 0.08f, vibrato: i == 3 ? 0.012f : 0.003f);
            Tone(b, i * 0.22f, len, Note(fall[i] - 12), Note(fall[i] - 12), 0.25f, Wave.Sine, 0.01f, 0.3f, 0.08f);
        }
        return Finish(b, 0.75f);
    }

    private static float[] MakePartBuilt()
    {
        var b = Buffer(0.8f);
        Tone(b, 0, 0.8f, Note(79), Note(79), 0.5f, Wave.Sine, 0.002f, 0.25f);
        Tone(b, 0.09f, 0.71f, Note(86), Note(86), 0.5f, Wave.Sine, 0.002f, 0.25f);
        // An octave above the second note and much quieter, it brightens that note instead of
        // being heard as a third.
        Tone(b, 0.09f, 0.71f, Note(98), Note(98), 0.12f, Wave.Sine, 0.002f, 0.12f);
        Noise(b, 0.05f, 0.6f, 8000, 9000, 3, 0.15f, 29, attack: 0.05f, decay: 0.15f);
        return Finish(b, 0.75f);
    }

    private static float[] MakeCoin()
    {
        var b = Buffer(0.4f);
        // A decay of 1e9 seconds means the note hardly fades during its 0.08 s, so the 5 ms
        // release is what ends it. The second note enters at 0.07 s, just before that.
        Tone(b, 0, 0.08f, Note(83), Note(83), 0.5f, Wave.Square, 0.001f, 1e9f, 0.005f);
        Tone(b, 0.07f, 0.33f, Note(88), Note(88), 0.5f, Wave.Square, 0.001f, 0.09f);
        return Finish(b, 0.65f);
    }

    private static float[] MakeCrack()
    {
        var b = Buffer(0.5f);
        var rng = new NoiseSource(41);
        // Ice giving way: a handful of sharp snaps, closer together as it breaks.
        float t = 0;
        for (int i = 0; i < 7; i++)
        {
            // Each snap gets its own seed, 50 to 56, so that they are not copies of one another.
            // The level steps down from 0.9 to 0.42.
            Noise(b, t, 0.05f, 3000 + 2000 * (rng.Next() * 0.5f + 0.5f), 2500, 2, 0.9f - i * 0.08f, (uint)(50 + i), 0.0005f, 0.006f);
            // The gap shrinks by a tenth of 0.07 s each time: 0.07, 0.063, 0.056 and so on. The
            // seven snaps start between 0 and 0.315 s, well inside the buffer. The factor would
            // reach zero at i = 10, so many more snaps need another formula.
            t += 0.07f * (1 - i * 0.1f);
        }
        Tone(b, 0, 0.5f, 4200, 3800, 0.12f, Wave.Sine, 0.002f, 0.15f);
        return Finish(b, 0.8f);
    }

    private static float[] MakeThaw()
    {
        var b = Buffer(0.8f);
        Noise(b, 0, 0.8f, 2500, 700, 1.2f, 0.5f, 61, attack: 0.05f, decay: 0.35f, release: 0.2f);
        // Drips: quick upward blips.
        for (int i = 0; i < 4; i++) Tone(b, 0.12f + i * 0.14f, 0.06f, 900 + i * 80, 1700 + i * 100, 0.4f, Wave.Sine, 0.002f, 0.02f);
        return Finish(b, 0.7f);
    }

    private static float[] MakeBoxOpen()
    {
        var b = Buffer(0.45f);
        Noise(b, 0, 0.3f, 1200, 2200, 0.8f, 0.7f, 71, attack: 0.02f, decay: 0.08f);
        // The second rustle starts 0.12 s after the first and has a different seed, so it does not
        // sound like a repeat. It runs to 0.45 s, the end of the buffer.
        Noise(b, 0.12f, 0.33f, 900, 1600, 0.8f, 0.5f, 72, attack: 0.01f, decay: 0.07f);
        Tone(b, 0.02f, 0.2f, 140, 100, 0.5f, Wave.Sine, 0.002f, 0.04f);
        return Finish(b, 0.7f);
    }

    private static float[] MakeBurst()
    {
        var b = Buffer(0.95f);
        Noise(b, 0, 0.95f, 1800, 160, 0.6f, 1f, 83, attack: 0.002f, decay: 0.22f, release: 0.2f);
        Tone(b, 0, 0.7f, 95, 38, 1f, Wave.Sine, 0.002f, 0.18f);
        // Filtering comes after both layers, so it dulls noise and boom alike, and before Finish,
        // so that the final level and fades are set on the filtered sound.
        Synth.LowPass(b, 3000);
        return Finish(b, 0.9f);
    }

    private static float[] MakeWhoosh()
    {
        var b = Buffer(0.45f);
        // The band falls from 2200 to 380 Hz, the reverse of the tray slide's rise, which helps
        // the two noise sweeps sound different.
        Noise(b, 0, 0.45f, 2200, 380, 1.8f, 1f, 91, attack: 0.12f, decay: 0.2f, release: 0.15f);
        return Finish(b, 0.6f);
    }
}
