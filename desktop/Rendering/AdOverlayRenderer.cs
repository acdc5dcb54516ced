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
        if (banner.Visible && !ads.Overlay.Visible)
        {
            float h = 150 * u;
            float y = banner.Position == BannerPosition.TopCenter ? 0 : Screen.height - h;
            Raylib.DrawRectangleRec(new RRect(0, y, Screen.width, h), ColorBytes.From(banner.BackgroundColor));
            // A stand-in creative on the game's strip, as a network would fill it: a card, a badge, a line of copy.
            float m = 14 * u;
            var card = new RRect(m, y + m, Screen.width - 2 * m, h - 2 * m);
            Raylib.DrawRectangleRounded(card, 0.25f, 8, new RColor(250, 244, 230, 255));
            var badge = new RRect(card.X + 16 * u, card.Y + (card.Height - 44 * u) / 2, 70 * u, 44 * u);
            Raylib.DrawRectangleRounded(badge, 0.3f, 6, new RColor(255, 196, 40, 255));
            text.Draw("AD", badge.X, badge.Y, badge.Width, badge.Height, 30 * u, 0, true, 1, 1, false, 1f,
                new RColor(40, 30, 10, 255), 0, default, Vector2.Zero, default);
            text.Draw("Sunny Fizz \u2014 the bubbliest soda in town!", badge.X + badge.Width + 12 * u, card.Y, card.Width - badge.Width - 44 * u, card.Height,
                38 * u, 0, true, 1, 1, false, 1f, new RColor(44, 48, 70, 255), 0, default, Vector2.Zero, default);
        }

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
