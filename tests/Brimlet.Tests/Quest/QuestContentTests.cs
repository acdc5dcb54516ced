/*
 * Checks the quest content the game ships with and the messages the reader gives for bad files.
 * The authored file is loaded from the repository's content folder, tested for its shape, then
 * played against the real level rewards to see how often an object gets finished. The bad cases
 * pass short JSON texts straight to the reader, which gathers errors in a list, while loading a
 * folder without the file throws. Changing costs or level rewards can therefore fail the pacing
 * test without any code change.
 */
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Quest;

namespace Tavrel.Brimlet.Tests.Quest;

public class QuestContentTests
{
    private static string ContentDir() => Tavrel.Brimlet.Tests.Content.ContentValidationTests.RepoContent();

    [Fact]
    public void The_authored_row_has_a_dozen_distinct_objects_of_four_or_five_parts()
    {
        var content = QuestContent.Load(ContentDir());

        Assert.True(content.Objects.Count >= 12, "only " + content.Objects.Count + " quest objects");
        Assert.True(content.NumberOfFakeLockedItemsToShow >= 1);
        var models = new HashSet<string>();
        foreach (var o in content.Objects)
        {
            // Add returns false for a model already in the set, so a repeated model fails here by
            // name.
            Assert.True(models.Add(o.Model), o.Model + " is built twice");
            var parts = QuestModels.Parts(o.Model);
            Assert.InRange(parts.Length, 4, 5);
            // Costs are matched to parts by position, so the two arrays must have equal length.
            Assert.Equal(parts.Length, o.Costs.Length);
            foreach (var c in o.Costs) Assert.True(c >= 1);
            foreach (var p in parts) Assert.True(p.Mesh.vertices.Length > 0 && p.Mesh.triangles.Length > 0, o.Model + " " + p.Name);
        }
    }

    [Fact]
    public void A_player_who_wins_every_stage_finishes_an_object_every_four_to_five_levels()
    {
        var content = QuestContent.Load(ContentDir());
        var errors = new ContentErrors();
        var levels = CatalogueReader.Read(ContentDir(), errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Messages));

        // Caps are spent on the meta screen, which first shows after level minLevelToShowMetaProgress + 1.
        var finishedAt = new List<int>();
        int objectIndex = 0;
        // Costs are summed per object because only the finish of a whole object is recorded, not
        // that of each part.
        float caps = 0, owed = content.Objects[0].Costs.Sum();
        for (int level = 0; level < levels.Count && objectIndex < content.Objects.Count; level++)
        {
            caps += levels[level].Level.Reward.Caps;
            foreach (var sub in levels[level].Level.SubLevels) caps += sub.Reward.Caps;
            // Caps from these early levels are still added above; they just cannot be spent yet,
            // as level counts from 0 here.
            if (level < content.MinLevelToShowMetaProgress) continue;
            // Left-over caps carry on to the next object. Two objects finished on one level would
            // give a gap of 0, which the range check below rejects.
            while (objectIndex < content.Objects.Count && caps >= owed)
            {
                caps -= owed;
                finishedAt.Add(level + 1);
                if (++objectIndex < content.Objects.Count) owed = content.Objects[objectIndex].Costs.Sum();
            }
        }

        // All objects must be finished before the levels run out, which also makes the last entry
        // safe to read below.
        Assert.Equal(content.Objects.Count, finishedAt.Count);
        // Starting from 0 holds the first object to the same gap: it must be finished on level 3
        // to 6.
        int previous = 0;
        foreach (int at in finishedAt)
        {
            Assert.InRange(at - previous, 3, 6);
            previous = at;
        }
        // The gaps add up to the last finishing level, so this is their mean: 12 objects with the
        // last finished at level 54 would give 4.5.
        float mean = (float)finishedAt[^1] / finishedAt.Count;
        Assert.InRange(mean, 4f, 5f);
    }

    // field text → the message it must produce
    [Theory]
    [InlineData("{\"objects\":[]}", "quests.json: quests: field \"objects\": must list at least one quest object")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"model\":\"castle\",\"costs\":[1,2]}]}", "quests.json: objects[0] \"A\": field \"costs\": must give one cost per part: model \"castle\" has 3 parts, found 2")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"model\":\"castle\",\"costs\":[1,0,2]}]}", "quests.json: objects[0] \"A\": field \"costs[1]\": must be a whole number of caps of at least 1, found 0")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"model\":\"tent\",\"costs\":[1]}]}", "quests.json: objects[0] \"A\": field \"model\": must be one of")]
    [InlineData("{\"numberOfFakeLockedItemsToShow\":0,\"objects\":[{\"name\":\"A\",\"model\":\"castle\",\"costs\":[1,1,1]}]}", "field \"numberOfFakeLockedItemsToShow\": is out of range: must be at least 1, found 0")]
    [InlineData("{\"rateOfCaps\":5,\"objects\":[{\"name\":\"A\",\"model\":\"castle\",\"costs\":[1,1,1]}]}", "field \"rateOfCaps\": is not a known field")]
    [InlineData("{\"objects\":", "quests.json: is not valid JSON")]
    public void A_bad_file_names_the_entry_and_the_field(string json, string message)
    {
        // ReadText receives only the text, so the file name that opens each message has to be set
        // here.
        var errors = new ContentErrors { File = QuestContent.FileName };
        QuestContent.ReadText(json, errors);
        // A substring match, because some cases list only the start or the end of the message.
        Assert.Contains(errors.Messages, m => m.Contains(message));
    }

    [Fact]
    public void A_missing_file_stops_loading_with_its_name()
    {
        // The temp folder exists but is expected to hold no quests.json, so it is the missing file
        // that is reported.
        var e = Assert.Throws<InvalidDataException>(() => QuestContent.Load(Path.GetTempPath()));
        Assert.Contains("quests.json: is missing", e.Message);
    }
}
