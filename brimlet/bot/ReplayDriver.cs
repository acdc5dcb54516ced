using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// Feeds a scripted session: at its time, each entry taps a drink by its layout id (at the drink's place on
/// screen, through the finger input), taps a screen point, or presses a button by its object name (a tap on a
/// free part of it, through the same finger input).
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
                Tavrel.Engine.Input.SimulateTap(e.Point);
                break;
            case Kind.Tap:
                var item = FindDrink(e.Name);
                var camera = GameManager.Instance != null && GameManager.Instance.CameraHandler != null ? GameManager.Instance.CameraHandler.MainCamera : null;
                if (item == null || camera == null)
                {
                    Log.Warning("Replay: no drink '" + e.Name + "' on the board at " + e.At.ToString("0.##", CultureInfo.InvariantCulture) + " s.");
                    return;
                }
                // Where the player would touch it; a covered drink still gets the tap at its middle, as a finger would.
                var at = BoardReader.TouchPoint(camera, item);
                if (!at.HasValue)
                {
                    var s = camera.WorldToScreenPoint(item.transform.position);
                    at = new Vector2(s.X, s.Y);
                }
                Tavrel.Engine.Input.SimulateTap(at.Value);
                break;
            case Kind.Press:
                var button = FindButton(e.Name);
                string when = e.At.ToString("0.##", CultureInfo.InvariantCulture);
                if (button == null)
                {
                    Log.Warning("Replay: no visible button '" + e.Name + "' at " + when + " s.");
                    return;
                }
                // A finger presses a free part of the button; with none free, or the button disabled, its tap lands
                // on whatever is there, as a finger's would.
                var free = ButtonFinger.PressPoint(button);
                if (!free.HasValue) Log.Warning("Replay: button '" + e.Name + "' is covered or disabled at " + when + " s; the tap lands on what is there.");
                Tavrel.Engine.Input.SimulateTap(free ?? ScreenPilot.CentreOf(button));
                break;
        }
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
