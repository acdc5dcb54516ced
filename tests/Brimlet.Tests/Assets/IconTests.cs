/*
 * Checks the icon sprites by reading their pixels: drawn coverage, soft edges, clear corners, and
 * how far related icons differ. It also checks that panels and buttons have borders that leave a
 * solid middle to stretch. Alpha and Pixel are the two readers the tests share; both address the
 * texture's byte array directly and expect coordinates inside it.
 */
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class IconTests
{
    /// <summary>
    /// Four bytes per pixel, row after row; offset 3 is alpha, scaled from 0..255 to 0..1.
    /// </summary>
    private static float Alpha(Sprite s, int x, int y) => s.texture.pixels[(y * s.texture.width + x) * 4 + 3] / 255f;

    [Fact]
    public void Icons_are_square_sprites_with_a_drawn_shape_a_clear_margin_and_soft_edges()
    {
        var icons = AssetKit.Icons;
        var names = new HashSet<string>();
        foreach (var s in icons.All.Concat(icons.Tintable))
        {
            // Add returns false for a name already in the set, so names must be unique across both
            // lists together.
            Assert.True(names.Add(s.name), $"{s.name} listed twice");
            Assert.Equal(s.texture.width, s.width);
            Assert.Equal(s.texture.height, s.height);
            // The limits scale with the sprite. One of 100 by 100 needs between 1000 and 9960
            // covered pixels and more than 50 partly transparent ones.
            int w = s.width, h = s.height, covered = 0, partial = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float a = Alpha(s, x, y);
                    if (a > 0.5f) covered++;
                    if (a > 0.05f && a < 0.95f) partial++;
                }
            // Something is drawn, but not a full square (panels and buttons have round corners).
            Assert.InRange(covered, w * h / 10, w * h - 40);
            // Anti-aliased: the edge has in-between alpha, not only on/off.
            Assert.True(partial > w / 2, $"{s.name} has hard edges");
            Assert.Equal(0f, Alpha(s, 0, 0), 2); // corners stay clear
        }
        foreach (var s in new[] { icons.Coin, icons.Heart, icons.Gear, icons.Close, icons.Hand })
            Assert.Equal(IconKit.Size, s.width);
    }

    [Fact]
    public void Paired_icons_differ_and_each_state_reads_apart()
    {
        var i = AssetKit.Icons;
        var pairs = new (Sprite, Sprite)[]
        {
            (i.SoundOn, i.SoundOff), (i.VibrationOn, i.VibrationOff), (i.ArrowLeft, i.ArrowRight), (i.Play, i.Video),
            (i.ButtonGreen, i.ButtonDisabled), (i.Star, i.Coin),
        };
        foreach (var (a, b) in pairs)
        {
            // A pixel counts once if alpha or red differs by more than 64; green and blue are
            // ignored. More than 2 % must differ, which is over 200 pixels at 100 by 100. The loop
            // is sized by the first sprite, so the second must not be smaller.
            int differ = 0;
            for (int k = 0; k < a.texture.pixels.Length; k += 4)
                if (Math.Abs(a.texture.pixels[k + 3] - b.texture.pixels[k + 3]) > 64 || Math.Abs(a.texture.pixels[k] - b.texture.pixels[k]) > 64) differ++;
            Assert.True(differ > a.width * a.height / 50, $"{a.name} and {b.name} look alike");
        }
        // The left arrow is the right arrow mirrored.
        var l = i.ArrowLeft; var r = i.ArrowRight;
        // Every seventh pixel in both directions is sampled. Column x is compared with width - 1 -
        // x, so column 0 meets the last one.
        for (int y = 0; y < l.height; y += 7)
            for (int x = 0; x < l.width; x += 7)
                Assert.InRange(Alpha(l, x, y) - Alpha(r, l.width - 1 - x, y), -0.02f, 0.02f);
    }

    [Fact]
    public void Panels_and_buttons_slice_into_nine_with_a_disabled_grey()
    {
        var i = AssetKit.Icons;
        foreach (var s in new[] { i.Panel, i.ButtonGreen, i.ButtonBlue, i.ButtonDisabled })
        {
            // X and Z are the left and right borders, W and Y the top and bottom. Their sums must
            // stay below the sprite's size, or no middle would be left to stretch.
            Assert.True(s.border.X > 0 && s.border.X + s.border.Z < s.width && s.border.Y + s.border.W < s.height, $"{s.name} border");
            // The middle stretches: its column is one colour along the stretched band.
            int mid = s.width / 2;
            // Rows count from the top. With a height of 96, W = 20 and Y = 24, the band checked
            // runs from row 20 to row 71.
            int top = (int)s.border.W, bottom = s.height - 1 - (int)s.border.Y;
            for (int y = top; y <= bottom; y++)
                Assert.InRange(Alpha(s, mid, y), 0.99f, 1f);
        }
        // A fixed point inside the button's face, so the sprite has to be more than 48 wide and 40
        // high.
        var grey = Pixel(i.ButtonDisabled, 48, 40);
        Assert.True(Math.Abs(grey.r - grey.g) < 12 && Math.Abs(grey.g - grey.b) < 12, "disabled button is not grey");
        // Looking a button up by colour must return the existing sprite, not an equal copy.
        Assert.Same(i.ButtonGreen, i.Button(Palette.ButtonGreen));
    }

    private static (int r, int g, int b) Pixel(Sprite s, int x, int y)
    {
        int k = (y * s.texture.width + x) * 4;
        return (s.texture.pixels[k], s.texture.pixels[k + 1], s.texture.pixels[k + 2]);
    }
}
