using System.Numerics;
using Raylib_cs;
using Tavrel.Engine.Sdk;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>
/// The local ad stand-in made visible: a banner strip while the game shows one, and a full-window video with
/// its countdown and close button. While a video shows it takes every click, as a real one covers the game.
/// </summary>
internal sealed class AdOverlayRenderer
{
    private readonly TextDrawer text;
    private string countdownText = "";
    private int shownSeconds = -1;
    private AdOverlayKind shownKind;
    private RenderTexture2D bannerPicture;
    private RColor bannerBack;
    private Vector2 bannerWindow;
    private float bannerAt;
    private Wanted? wanted;

    private struct Wanted { public int w, h; public float y, height, unit; public RColor back; }

    public AdOverlayRenderer(TextDrawer text) => this.text = text;

    private static LocalAdMediation Local => Sdks.Ads as LocalAdMediation;

    /// <summary>True when a full-window ad is up (the game must not see the click).</summary>
    public static bool Covering => Local?.Overlay.Visible == true;

    private static float Unit => MathF.Min(Screen.width / 1080f, Screen.height / 1920f);

    private static RRect CloseButton()
    {
        float s = 120 * Unit, m = 40 * Unit;
        return new RRect(Screen.width - s - m, m, s, s);
    }

    /// <summary>A click in window space; presses the close button when it hits it.</summary>
    public static void Click(Vector2 window)
    {
        var ads = Local;
        if (ads == null || !ads.Overlay.Visible) return;
        if (Raylib.CheckCollisionPointRec(window, CloseButton())) ads.Overlay.PressClose();
    }

