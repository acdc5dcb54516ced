using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Plays the game at a human pace in a window or headless, so one run walks every screen: it taps drinks,
/// starts, moves on, looks at the settings and the collection, revives with coins or the video or gives up and
/// restarts, buys a life when out of them, and on the quest screen holds the build button until the caps are
/// spent before it resumes.
/// </summary>
public sealed class AutoPlayer : Script
{
    public float tapPause = 0.45f;
    public float pressPause = 1.2f;
    private BotPlayer player;

    public BotPlayer Player => player;

    protected override void Awake()
    {
        player = new BotPlayer(tapPause, pressPause) { Pilot = { Journey = true } };
        player.Pilot.Pressed += LogPress;
    }

    // One line per press, so a run's log reads as the path it took through the screens.
    private void LogPress(string what) =>
        Log.Info("autoplay: " + what + " (t " + Time.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s)");

    protected override void Update()
    {
        player.Tick(Time.deltaTime);
    }
}
