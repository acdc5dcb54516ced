namespace Tavrel.Brimlet.Tests.Content;

/// <summary>The <c>verify-content</c> command on a copy of the authored folder with one file spoilt.</summary>
public class VerifyContentCommandTests
{
    internal static string CopyOfAuthored()
    {
        var from = ContentValidationTests.RepoContent();
        var to = Path.Combine(Path.GetTempPath(), "brimlet-verify-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    private static (int code, string output, string errors) Verify(string dir)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Boot.VerifyContent(dir, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_authored_folder_passes_quests_and_tutorial_included()
    {
        var (code, output, errors) = Verify(ContentValidationTests.RepoContent());
        Assert.True(code == 0, errors);
        Assert.EndsWith(": content is valid", output.Trim());
    }

    [Theory]
    // file, find in it (null: the file is deleted), replace with, a part of the message
    [InlineData("quests.json", "\"rateOfCapsConsumption\": 5", "\"rateOfCapsConsumption\": 0", "quests.json: ")]
    [InlineData("quests.json", "\"lockedModel\"", "\"lockedModle\"", "\"lockedModle\"")]
    [InlineData("quests.json", "\"objects\": [", "\"objects\": [[", "quests.json: is not valid JSON")]
    [InlineData("quests.json", null, null, "quests.json: is missing")]
    [InlineData("tutorial.json", "\"kind\": \"hint\"", "\"kind\": \"tip\"", "tutorial.json: steps[1]: field \"kind\": \"tip\" is not point")]
    [InlineData("tutorial.json", "\"kind\": \"point\", \"drink\": \"b1\"", "\"kind\": \"point\", \"drink\": \"\"", "tutorial.json: steps[0]: field \"drink\"")]
    public void A_spoilt_quest_or_tutorial_file_fails_the_check_with_the_file_named(string file, string find, string replace, string expected)
    {
        var dir = CopyOfAuthored();
        try
        {
            var path = Path.Combine(dir, file);
            if (find == null) File.Delete(path);
            else
            {
                var text = File.ReadAllText(path);
                Assert.Contains(find, text);
                File.WriteAllText(path, text.Replace(find, replace));
            }
            var (code, output, errors) = Verify(dir);
            Assert.Equal(1, code);
            Assert.Contains(expected, errors);
            Assert.Equal("", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_without_a_tutorial_is_still_valid()
    {
        var dir = CopyOfAuthored();
        try
        {
            File.Delete(Path.Combine(dir, "tutorial.json"));
            var (code, _, errors) = Verify(dir);
            Assert.True(code == 0, errors);
        }
        finally { Directory.Delete(dir, true); }
    }
}
