/*
 * Gathers the sprites and the click sound into one object that the UiBuilder methods take as a
 * parameter, so windows get their look from it and not from the asset kit directly. FromAssetKit
 * fills it from the kit's icons and sends three of them through Greyed for the unavailable states.
 * The fields stay public and writable, so another set of art can be put in without touching the
 * builders.
 */
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The sprites and sounds the windows are dressed in; by default the asset kit's.</summary>
public sealed class UiArt
{
    public Sprite Panel, ButtonGreen, ButtonBlue, ButtonRed, ButtonDisabled, Pill, Knob;
    public Sprite Coin, Cap, Heart, Gear, Undo, Play, Close, Star, Video, SoundOn, SoundOff, VibrationOn, VibrationOff, ArrowLeft, ArrowRight;
    public Sprite CoinGrey, HeartEmpty, DotOn, DotOff;
    public AudioClip ButtonSound;

    /// <summary>
    /// Greyed allocates a new texture for each grey sprite on every call, so keep one result and
    /// share it between windows.
    /// </summary>
    public static UiArt FromAssetKit()
    {
        var icons = AssetKit.Icons;
        return new UiArt
        {
            Panel = icons.Panel,
            ButtonGreen = icons.ButtonGreen,
            ButtonBlue = icons.ButtonBlue,
            ButtonRed = icons.Button(UiKit.HardRed),
            ButtonDisabled = icons.ButtonDisabled,
            Pill = icons.Button(UiKit.PillFill),
            Knob = icons.Button(new Color(0.97f, 0.97f, 0.99f)),
            Coin = icons.Coin,
            Cap = icons.Cap,
            Heart = icons.Heart,
            Gear = icons.Gear,
            Undo = icons.Undo,
            Play = icons.Play,
            Close = icons.Close,
            Star = icons.Star,
            Video = icons.Video,
            SoundOn = icons.SoundOn,
            SoundOff = icons.SoundOff,
            VibrationOn = icons.VibrationOn,
            VibrationOff = icons.VibrationOff,
            ArrowLeft = icons.ArrowLeft,
            ArrowRight = icons.ArrowRight,

            CoinGrey = Greyed(icons.Coin),
            HeartEmpty = Greyed(icons.Heart),
            DotOn = icons.Star,
            DotOff = Greyed(icons.Star),
            ButtonSound = AssetKit.Sounds.ButtonClick,
        };
    }

    /// <summary>A grey copy of a sprite (same shape and alpha, lightness kept), for unavailable states.</summary>
    public static Sprite Greyed(Sprite source)
    {
        // With no texture to copy, the argument itself comes back: null stays null.
        if (source?.texture == null) return source;
        var src = source.texture;
        var tex = new Texture2D(src.width, src.height);
        var from = src.pixels;
        var to = tex.pixels;
        for (int i = 0; i + 3 < from.Length; i += 4)
        {
            // Weighted brightness in whole numbers, 0 to 255. The next line squeezes it into 90 to
            // 190, so black turns 90 and white 190: dark outlines fade and highlights dim, yet
            // their order is kept.
            int l = (from[i] * 3 + from[i + 1] * 6 + from[i + 2]) / 10;
            byte g = (byte)(90 + l * 100 / 255);
            to[i] = g; to[i + 1] = g; to[i + 2] = (byte)Math.Min(255, g + 6); to[i + 3] = from[i + 3];
        }
        // The whole texture was copied, so the source's rectangle and border still fit.
        return new Sprite(tex, source.name + "_grey") { x = source.x, y = source.y, width = source.width, height = source.height, border = source.border };
    }
}
