using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Bot;

/// <summary>
/// A JSON picture of what a player could see: the screen, the stage, the holding row, the trays in play and
/// waiting, the drinks left on the board, the balance and the saved quest and tutorial records.
/// </summary>
public static class StateSnapshot
{
    public static string Write(BuiltScene scene)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();

            w.WriteStartArray("screen");
            var names = new List<string>();
            ScreenPilot.VisibleWindows(scene.UiHandler, names);
            for (int i = 0; i < names.Count; i++) w.WriteStringValue(names[i]);
            w.WriteEndArray();

            var levels = scene.LevelsHandler;
            w.WriteNumber("level", levels != null ? levels.CurrentLevel : -1);
            w.WriteNumber("subLevel", levels != null ? levels.CurrentSubLevel : 0);

            w.WriteStartArray("slots");
            var slots = scene.CollectionManager != null ? scene.CollectionManager.Slots : new Slot[0];
            for (int i = 0; i < slots.Length; i++)
            {
                var held = slots[i] != null ? slots[i].SlottedCollectable : null;
                if (held == null) w.WriteNullValue(); else w.WriteStringValue(held.ID.ToString());
            }
            w.WriteEndArray();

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
        if (!SaveAndLoadModule.allData.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
        {
            w.WriteNull(name);
            return;
        }
        try
        {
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
