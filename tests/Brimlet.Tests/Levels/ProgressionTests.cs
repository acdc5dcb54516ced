using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Levels;

public class ProgressionTests : LevelsTestBase
{
    private string Playing() => Levels.CurrentLevelData.Level + "@" + Levels.CurrentLevelCorrected + "." + Levels.CurrentSubLevel;

    [Fact]
    public void TheCatalogueIsPlayedInOrderThenRandomStagesFromEveryLevelButTheFirst()
    {
        StartScene(new[] { Stage("A", Stage("A1"), Stage("A2")), Stage("B"), Stage("C", Stage("C1")) });
        Rand.InitState(7);
        var played = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Levels.SetupNextLevel(false);
            played.Add(Playing());
        }
        Assert.Equal(new[] { "A@1.0", "A1@1.1", "A2@1.2", "B@2.0", "C@3.0", "C1@3.1" }, played);

        var random = new HashSet<string>();
        for (int n = 4; n < 40; n++)
        {
            Levels.SetupNextLevel(false);
            Assert.Equal(n, Levels.CurrentLevelCorrected);
            Assert.Equal(1, Levels.CurrentSubLevel); // the sub-level counter keeps its last value
            random.Add(Levels.CurrentLevelData.Level);
        }
        Assert.Equal(new HashSet<string> { "B", "C", "C1" }, random);
    }

    [Fact]
    public void ACatalogueOfOneLevelRepeatsIt()
    {
        StartScene(new[] { Stage("Only", Stage("Only1")) });
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Levels.SetupNextLevel(false);
            played.Add(Playing());
        }
        Assert.Equal("Only@1.0", played[0]);
        Assert.Equal("Only1@1.1", played[1]);
        Assert.StartsWith("Only", played[2]);
        Assert.EndsWith("@2.1", played[2]);
        Assert.EndsWith("@3.1", played[3]);
    }

    [Fact]
    public void AnEmptyCatalogueSetsUpNothing()
    {
        StartScene(new LevelData[0]);
        using var log = Log.Capture();
        Levels.SetupNextLevel(false);
        Assert.Null(Levels.CurrentLevelData);
        Assert.Equal(-1, Levels.CurrentLevel);
        Assert.Contains(log.Entries, e => e.Message.Contains("no stage to set up"));
    }

    // Catalogue of six levels; levels[3] and levels[4] have two sub-levels each.
    private static LevelData[] SixLevels() => new[]
    {
        Stage("L0"), Stage("L1"), Stage("L2"), Stage("L3", Stage("L3a"), Stage("L3b")), Stage("L4", Stage("L4a"), Stage("L4b")), Stage("L5"),
    };

    // Columns: saved position before the stage, what the player does, the saved record after, the next stage played.
    [Theory]
    [InlineData(4, 1, "lose", 3, 2, "L4@5.0")]        // lost in (4, 2): the level is replayed from its own stage
    [InlineData(-1, 0, "lose", -1, 0, "L0@1.0")]      // lost the very first stage
    [InlineData(4, 1, "abandon", 4, 1, "L4b@5.2")]    // abandoned (4, 2): offered again
    [InlineData(3, 2, "abandon", 3, 2, "L4@5.0")]     // abandoned (4, 0): back into the level before
    public void SavingMomentsAndStepBacks(int savedLevel, int savedSub, string action, int level, int sub, string next)
    {
        WriteSavedPosition(savedLevel, savedSub);
        StartScene(SixLevels());
        Levels.SetupNextLevel(false);
        Assert.Equal("{\"LastLoadedLevel\":" + savedLevel + ",\"LastLoadedSubLevel\":" + savedSub + "}", SavedPosition()); // starting does not save

        if (action == "lose") Levels.EndGame();
        else Levels.UndoLevel();

        Assert.Equal("{\"LastLoadedLevel\":" + level + ",\"LastLoadedSubLevel\":" + sub + "}", SavedPosition());
        Levels.SetupNextLevel(false);
        Assert.Equal(next, Playing());
    }

    [Fact]
    public void AnAbandonedRandomStageIsDealtAgainUnderItsOwnNumberAndALostOneIsANewPickUnderTheSameNumber()
    {
        // The last level has two sub-levels, so the sub-level counter stands at 2 through the random stages.
        StartScene(new[] { Stage("A"), Stage("B"), Stage("C", Stage("C1"), Stage("C2")) });
        Rand.InitState(3);
        for (int i = 0; i < 6; i++) Levels.SetupNextLevel(false); // A, B, C, C1, C2, then the first random stage
        var dealt = Levels.CurrentLevelData;
        Assert.Equal("level_4.2", Levels.StageId);

        for (int abandon = 0; abandon < 3; abandon++)
        {
            Levels.UndoLevel();
            Assert.Equal("{\"LastLoadedLevel\":2,\"LastLoadedSubLevel\":2}", SavedPosition());
            Assert.Equal(4, Levels.NextStageLevelNumber); // what the home screen's start button reads
            Levels.SetupNextLevel(false);
            Assert.Equal("level_4.2", Levels.StageId);
            Assert.Same(dealt, Levels.CurrentLevelData);
        }

        Levels.EndGame(); // a lost random stage: a new pick under the same number
        Levels.SetupNextLevel(false);
        Assert.Equal(4, Levels.CurrentLevelCorrected);
        Levels.SetupNextLevel(false); // and a further stage is dealt at random again
        Assert.Equal(5, Levels.CurrentLevelCorrected);
    }

    // Columns: saved position, then the predicted level index and record, unforced and forced.
    [Theory]
    [InlineData(-1, 0, 0, "L0", 0, "L0")]
    [InlineData(4, 1, 4, "L4b", 5, "L5")]   // after (4, 1) of a level with two sub-levels
    [InlineData(4, 2, 5, "L5", 5, "L5")]    // after (4, 2)
    [InlineData(5, 0, -1, null, -1, null)]  // end of the catalogue
    public void PredictionsNameTheNextStageWithoutMovingTheCounters(int level, int sub, int next, string nextData, int forced, string forcedData)
    {
        WriteSavedPosition(level, sub);
        StartScene(SixLevels());
        Assert.Equal(next, Levels.PredictNextLevel(false));
        Assert.Equal(nextData, Levels.PredictNextLevelData(false)?.Level);
        Assert.Equal(forced, Levels.PredictNextLevel(true));
        Assert.Equal(forcedData, Levels.PredictNextLevelData(true)?.Level);
        Assert.Equal((level, sub), (Levels.CurrentLevel, Levels.CurrentSubLevel));
    }

    [Fact]
    public void TheSavedRecordReadsMissingFieldsAsZero()
    {
        var record = new GameLevelSaveData(9, 9);
        record.Load("{\"LastLoadedLevel\":4}");
        Assert.Equal((4, 0), (record.LastLoadedLevel, record.LastLoadedSubLevel));
        Assert.Equal("{\"LastLoadedLevel\":4,\"LastLoadedSubLevel\":0}", record.Save());
    }
}
