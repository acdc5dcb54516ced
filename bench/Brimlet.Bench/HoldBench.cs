/*
 * Measures what a frame step costs while a queued finger press rests on a quest screen button. Run
 * steps a fresh scene past loading, deposits caps, opens the quest screen and presses the button
 * Find returns. It then times each step, taking save and file-write counts on either side, outside
 * the timed span.
 */
using System.Diagnostics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.UI;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// Frame steps while a finger holds the quest screen's build button with caps to spend: every such frame
/// stores the quest and the economy records, and writes the file with both.
/// </summary>
public static class HoldBench
{
    private const int Frames = 600;

    public static void Run(TextWriter output)
    {
        var scene = StageRig.BuildScene(Path.Combine(Path.GetTempPath(), "brimlet-bench-hold"));
        for (int i = 0; i < 180; i++) Scene.Step(StageRig.STEP); // loading screen, home, first stage
        scene.EconomyManager.DepositEconomy_Caps(100000f);
        scene.UiHandler.ShowMetaProgressScreen(null);
        for (int i = 0; i < 120; i++) Scene.Step(StageRig.STEP);
        var button = Find(scene.UiHandler.metaProgressPanel);
        if (button == null) throw new InvalidOperationException("the quest screen shows no hold button");
        // No lift is queued here, so the press lasts through the loop; hold_held reports whether
        // the button still counted as held at the end.
        Tavrel.Engine.Input.QueueFingerDown(900, ScreenPilot.CentreOf(button));

        var times = new double[Frames];
        var seen = new string[16];
        int saves = 0;
        long writes = 0;
        float capsBefore = scene.EconomyManager.EconomyRewarded.Caps;
        // Steps -60 to -1 are warm-up: they run but leave times, saves and writes alone.
        // capsBefore is read ahead of them, so hold_caps_spent covers 660 steps.
        for (int i = -60; i < Frames; i++)
        {
            StageRig.TakeSaves(seen);
            long written = SaveAndLoadModule.FileWrites;
            long t0 = Stopwatch.GetTimestamp();
            Scene.Step(StageRig.STEP);
            long t1 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            times[i] = SaveBench.Ms(t0, t1);
            // Counts replaced records, not save calls: a step that replaces two records adds 2.
            saves += StageRig.SavesSince(seen);
            writes += SaveAndLoadModule.FileWrites - written;
        }
        float spent = capsBefore - scene.EconomyManager.EconomyRewarded.Caps;
        output.WriteLine("hold_saves_per_frame=" + FrameBench.Fmt(saves / (double)Frames, "0.##")
            + " hold_writes_per_frame=" + FrameBench.Fmt(writes / (double)Frames, "0.##") + " hold_caps_spent=" + FrameBench.Fmt(spent, "0.#")
            + " hold_held=" + button.IsHeld);
        output.WriteLine("hold_frame_ms=" + FrameBench.Fmt(SaveBench.Median(times)));
    }

    /// <summary>
    /// Returns the first button active in the hierarchy, or null, which makes Run throw rather than
    /// time an idle screen.
    /// </summary>
    private static QuestButton Find(QuestProgressionPanel panel)
    {
        var buttons = panel.GetComponentsInChildren<QuestButton>();
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].gameObject.activeInHierarchy) return buttons[i];
        return null;
    }
}
