using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Feeds a scripted session: at its time, each entry taps a drink by its layout id (at the drink's place on
/// screen), taps a window pixel (from the top-left, as in a screenshot), or presses a button by its object name
/// (a tap on a free part of it). Every one goes through the finger input as a player's would; what a player
/// could not do (a drink that is gone, a button that is hidden or covered, a tap that lands on a window) is
/// reported with the frame it happened in.
/// </summary>
public sealed class ReplayDriver : Script
{
    public enum Kind { Tap, Point, Press }

    public readonly struct Entry
    {
        public readonly float At;
        public readonly Kind Kind;
        public readonly string Name;
        public readonly Vector2 Point;

        public Entry(float at, Kind kind, string name, Vector2 point)
        {
            At = at; Kind = kind; Name = name; Point = point;
        }
    }

    private List<Entry> entries = new List<Entry>();
    private int next;
    private float clock;

    public int Done => next;

    public void Load(List<Entry> script)
    {
        entries = script ?? new List<Entry>();
        entries.Sort((a, b) => a.At.CompareTo(b.At));
        next = 0;
        clock = 0f;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        while (next < entries.Count && entries[next].At <= clock)
        {
            Run(entries[next]);
            next++;
        }
    }

    private static void Run(Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Point:
                // Written as window pixels from the top-left, as a screenshot shows them.
                Tavrel.Engine.Input.SimulateTap(new Vector2(e.Point.X, Screen.height - e.Point.Y));
                break;
            case Kind.Tap:
                var item = FindDrink(e.Name);
                var camera = GameManager.Instance != null && GameManager.Instance.CameraHandler != null ? GameManager.Instance.CameraHandler.MainCamera : null;
                if (item == null || camera == null)
                {
                    bool staged = GameManager.Instance != null && GameManager.Instance.LevelsHandler != null && GameManager.Instance.LevelsHandler.CurrentLevelObject != null;
                    Log.Warning(Where(e) + (staged ? "no drink '" + e.Name + "' on the board." : "no stage on the board yet to tap '" + e.Name + "' on."));
                    return;
                }
                // Where the player would touch it; a covered drink still gets the tap at its middle, as a finger would.
                var at = BoardReader.TouchPoint(camera, item);
                if (!at.HasValue)
                {
                    var s = camera.WorldToScreenPoint(item.transform.position);
                    at = new Vector2(s.X, s.Y);
                }
                // A window over the board takes the finger: the tap goes where a finger's would, and says so.
                var cover = UiRaycaster.RaycastTopmost(at.Value);
                if (cover != null)
                    Log.Warning(Where(e) + "the tap on '" + e.Name + "' lands on '" + WindowOf(cover) + "', not on the board.");
                Tavrel.Engine.Input.SimulateTap(at.Value);
                break;
            case Kind.Press:
                var button = FindButton(e.Name);
                if (button == null)
                {
                    Log.Warning(Where(e) + "no button '" + e.Name + "' a player could press"
                        + (AnyButton(e.Name) ? " (it is hidden)" : " (no button has that name; brimlet --list-buttons names them)")
                        + "; pressable: " + string.Join(", ", PressableNames()) + ".");
                    return;
                }
                // A finger presses a free part of the button; with none free, or the button disabled, its tap lands
                // on whatever is there, as a finger's would.
                var free = ButtonFinger.PressPoint(button);
                if (!free.HasValue)
                    Log.Warning(Where(e) + "button '" + e.Name + "' is covered or switched off; the tap lands on what is there"
                        + "; pressable: " + string.Join(", ", PressableNames()) + ".");
                Tavrel.Engine.Input.SimulateTap(free ?? ScreenPilot.CentreOf(button));
                break;
        }
    }

    private static string Where(Entry e) =>
        "Replay: frame " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + " (entry at "
        + e.At.ToString("0.##", CultureInfo.InvariantCulture) + " s): ";

    private static bool AnyButton(string name)
    {
        var all = FindObjectsByType<Button>(includeInactive: true);
        for (int i = 0; i < all.Length; i++)
            if (all[i] != null && all[i].gameObject.name == name) return true;
        return false;
    }

    /// <summary>The names of the buttons a tap could press now, sorted.</summary>
    public static List<string> PressableNames()
    {
        var names = new SortedSet<string>(System.StringComparer.Ordinal);
        var all = FindObjectsByType<Button>();
        for (int i = 0; i < all.Length; i++)
            if (all[i] != null && ButtonFinger.PressPoint(all[i]).HasValue) names.Add(all[i].gameObject.name);
        return new List<string>(names);
    }

    /// <summary>The name of the window an element belongs to: its ancestor right under a canvas.</summary>
    public static string WindowOf(Component element)
    {
        var t = element.transform;
        while (t.parent != null && t.parent.GetComponent<Canvas>() == null) t = t.parent;
        return t.gameObject.name;
    }

    private static Item FindDrink(string id)
    {
        var levels = GameManager.Instance != null ? GameManager.Instance.LevelsHandler : null;
        var layout = levels != null ? levels.CurrentLevelObject : null;
        if (layout == null) return null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is Item item && item != null && item.gameObject.name == id) return item;
        return null;
    }

    private static Button FindButton(string name)
    {
        var buttons = FindObjectsByType<Button>();
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && buttons[i].gameObject.activeInHierarchy && buttons[i].gameObject.name == name) return buttons[i];
        return null;
    }

    private static JsonDocument ParseDocument(string path, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            bool cutOff = e.Message.Contains("end of data", StringComparison.OrdinalIgnoreCase);
            throw new InvalidDataException(path + ": not valid JSON: " + JsonErrorText.Describe(e.Message)
                + (cutOff ? "; the file ends in the middle of an entry." : "."));
        }
    }

    /// <summary>Reads a session file; a bad entry stops with a message naming the file, the entry and the field.</summary>
    public static List<Entry> Parse(string path)
    {
        var result = new List<Entry>();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot read the replay file: " + IoProblem.Describe(e) + ".");
        }
        using var doc = ParseDocument(path, text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException(path + ": must be a JSON array of entries.");
        int index = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            string where = path + ": entry " + index.ToString(CultureInfo.InvariantCulture);
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException(where + " must be an object.");
            if (!e.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number || at.GetSingle() < 0f)
                throw new InvalidDataException(where + ": field \"at\" must be a number of seconds, not negative.");
            float t = at.GetSingle();
            if (e.TryGetProperty("tap", out var tap) && tap.ValueKind == JsonValueKind.String)
                result.Add(new Entry(t, Kind.Tap, tap.GetString(), default));
            else if (e.TryGetProperty("press", out var press) && press.ValueKind == JsonValueKind.String)
                result.Add(new Entry(t, Kind.Press, press.GetString(), default));
            else if (e.TryGetProperty("x", out var x) && x.ValueKind == JsonValueKind.Number && e.TryGetProperty("y", out var y) && y.ValueKind == JsonValueKind.Number)
                result.Add(new Entry(t, Kind.Point, null, new Vector2(x.GetSingle(), y.GetSingle())));
            else throw new InvalidDataException(where + ": needs \"tap\" (a drink id), \"press\" (a button name) or \"x\" and \"y\" (pixels).");
            index++;
        }
        return result;
    }
}
