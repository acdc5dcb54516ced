using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>The host's status lines (<see cref="StatusNotice"/>) as small strips at the bottom, over the game.</summary>
internal sealed class NoticeRenderer
{
    private static readonly RColor Strip = new(20, 20, 28, 215);
    private static readonly RColor Ink = new(255, 214, 120, 255);
    private readonly TextDrawer text;

    public NoticeRenderer(TextDrawer text) => this.text = text;

    public void Draw()
    {
        var lines = StatusNotice.Lines;
        if (lines.Count == 0) return;
        float unit = MathF.Min(Screen.width / 1080f, Screen.height / 1920f);
        float size = MathF.Max(12f, 30 * unit), height = size * 1.8f, margin = 16 * unit;
        // Bottom left, above where a banner ad sits and clear of the undo button on the right, so the line
        // covers nothing a player reads or taps.
        float width = Screen.width * 0.8f;
        float y = Screen.height - 150 * unit - margin - height;
        for (int i = lines.Count - 1; i >= 0; i--, y -= height + margin * 0.5f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(margin, y, width, height), 0.4f, 6, Strip);
            text.Draw(lines[i].Value, margin * 2, y, width - 2 * margin, height, size, size * 0.5f, false,
                0, 1, false, 1f, Ink, 0, default, Vector2.Zero, default);
        }
    }
}
