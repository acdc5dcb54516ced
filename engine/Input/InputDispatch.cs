namespace Tavrel.Engine;

// Placeholder hook for the finger-event phase of the frame step; the input model fills it in.
internal static class InputDispatch
{
    internal static void Step() { }
    internal static void Reset() { }
}
