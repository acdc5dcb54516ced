using System;
using System.Globalization;
using System.IO;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// The <c>bot</c> command: plays stages headless through the real scene and screen flow at 1/60 s a step,
/// one line per stage, then a summary. A stage passes when it is completed (revives bought with coins
/// included) and fails on game over or when it stalls. Each stage of the run is played once: after a lost
/// one the bot goes on with the stage that would have followed a win, instead of trying again.
/// </summary>
public sealed class BotRunner
{
    public const float STEP = 1f / 60f;
    private const float StageTimeout = 600f;
    private const float StuckTimeout = 60f;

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
        var levels = scene.LevelsHandler;
        int count = levels.Levels.Length;
        if (from < 1) from = 1;
        if (loops <= 0 && (to <= 0 || to > count)) to = count;
        StandBefore(levels, from - 1);

        var player = new BotPlayer(2 * STEP, 2 * STEP);
        // The game-over screen offers only a retry of the lost level; the run moves on by itself.
        player.Pilot.LeaveGameOver = true;
        LevelObject layout = null;
        string stage = null;
        int tapsAtStart = 0, stages = 0, revives = 0, revivesAtStart = 0;
        int stageLevel = -1, stageSub = 0;
        float started = 0f, clock = 0f, idle = 0f;
        bool failed = false, moveOn = false;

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
                if (layout is not null && stage != null && !failed)
                {
                    bool lost = player.Pilot.Current() == ScreenPilot.Screen.GameOver;
                    Report(stage, !lost, player.Taps - tapsAtStart, clock - started, player.Pilot.Revives - revivesAtStart, "lost");
                    moveOn = lost;
                    stage = null;
                }
                layout = now;
                failed = false;
                if (now != null)
                {
                    if (loops > 0 ? stages >= loops : levels.CurrentLevel + 1 > to) break;
                    stages++;
                    stage = BotPlayer.StageName(levels);
                    stageLevel = levels.CurrentLevel;
                    stageSub = levels.CurrentSubLevel;
                    tapsAtStart = player.Taps;
                    started = clock;
                    revivesAtStart = player.Pilot.Revives;
                }
            }
            var screen = player.Pilot.Current();
            revives = player.Pilot.Revives - revivesAtStart;
            if (screen == ScreenPilot.Screen.GameOver && layout == null && stage != null && !failed)
            {
                Report(stage, false, player.Taps - tapsAtStart, clock - started, revives, "lost");
                failed = true;
                moveOn = true;
            }
            if (moveOn && screen == ScreenPilot.Screen.GameOver && player.Pilot.ScreenAge >= player.Pilot.Settle)
            {
                moveOn = false;
                MoveOn(scene, stageLevel, stageSub);
                continue;
            }

            // A stage that never ends, or a screen with nothing to press, ends the run rather than hanging it.
            idle = screen == ScreenPilot.Screen.Game || screen == ScreenPilot.Screen.Loading ? 0f : idle + STEP;
            if (layout != null && clock - started > StageTimeout)
            {
                Report(stage, false, player.Taps - tapsAtStart, clock - started, revives, "timed out");
                output.WriteLine("  " + Describe(scene));
                break;
            }
            if (idle > StuckTimeout)
            {
                if (stage != null && !failed) Report(stage, false, player.Taps - tapsAtStart, clock - started, revives, "stuck on " + screen);
                else output.WriteLine("stuck on " + screen);
                if (stage == null) Failed++;
                break;
            }
        }
        output.WriteLine(Passed + " passed, " + Failed + " failed");
        return Failed > 0 ? 1 : 0;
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

    /// <summary>Reads "FROM..TO" (or a single level) into numbers; false when it is not that.</summary>
    public static bool TryParseRange(string text, out int from, out int to)
    {
        from = 1; to = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0) return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out from) && (to = from) > 0;
        return int.TryParse(text[..dots], NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text[(dots + 2)..], NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from >= 1 && to >= from;
    }
}
