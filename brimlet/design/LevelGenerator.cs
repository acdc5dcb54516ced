using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;

namespace Tavrel.Brimlet.Design;

/// <summary>What a designer asks the generator for.</summary>
public sealed class GenerateRequest
{
    public HashSet<string> Mechanics = new HashSet<string>();
    public int Colours = 4;
    public int Drinks = 24;
    public string Target = "MEDIUM";
    public int Seed = 1;
    public int Attempts = 80;
}

/// <summary>A proposed level: its file text, the solver's figures and how near they came to the target.</summary>
public sealed class GenerateProposal
{
    public string Text = "";
    public string Shape = "";
    public SolveResult Result = null!;
    public double Grade;
    public int Drafts, Winnable;
}

/// <summary>
/// Proposes level files for designers: drafts boards of the asked size and obstacles, picks each draft's tray
/// queue by playing it as a player would, keeps only drafts the content checks accept and the solver proves
/// winnable, and returns the one whose measured difficulty lies nearest the target. The same request and seed
/// give the same file.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The labels in rising order, as measured grades: what a stage's solver figures say it is.</summary>
    public static readonly string[] Labels = { "EASY", "MEDIUM", "HARD", "HARDER", "HARDEST" };
    private static readonly double[] Grades = { 0.3, 1, 2.5, 3, 3.5 };
    private static readonly double[] Cares = { 1, 0.55, 0.3, 0.15, 0.05 };

    /// <summary>
    /// A stage's measured grade: the slots of the row its best line has to use, plus half the share of random
    /// plays that lose. About 0.3 reads EASY, 1 MEDIUM, 2.5 HARD, 3 HARDER, 3.5 and up HARDEST.
    /// </summary>
    public static double Grade(SolveResult r) => (5 - r.Slack) + 0.5 * (1 - (double.IsNaN(r.RandomWinShare) ? 0 : r.RandomWinShare));

    public static double TargetGrade(string label) => Grades[Math.Max(0, Array.IndexOf(Labels, label))];

    public static GenerateProposal? Propose(GenerateRequest request, string contentDir)
    {
        var geometry = ContentValidator.GeometryFor(contentDir);
        int slots = SolveCommand.SlotCount(contentDir);
        double target = TargetGrade(request.Target);
        // How closely the tray queue follows the colours in reach: closely for an easy stage, loosely for a hard one.
        double care = Cares[Math.Max(0, Array.IndexOf(Labels, request.Target))];
        GenerateProposal? best = null;
        int drafts = 0, winnable = 0;
        for (int attempt = 0; attempt < request.Attempts; attempt++)
        {
            var random = new Random(request.Seed * 7919 + attempt);
            string shape = DraftShapes.Names[random.Next(DraftShapes.Names.Length)];
            var draft = DraftBuilder.Build(shape, request.Mechanics, request.Colours, request.Drinks, random);
            if (draft == null) continue;
            if (DraftPlay.ChooseTrays(draft, random, care) < 0) continue;
            draft.Name = "Draft " + request.Seed + "." + attempt;
            draft.Difficulty = request.Target;
            draft.Comment = "Proposed by brimlet generate (" + shape + ", " + string.Join(",", request.Mechanics) + ", seed " + request.Seed + "): edit before it joins the catalogue.";
            string text = draft.ToJson();
            drafts++;

            var errors = new ContentErrors { File = "proposal" };
            var record = LevelFileReader.ReadText(text, errors);
            if (errors.Count == 0) LevelRecordValidator.Validate(record, errors);
            if (errors.Count == 0 && geometry != null) geometry.Check(record, errors, LevelRecordValidator.DefaultTrayCapacity);
            if (errors.Count > 0) continue;

            var result = Solver.Solve(PuzzleModel.FromLevel(record, slots), new SolveBudget { MaxNodes = 400_000, MaxTime = TimeSpan.FromSeconds(2), RandomPlays = 300, Seed = request.Seed });
            if (!result.IsWinnable) continue;
            winnable++;
            double grade = Grade(result);
            if (best == null || Math.Abs(grade - target) < Math.Abs(best.Grade - target))
                best = new GenerateProposal { Text = text, Shape = shape, Result = result, Grade = grade };
            if (Math.Abs(grade - target) < 0.01) break;
        }
        if (best != null) { best.Drafts = drafts; best.Winnable = winnable; }
        return best;
    }
}
