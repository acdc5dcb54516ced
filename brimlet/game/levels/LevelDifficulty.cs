namespace Tavrel.Brimlet.Levels;

/// <summary>How hard a stage is. There is no value 1; only <see cref="HARD"/> gets the hard start button.</summary>
public enum LevelDifficulty
{
    EASY = 0,
    MEDIUM = 2,
    HARD = 3,
    HARDER = 4,
    HARDEST = 5,
}
