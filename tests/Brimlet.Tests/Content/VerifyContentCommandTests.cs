/*
 * Runs the content check on whole folders and looks at its exit code and its two text streams.
 * Most tests copy the authored folder to a temporary one, spoil or delete a single file there,
 * call Verify, and delete the copy in a finally block. A valid folder gives code 0 and a closing
 * line on the output; a spoilt one gives code 1 and a message on the error stream. The finds and
 * the line numbers refer to the authored files, so editing those files can require a change here.
 */
namespace Tavrel.Brimlet.Tests.Content;

/// <summary>The <c>verify-content</c> command on a copy of the authored folder with one file spoilt.</summary>
public class VerifyContentCommandTests
{
    /// <summary>
    /// Each call makes a folder with a new random name, so tests that run side by side do not share
    /// files. The caller owns the folder and has to delete it.
    /// </summary>
    internal static string CopyOfAuthored()
    {
        var from = ContentValidationTests.RepoContent();
        var to = Path.Combine(Path.GetTempPath(), "brimlet-verify-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so levels/level_03.json lands under levels
            // in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Does nothing when the folder is already there, which is the case for the second and
            // later files of a folder.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Uses new writers for each run, so the texts returned belong to this run alone and the two
    /// streams can be checked apart.
    /// </summary>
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
        // The error text is passed as the failure message, so a broken authored file shows what is
        // wrong with it.
        Assert.True(code == 0, errors);
        Assert.EndsWith(": content is valid", output.Trim());
    }

    /// <summary>
    /// The ordering cases each move one joining step. Giving level 3 step 6 makes level 5 register
    /// 4 after 6. Lowering the quest screen's level from 4 to 2 lets step 5 join before level 5
    /// brings 4. Raising it to 9 makes the screen open only after level 6 has joined step 6, and
    /// the message then points at the tutorial entry.
    /// </summary>
    [Theory]
    // file, find in it (null: the file is deleted), replace with, a part of the message
    [InlineData("quests.json", "\"rateOfCapsConsumption\": 5", "\"rateOfCapsConsumption\": 0", "quests.json: ")]
    [InlineData("quests.json", "\"lockedModel\"", "\"lockedModle\"", "\"lockedModle\"")]
    [InlineData("quests.json", "\"objects\": [", "\"objects\": [[", "quests.json: is not valid JSON")]
    [InlineData("quests.json", null, null, "quests.json: is missing")]
    [InlineData("tutorial.json", "\"kind\": \"hint\"", "\"kind\": \"tip\"", "tutorial.json: steps[1]: field \"kind\": \"tip\" is not point")]
    [InlineData("tutorial.json", "\"kind\": \"point\", \"drink\": \"b1\"", "\"kind\": \"point\", \"drink\": \"\"", "tutorial.json: steps[0]: field \"drink\"")]
    // Tutorial steps that join out of playing order (the authored order: level 3 gives 3, level 5 gives 4, the
    // first quest screen after level 5 gives 5, level 6 gives 6).
    [InlineData("levels/level_03.json", "\"tutorialStep\": 3", "\"tutorialStep\": 6",
        "levels/level_05.json: level.layout.containers[0] \"crate\": field \"tutorialStep\": registers tutorial step 4 after step 6 joined in levels/level_03.json")]
    [InlineData("quests.json", "\"minLevelToShowMetaProgress\": 4", "\"minLevelToShowMetaProgress\": 2",
        "levels/level_05.json: level.layout.containers[0] \"crate\": field \"tutorialStep\": registers tutorial step 4 after step 5 joined on the first quest screen")]
    [InlineData("quests.json", "\"minLevelToShowMetaProgress\": 4", "\"minLevelToShowMetaProgress\": 9",
        "tutorial.json: steps[5]: field \"joins\": the quest screen first opens after step 6 joined in levels/level_06.json")]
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
                // Guards against an authored file that has changed: without a match nothing would
                // be spoilt, and the check would pass the folder.
                Assert.Contains(find, text);
                File.WriteAllText(path, text.Replace(find, replace));
            }
            var (code, output, errors) = Verify(dir);
            Assert.Equal(1, code);
            Assert.Contains(expected, errors);
            // Nothing may reach the normal output on failure, so a reader of that stream cannot
            // see a success line next to code 1.
            Assert.Equal("", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The position given is where the reader stumbled, which is the token after the missing comma
    /// and often on the following line. The scene file's message is worded differently and also
    /// gives a path, $.slots.
    /// </summary>
    [Theory]
    // file, a comma to drop, the message it must give (lines and columns counted from 1, as editors show them)
    [InlineData("levels/level_01.json", "\"size\": [3, 2],", "levels/level_01.json: is not valid JSON (line 12, column 9: '\"' is invalid after a value.")]
    [InlineData("levels/catalogue.json", "\"level_01.json\",", "levels/catalogue.json: is not valid JSON (line 5, column 5: ")]
    [InlineData("scene.json", "\"count\": 5,", "scene.json: Expected ',' or '}' in an object at $.slots (line 3, column 25)")]
    [InlineData("settings.json", "\"8c3e51a07f92d4b6\",", "settings.json: is not valid JSON (line 3, column 3: ")]
    [InlineData("quests.json", "\"rateOfCapsConsumption\": 5,", "quests.json: is not valid JSON (line 6, column 3: ")]
    public void Bad_json_anywhere_in_the_content_is_reported_with_its_line(string file, string comma, string expected)
    {
        var dir = CopyOfAuthored();
        try
        {
            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            Assert.Contains(comma, text);
            // Only the comma goes and line breaks stay, so the expected line numbers still match
            // the authored file.
            File.WriteAllText(path, text.Replace(comma, comma.TrimEnd(',')));
            var (code, _, errors) = Verify(dir);
            Assert.Equal(1, code);
            var lines = errors.Trim().Split('\n');
            // One syntax error must give one line, with no follow-on messages about content that
            // could not be read.
            Assert.True(lines.Length == 1, errors);
            Assert.Contains(expected, lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The tutorial file is optional, unlike quests.json, whose absence is an error in the theory
    /// above.
    /// </summary>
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
