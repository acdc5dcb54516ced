using System.Runtime.ExceptionServices;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Builds the scene on a thread of its own while the window opens and the renderer compiles its shaders, so
/// start-up pays for the longer of the two, not both. The scene is touched by nothing else until
/// <see cref="Wait"/> returns, and the join makes everything the build wrote visible to the main thread.
/// </summary>
internal sealed class SceneBuild
{
    // Building copies deep object trees recursively; give it the main thread's room.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Thread thread;
    private ExceptionDispatchInfo failure;

    private SceneBuild(Action build)
    {
        thread = new Thread(() =>
        {
            try { build(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes)
        { Name = "Scene build", IsBackground = true };
    }

    public static SceneBuild Start(Action build)
    {
        var b = new SceneBuild(build ?? (() => { }));
        b.thread.Start();
        return b;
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
