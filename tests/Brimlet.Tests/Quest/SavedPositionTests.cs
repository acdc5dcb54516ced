using Tavrel.Brimlet.Quest;

namespace Tavrel.Brimlet.Tests.Quest;

public class SavedPositionTests : QuestFixture
{
    [Fact]
    public void A_new_player_starts_at_the_first_part_with_the_record_stored_at_once()
    {
        Launch();

        Assert.Contains(GameConstants.QUEST_SAVE_DATA_KEY, File.ReadAllText(GameConstants.SavePath));
        var saved = SavedQuest();
        Assert.Equal((0, 0, 0f), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex, saved.CurrentQuestPartProgression));
        Assert.Equal(0, Handler.CurrentIndex);
        Assert.Equal(4, Handler.NumberOfObjects);
    }

    [Fact]
    public void Building_survives_a_restart_where_it_stopped()
    {
        Launch(caps: 100);
        OpenQuestScreen();
        Press();
        Step(60); // 5 caps of the first part's 10
        Release();

        Relaunch();
        OpenQuestScreen();

        var q = Handler.QuestData;
        Assert.Equal((0, 0), (q.CurrentQuestObjectIndex, q.CurrentQuestPartIndex));
        Assert.Equal(0.5f, q.CurrentQuestPartProgression, 0.001f);
        Assert.Equal(0.5f, Part(0, 0).CurrentProgress, 0.001f);
        Assert.Equal(95f, Caps, 0.01f);
        Assert.Equal(5f / 60f, Handler.progressBar.fillAmount, 0.001f);
    }

    // saved (object, part, fraction) → resumed (object, part, fraction), finished content?
    // Row: object 0 has parts of 10, 20, 30 caps, object 1 three of 5, then two teasers.
    [Theory]
    [InlineData(0, 0, 1.0f, 0, 1, 0f, false)]   // a part finished just before the game closed: the next part
    [InlineData(0, 1, 1.2f, 0, 2, 0f, false)]
    [InlineData(0, 2, 1.003f, 1, 0, 0f, false)] // the last part of an object: the next object
    [InlineData(1, 2, 1.0f, 1, 2, 1f, true)]    // past the last real object: finished content
    [InlineData(7, 0, 0f, 1, 2, 1f, true)]      // pointing beyond the row (content shrank): finished content
    [InlineData(0, 9, 0f, 1, 0, 0f, false)]     // a part index beyond the object: that object is done
    [InlineData(0, 1, 0.4f, 0, 1, 0.4f, false)] // an ordinary record is kept as it is
    public void A_record_saved_at_a_finish_resumes_where_building_can_go_on(int obj, int part, float progress,
        int wantObj, int wantPart, float wantProgress, bool finished)
    {
        SaveBeforeLaunch(obj, part, progress);
        Launch(caps: 100);

        var q = Handler.QuestData;
        Assert.Equal((wantObj, wantPart, wantProgress), (q.CurrentQuestObjectIndex, q.CurrentQuestPartIndex, q.CurrentQuestPartProgression));
        Assert.Equal(finished, Handler.ForceReturnButton);
        var saved = SavedQuest();
        Assert.Equal((wantObj, wantPart, wantProgress), (saved.CurrentQuestObjectIndex, saved.CurrentQuestPartIndex, saved.CurrentQuestPartProgression));

        OpenQuestScreen();
        Assert.Equal(finished, ResumeShown);
        if (!finished)
        {
            // building goes on at once
            Press();
            Step();
            Assert.True(Caps < 100f);
        }
        else
        {
            Assert.Null(Obj(wantObj).CurrentActivePart);
            Assert.Equal(1f, MaterialProgress(Part(wantObj, 2)));
        }
    }

    [Fact]
    public void A_record_the_save_module_cannot_read_falls_back_to_the_start()
    {
        var save = Tavrel.Core.SaveSystem.SaveAndLoadModule.allData;
        save[GameConstants.QUEST_SAVE_DATA_KEY] = "{\"CurrentQuestObjectIndex\":\"x\"}";
        Tavrel.Core.SaveSystem.SaveAndLoadModule.SaveSingle("Other", new QuestData(1, 1, 1f)); // writes the file with both
        Tavrel.Core.SaveSystem.SaveAndLoadModule.allData = new Dictionary<string, string>();
        Assert.Contains("\"x\"", File.ReadAllText(GameConstants.SavePath).Replace("\\", ""));
        Launch();

        var q = Handler.QuestData;
        Assert.Equal((0, 0, 0f), (q.CurrentQuestObjectIndex, q.CurrentQuestPartIndex, q.CurrentQuestPartProgression));
    }

    [Fact]
    public void The_record_is_three_numbers_in_order()
    {
        var json = new QuestData(3, 1, 0.25f).Save();
        Assert.Equal("{\"CurrentQuestObjectIndex\":3,\"CurrentQuestPartIndex\":1,\"CurrentQuestPartProgression\":0.25}", json);
        var back = new QuestData();
        back.Load(json);
        Assert.Equal(new QuestData(3, 1, 0.25f), back);
    }
}
