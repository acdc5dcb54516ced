/*
 * Turns the running scene into one indented JSON text, reading live handlers and UI objects and
 * writing as it goes. Write opens the root object and calls the helpers in the order the keys
 * appear. They share one forward-only writer, so each must close whatever array or object it opens
 * before it returns. TopWindow and TakesTaps only pick a name, and the saved quest and tutorial
 * records come from the save module's data instead of the scene.
 */
using System.Text.Json;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// A JSON picture of what a player could see: the screen, the stage, the holding row, the trays in play and
/// waiting, the drinks left on the board, the balance and the saved quest and tutorial records.
/// </summary>
public static class StateSnapshot
{
    /// <summary>
    /// A missing level handler or collection manager does not drop its keys: level becomes -1,
    /// subLevel and queued 0, slots and trays empty arrays. A reader of the JSON can thus look the
    /// keys up without testing for them first.
    /// </summary>
    public static string Write(BuiltScene scene)
    {
        using var stream = new MemoryStream();
        // The inner block matters: disposing the writer flushes its buffered tail into the stream,
        // and only then does the ToArray below see the whole text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();

            w.WriteStartArray("screen");
            var names = new List<string>();
            ScreenPilot.VisibleWindows(scene.UiHandler, names);
            for (int i = 0; i < names.Count; i++) w.WriteStringValue(names[i]);
            w.WriteEndArray();
            var top = TopWindow(scene.UiHandler);
            if (top == null) w.WriteNull("top"); else w.WriteString("top", top);
            WriteTutorialCard(w, scene);
            WriteCovering(w);

            var levels = scene.LevelsHandler;
            w.WriteNumber("level", levels != null ? levels.CurrentLevel : -1);
            w.WriteNumber("subLevel", levels != null ? levels.CurrentSubLevel : 0);

            w.WriteStartArray("slots");
            var slots = scene.CollectionManager != null ? scene.CollectionManager.Slots : new Slot[0];
            for (int i = 0; i < slots.Length; i++)
            {
                // An empty slot is written as null instead of being skipped, so the position in
                // the array is the slot's index in the row.
                var held = slots[i] != null ? slots[i].SlottedCollectable : null;
                if (held == null) w.WriteNullValue(); else w.WriteStringValue(held.ID.ToString());
            }
            w.WriteEndArray();

            // Each composite becomes an array of its own inside this one, so trays that belong
            // together stay grouped.
            w.WriteStartArray("trays");
            if (levels != null)
                for (int i = 0; i < levels.CurrentCollectionTrays.Count; i++) WriteComposite(w, levels.CurrentCollectionTrays[i]);
            w.WriteEndArray();
            w.WriteNumber("queued", levels != null ? levels.StandbyCollectionTrays.Count : 0);

            w.WriteStartArray("board");
            var board = new List<Item>();
            BoardReader.OnBoard(levels, board);
            for (int i = 0; i < board.Count; i++) WriteDrink(w, board[i]);
            w.WriteEndArray();

            w.WriteStartObject("economy");
            var balance = scene.EconomyManager != null ? scene.EconomyManager.EconomyRewarded : default;
            w.WriteNumber("coins", balance.Coins);
            w.WriteNumber("caps", balance.Caps);
            w.WriteNumber("lives", balance.Life);
            w.WriteEndObject();

            WriteRecord(w, "quest", GameConstants.QUEST_SAVE_DATA_KEY);
            WriteRecord(w, "tutorial", GameConstants.TUTORIAL_SAVE_DATA_KEY);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The visible window drawn over the others (the one a tap in its area reaches), or null.</summary>
    private static string TopWindow(Tavrel.Brimlet.UI.UiHandler ui)
    {
        if (ui == null) return null;
        // The key compares canvas sorting order first and sibling index second: (10, 0) beats (0,
        // 7), which beats (0, 3). On equal keys the window met later wins, because of the >=. The
        // null test lets the first candidate in even when its order is negative and would lose to
        // the default (0, 0).
        UiWindowBase best = null;
        (int order, int sibling) bestKey = default;
        foreach (var window in ui.GetComponentsInChildren<UiWindowBase>(true))
        {
            if (!ScreenPilot.Visible(window) || !TakesTaps(window)) continue;
            var canvas = window.GetComponentInParent<Canvas>();
            var key = (canvas != null ? canvas.sortingOrder : 0, window.transform.GetSiblingIndex());
            if (best == null || key.CompareTo(bestKey) >= 0) { best = window; bestKey = key; }
        }
        return best != null ? best.GetType().Name : null;
    }

    // Overlays that only draw (particles, the counters strip) are not windows a player deals with.
    private static bool TakesTaps(UiWindowBase window)
    {
        // One enabled graphic that takes raycasts on an active object is enough to count the
        // window.
        foreach (var g in window.GetComponentsInChildren<Graphic>())
            if (g.raycastTarget && g.enabled && g.gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>The tutorial's card, hand or hint on screen: its step and the text a player reads, or null.</summary>
    private static void WriteTutorialCard(Utf8JsonWriter w, BuiltScene scene)
    {
        var canvas = scene.Root != null ? scene.Root.transform.Find(Tavrel.Brimlet.TutorialSystem.TutorialBuilder.CANVAS_NAME) : null;
        // Children are searched from the last to the first, since a later sibling is drawn over an
        // earlier one, and the search ends at the first active child. With children 0 and 1 active
        // and 2 inactive, child 1 is the card.
        Transform shown = null;
        if (canvas != null)
            for (int i = canvas.transform.childCount - 1; i >= 0 && shown == null; i--)
                if (canvas.transform.GetChild(i).gameObject.activeInHierarchy) shown = canvas.transform.GetChild(i);
        if (shown == null) { w.WriteNull("tutorialCard"); return; }
        w.WriteStartObject("tutorialCard");
        w.WriteString("name", shown.gameObject.name);
        // A card can be showing with no step running; step is then null while the name and texts
        // are still written.
        var running = scene.TutorialHandler != null ? scene.TutorialHandler.RunningStep : null;
        if (running != null) w.WriteNumber("step", running.StepId); else w.WriteNull("step");
        w.WriteStartArray("texts");
        foreach (var text in shown.GetComponentsInChildren<Text>())
            if (text.gameObject.activeInHierarchy && !string.IsNullOrEmpty(text.text)) w.WriteStringValue(text.text);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>What lies over every window: a full-window ad, and the host's notices (progress not saved).</summary>
    private static void WriteCovering(Utf8JsonWriter w)
    {
        // The cast gives null when the ads service is of another type, and "ad" is then written as
        // null, just as when no overlay is visible.
        var overlay = (Tavrel.Engine.Sdk.Sdks.Ads as Tavrel.Engine.Sdk.LocalAdMediation)?.Overlay;
        if (overlay != null && overlay.Visible) w.WriteString("ad", overlay.Kind.ToString()); else w.WriteNull("ad");
        w.WriteStartArray("notices");
        foreach (var line in StatusNotice.Lines) w.WriteStringValue(line.Value);
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the primary tray first and its secondary trays after it, in list order. A null
    /// primary adds nothing, so positions in "trays" can be lower than those in the handler's list.
    /// </summary>
    private static void WriteComposite(Utf8JsonWriter w, CollectionTray primary)
    {
        if (primary == null) return;
        w.WriteStartArray();
        WriteTray(w, primary);
        for (int i = 0; i < primary.SecondaryTrays.Count; i++)
            if (primary.SecondaryTrays[i] != null) WriteTray(w, primary.SecondaryTrays[i]);
        w.WriteEndArray();
    }

    private static void WriteTray(Utf8JsonWriter w, CollectionTray tray)
    {
        w.WriteStartObject();
        w.WriteString("type", tray.ID.ToString());
        w.WriteNumber("count", tray.Count);
        w.WriteNumber("capacity", tray.MaxTraySize);
        w.WriteEndObject();
    }

    /// <summary>
    /// The id is the game object's name, the same key SolverGuide uses to find the drink of its
    /// line; the type is the drink's ID. States are tested independently, so a drink can carry
    /// several at once or an empty array. "tappable" asks the same check the guide makes before it
    /// sends a tap.
    /// </summary>
    private static void WriteDrink(Utf8JsonWriter w, Item item)
    {
        w.WriteStartObject();
        w.WriteString("id", item.gameObject.name);
        w.WriteString("type", item.ID.ToString());
        w.WriteStartArray("states");
        if (item.isSelfHidden) w.WriteStringValue("hidden");
        if (item.isGrayedOut) w.WriteStringValue("greyed");
        if (item.isEnclosedInBox) w.WriteStringValue("boxed");
        if (item.isFrozen) w.WriteStringValue("frozen");
        if (item.isBlockedFromTop) w.WriteStringValue("blocked");
        if (item.isExplosive) w.WriteStringValue("explosive");
        if (item.connectedItem != null) w.WriteStringValue("connected");
        if (item.CheckIfCanBeProcessed()) w.WriteStringValue("tappable");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // The saved record as it stands in the save file; null when it was never stored.
    private static void WriteRecord(Utf8JsonWriter w, string name, string key)
    {
        // A blank record counts as never stored.
        if (!SaveAndLoadModule.allData.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
        {
            w.WriteNull(name);
            return;
        }
        try
        {
            // Parsing must succeed before the property name is written. If the text is not JSON,
            // nothing has reached the writer yet, and the catch can still write the same key with
            // the raw text as a string.
            using var doc = JsonDocument.Parse(text);
            w.WritePropertyName(name);
            doc.RootElement.WriteTo(w);
        }
        catch (JsonException)
        {
            w.WriteString(name, text);
        }
    }
}
