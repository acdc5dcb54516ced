/*
 * Tests when two LabelKeys count as the same label, and when LabelCache makes, serves and releases
 * a label's picture. Key builds a baseline label from which each test changes only what it needs.
 * Rig stands in for the renderer: its pictures are plain strings, and it records what the cache
 * asked it to make and release. Time passes only through Rig.Frame, so each call is one frame and
 * the number of calls decides what the cache does.
 */
using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class LabelCacheTests
{
    /// <summary>
    /// These must stay above Changed. Static fields are initialised in textual order, and Key reads
    /// these colours, so below it the entries would be built with zeroed colours and would differ
    /// from the baseline for the wrong reason.
    /// </summary>
    private static readonly RColor Ink = new(255, 255, 255, 255), Edge = new(26, 31, 51, 217), Shade = new(0, 0, 0, 128);

    private static LabelKey Key(string text = "LEVEL 60", float x = 100.25f, float y = 40.5f, float w = 300, float h = 60,
        float size = 29, float minSize = 17, bool bold = true, int hAlign = 1, int vAlign = 1, bool wrap = false,
        float lineSpacing = 1, RColor? colour = null, float outline = 3, RColor? outlineColour = null,
        Vector2? shadow = null, RColor? shadowColour = null) =>
        new(text, x, y, w, h, size, minSize, bold, hAlign, vAlign, wrap, lineSpacing, colour ?? Ink,
            outline, outlineColour ?? Edge, shadow ?? new Vector2(0, 2), shadowColour ?? Shade);

    /// <summary>
    /// Each entry differs from Key() in one argument. The two places change the fraction of a
    /// pixel, 0.25 to 0.5 across and 0.5 to 0.25 down, since a whole-pixel move would leave the key
    /// equal.
    /// </summary>
    private static readonly Dictionary<string, LabelKey> Changed = new()
    {
        { "text", Key(text: "LEVEL 61") },
        { "place within a pixel, across", Key(x: 100.5f) },
        { "place within a pixel, down", Key(y: 41.25f) },
        { "box width", Key(w: 301) },
        { "box height", Key(h: 59) },
        { "size", Key(size: 28.9f) },
        { "smallest size", Key(minSize: 18) },
        { "weight", Key(bold: false) },
        { "alignment across", Key(hAlign: 0) },
        { "alignment down", Key(vAlign: 2) },
        { "wrapping", Key(wrap: true) },
        { "line spacing", Key(lineSpacing: 1.2f) },
        { "colour (a fade)", Key(colour: new RColor(255, 255, 255, 254)) },
        { "outline width", Key(outline: 3.5f) },
        { "outline colour", Key(outlineColour: new RColor(26, 31, 52, 217)) },
        { "shadow offset", Key(shadow: new Vector2(0, 3)) },
        { "shadow colour", Key(shadowColour: new RColor(0, 0, 0, 127)) },
    };

    public static TheoryData<string> Changes => new(Changed.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_changes_how_a_label_looks_makes_it_another_label(string what)
    {
        Assert.False(Key().Equals(Changed[what]), what);
    }

    [Fact]
    public void A_label_moved_by_whole_pixels_or_with_its_text_rebuilt_is_the_same_label()
    {
        // The fractions 0.25 and 0.5 match the baseline's, and the text is a new string object, so
        // equality has to rest on its characters and not its reference.
        var moved = Key(text: new string("LEVEL 60".ToCharArray()), x: 7.25f, y: 300.5f);
        Assert.True(Key().Equals(moved));
        Assert.Equal(Key().GetHashCode(), moved.GetHashCode());
    }

    // A cache whose pictures are numbers, with the makes and releases it asked for.
    private sealed class Rig
    {
        public readonly List<string> Made = new(), Released = new();
        public readonly LabelCache<string> Cache;
        public bool Fail;

        public Rig() => Cache = new LabelCache<string>(Make, p => Released.Add(p));

        /// <summary>
        /// The picture is the label's own text, which lets Frame check that the cache returned the
        /// right one. A failed make is not recorded in Made.
        /// </summary>
        private bool Make(in LabelKey key, out string picture)
        {
            picture = key.text;
            if (Fail) return false;
            Made.Add(key.text);
            return true;
        }

        // One frame: each label drawn once; true for those drawn from a picture.
        public bool[] Frame(params LabelKey[] labels)
        {
            // The frame is advanced before the lookups, so all labels passed in one call are seen
            // in the same frame.
            Cache.NextFrame();
            return labels.Select(k => Cache.TryGet(k, out var p) && p == k.text).ToArray();
        }
    }

    [Fact]
    public void A_label_drawn_alike_in_two_frames_is_drawn_from_its_picture_from_the_third_on()
    {
        var rig = new Rig();
        var label = Key();
        Assert.Equal(new[] { false }, rig.Frame(label));
        Assert.Equal(new[] { false }, rig.Frame(label));
        Assert.Equal(new[] { true }, rig.Frame(label));
        Assert.Equal(new[] { true }, rig.Frame(Key(x: 3.25f)));
        Assert.Equal(new[] { "LEVEL 60" }, rig.Made);
    }

    [Fact]
    public void A_changed_label_is_drawn_anew_and_its_old_picture_let_go_once_unused()
    {
        var rig = new Rig();
        for (int i = 0; i < 3; i++) rig.Frame(Key(text: "0"));
        Assert.Equal(new[] { false }, rig.Frame(Key(text: "5")));
        Assert.Equal(new[] { false }, rig.Frame(Key(text: "5")));
        Assert.Equal(new[] { true }, rig.Frame(Key(text: "5")));
        // Drawing only "5" for longer than KeepUnused frames lets "0" expire, while "5" stays
        // because it is used in every frame.
        for (int i = 0; i < LabelCache<string>.KeepUnused + 60; i++) rig.Frame(Key(text: "5"));
        Assert.Equal(new[] { "0" }, rig.Released);
        Assert.Equal(1, rig.Cache.Count);
    }

    [Fact]
    public void A_label_that_changes_every_frame_never_gets_a_picture()
    {
        var rig = new Rig();
        // Alpha falls by 10 a frame, from 255 to 65, so no key is ever seen twice.
        for (int i = 0; i < 20; i++)
            Assert.Equal(new[] { false }, rig.Frame(Key(colour: new RColor(255, 255, 255, 255 - i * 10))));
        Assert.Empty(rig.Made);
    }

    [Fact]
    public void Pictures_are_made_a_few_a_frame_and_the_rest_later_while_they_stay()
    {
        var rig = new Rig();
        // Two labels more than one frame may make: the third frame serves MakePerFrame of them and
        // the fourth serves all.
        var labels = Enumerable.Range(0, LabelCache<string>.MakePerFrame + 2).Select(i => Key(text: "label " + i)).ToArray();
        rig.Frame(labels);
        rig.Frame(labels);
        Assert.Equal(LabelCache<string>.MakePerFrame, rig.Frame(labels).Count(cached => cached));
        Assert.Equal(labels.Length, rig.Frame(labels).Count(cached => cached));
        Assert.Equal(labels.Length, rig.Made.Count);
    }

    [Fact]
    public void A_picture_that_cannot_be_made_is_not_tried_again_while_the_label_shows_and_clear_lets_all_go()
    {
        var rig = new Rig { Fail = true };
        for (int i = 0; i < 10; i++) Assert.Equal(new[] { false }, rig.Frame(Key(text: "big")));
        rig.Fail = false;
        // The label has been drawn in every frame, so the cache still remembers the failure
        // although making would now succeed.
        for (int i = 0; i < 3; i++) Assert.Equal(new[] { false }, rig.Frame(Key(text: "big")));
        Assert.Empty(rig.Made);
        for (int i = 0; i < 3; i++) rig.Frame(Key(text: "small"));
        rig.Cache.Clear();
        // Only "small" ever had a picture, so clearing releases nothing for "big".
        Assert.Equal(new[] { "small" }, rig.Released);
        Assert.Equal(0, rig.Cache.Count);
    }
}
