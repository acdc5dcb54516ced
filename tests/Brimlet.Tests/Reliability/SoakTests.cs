/*
 * Plays many stages in one built scene through SoakRun, whose Run gives back null or the text of a
 * fault. One test wants thirty stages with no fault. The other uses the report callback to plant a
 * leak part-way and wants the fault to name it.
 */
using Tavrel.Brimlet.Reliability;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Reliability;

public class SoakTests : ReliabilityTestBase
{
    [Fact]
    public void Thirty_stages_in_a_row_leave_no_objects_behind_and_break_no_rule()
    {
        var scene = BuildGame();
        var lines = new List<string>();
        var soak = new SoakRun(scene, lines.Add);
        var fault = soak.Run(30);
        Assert.True(fault == null, fault + "\n" + string.Join("\n", lines));
        Assert.Equal(30, soak.Stages);
    }

    // Columns: what a faulty stage leaves behind, the words the soak must report.
    [Theory]
    [InlineData("object", "objects outside the layout")]
    [InlineData("tray", "is out of its pool")]
    public void A_stage_that_leaves_something_behind_is_caught(string leak, string expected)
    {
        var scene = BuildGame();
        int stages = 0;
        var soak = new SoakRun(scene, _ =>
        {
            // Counts the reports, so the fourth alone plants the leak, after some stages have
            // already gone by without one.
            if (++stages != 4) return;
            if (leak == "object") new GameObject("left behind");
            else scene.Pools.SpawnFromPool(scene.Catalogue.TrayTemplates[0].GetInstanceID());
        });
        var fault = soak.Run(8);
        Assert.NotNull(fault);
        Assert.Contains(expected, fault);
    }
}
