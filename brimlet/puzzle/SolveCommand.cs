using System.Globalization;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Design;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// The <c>solve</c> command: the exact solver over every stage of a content folder's catalogue (sub-levels
/// included), one line per stage, then <c>N proven, M unwinnable, K unproven</c>. Exit 0 only when every stage
/// is proven winnable.
/// </summary>
public static class SolveCommand
{
    /// <summary>One stage of a catalogue: "3.1" is the first sub-level of level 3.</summary>
    public readonly struct Stage
    {
        public readonly string Name;
        public readonly string File;
        public readonly LevelRecord Record;
        public Stage(string name, string file, LevelRecord record) { Name = name; File = file; Record = record; }
    }

    /// <summary>The catalogue's stages of levels <paramref name="from"/> to <paramref name="to"/> (numbers players see; 0 = to the end).</summary>
    public static List<Stage> Stages(List<CatalogueReader.Entry> levels, int from = 1, int to = 0)
    {
        var stages = new List<Stage>();
        for (int i = Math.Max(0, from - 1); i < levels.Count && (to <= 0 || i < to); i++)
        {
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            stages.Add(new Stage(number + ".0", levels[i].File, levels[i].Level));
            for (int k = 0; k < levels[i].Level.SubLevels.Count; k++)
                stages.Add(new Stage(number + "." + (k + 1).ToString(CultureInfo.InvariantCulture), levels[i].File, levels[i].Level.SubLevels[k]));
        }
        return stages;
    }

    /// <summary>Slots of the content folder's holding row.</summary>
    public static int SlotCount(string contentDir) => SceneTuning.Load(contentDir).slots.count;

    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        string contentDir = options.ContentDir;
        int from = options.LevelsFrom ?? 1, to = options.LevelsTo ?? 0;
        var problems = new ContentErrors();
        var levels = CatalogueReader.Read(contentDir, problems);
        foreach (var level in levels)
        {
            problems.File = CatalogueReader.LevelsFolder + "/" + level.File;
            LevelRecordValidator.Validate(level.Level, problems);
        }
        int slots;
        try { slots = SlotCount(contentDir); }
        catch (Exception e) when (e is InvalidDataException or JsonFormatException) { problems.AddFile(e.Message); slots = 0; }
        if (problems.Count > 0)
        {
            foreach (var m in problems.Messages) errors.WriteLine(m);
            errors.WriteLine("brimlet: the content has problems; verify-content lists them");
            return 1;
        }

        var stages = Stages(levels, from, to);
        if (stages.Count == 0)
        {
            errors.WriteLine("brimlet: the catalogue has " + levels.Count + " levels; none of them is in " + from + ".." + (to > 0 ? to.ToString(CultureInfo.InvariantCulture) : ""));
            return 2;
        }
        bool table = options.Table;
        if (table) output.WriteLine(string.Format(CultureInfo.InvariantCulture, TableFormat, "stage", "label", "drinks", "verdict", "taps", "slack", "random", "grade", "nodes", "mechanics", ""));
        int proven = 0, unwinnable = 0, unproven = 0;
        var bars = new List<CurvePlot.Bar>();
        foreach (var stage in stages)
        {
            var result = Solve(stage.Record, slots, table ? TableBudget() : null);
            if (result.Verdict == Verdict.Winnable) proven++;
            else if (result.Verdict == Verdict.Unwinnable) unwinnable++;
            else unproven++;
            output.WriteLine(table ? TableLine(stage, result) : Line(stage, result));
            bars.Add(new CurvePlot.Bar(stage.Name, stage.Record.Difficulty, result.IsWinnable ? LevelGenerator.Grade(result) : 0));
        }
        if (options.Plot != null) CurvePlot.Write(options.Plot, bars);
        output.WriteLine(proven + " proven, " + unwinnable + " unwinnable, " + unproven + " unproven");
        return unwinnable + unproven > 0 ? 1 : 0;
    }

    public static SolveResult Solve(LevelRecord record, int slots, SolveBudget budget = null)
    {
        PuzzleModel model;
        try { model = PuzzleModel.FromLevel(record, slots); }
        catch (ArgumentException e) { return new SolveResult { Verdict = Verdict.Unproven, Reason = e.Message }; }
        return Solver.Solve(model, budget);
    }

    private static string Line(Stage stage, SolveResult r) => "level " + stage.Name + " " + r.Verdict switch
    {
        Verdict.Winnable => "winnable in " + r.Line.Count + " taps",
        Verdict.Unwinnable => "unwinnable: " + r.Reason,
        _ => "unproven: " + r.Reason,
    };

    // Bounded by positions only: a clock would let a slower machine stop elsewhere and print other figures.
    private static SolveBudget TableBudget() => new SolveBudget { MaxTime = TimeSpan.FromMinutes(10), SlackTime = TimeSpan.FromMinutes(10) };

    // The table goes into the level README as printed, so it holds only figures that come out the same on every
    // run (positions searched, not milliseconds).
    private const string TableFormat = "{0,-6} {1,-8} {2,6} {3,-10} {4,5} {5,6} {6,7} {7,6} {8,8}  {9}{10}";

    private static string TableLine(Stage stage, SolveResult r) => string.Format(CultureInfo.InvariantCulture, TableFormat,
        stage.Name, stage.Record.Difficulty, StageMechanics.Drinks(stage.Record), r.Verdict.ToString().ToLowerInvariant(),
        r.IsWinnable ? r.Line.Count.ToString(CultureInfo.InvariantCulture) : "-",
        r.IsWinnable ? r.Slack.ToString(CultureInfo.InvariantCulture) + (r.SlackProven ? "" : "+") : "-",
        double.IsNaN(r.RandomWinShare) ? "-" : (100 * r.RandomWinShare).ToString("0.0", CultureInfo.InvariantCulture) + "%",
        r.IsWinnable ? LevelGenerator.Grade(r).ToString("0.00", CultureInfo.InvariantCulture) : "-",
        r.Nodes, StageMechanics.Describe(stage.Record), r.Reason != null ? "  " + r.Reason : "");
}
