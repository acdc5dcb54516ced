using System.Reflection;

namespace Tavrel.Brimlet.App;

/// <summary>
/// The seam between the executable and the game. The game offers a static class <c>Tavrel.Brimlet.Boot</c>
/// in its assembly with:
/// <list type="bullet">
/// <item><c>static void Build(IReadOnlyDictionary&lt;string, string&gt; options)</c> — builds the game's scene
/// (and its autoplay, replay and state snapshot when asked for);</item>
/// <item><c>static bool Supports(string feature)</c> (optional) — "autoplay", "replay", "state-out", "bot",
/// "verify-content", "list-buttons": which of them the game handles; without it, none;</item>
/// <item><c>static int Run(string verb, IReadOnlyDictionary&lt;string, string&gt; options)</c> (optional) — the
/// "bot", "verify-content" and "list-buttons" commands, returning the exit code.</item>
/// </list>
/// Options are keyed by their long names without dashes ("data-dir", "seed", "content", ...), values as given.
/// It is looked up by name so the executable builds and runs before the game does.
/// </summary>
internal sealed class GameBoot
{
    private readonly MethodInfo build, supports, run;

    private GameBoot(MethodInfo build, MethodInfo supports, MethodInfo run)
    {
        this.build = build; this.supports = supports; this.run = run;
    }

    /// <summary>The game's entry, or null while the game has none.</summary>
    public static GameBoot Find()
    {
        Assembly game;
        try { game = Assembly.Load("Brimlet"); }
        catch (IOException) { return null; }
        var type = game.GetType("Tavrel.Brimlet.Boot");
        if (type == null) return null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        var dict = typeof(IReadOnlyDictionary<string, string>);
        var build = type.GetMethod("Build", flags, new[] { dict });
        if (build == null) return null;
        var supports = type.GetMethod("Supports", flags, new[] { typeof(string) });
        var run = type.GetMethod("Run", flags, new[] { typeof(string), dict });
        return new GameBoot(build, supports?.ReturnType == typeof(bool) ? supports : null, run?.ReturnType == typeof(int) ? run : null);
    }

    public bool Supports(string feature) =>
        (feature is not ("bot" or "verify-content" or "list-buttons") || run != null)
        && supports != null && (bool)Invoke(supports, feature);

    public void Build(IReadOnlyDictionary<string, string> options) => Invoke(build, options);

    public int Run(string verb, IReadOnlyDictionary<string, string> options) => (int)Invoke(run, verb, options);

    // Let the game's own exception surface, not reflection's wrapper.
    private static object Invoke(MethodInfo m, params object[] args)
    {
        try { return m.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
