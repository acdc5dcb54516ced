/*
 * Reads the repository's own level content and checks it as plain data, without running a board.
 * Each test starts from ReadCatalogue, which fails the test if the reader reported errors, so the
 * rules are only judged on content that was read without any. Most tests then walk Stages, which
 * flattens levels and sub-levels in playing order, and examine the drinks, obstacles, rewards or
 * crate geometry of one stage at a time. The tests share no levels: each one reads the catalogue
 * again. Stage names count from one, so a failure message points at the level as a player would
 * number it.
 */
using System.Numerics;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Design;
using Tavrel.Brimlet.Tests.Content;

namespace Tavrel.Brimlet.Tests.Catalogue;

/// <summary>
/// The authored catalogue keeps its design rules: a long, rising curve; every drink type and obstacle in
/// play; each obstacle shown on its own, with few colours, before it is mixed with others; fair rewards; and
/// boards whose crates and gates stand clear of each other.
/// </summary>
public class CatalogueRulesTests
{
    /// <summary>
    /// The introduction test demands that each of these turns up somewhere. The strings have to
    /// equal the ones StageMechanics.Obstacles returns, because they are looked up in the set
    /// gathered from it.
    /// </summary>
    private static readonly string[] Obstacles =
        { "hidden", "greyed", "boxed", "frozen", "blocked", "connected", "explosive", "frozen-crate", "locked-crate", "gates" };

    private static List<LevelRecord> ReadCatalogue()
    {
        var errors = new ContentErrors();
        var entries = CatalogueReader.Read(ContentValidationTests.RepoContent(), errors);
        // Joining the messages puts the whole list of content errors in one failure, rather than
        // the first alone.
        Assert.True(errors.Count == 0, string.Join("\n", errors.Messages));
        var levels = new List<LevelRecord>();
        foreach (var e in entries) levels.Add(e.Level);
        return levels;
    }

