namespace Tavrel.Brimlet;

/// <summary>
/// What a run asks of the game, already read and checked by the executable's command line. The content folder
/// is resolved before the game sees it (<see cref="Boot.ResolveContentDir"/>), so nothing here is looked up twice.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The folder that holds levels/, templates.json and the other authored files.</summary>
    public string ContentDir { get; init; }
    /// <summary>True when the run was given its own data folder; the bot without one plays in a scratch folder.</summary>
    public bool HasDataDir { get; init; }
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>A scripted session to feed, or null.</summary>
    public string Replay { get; init; }
    /// <summary>Where to write the end-of-run snapshot, or null.</summary>
    public string StateOut { get; init; }
    /// <summary>The bot's and the solver's level range, numbered from 1 (both null: the whole catalogue).</summary>
    public int? LevelsFrom { get; init; }
    public int? LevelsTo { get; init; }
    /// <summary>The bot's stage count when it plays on past the catalogue.</summary>
    public int? Loops { get; init; }
    /// <summary>The solver prints its difficulty figures as a table.</summary>
    public bool Table { get; init; }
    /// <summary>Where the solver draws the catalogue's difficulty curve as a PNG, or null.</summary>
    public string Plot { get; init; }
    /// <summary>What the generator is asked to propose, and the file it writes.</summary>
    public Design.GenerateRequest Generate { get; init; }
    public string Out { get; init; }
}
