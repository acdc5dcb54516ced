using Tavrel.Brimlet.Assets;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// The ranges of the numbers a level file may hold: what the game can build and a player can get through.
/// A number outside them is refused when the file is read, named as out of range.
/// </summary>
public static class ContentLimits
{
    /// <summary>Columns or rows of a crate: twelve places of 1.1 units already overfill the widest view.</summary>
    public const int MaxGridSide = 12;
    /// <summary>Trays are built with one to this many places.</summary>
    public const int MaxTrayPlaces = BoardKit.MaxTrayPlaces;
    /// <summary>Tray composites in play at once (the active places run leftwards off the screen beyond a few).</summary>
    public const int MaxStartingTrays = 5;
    /// <summary>Turns a frozen drink or crate waits: more taps than any stage holds.</summary>
    public const int MaxFrozenTurns = 99;
    /// <summary>Seconds of an explosive drink's countdown.</summary>
    public const float MaxExplosiveSeconds = 600f;
    public const int MaxTutorialStep = 99;
    public const float MaxRewardAmount = 100000f;
    /// <summary>A stage pays at most a full set of lives.</summary>
    public const int MaxRewardLives = 5;
    /// <summary>Units from the board's centre a container may stand (the camera shows about ten).</summary>
    public const float PositionLimit = 50f;
    /// <summary>Units from its container's centre a drink or gate at an offset may stand.</summary>
    public const float OffsetLimit = 20f;
    /// <summary>Units from its gate the outlet may lie.</summary>
    public const float OutletLimit = 5f;
    public const float RotationLimit = 360f;
}
