namespace Tavrel.Engine;

/// <summary>The drawing surface in pixels. The host sets it (window size, or the headless default 540×960).</summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    public static float dpi { get; private set; } = DefaultDpi;

    /// <summary>Bumped on every size change, so layouts can tell a resize happened.</summary>
    public static int Version { get; private set; }

    public static void SetSize(int widthPixels, int heightPixels)
    {
        widthPixels = Math.Max(1, widthPixels); heightPixels = Math.Max(1, heightPixels);
        if (widthPixels == width && heightPixels == height) return;
        width = widthPixels; height = heightPixels; Version++;
    }

    public static void SetDpi(float value) => dpi = value > 0 ? value : DefaultDpi;

    internal static void Reset() { SetSize(DefaultWidth, DefaultHeight); dpi = DefaultDpi; }
}
