using System.Runtime;
using System.Runtime.ExceptionServices;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Builds the scene on a thread of its own beside the window (as it opens, or once the start picture is on
/// screen), so start-up does not pay for both in turn. The scene is touched by nothing else until
/// <see cref="Wait"/> returns (the start picture is handed over in turn), and the join makes everything the build
/// wrote visible to the main thread.
/// </summary>
internal sealed class SceneBuild
{
    // Building copies deep object trees recursively; give it the main thread's room.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Thread thread;
    private ExceptionDispatchInfo failure;
    private bool paused;

    private SceneBuild(Action prepare, Action build)
    {
        thread = new Thread(() =>
        {
            try
            {
                prepare?.Invoke();
                // Entering the region collects first, stopping every thread in managed code: at the thread's start that
                // was the main thread on its way to open the window.
                paused = PauseCollections();
                build?.Invoke();
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes)
        { Name = "Scene build", IsBackground = true };
    }

    /// <summary>Runs <paramref name="prepare"/> (what comes before the scene: nothing is paused for it), then <paramref name="build"/>.</summary>
    public static SceneBuild Start(Action prepare, Action build)
    {
        var b = new SceneBuild(prepare, build);
        b.thread.Start();
        return b;
    }

    // The build makes some 75 MB, most of it kept for the whole run (templates, windows, quest scene, the tunes).
    // With the small first generation the game plays with, the collector stopped it some twenty times on the way
    // to copy what it had made so far (a sixth of the build's time, and the first frame waits for the build). So
    // nothing is collected while it runs, nor while the first frame (the loading screen) is drawn: after it, one
    // young collection sorts out what was made (20-30 ms, in the next frame behind the loading screen; at the
    // build's end it held up the first frame that long). Left to the first collection after the region, that work
    // held a later frame of the loading screen as long; a full collection made the next young one as slow.
    private const long BuildBytes = 128L * 1024 * 1024;

    private static bool PauseCollections()
    {
        try { return GC.TryStartNoGCRegion(BuildBytes); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>Ends the build's pause of the collector with one young collection (after <see cref="Wait"/>; once, later calls do nothing).</summary>
    public void ResumeCollections()
    {
        if (!paused) return;
        paused = false;
        // A build that made more than the region allowed has ended it with a collection of its own.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>Waits for the build; with <paramref name="rethrow"/> a failed build fails here as if run on this thread.</summary>
    public void Wait(bool rethrow)
    {
        thread.Join();
        if (rethrow && failure != null)
        {
            var f = failure;
            failure = null;
            f.Throw();
        }
    }
}
