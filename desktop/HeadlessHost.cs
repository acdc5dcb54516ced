namespace Tavrel.Engine.Desktop;

/// <summary>
/// Runs the frame step with no window and no audio device: a fixed 1/60 s a step, as fast as the machine
/// allows, until the frame or second limit or until the game asks to quit.
/// </summary>
public static class HeadlessHost
{
    public const float StepSeconds = 1f / 60f;

    /// <summary>Steps the scene <paramref name="build"/> made; returns the number of steps taken.</summary>
    public static int Run(HostSettings settings, Action build)
    {
        if (!settings.HasEndOrQuits()) throw new ArgumentException("A headless run needs a frame or second limit.");
        Screen.SetSize(settings.Width, settings.Height);
        build?.Invoke();
        int frames = 0;
        double seconds = 0;
        while (!settings.Reached(frames, seconds) && !Application.QuitRequested)
        {
            Scene.Step(StepSeconds);
            frames++;
            seconds += StepSeconds;
        }
        Scene.SendApplicationQuit();
        return frames;
    }

    private static bool HasEndOrQuits(this HostSettings s) => s.Frames > 0 || s.Seconds > 0;
}
