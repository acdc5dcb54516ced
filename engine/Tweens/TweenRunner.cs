namespace Tavrel.Engine.Tweening;

// Placeholder hook for the tween phase of the frame step; the tweening library fills it in.
internal static class TweenRunner
{
    internal static void Step(float deltaTime, float unscaledDeltaTime) { }
    internal static void Reset() { }
}
