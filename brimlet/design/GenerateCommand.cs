using System.Globalization;

namespace Tavrel.Brimlet.Design;

/// <summary>
/// The <c>generate</c> command: one proposed level file for a designer to edit, checked by the content checks
/// and proven winnable by the solver, with its measured figures printed.
/// </summary>
public static class GenerateCommand
{
    /// <summary>Reads "hidden,gates" into obstacle names; false with a message for a name the generator does not lay.</summary>
    public static bool TryParseMechanics(string text, HashSet<string> into, out string error)
    {
        error = null;
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string name = part.ToLowerInvariant();
            if (Array.IndexOf(DraftBuilder.Mechanics, name) < 0)
            {
                error = "--mechanics takes a list of " + string.Join(", ", DraftBuilder.Mechanics) + ", not '" + part + "'";
                return false;
            }
            into.Add(name);
        }
        return true;
    }

    /// <summary>Reads a difficulty label in any case ("medium" is MEDIUM).</summary>
    public static bool TryParseTarget(string text, out string label)
    {
        label = (text ?? "").ToUpperInvariant();
        return Array.IndexOf(LevelGenerator.Labels, label) >= 0;
    }

    public static int Run(GenerateRequest request, string contentDir, string outFile, TextWriter output, TextWriter errors)
    {
        if (request.Drinks % 3 != 0 || request.Drinks < 6)
        {
            errors.WriteLine("brimlet: --drinks needs a multiple of 3 from 6 up (trays hold three), not " + request.Drinks);
            return 2;
        }
        var proposal = LevelGenerator.Propose(request, contentDir);
        if (proposal == null)
        {
            errors.WriteLine("brimlet: no draft of " + request.Drinks + " drinks with " + Describe(request) + " passed the checks and the solver; try fewer drinks or another seed");
            return 1;
        }
        File.WriteAllText(outFile, proposal.Text);
        var r = proposal.Result;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} board, {2} drinks, {3}; solver: winnable in {4} taps, slack {5}, random wins {6:0.0}%; measured grade {7:0.#} ({8}) for target {9}; {10} drafts, {11} winnable",
            outFile, proposal.Shape, request.Drinks, Describe(request), r.Line.Count, r.Slack, 100 * r.RandomWinShare,
            proposal.Grade, LabelOf(proposal.Grade), request.Target, proposal.Drafts, proposal.Winnable));
        return 0;
    }

    /// <summary>The label whose grade lies nearest a measured grade.</summary>
    public static string LabelOf(double grade)
    {
        string best = LevelGenerator.Labels[0];
        foreach (var label in LevelGenerator.Labels)
            if (Math.Abs(LevelGenerator.TargetGrade(label) - grade) <= Math.Abs(LevelGenerator.TargetGrade(best) - grade)) best = label;
        return best;
    }

    private static string Describe(GenerateRequest request) =>
        (request.Mechanics.Count > 0 ? string.Join(",", request.Mechanics) : "no obstacles") + ", " + request.Colours + " colours";
}
