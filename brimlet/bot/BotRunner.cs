using System.Globalization;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// The <c>bot</c> command: plays stages headless through the real scene and screen flow at 1/60 s a step,
/// one line per stage, then a summary. A stage passes when the game records its completion (revives bought
/// with coins included) and fails on game over, when its board goes without that record, or when it stalls. Each stage of the run is played once: after a lost
/// one the bot goes on with the stage that would have followed a win, instead of trying again.
/// </summary>
public sealed class BotRunner
{
    public const float STEP = 1f / 60f;
    private const float StageTimeout = 600f;
    private const float StuckTimeout = 60f;
    // The game hands its analytics events on within a frame or two; a completion that long overdue never came.
    private const float RecordWait = 2f;

    private readonly TextWriter output;
    public int Passed { get; private set; }
    public int Failed { get; private set; }

    public BotRunner(TextWriter output) => this.output = output ?? TextWriter.Null;

    /// <summary>
    /// Plays levels <paramref name="from"/> to <paramref name="to"/> (numbers players see) or, with
    /// <paramref name="loops"/>, that many stages in a row from <paramref name="from"/> on, random ones included.
    /// </summary>
    public int Run(BuiltScene scene, int from, int to, int loops)
    {
        var watch = new ProgressionWatch(Sdks.Analytics);
        Sdks.Analytics = watch;
        try { return Play(scene, from, to, loops, watch); }
        finally
        {
            if (ReferenceEquals(Sdks.Analytics, watch)) Sdks.Analytics = watch.Sdk;
        }
    }

    /// <summary>A stage as the bot played it: what it is called, and the counters when it began and ended.</summary>
    private sealed class StageRun
    {
        public string Name, Id;
        public int Level, SubLevel, RecordsAtStart, TapsAtStart, RevivesAtStart, Taps, Revives;
        public float Started, Seconds, EndedAt;

        public void End(BotPlayer player, float clock)
        {
            Taps = player.Taps - TapsAtStart;
            Revives = player.Pilot.Revives - RevivesAtStart;
            Seconds = clock - Started;
            EndedAt = clock;
        }
    }

    private int Play(BuiltScene scene, int from, int to, int loops, ProgressionWatch watch)
    {
        var levels = scene.LevelsHandler;
        int count = levels.Levels.Length;
        if (from < 1) from = 1;
        if (loops <= 0 && (to <= 0 || to > count)) to = count;
        StandBefore(levels, from - 1);

        var player = new BotPlayer(2 * STEP, 2 * STEP);
        player.Planner.Guide = new SolverGuide(new Puzzle.StageRecords(levels.Levels, scene.ContentDir));
        // The game-over screen offers only a retry of the lost level; the run moves on by itself.
        player.Pilot.LeaveGameOver = true;
        LevelObject layout = null;
        // The stage on the board, and one whose board has gone while the game's record of it is awaited.
        StageRun open = null, ending = null;
        int stages = 0, moveLevel = -1, moveSub = 0;
        float clock = 0f, idle = 0f;
        bool moveOn = false, done = false;

        while (true)
        {
            player.Tick(STEP);
            Scene.Step(STEP);
            clock += STEP;

            var now = levels.CurrentLevelObject;
            // A destroyed layout reads as none, so compare references: the stage ends the frame its layout goes.
            if (now == null) now = null;
            if (!ReferenceEquals(now, layout))
            {
                if (open != null)
                {
                    if (ending != null) Settle(ref ending, false, "lost");
                    open.End(player, clock);
                    ending = open;
                    open = null;
                }
                layout = now;
                if (now != null && !done)
                {
                    if (loops > 0 ? stages >= loops : levels.CurrentLevel + 1 > to) done = true;
                    else
                    {
                        stages++;
                        open = new StageRun
                        {
                            Name = BotPlayer.StageName(levels),
                            Id = levels.StageId,
                            Level = levels.CurrentLevel,
                            SubLevel = levels.CurrentSubLevel,
                            RecordsAtStart = watch.Records.Count,
                            TapsAtStart = player.Taps,
                            RevivesAtStart = player.Pilot.Revives,
                            Started = clock,
                        };
                    }
                }
            }

            // A stage is won when the game records its completion, and lost when the attempt ends without it:
            // the game-over screen, or a board that went with no completion recorded in time.
            var screen = player.Pilot.Current();
            if (screen == ScreenPilot.Screen.GameOver && (open != null || ending != null))
            {
                var lost = ending ?? open;
                if (lost == open) lost.End(player, clock);
                moveLevel = lost.Level;
                moveSub = lost.SubLevel;
                if (lost == open) open = null; else ending = null;
                Report(lost.Name, false, lost.Taps, lost.Seconds, lost.Revives, "lost");
                moveOn = true;
            }
            if (ending != null && watch.Completed(ending.Id, ending.RecordsAtStart)) Settle(ref ending, true, null);
            else if (ending != null && clock - ending.EndedAt > RecordWait) Settle(ref ending, false, "ended with no completion recorded");
            if (done && ending == null) break;

            if (moveOn && screen == ScreenPilot.Screen.GameOver && player.Pilot.ScreenAge >= player.Pilot.Settle)
            {
                moveOn = false;
                MoveOn(scene, moveLevel, moveSub);
                continue;
            }

            // A stage that never ends, or a screen with nothing to press, ends the run rather than hanging it.
            idle = screen == ScreenPilot.Screen.Game || screen == ScreenPilot.Screen.Loading ? 0f : idle + STEP;
            if (open != null && clock - open.Started > StageTimeout)
            {
                open.End(player, clock);
                Report(open.Name, false, open.Taps, open.Seconds, open.Revives, "timed out");
                output.WriteLine("  " + Describe(scene));
                break;
            }
            if (idle > StuckTimeout)
            {
                var stuck = open ?? ending;
                if (stuck != null)
                {
                    if (stuck == open) stuck.End(player, clock);
                    Report(stuck.Name, false, stuck.Taps, stuck.Seconds, stuck.Revives, "stuck on " + screen);
                }
                else
                {
                    output.WriteLine("stuck on " + screen);
                    Failed++;
                }
                break;
            }
        }
        output.WriteLine(Passed + " passed, " + Failed + " failed");
        return Failed > 0 ? 1 : 0;
    }

