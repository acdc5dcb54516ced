using System.Diagnostics;

namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// Time spent computing, for the solver's budget and its figures. It is not game time (the engine's clock,
/// which hosts and tests drive and which stands still while a search runs), so it reads the processor's tick
/// counter: here, and nowhere else in the game.
/// </summary>
internal readonly struct ComputeClock
{
    private readonly long start;

    private ComputeClock(long start) => this.start = start;

#pragma warning disable RS0030 // the solver's own compute budget, see the summary
    public static ComputeClock StartNew() => new ComputeClock(Stopwatch.GetTimestamp());

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(start);
#pragma warning restore RS0030
}
