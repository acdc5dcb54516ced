using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// The built-in player's hands: once per frame it presses what the screen asks for, or taps the drink the
/// planner picks through the engine's finger input (the tap lands on the next frame step, as a real one does).
/// The pace is a pause after every tap and press; the bot runs it short, autoplay at a human pace.
/// </summary>
public sealed class BotPlayer
{
    private readonly MovePlanner planner = new MovePlanner();
    private readonly ScreenPilot pilot = new ScreenPilot();
    private readonly QuestHold questHold = new QuestHold();
    private readonly float tapPause, pressPause;
    private float wait;

    public BotPlayer(float tapPause, float pressPause)
    {
        this.tapPause = tapPause;
        this.pressPause = pressPause;
        // A screen is looked at as long as the pause after a press before anything on it is pressed.
        pilot.Settle = pressPause;
    }

    public ScreenPilot Pilot => pilot;
    public MovePlanner Planner => planner;
    public int Taps { get; private set; }
    public int Presses { get; private set; }

    /// <summary>Call once per frame step with its delta time.</summary>
    public void Tick(float dt)
    {
        questHold.Update(dt, pilot);
        pilot.Observe(dt);
        if (wait > 0f)
        {
            wait -= dt;
            return;
        }
        if (pilot.Act())
        {
            Presses++;
            wait = pressPause;
            return;
        }
        if (InputHandler.HaltInput || pilot.Blocking) return;
        var game = GameManager.Instance;
        if (game == null) return;
        planner.Careless = pilot.Careless;
        var move = planner.Choose(game.LevelsHandler, CollectionManager.Instance, game.CameraHandler != null ? game.CameraHandler.MainCamera : null);
        if (!move.HasValue) return;
        Tavrel.Engine.Input.SimulateTap(move.Value.Screen);
        Taps++;
        wait = tapPause;
    }

    /// <summary>Stage counters as the player reads them, e.g. 3.1 for the first sub-level of level 3.</summary>
    public static string StageName(LevelsHandler levels) => levels.CurrentLevelCorrected + "." + levels.CurrentSubLevel;
}
