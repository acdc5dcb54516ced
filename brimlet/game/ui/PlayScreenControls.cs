using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The parts of the play screen that the in-game controls and the ad banner cover. The board must keep out
/// of them: a drink under a button cannot be tapped. Measured in canvas units of the 1080×1920 reference
/// and anchored to the edges as the controls are (see the game window in <see cref="UiBuilder"/>).
/// </summary>
public static class PlayScreenControls
{
    /// <summary>Settings button, coin counter, level caption and stage dots, from the top edge down.</summary>
    public const float TopBarDepth = 358f;
    /// <summary>The undo button with its caption, measured from the right and bottom edges.</summary>
    public const float UndoRight = 24f, UndoLeft = 184f, UndoBottom = 181f, UndoTop = 364f;
    /// <summary>The hint button with its caption, the undo button's mirror image: measured from the left and bottom edges.</summary>
    public const float HintLeft = 24f, HintRight = 184f, HintBottom = 181f, HintTop = 364f;
    /// <summary>The banner strip the ad network draws along the bottom edge.</summary>
    public const float BannerHeight = 150f;

    public readonly struct Area
    {
        public readonly string Name;
        /// <summary>Screen pixels from the bottom-left.</summary>
        public readonly Rect Rect;

        public Area(string name, Rect rect)
        {
            Name = name;
            Rect = rect;
        }
    }

    /// <summary>The covered areas on a window of the given size in pixels.</summary>
    public static Area[] On(float width, float height)
    {
        float s = System.MathF.Min(width / 1080f, height / 1920f);
        return new[]
        {
            new Area("the top bar (settings, coins, level)", Rect.MinMaxRect(0f, height - TopBarDepth * s, width, height)),
            new Area("the undo button", Rect.MinMaxRect(width - UndoLeft * s, UndoBottom * s, width - UndoRight * s, UndoTop * s)),
            new Area("the hint button", Rect.MinMaxRect(HintLeft * s, HintBottom * s, HintRight * s, HintTop * s)),
            new Area("the ad banner", Rect.MinMaxRect(0f, 0f, width, BannerHeight * s)),
        };
    }
}