    public void Draw()
    {
        var ads = Local;
        if (ads == null) return;
        float u = Unit;
        var banner = ads.BannerStrip;
        if (banner.Visible && !ads.Overlay.Visible) DrawBanner(banner, u);

        var overlay = ads.Overlay;
        if (!overlay.Visible) return;
        // Opaque: a full-window ad covers the game, nothing of the screen below shows through.
        Raylib.DrawRectangle(0, 0, Screen.width, Screen.height, new RColor(12, 14, 24, 255));
        bool rewarded = overlay.Kind == AdOverlayKind.Rewarded;
        // The "video": a frame with a play mark, the title under it, the countdown and its bar.
        float fw = MathF.Min(Screen.width * 0.84f, Screen.height * 0.6f), fh = fw * 9f / 16f;
        var frame = new RRect((Screen.width - fw) / 2, Screen.height * 0.22f, fw, fh);
        Raylib.DrawRectangleRounded(frame, 0.08f, 8, new RColor(46, 120, 210, 255));
        var mid = new Vector2(frame.X + fw / 2, frame.Y + fh / 2);
        float r = fh * 0.2f;
        Raylib.DrawCircleV(mid, r * 1.25f, new RColor(255, 255, 255, 60));
        Raylib.DrawTriangle(mid + new Vector2(-r * 0.5f, -r * 0.7f), mid + new Vector2(-r * 0.5f, r * 0.7f), mid + new Vector2(r * 0.8f, 0),
            new RColor(255, 255, 255, 235));
        float below = frame.Y + fh + 30 * u;
        text.Draw(rewarded ? "Rewarded video" : "Advertisement", 0, below, Screen.width, 110 * u, 72 * u, 0, true,
            1, 1, false, 1f, new RColor(255, 255, 255, 255), 0, default, Vector2.Zero, default);
        text.Draw(Countdown(overlay), 0, below + 110 * u, Screen.width, 90 * u, 52 * u, 0, false,
            1, 1, false, 1f, new RColor(200, 205, 220, 255), 0, default, Vector2.Zero, default);

        var close = CloseButton();
        var colour = overlay.CloseEnabled ? new RColor(240, 240, 245, 255) : new RColor(110, 112, 125, 255);
        Raylib.DrawCircleV(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2), close.Width / 2, new RColor(40, 44, 60, 255));
        float k = close.Width * 0.28f, t = MathF.Max(2f, close.Width * 0.08f);
        var c = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawLineEx(c - new Vector2(k, k), c + new Vector2(k, k), t, colour);
        Raylib.DrawLineEx(c - new Vector2(k, -k), c + new Vector2(k, -k), t, colour);
    }

    private void DrawBanner(BannerState banner, float u)
    {
        float h = 150 * u;
        float y = banner.Position == BannerPosition.TopCenter ? 0 : Screen.height - h;
        var back = ColorBytes.From(banner.BackgroundColor);
        // The strip never changes while the window keeps its size: drawn once into a picture of its own, it costs a
        // frame one unblended copy instead of two blended layers and its texts glyph by glyph. A see-through strip
        // shows what lies under it, so it is drawn as it is.
        if (back.A == 255)
        {
            // The picture starts at a whole pixel and holds the strip where it falls within it, so its pixels are
            // the window's own.
            int top = (int)MathF.Floor(y), w = Screen.width, ph = (int)MathF.Ceiling(y + h) - top;
            var window = new Vector2(Screen.width, Screen.height);
            // Made again when the window's size, the strip's place or its colour change (tried once for each), before
            // the next frame draws; until then the strip is drawn as it is.
            if (bannerWindow != window || bannerAt != y || !SameColour(bannerBack, back))
            {
                bannerWindow = window; bannerAt = y; bannerBack = back;
                Release();
                wanted = new Wanted { w = w, h = ph, y = y - top, height = h, unit = u, back = back };
            }
            if (bannerPicture.Id != 0)
            {
                // Opaque to the last pixel: copied over what is under it, with nothing to blend.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(bannerPicture.Texture, new RRect(0, 0, w, -ph), new RRect(0, top, w, ph), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                return;
            }
        }
        DrawStrip(0, y, h, u, back);
    }

    /// <summary>Lets go of the strip's picture (made again when a strip shows).</summary>
    public void Release()
    {
        if (bannerPicture.Id != 0) Raylib.UnloadRenderTexture(bannerPicture);
        bannerPicture = default;
    }

    private static bool SameColour(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// Before a frame draws anything: makes the strip's picture the last frame asked for (a target switch after the
    /// world has been drawn makes the software renderer wait for the world).
    /// </summary>
    public void NextFrame()
    {
        if (wanted is not { } want) return;
        wanted = null;
        int w = want.w, ph = want.h;
        float y = want.y, h = want.height, u = want.unit;
        var back = want.back;
        bannerPicture = Raylib.LoadRenderTexture(w, ph);
        if (!Raylib.IsRenderTextureValid(bannerPicture)) { bannerPicture = default; return; }
        Raylib.BeginTextureMode(bannerPicture);
        Raylib.ClearBackground(back);
        // Colour blends as on the window; alpha stays the strip's own, opaque.
        Rlgl.SetBlendFactorsSeparate(GlBlend.SrcAlpha, GlBlend.OneMinusSrcAlpha, GlBlend.Zero, GlBlend.One, GlBlend.Add, GlBlend.Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawStrip(0, y, h, u, back);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(bannerPicture.Texture, TextureFilter.Point);
    }

    // A stand-in creative on the game's strip, as a network would fill it: a card, a badge, a line of copy.
    private void DrawStrip(float x, float y, float h, float u, RColor back)
    {
        Raylib.DrawRectangleRec(new RRect(x, y, Screen.width, h), back);
        float m = 14 * u;
        var card = new RRect(x + m, y + m, Screen.width - 2 * m, h - 2 * m);
        Raylib.DrawRectangleRounded(card, 0.25f, 8, new RColor(250, 244, 230, 255));
        var badge = new RRect(card.X + 16 * u, card.Y + (card.Height - 44 * u) / 2, 70 * u, 44 * u);
        Raylib.DrawRectangleRounded(badge, 0.3f, 6, new RColor(255, 196, 40, 255));
        text.Draw("AD", badge.X, badge.Y, badge.Width, badge.Height, 30 * u, 0, true, 1, 1, false, 1f,
            new RColor(40, 30, 10, 255), 0, default, Vector2.Zero, default);
        text.Draw("Sunny Fizz \u2014 the bubbliest soda in town!", badge.X + badge.Width + 12 * u, card.Y, card.Width - badge.Width - 44 * u, card.Height,
            38 * u, 0, true, 1, 1, false, 1f, new RColor(44, 48, 70, 255), 0, default, Vector2.Zero, default);
    }

    /// <summary>The countdown line, rebuilt only when the whole seconds change.</summary>
    private string Countdown(AdOverlay overlay)
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, overlay.SecondsRemaining));
        if (seconds == shownSeconds && overlay.Kind == shownKind) return countdownText;
        shownSeconds = seconds; shownKind = overlay.Kind;
        countdownText = seconds > 0
            ? (overlay.Kind == AdOverlayKind.Rewarded ? $"Reward in {seconds} s" : $"Ends in {seconds} s")
            : (overlay.Kind == AdOverlayKind.Rewarded ? "Reward earned \u2014 close to go on" : "Close to go on");
        return countdownText;
    }
}