    private void Settle(ref StageRun stage, bool won, string why)
    {
        Report(stage.Name, won, stage.Taps, stage.Seconds, stage.Revives, why);
        stage = null;
    }

    private void Report(string stage, bool won, int taps, float seconds, int revives, string why)
    {
        if (won) Passed++; else Failed++;
        string line = "level " + stage + " " + (won ? "won" : why) + " in " + taps + " taps, "
            + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        if (revives > 0) line += ", " + revives + (revives == 1 ? " revive" : " revives");
        output.WriteLine(line);
    }

    /// <summary>One line on where a stalled stage stands: the row, the trays in play and what the board offers.</summary>
    internal static string Describe(BuiltScene scene)
    {
        var sb = new System.Text.StringBuilder("slots [");
        var slots = scene.CollectionManager != null ? scene.CollectionManager.Slots : new Slot[0];
        for (int i = 0; i < slots.Length; i++)
        {
            var held = slots[i] != null ? slots[i].SlottedCollectable : null;
            sb.Append(i > 0 ? " " : "").Append(held != null ? held.ID.ToString() : "-");
        }
        sb.Append("] trays [");
        var levels = scene.LevelsHandler;
        var current = levels.CurrentCollectionTrays;
        for (int i = 0; i < current.Count; i++)
        {
            var t = current[i];
            if (t == null) continue;
            bool active = scene.CollectionManager != null && Contains(scene.CollectionManager.ActiveTrays, t);
            sb.Append(i > 0 ? " " : "").Append(t.ID).Append(' ').Append(t.Count).Append('/').Append(t.MaxTraySize)
                .Append(active ? "" : " inactive").Append(t.IsSliding ? " sliding" : "");
        }
        sb.Append("] queued ").Append(levels.StandbyCollectionTrays.Count).Append(" board [");
        var board = new System.Collections.Generic.List<Item>();
        BoardReader.OnBoard(levels, board);
        var camera = GameManagerCamera();
        for (int i = 0; i < board.Count; i++)
        {
            var item = board[i];
            sb.Append(i > 0 ? " " : "").Append(item.gameObject.name).Append(':').Append(item.ID);
            if (!item.CheckIfCanBeProcessed()) sb.Append(" locked");
            else if (!BoardReader.TouchPoint(camera, item).HasValue) sb.Append(" untouchable");
        }
        sb.Append(']');
        if (Tavrel.Brimlet.Input.InputHandler.HaltInput) sb.Append(" input halted");
        var names = new System.Collections.Generic.List<string>();
        ScreenPilot.VisibleWindows(scene.UiHandler, names);
        sb.Append(" windows [").Append(string.Join(" ", names)).Append(']');
        return sb.ToString();
    }

    private static Camera GameManagerCamera()
    {
        var game = GameManager.Instance;
        return game != null && game.CameraHandler != null ? game.CameraHandler.MainCamera : null;
    }

    private static bool Contains(System.Collections.Generic.IReadOnlyList<CollectionTray> list, CollectionTray tray)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == tray) return true;
        return false;
    }

    /// <summary>
    /// Leaves the game-over screen for the stage after the lost one: the position goes back to where the lost
    /// stage was being played, as a win would have left it, and the start button's flow sets up what follows.
    /// </summary>
    private static void MoveOn(BuiltScene scene, int level, int subLevel)
    {
        var levels = scene.LevelsHandler;
        levels.currentLevel = level;
        levels.currentSubLevel = subLevel;
        levels.gameLevelSaveData = new GameLevelSaveData(level, subLevel);
        levels.SaveToLocalData();
        scene.UiHandler.OnStartGameButtonClick();
    }

    /// <summary>Puts the position just before level <paramref name="index"/>'s own stage (counted from 0).</summary>
    internal static void StandBefore(LevelsHandler levels, int index)
    {
        if (index <= 0 || levels.Levels.Length == 0)
        {
            levels.currentLevel = -1;
            levels.currentSubLevel = 0;
            return;
        }
        index = Math.Min(index, levels.Levels.Length);
        levels.currentLevel = index - 1;
        var subs = levels.Levels[index - 1]?.SubLevels;
        levels.currentSubLevel = subs != null ? subs.Length : 0;
    }
}
