using Tavrel.Brimlet.Puzzle;
using Tavrel.Brimlet.Tests.Content;

namespace Tavrel.Brimlet.Tests.Catalogue;

/// <summary>The difficulty table in the level README and the plot in docs/ are what the solver says of the catalogue now.</summary>
public class CurveRecordTests : IDisposable
{
    private readonly string plot = Path.Combine(Path.GetTempPath(), "brimlet-curve-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose() => File.Delete(plot);

    [Fact]
    public void The_table_and_the_plot_in_the_repository_match_what_solve_prints()
    {
        string content = ContentValidationTests.RepoContent();
        var output = new StringWriter();
        Assert.Equal(0, SolveCommand.Run(new GameOptions { ContentDir = content, Table = true, Plot = plot }, output, new StringWriter()));

        string readme = File.ReadAllText(Path.Combine(content, "levels", "README.md")).Replace("\r\n", "\n");
        string table = output.ToString().Replace("\r\n", "\n").TrimEnd('\n');
        Assert.True(readme.Contains("```\n" + table + "\n```"), "the table in content/levels/README.md is not what `brimlet solve --table` prints; run it and paste");
        Assert.True(File.ReadAllBytes(plot).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(content, "..", "docs", "difficulty.png"))),
            "docs/difficulty.png is not what `brimlet solve --table --plot docs/difficulty.png` draws");
    }
}
