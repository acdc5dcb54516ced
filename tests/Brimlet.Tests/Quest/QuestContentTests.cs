using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Quest;

namespace Tavrel.Brimlet.Tests.Quest;

public class QuestContentTests
{
    private static string ContentDir() => Tavrel.Brimlet.Tests.Content.ContentValidationTests.RepoContent();

    [Fact]
    public void The_authored_row_has_five_real_objects_that_each_take_four_to_six_levels_of_caps()
    {
        var content = QuestContent.Load(ContentDir());

        Assert.Equal(5, content.Objects.Count);
        Assert.True(content.NumberOfFakeLockedItemsToShow >= 1);
        foreach (var o in content.Objects)
        {
            var parts = QuestModels.Parts(o.Model);
            Assert.InRange(parts.Length, 3, 6);
            Assert.Equal(parts.Length, o.Costs.Length);
            int total = 0;
            foreach (var c in o.Costs) { Assert.True(c >= 1); total += c; }
            // a stage pays about 10 to 20 caps (15 on average)
            Assert.InRange(total / 15f, 3.5f, 6.5f);
            foreach (var p in parts) Assert.True(p.Mesh.vertices.Length > 0 && p.Mesh.triangles.Length > 0, o.Model + " " + p.Name);
        }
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
        var errors = new ContentErrors { File = QuestContent.FileName };
        QuestContent.ReadText(json, errors);
        Assert.Contains(errors.Messages, m => m.Contains(message));
    }

    [Fact]
    public void A_missing_file_stops_loading_with_its_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => QuestContent.Load(Path.GetTempPath()));
        Assert.Contains("quests.json: is missing", e.Message);
    }
}