    /// <summary>
    /// The order is part of the contract: a level comes first, then its sub-levels, then the next
    /// level. The introduction test relies on it to decide what came before. A fifth level with two
    /// sub-levels yields "level 5", "level 5.1" and "level 5.2".
    /// </summary>
    private static IEnumerable<(string Name, LevelRecord Stage)> Stages(List<LevelRecord> levels)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            yield return ("level " + (i + 1), levels[i]);
            for (int k = 0; k < levels[i].SubLevels.Count; k++)
                yield return ("level " + (i + 1) + "." + (k + 1), levels[i].SubLevels[k]);
        }
    }

    /// <summary>
    /// Drinks still queued behind a gate count like those standing in the crate, so a colour that
    /// appears only in a queue still uses up part of a stage's colour limit.
    /// </summary>
    private static IEnumerable<DrinkRecord> Drinks(LevelRecord stage)
    {
        foreach (var c in stage.Layout.Containers)
        {
            foreach (var d in c.Drinks) yield return d;
            foreach (var g in c.Gates)
                foreach (var d in g.Queue) yield return d;
        }
    }

    private static HashSet<string> ObstaclesIn(LevelRecord stage) => StageMechanics.Obstacles(stage);

    private static HashSet<string> Colours(LevelRecord stage)
    {
        var set = new HashSet<string>();
        foreach (var d in Drinks(stage)) set.Add(d.Type);
        return set;
    }

    [Fact]
    public void The_curve_is_long_starts_gently_and_uses_every_drink_type()
    {
        var levels = ReadCatalogue();
        // The length is checked before any indexing, so a catalogue that is too short fails with
        // this message and not with an index error in the loop below.
        Assert.True(levels.Count >= 20, "only " + levels.Count + " levels");
        Assert.True(levels.FindAll(l => l.Difficulty == "HARD").Count >= 3, "fewer than three HARD levels");
        Assert.True(levels.FindAll(l => l.SubLevels.Count > 0).Count >= 3, "fewer than three levels with sub-levels");

        Assert.Empty(ObstaclesIn(levels[0]));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("EASY", levels[i].Difficulty);
            // The colour limit holds for the sub-levels too, while the difficulty is read from the
            // level alone.
            var stages = new List<LevelRecord> { levels[i] };
            stages.AddRange(levels[i].SubLevels);
            foreach (var stage in stages)
            {
                int colours = Colours(stage).Count;
                Assert.True(colours >= 2 && colours <= 3, "a stage of level " + (i + 1) + " uses " + colours + " colours");
            }
        }

        var types = new HashSet<string>();
        foreach (var (_, stage) in Stages(levels)) types.UnionWith(Colours(stage));
        // The count is exact, so a fifteenth type fails here just as a missing one does. Add a
        // drink type to the content and this number has to follow.
        Assert.Equal(14, types.Count);
    }

    [Fact]
    public void Every_obstacle_is_introduced_alone_with_few_colours_before_it_is_combined()
    {
        var levels = ReadCatalogue();
        var seen = new HashSet<string>();
        foreach (var (name, stage) in Stages(levels))
        {
            var kinds = ObstaclesIn(stage);
            var fresh = new HashSet<string>(kinds);
            fresh.ExceptWith(seen);
            // A stage with only known obstacles may mix them freely and use any number of colours.
            // With "hidden" already seen, a stage of "hidden" alone stops here, while one of
            // "hidden" and "boxed" goes on with one fresh kind out of two and fails the next
            // check.
            if (fresh.Count == 0) continue;
            // A stage that brings a new obstacle brings only that one, and nothing else to think about.
            Assert.True(fresh.Count == 1 && kinds.Count == 1, name + " introduces " + string.Join(", ", fresh) + " together with " + string.Join(", ", kinds));
            Assert.True(Colours(stage).Count <= 3, name + " introduces " + string.Join(", ", fresh) + " with " + Colours(stage).Count + " colours");
            seen.UnionWith(fresh);
        }
        // Without this an obstacle that no stage uses would pass unnoticed, since the loop only
        // judges the ones it meets.
        foreach (var kind in Obstacles) Assert.Contains(kind, seen);
    }

    [Fact]
    public void Every_stage_pays_coins_and_caps_so_a_quest_object_takes_a_few_levels()
    {
        var levels = ReadCatalogue();
        foreach (var (name, stage) in Stages(levels))
        {
            // Both ends of the range are allowed, here and in the checks below.
            Assert.InRange(stage.Reward.Coins, 10f, 25f);
            Assert.InRange(stage.Reward.Caps, 5f, 20f);
        }
        // About 15 caps a level (its sub-levels included) finishes an object of 60 to 100 caps every four to six levels.
        foreach (var level in levels)
        {
            // The sum catches what the limit per stage lets through: a level and two sub-levels
            // paying 20 caps each pass one by one, but their 60 together are over the 30 allowed.
            float caps = level.Reward.Caps;
            foreach (var sub in level.SubLevels) caps += sub.Reward.Caps;
            Assert.InRange(caps, 10f, 30f);
        }
    }

    [Fact]
    public void Crates_stand_clear_of_each_other_and_every_gate_hands_out_onto_a_free_place()
    {
        const float pitch = LevelBuilder.DefaultPlacePitch, margin = 0.3f;
        var levels = ReadCatalogue();
        foreach (var (name, stage) in Stages(levels))
        {
            var crates = stage.Layout.Containers;
            for (int a = 0; a < crates.Count; a++)
            {
                var ca = crates[a];
                // Starting at a + 1 compares each pair once and never a crate with itself.
                for (int b = a + 1; b < crates.Count; b++)
                {
                    var cb = crates[b];
                    // The distance between centres, less half of each crate's size, less the
                    // margin. For crates of 3 and 2 columns, 2.5 pitches and 0.3 come off the
                    // distance along X. A negative result means they overlap on that axis.
                    float gapX = MathF.Abs(ca.Position.X - cb.Position.X) - (ca.Columns + cb.Columns) * pitch / 2f - margin;
                    float gapZ = MathF.Abs(ca.Position.Z - cb.Position.Z) - (ca.Rows + cb.Rows) * pitch / 2f - margin;
                    // Clearance on one axis is enough, because two rectangles only overlap when
                    // they do so on both. Crates side by side may therefore share the same Z.
                    Assert.True(gapX >= 0.1f || gapZ >= 0.1f, name + ": crates " + ca.Id + " and " + cb.Id + " touch or overlap");
                }

                // Gates occupy places as well, so an outlet may not point at its own gate or at
                // another one.
                var taken = new HashSet<int>();
                foreach (var d in ca.Drinks) taken.Add(d.Place);
                foreach (var g in ca.Gates) taken.Add(g.Place);
                foreach (var g in ca.Gates)
                {
                    var gate = LevelBuilder.PlacePosition(g.Place, ca.Columns, ca.Rows, pitch);
                    // The outlet is worked out in the crate's own coordinates, the same ones
                    // PlacePosition gives for the places below, so the crate's position on the
                    // board plays no part.
                    var outlet = gate + g.Outlet;
                    for (int p = 0; p < ca.Columns * ca.Rows; p++)
                    {
                        // Free places are skipped, so an outlet may lie on one, or outside the
                        // grid where no place is near.
                        if (!taken.Contains(p)) continue;
                        var at = LevelBuilder.PlacePosition(p, ca.Columns, ca.Rows, pitch);
                        Assert.True(Vector3.Distance(at, outlet) > pitch * 0.6f,
                            name + ": gate " + g.Id + " hands out onto place " + p + " of " + ca.Id + ", which is taken");
                    }
                }
            }
        }
    }

    [Fact]
    public void No_two_levels_lay_out_their_crates_alike()
    {
        // A board is the crates' sizes, turns and places relative to each other: sliding the whole board or
        // filling it with other drinks does not make a new one.
        static string Board(LevelRecord stage)
        {
            // Taking the smallest X and Z off makes the text independent of where the board
            // stands: crates at X -2 and 1 read the same as crates at 0 and 3. Rounding keeps tiny
            // float differences from making two equal boards look different, and sorting the parts
            // makes the order in which the crates are listed irrelevant.
            var crates = stage.Layout.Containers;
            float left = crates.Min(c => c.Position.X), front = crates.Min(c => c.Position.Z);
            var parts = crates.Select(c => c.Columns + "x" + c.Rows
                + " at " + MathF.Round(c.Position.X - left, 1) + "," + MathF.Round(c.Position.Y, 1) + "," + MathF.Round(c.Position.Z - front, 1)
                + " turned " + MathF.Round(c.Rotation.Y)).Order(StringComparer.Ordinal);
            return string.Join("; ", parts);
        }

        var levels = ReadCatalogue();
        var firstWith = new Dictionary<string, int>();
        var repeats = new List<string>();
        // Only the levels' own boards are compared, not those of their sub-levels. The dictionary
        // keeps the first level with a board, so a third copy is reported against the first, and
        // the repeats are gathered so that one run shows them all.
        for (int i = 0; i < levels.Count; i++)
        {
            string board = Board(levels[i]);
            if (firstWith.TryGetValue(board, out int first)) repeats.Add("level " + (i + 1) + " repeats the board of level " + (first + 1) + ": " + board);
            else firstWith[board] = i;
        }
        Assert.True(repeats.Count == 0, string.Join("\n", repeats));
    }
}
