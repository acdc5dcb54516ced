using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.App;

/// <summary>
/// Plays one session of the tour inside the window: a script of waits, taps and pictures run between frame
/// steps. It touches the game only as a player does (a finger on a drink or a button, holding a button,
/// closing a video) and waits on the clock or on what the screen shows.
/// </summary>
internal sealed class TourScript
{
    /// <summary>What the script waits for before its next step; checked once a frame.</summary>
    internal abstract class Wait
    {
        public abstract bool Over();
    }

    private sealed class Frames : Wait
    {
        private int left;
        public Frames(int n) => left = n;
        public override bool Over() => left-- <= 0;
    }

    private sealed class Until : Wait
    {
        private readonly Func<bool> condition;
        private readonly string what;
        private int left;
        public Until(Func<bool> condition, float timeout, string what) { this.condition = condition; this.what = what; left = (int)(timeout * 60f); }
        public override bool Over()
        {
            if (condition()) return true;
            if (left-- > 0) return false;
            Log.Warning("tour: gave up waiting for " + what);
            return true;
        }
    }

    private readonly string outDir;
    private readonly IEnumerator<Wait> steps;
    private readonly ScreenPilot pilot = new ScreenPilot();
    private Wait current;
    private string pendingShot;
    private BotPlayer bot;

    public readonly List<string> Written = new();

    public TourScript(string outDir, Func<TourScript, IEnumerable<Wait>> script)
    {
        this.outDir = outDir;
        steps = script(this).GetEnumerator();
    }

    /// <summary>Runs before every frame step.</summary>
    public void BeforeStep()
    {
        bot?.Tick(1f / 60f);
        // The script holds while a tutorial picture halts the board.
        if (ReadTutorialPicture()) return;
        if (current != null && !current.Over()) return;
        current = steps.MoveNext() ? steps.Current : null;
        if (current == null) Application.Quit();
    }

    /// <summary>After the frame is drawn: the picture asked for in it, if any.</summary>
    public string CaptureRequest()
    {
        var shot = pendingShot;
        pendingShot = null;
        return shot;
    }

    private int pictureFrames;

    // A tutorial picture halts the board; the tour reads it for a moment and presses its button, as a player does.
    private bool ReadTutorialPicture()
    {
        var handler = GameManager.Instance?.TutorialHandler;
        if (bot != null || handler == null || handler.RunningStep is not Tavrel.Brimlet.TutorialSystem.TutorialStep_ScreenShot_Generic picture
            || picture.screenShotWindow == null || !picture.screenShotWindow.activeInHierarchy)
        {
            pictureFrames = 0;
            return false;
        }
        if (++pictureFrames < 50) return true;
        pictureFrames = 0;
        foreach (var b in picture.endTutorialButtons)
            if (b != null && b.gameObject.activeInHierarchy) { Tavrel.Engine.Input.SimulateTap(Centre(b)); break; }
        return true;
    }

    // ---- what a script can do ----------------------------------------------------------------------

    public Wait Seconds(float s) => new Frames((int)MathF.Round(s * 60f));

    public Wait When(Func<bool> condition, string what, float timeout = 20f) => new Until(condition, timeout, what);

    public Wait Shot(string name)
    {
        pendingShot = Path.Combine(outDir, name + ".png");
        Written.Add(name);
        return new Frames(1);
    }

    public ScreenPilot.Screen Screen => pilot.Current();

    public bool On(ScreenPilot.Screen screen) => pilot.Current() == screen;

    public static LevelsHandlerView Levels => new();

    /// <summary>A finger on the drink with this layout id, where it can be touched.</summary>
    public Wait TapDrink(string id)
    {
        var item = Drink(id);
        var camera = GameManager.Instance?.CameraHandler?.MainCamera;
        if (item == null || camera == null) { Log.Warning("tour: no drink '" + id + "' to tap"); return new Frames(1); }
        var at = BoardReader.TouchPoint(camera, item);
        if (!at.HasValue)
        {
            var s = camera.WorldToScreenPoint(item.transform.position + new Vector3(0f, 0.8f, 0f));
            at = new Vector2(s.X, s.Y);
        }
        Tavrel.Engine.Input.SimulateTap(at.Value);
        return new Frames(1);
    }

