using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.SaveSystem;

namespace Tavrel.Brimlet.Tests.Core;

/// <summary>
/// The exact text each saved record writes, pinned: players' save files hold these texts, so a change of
/// writer must not change them, and every text must read back into the same record.
/// </summary>
public class SaveTextTests : CoreTestBase
{
    public static TheoryData<string, ISavable, string, bool> Records() => new()
    {
        // name, record, its saved text, whether reading the text gives back the same text
        { "level", new GameLevelSaveData(3, 1), "{\"LastLoadedLevel\":3,\"LastLoadedSubLevel\":1}", true },
        { "level at start", new GameLevelSaveData(0, 0), "{\"LastLoadedLevel\":0,\"LastLoadedSubLevel\":0}", true },
        { "quest", new QuestData(2, 4, 0.375f), "{\"CurrentQuestObjectIndex\":2,\"CurrentQuestPartIndex\":4,\"CurrentQuestPartProgression\":0.375}", true },
        { "tutorial", new TutorialData(true, 7), "{\"IsTutorialCompleted\":true,\"CurrentStep\":7}", true },
        { "economy", Economy(250.5f, 40f, 3, "5/1/2024 12:30:00 PM"), "{\"Coins\":250.5,\"Caps\":40,\"Life\":3,\"TimeInString\":\"5/1/2024 12:30:00 PM\"}", true },
        { "economy, German time", Economy(7.25f, 0f, 1, "01.05.2024 12:30:00"), "{\"Coins\":7.25,\"Caps\":0,\"Life\":1,\"TimeInString\":\"01.05.2024 12:30:00\"}", true },
        // A record that never had a refill time reads back with "now" as its deadline.
        { "economy, no refill time", new EconomyRewards(0.1f, 1e-3f, 5), "{\"Coins\":0.1,\"Caps\":0.001,\"Life\":5,\"TimeInString\":\"\"}", false },
    };

    private static EconomyRewards Economy(float coins, float caps, int life, string time)
    {
        var r = new EconomyRewards(coins, caps, life);
        r.TimeInString = time;
        return r;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_writes_its_pinned_text_and_reads_it_back(string name, ISavable record, string text, bool sameAgain)
    {
        Assert.True(text == record.Save(), name + ": " + record.Save());
        var copy = (ISavable)Activator.CreateInstance(record.GetType())!;
        copy.Load(text);
        if (sameAgain) Assert.Equal(text, copy.Save());
        else Assert.StartsWith(text[..text.IndexOf("\"TimeInString\"")], copy.Save());
    }
}
