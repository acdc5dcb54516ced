/*
 * Runs the solver over the repository's own content and holds its answers against what is written
 * down. One test compares the printed table and the drawn plot with the README and the picture in
 * docs, so a change to levels or solver has to come with fresh copies of both. The other solves
 * each level for its slack, where less slack means a harder level, and checks how the peaks are
 * spaced and how they stand out from their neighbours.
 */
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Content;

namespace Tavrel.Brimlet.Tests.Catalogue;

/// <summary>The difficulty table in the level README and the plot in docs/ are what the solver says of the catalogue now.</summary>
public class CurveRecordTests : IDisposable
{
    private readonly string plot = Path.Combine(Path.GetTempPath(), "brimlet-curve-" + Guid.NewGuid().ToString("N") + ".png");

    /// <summary>
    /// Deleting a file that does not exist is no error, so this also suits the test that draws no
    /// plot.
    /// </summary>
    public void Dispose() => File.Delete(plot);

    [Fact]
    public void The_table_and_the_plot_in_the_repository_match_what_solve_prints()
    {
        string content = ContentValidationTests.RepoContent();
        var output = new StringWriter();
        Assert.Equal(0, SolveCommand.Run(new GameOptions { ContentDir = content, Table = true, Plot = plot }, output, new StringWriter()));

        // Line endings are evened out on both sides, since a checkout and the platform's writer
        // may differ. The fences in the search make the table the whole of its code block.
        string readme = File.ReadAllText(Path.Combine(content, "levels", "README.md")).Replace("\r\n", "\n");
        string table = output.ToString().Replace("\r\n", "\n").TrimEnd('\n');
        Assert.True(readme.Contains("```\n" + table + "\n```"), "the table in content/levels/README.md is not what `brimlet solve --table` prints; run it and paste");
        Assert.True(File.ReadAllBytes(plot).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(content, "..", "docs", "difficulty.png"))),
            "docs/difficulty.png is not what `brimlet solve --table --plot docs/difficulty.png` draws");
    }

    [Fact]
    public void The_hard_peaks_need_more_of_the_row_than_the_easy_levels_around_them_and_come_every_few_levels()
    {
        string content = ContentValidationTests.RepoContent();
        var levels = CatalogueReader.Read(content, new ContentErrors());
        int slots = SolveCommand.SlotCount(content);
        var slack = new Dictionary<int, int>();
        for (int i = 0; i < levels.Count; i++) slack[i] = SolveCommand.Solve(levels[i].Level, slots).Slack;
        bool Hard(int i) => levels[i].Level.Difficulty is "HARD" or "HARDER" or "HARDEST";

        // The opening levels teach one idea each; the first peak may wait until level 8.
        int lastPeak = 1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (!Hard(i)) continue;
            // Indices count from zero: a first peak at index 7, level 8, gives 7 - 1 = 6 and
            // passes, while index 8 fails.
            Assert.True(i - lastPeak <= 6, "no hard level between levels " + (lastPeak + 1) + " and " + (i + 1));
            lastPeak = i;
            // Looks two levels to either side, cut off at the ends of the catalogue. Other peaks
            // are left out, and equal slack fails.
            for (int j = Math.Max(0, i - 2); j <= Math.Min(levels.Count - 1, i + 2); j++)
                if (!Hard(j))
                    Assert.True(slack[i] < slack[j], "level " + (i + 1) + " (" + levels[i].Level.Difficulty + ", slack " + slack[i]
                        + ") is no harder than level " + (j + 1) + " (" + levels[j].Level.Difficulty + ", slack " + slack[j] + ")");
        }
    }
}