    /// <summary>A finger on the middle of the visible button of this name.</summary>
    public Wait TapButton(string name)
    {
        var button = Button(name);
        if (button == null) { Log.Warning("tour: no button '" + name + "' on screen"); return new Frames(1); }
        Tavrel.Engine.Input.SimulateTap(Centre(button));
        return new Frames(1);
    }

    /// <summary>A finger held down on a button for a while, then lifted.</summary>
    public IEnumerable<Wait> HoldButton(string name, float seconds, string shotWhileHeld = null)
    {
        RectTransform held = null;
        foreach (var r in EngineObject.FindObjectsByType<RectTransform>())
            if (r != null && r.gameObject.activeInHierarchy && r.gameObject.name == name) held = r;
        if (held == null) { Log.Warning("tour: no button '" + name + "' to hold"); yield break; }
        var rect = held.GetScreenRect();
        var at = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        const int finger = 7;
        Tavrel.Engine.Input.QueueFingerDown(finger, at);
        yield return Seconds(seconds);
        if (shotWhileHeld != null) yield return Shot(shotWhileHeld);
        Tavrel.Engine.Input.QueueFingerUp(finger, at);
        yield return new Frames(1);
    }

    public bool HasButton(string name) => Button(name) != null;

    /// <summary>The stand-in video's close button, pressed once its countdown has run out.</summary>
    public IEnumerable<Wait> WatchVideo()
    {
        var overlay = Sdks.Ads is LocalAdMediation local ? local.Overlay : null;
        if (overlay == null) yield break;
        yield return When(() => overlay.Finished, "the video to end", 60f);
        overlay.PressClose();
        yield return new Frames(1);
    }

    /// <summary>Plays on as a player would (drinks, then next/continue) until the condition holds.</summary>
    public IEnumerable<Wait> PlayUntil(Func<bool> condition, string what, float timeout = 90f)
    {
        bot = new BotPlayer(0.3f, 0.8f);
        yield return When(condition, what, timeout);
        bot = null;
    }

    public static Item Drink(string id)
    {
        var layout = GameManager.Instance?.LevelsHandler?.CurrentLevelObject;
        if (layout == null) return null;
        foreach (var c in layout.Collectables)
            if (c is Item item && item != null && item.gameObject.activeInHierarchy && item.gameObject.name == id) return item;
        return null;
    }

    private static Button Button(string name)
    {
        foreach (var b in EngineObject.FindObjectsByType<Button>())
            if (b != null && b.gameObject.activeInHierarchy && b.gameObject.name == name) return b;
        return null;
    }

    private static Vector2 Centre(Button b)
    {
        var r = b.GetComponent<RectTransform>().GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }
}

/// <summary>What the tour reads of the stage in play: the same things the player sees.</summary>
internal readonly struct LevelsHandlerView
{
    private static Levels.LevelsHandler H => GameManager.Instance?.LevelsHandler;
    public int Level => H != null ? H.CurrentLevel : -1;
    public CollectionTray ActiveTray => H != null && H.CurrentCollectionTrays.Count > 0 ? H.CurrentCollectionTrays[0] : null;
    public CollectionTray NextTray => H != null && H.StandbyCollectionTrays.Count > 0 ? H.StandbyCollectionTrays[0] : null;
    public bool TrayTakesDrinks => ActiveTray != null && CollectionManager.Instance != null && CollectionManager.Instance.ActiveTrays.Contains(ActiveTray) && !ActiveTray.IsSliding;
    public int SlotsTaken
    {
        get
        {
            var m = CollectionManager.Instance;
            if (m == null) return 0;
            int n = 0;
            foreach (var s in m.Slots) if (s != null && !s.IsSlotAvailable()) n++;
            return n;
        }
    }
}
