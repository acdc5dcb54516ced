using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// Pictures of labels that stay the same from frame to frame, so such a label is drawn as one quad instead of its
/// every glyph in every outline and shadow copy. A label gets its picture once it has been drawn alike in two
/// frames in a row; until then (and while it changes every frame: a fade, a count running up) it is drawn glyph
/// by glyph, as before. The key is the whole of what the label looks like, so a change of text, size, colour or
/// place within a pixel finds no picture and the label is drawn anew. A picture not drawn for a while is let go.
/// Nothing here allocates once its tables have grown to the labels on screen.
/// </summary>
internal sealed class LabelCache<TPicture>
{
    /// <summary>Makes the picture of a label; false if it cannot be had (the label is then always drawn glyph by glyph).</summary>
    public delegate bool Maker(in LabelKey key, out TPicture picture);

    private struct Entry { public TPicture picture; public int lastUsed; public bool valid; }

    /// <summary>Frames a picture is kept without being drawn.</summary>
    public const int KeepUnused = 120;

    /// <summary>At most this many pictures are held; labels beyond them are drawn glyph by glyph.</summary>
    public const int Capacity = 256;

    private const int SweepEvery = 30;

    /// <summary>Pictures made at most between two frames.</summary>
    public const int MakePerFrame = 2;

    // Sized for the most they hold, so a frame never grows them (a window of labels sliding in would, once).
    private readonly Dictionary<LabelKey, Entry> pictures = new(Capacity);
    private HashSet<LabelKey> seenBefore = new(Capacity), seenNow = new(Capacity);
    private readonly List<LabelKey> waiting = new(Capacity);
    private readonly Maker make;
    private readonly Action<TPicture> release;
    private int frame;

    public LabelCache(Maker make, Action<TPicture> release)
    {
        this.make = make;
        this.release = release;
    }

    /// <summary>Pictures held now (made and not yet let go).</summary>
    public int Count => pictures.Count;

    /// <summary>
    /// The picture of the label, if it has one; if not, the label is remembered as drawn this frame, to be given
    /// a picture at the next <see cref="NextFrame"/> when it was drawn alike the frame before.
    /// </summary>
    public bool TryGet(in LabelKey key, out TPicture picture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(pictures, key);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.lastUsed = frame;
            picture = entry.picture;
            return entry.valid;
        }
        if (seenNow.Add(key) && seenBefore.Contains(key) && pictures.Count + waiting.Count < Capacity) waiting.Add(key);
        picture = default;
        return false;
    }

    /// <summary>
    /// Between two frames, with nothing else being drawn: makes the pictures of the labels that have stayed
    /// the same, and lets go of those not drawn for <see cref="KeepUnused"/> frames.
    /// </summary>
    public void NextFrame()
    {
        // A few a frame: a window sliding in can hold a dozen labels still for two frames, and each picture costs
        // the software renderer about a millisecond (two target switches, and a wait for the first before its copy
        // is read). The rest come back if they stay as they are.
        int count = Math.Min(waiting.Count, MakePerFrame);
        for (int i = 0; i < count; i++)
        {
            bool valid = make(waiting[i], out var picture);
            pictures[waiting[i]] = new Entry { picture = picture, lastUsed = frame, valid = valid };
        }
        waiting.Clear();
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
        frame++;
        if (frame % SweepEvery != 0) return;
        foreach (var (key, entry) in pictures)
        {
            if (frame - entry.lastUsed <= KeepUnused) continue;
            if (entry.valid) release(entry.picture);
            pictures.Remove(key);
        }
    }

    /// <summary>Lets go of every picture.</summary>
    public void Clear()
    {
        foreach (var (_, entry) in pictures)
            if (entry.valid) release(entry.picture);
        pictures.Clear();
        waiting.Clear();
        seenBefore.Clear();
        seenNow.Clear();
    }
}
