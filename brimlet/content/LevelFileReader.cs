/*
 * Walks one level file from its root object down through trays, layout, containers, gates and
 * drinks, with a private reader for each kind of object that fills a record and hands it to its
 * caller. ReadText is the way in: it parses the text, refuses a root that is not an object and
 * counts the problems found. One ContentErrors is passed down the whole walk, and reading carries
 * on after a bad field so that a single run can list many problems. The entry paths built on the
 * way down go into the messages and the records, where the validator picks them up again.
 */
using System.Globalization;
using System.Text.Json;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Turns the JSON of a level file into records, reporting malformed fields as it goes. Whether the records
/// make a playable stage (ids, partners, trays against drinks) is <see cref="LevelRecordValidator"/>'s job.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Level files may hold comments and trailing commas, both of which JsonDocument refuses by
    /// default.
    /// </summary>
    internal static readonly JsonDocumentOptions Options = new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a whole level file; none when the text is not JSON (reported).</summary>
    public static LevelRecord ReadText(string json, ContentErrors errors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            errors.AddFile(NotValidJson(e));
            return null;
        }
        catch (System.ArgumentException)
        {
            // A text handed in whole (not read from a file) can hold half of a surrogate pair.
            errors.AddFile("is not valid text (it holds a broken character)");
            return null;
        }
        // The elements are views into the document, so the whole walk has to finish before it is
        // disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.AddFile("must hold one level object, found " + JsonFields.Describe(doc.RootElement));
                return null;
            }
            // The list may already hold problems from elsewhere, so only its growth belongs to
            // this file: 4 before and 6 after gives 2. Problems in sub-levels fall into the same
            // count, on the root record.
            int before = errors.Count;
            var level = ReadLevel(doc.RootElement, "level", true, errors);
            level.ReadProblems = errors.Count - before;
            return level;
        }
    }

    /// <summary>"is not valid JSON (line L, column C: what is wrong)", counted from 1 as editors count.</summary>
    internal static string NotValidJson(JsonException e)
    {
        // The parser's message ends with its own position, counted from 0. That tail is cut
        // because the position is written again in front; if no marker is found, cut is -1 and the
        // message stays whole.
        var what = e.Message;
        int cut = what.IndexOf(" LineNumber:", System.StringComparison.Ordinal);
        if (cut < 0) cut = what.IndexOf(" Path:", System.StringComparison.Ordinal);
        if (cut > 0) what = what.Substring(0, cut);
        if (e.LineNumber is long line && e.BytePositionInLine is long column)
            what = "line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ", column " + (column + 1).ToString(CultureInfo.InvariantCulture) + ": " + what;
        return "is not valid JSON (" + what + ")";
    }

    // The largest grid's last place; a place inside the range but outside its own crate is named against the crate.
    private const int PlaceLimit = ContentLimits.MaxGridSide * ContentLimits.MaxGridSide - 1;

    private static string Index(int i) => "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Calls itself with isCatalogueEntry false for sub-levels, which is what stops the nesting at
    /// one step. Names such as the difficulty stay text here and are parsed by the validator.
    /// </summary>
    private static LevelRecord ReadLevel(JsonElement e, string entry, bool isCatalogueEntry, ContentErrors errors)
    {
        var f = new JsonFields(e, entry, errors);
        var level = new LevelRecord { Entry = entry };
        level.Name = f.String("name", null);
        // The record's initial value is handed in as the fallback, so the default is written in
        // LevelRecord alone.
        level.Difficulty = f.String("difficulty", level.Difficulty);
        level.CameraDistance = f.String("cameraDistance", level.CameraDistance);
        level.StartingTrayCount = f.Int("startingTrayCount", 1, min: 1, max: ContentLimits.MaxStartingTrays);

        if (f.TryGet("reward", out var reward))
        {
            if (reward.ValueKind == JsonValueKind.Object)
            {
                // The nested object gets its own JsonFields, so its messages carry the ".reward"
                // path and its field names are checked apart from the level's.
                var r = new JsonFields(reward, entry + ".reward", errors);
                level.Reward.Coins = r.Float("coins", 0f, min: 0f, max: ContentLimits.MaxRewardAmount);
                level.Reward.Caps = r.Float("caps", 0f, min: 0f, max: ContentLimits.MaxRewardAmount);
                level.Reward.Lives = r.Int("lives", 0, min: 0, max: ContentLimits.MaxRewardLives);
                r.RejectUnknown();
            }
            else f.Error("reward", "must be an object {\"coins\", \"caps\", \"lives\"}, found " + JsonFields.Describe(reward));
        }

        if (f.Array("trays", out var trays, required: true))
        {
            int c = 0;
            foreach (var composite in trays.EnumerateArray())
            {
                string ce = entry + ".trays" + Index(c);
                var list = new List<TrayRecord>();
                if (composite.ValueKind != JsonValueKind.Array)
                    errors.Add(ce, null, "must be a list of trays (a composite), found " + JsonFields.Describe(composite));
                else
                {
                    int t = 0;
                    foreach (var tray in composite.EnumerateArray())
                    {
                        var rec = ReadTray(tray, ce + Index(t), errors);
                        if (rec != null) list.Add(rec);
                        t++;
                    }
                }
                // A malformed composite still adds its empty list, which keeps the indexes in
                // level.Trays equal to those in the file; the validator builds its "trays[2]"
                // messages from them.
                level.Trays.Add(list);
                c++;
            }
        }

        // A missing or malformed layout is reported, but the record keeps the empty LayoutRecord
        // it was created with, so later code can loop over its containers without a null check.
        if (f.TryGet("layout", out var layout))
        {
            if (layout.ValueKind == JsonValueKind.Object) level.Layout = ReadLayout(layout, entry + ".layout", errors);
            else f.Error("layout", "must be an object {\"containers\": [...]}, found " + JsonFields.Describe(layout));
        }
        else f.Error("layout", "is missing");

        if (f.Array("subLevels", out var subs))
        {
            if (!isCatalogueEntry) f.Error("subLevels", "a sub-level cannot have sub-levels of its own");
            else
            {
                int s = 0;
                foreach (var sub in subs.EnumerateArray())
                {
                    // The path starts afresh without the parent's "level", giving
                    // "subLevels[0].trays[1]"; LevelBuilder also appends this entry to the source
                    // name of the sub-level.
                    string se = "subLevels" + Index(s);
                    if (sub.ValueKind == JsonValueKind.Object) level.SubLevels.Add(ReadLevel(sub, se, false, errors));
                    else errors.Add(se, null, "must be a level object, found " + JsonFields.Describe(sub));
                    // Counts malformed entries too, so a path names the position in the file even
                    // when an earlier entry was dropped from the list.
                    s++;
                }
            }
        }
        // RejectUnknown is the last call on a JsonFields in each reader, after its fields have
        // been asked for; read a new field above it.
        f.RejectUnknown();
        return level;
    }

    /// <summary>
    /// Accepts a bare type name or an object with a capacity. Null means the tray was unusable and
    /// has been reported, and the caller leaves it out of the composite.
    /// </summary>
    private static TrayRecord ReadTray(JsonElement e, string entry, ContentErrors errors)
    {
        if (e.ValueKind == JsonValueKind.String) return new TrayRecord { Entry = entry, Type = e.GetString() };
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(entry, null, "must be a drink type or {\"type\", \"capacity\"}, found " + JsonFields.Describe(e));
            return null;
        }
        var f = new JsonFields(e, entry, errors);
        // The capacity's fallback of 0 lies below the accepted minimum of 1, so 0 can only mean
        // that no usable capacity was given; the validator and the builder then put in the default
        // tray capacity.
        var tray = new TrayRecord
        {
            Entry = entry,
            Type = f.String("type", null, required: true),
            Capacity = f.Int("capacity", 0, min: 1, max: ContentLimits.MaxTrayPlaces),
        };
        f.RejectUnknown();
        return tray.Type == null ? null : tray;
    }

    private static LayoutRecord ReadLayout(JsonElement e, string entry, ContentErrors errors)
    {
        var f = new JsonFields(e, entry, errors);
        var layout = new LayoutRecord();
        if (f.Array("containers", out var containers, required: true))
        {
            int i = 0;
            foreach (var c in containers.EnumerateArray())
            {
                string ce = entry + ".containers" + Index(i++);
                if (c.ValueKind == JsonValueKind.Object) layout.Containers.Add(ReadContainer(c, ce, errors));
                else errors.Add(ce, null, "must be a container object, found " + JsonFields.Describe(c));
            }
        }
        f.RejectUnknown();
        return layout;
    }

    private static ContainerRecord ReadContainer(JsonElement e, string entry, ContentErrors errors)
    {
        // The id is fetched ahead of the other fields because it becomes part of the path, and
        // f.Entry then prefixes the drinks and gates inside: containers[0] "a".drinks[2].
        var id = IdOf(e);
        var f = new JsonFields(e, Named(entry, id), errors);
        var c = new ContainerRecord { Entry = f.Entry };
        c.Id = f.String("id", null, required: true);
        c.Position = f.Vector("position", ContentLimits.PositionLimit) ?? c.Position;
        c.Rotation = f.Vector("rotation", ContentLimits.RotationLimit) ?? c.Rotation;
        // IntPair fails for a missing size as well as a malformed one, and Has tells them apart. A
        // missing size keeps the record's default grid; a malformed one is marked UnreadSize, so
        // the validator does not judge places against a grid nobody wrote.
        if (f.IntPair("size", out int cols, out int rows, ContentLimits.MaxGridSide)) { c.Columns = cols; c.Rows = rows; }
        else if (f.Has("size")) c.Columns = c.Rows = ContainerRecord.UnreadSize;
        c.Frozen = f.Int("frozen", 0, min: 0, max: ContentLimits.MaxFrozenTurns);
        c.BlockedBy = f.Strings("blockedBy");
        c.TutorialStep = f.Int("tutorialStep", -1, min: -1, max: ContentLimits.MaxTutorialStep);
        if (f.Array("drinks", out var drinks))
        {
            int i = 0;
            foreach (var d in drinks.EnumerateArray())
            {
                var rec = ReadDrink(d, f.Entry + ".drinks" + Index(i++), errors);
                if (rec != null) c.Drinks.Add(rec);
            }
        }
        if (f.Array("gates", out var gates))
        {
            int i = 0;
            foreach (var g in gates.EnumerateArray())
            {
                string ge = f.Entry + ".gates" + Index(i++);
                if (g.ValueKind == JsonValueKind.Object) c.Gates.Add(ReadGate(g, ge, errors));
                else errors.Add(ge, null, "must be a gate object, found " + JsonFields.Describe(g));
            }
        }
        f.RejectUnknown();
        return c;
    }

    private static GateRecord ReadGate(JsonElement e, string entry, ContentErrors errors)
    {
        var f = new JsonFields(e, Named(entry, IdOf(e)), errors);
        var g = new GateRecord { Entry = f.Entry };
        g.Id = f.String("id", null, required: true);
        // Three outcomes are kept apart: no "place" gives NoPlace, which calls for an offset; an
        // unusable one gives UnreadPlace, which the validator passes over; anything else is an
        // index still to be held against the crate's own grid.
        g.Place = f.Has("place") ? f.Int("place", DrinkRecord.UnreadPlace, min: 0, max: PlaceLimit) : DrinkRecord.NoPlace;
        // The offset stays null when absent, unlike the outlet, because the validator and the
        // builder both ask whether one was given.
        g.Offset = f.Vector("offset", ContentLimits.OffsetLimit);
        g.Outlet = f.Vector("outlet", ContentLimits.OutletLimit) ?? GateRecord.DefaultOutlet;
        if (f.Array("queue", out var queue, required: true))
        {
            int i = 0;
            foreach (var d in queue.EnumerateArray())
            {
                var rec = ReadDrink(d, f.Entry + ".queue" + Index(i++), errors);
                if (rec != null) g.Queue.Add(rec);
            }
        }
        f.RejectUnknown();
        return g;
    }

    /// <summary>
    /// Serves both a container's drinks and a gate's queue. It reads the same fields for both, and
    /// the validator refuses those that have no use in a queue.
    /// </summary>
    private static DrinkRecord ReadDrink(JsonElement e, string entry, ContentErrors errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(entry, null, "must be a drink object, found " + JsonFields.Describe(e));
            return null;
        }
        var f = new JsonFields(e, Named(entry, IdOf(e)), errors);
        var d = new DrinkRecord { Entry = f.Entry };
        d.Id = f.String("id", null, required: true);
        d.Type = f.String("type", null, required: true);
        d.Place = f.Has("place") ? f.Int("place", DrinkRecord.UnreadPlace, min: 0, max: PlaceLimit) : DrinkRecord.NoPlace;
        d.Offset = f.Vector("offset", ContentLimits.OffsetLimit);
        d.Hidden = f.Bool("hidden", false);
        d.Greyed = f.Bool("greyed", false);
        d.Boxed = f.Bool("boxed", false);
        d.Frozen = f.Int("frozen", 0, min: 0, max: ContentLimits.MaxFrozenTurns);
        d.BlockedBy = f.Strings("blockedBy");
        d.Connected = f.String("connected", null);
        d.Explosive = f.Float("explosive", 0f, min: 0f, max: ContentLimits.MaxExplosiveSeconds);
        d.Neighbours = f.Strings("neighbours");
        f.RejectUnknown();
        return d;
    }

    /// <summary>
    /// Looks for the id without reporting anything, since the reader's own String("id") call does
    /// that. The object test has to come first: TryGetProperty throws on any other kind of element.
    /// </summary>
    private static string IdOf(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;

    /// <summary>
    /// Adds the id to the path when there is one, so that a message can be matched to the piece by
    /// name as well as by index.
    /// </summary>
    private static string Named(string entry, string id) => id == null ? entry : entry + " \"" + id + "\"";
}
