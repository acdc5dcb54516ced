using System.Globalization;
using System.Text.Json;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Quest;

/// <summary>One real quest object of the authored row: its name, model and the caps each part costs.</summary>
public sealed class QuestObjectRecord
{
    public string Name = "";
    public string Model = "";
    public int[] Costs = new int[0];
}

/// <summary>
/// The authored quest row and tuning, read from <c>quests.json</c> in the content folder. Every problem names
/// the file, the entry and the field.
/// </summary>
public sealed class QuestContent
{
    public const string FileName = "quests.json";

    public List<QuestObjectRecord> Objects = new List<QuestObjectRecord>();
    public string LockedModel = QuestModels.Castle;
    public int NumberOfFakeLockedItemsToShow = 2;
    public float RateOfCapsConsumption = 5f;
    public int MinLevelToShowMetaProgress = 4;
    public float FlightDuration = 1f;
    public int MaxCapsFlyingAtATime = 50;
    public float MinTimeGapBetweenTwoCaps = 0.05f;
    public float TransitionDuration = 0.1f;
    public int TutorialStepIndex = -1;

    /// <summary>Reads the file of the folder; throws with every message when it is missing or wrong.</summary>
    public static QuestContent Load(string contentDir)
    {
        var errors = new ContentErrors { File = FileName };
        var path = Path.Combine(contentDir, FileName);
        QuestContent content = null;
        if (!File.Exists(path)) errors.AddFile("is missing (looked in '" + contentDir + "')");
        else content = ReadText(File.ReadAllText(path), errors);
        if (errors.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, errors.Messages));
        return content;
    }

    /// <summary>Reads the text of a quests file; problems go to <paramref name="errors"/>.</summary>
    public static QuestContent ReadText(string json, ContentErrors errors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, LevelFileReader.Options); }
        catch (JsonException e)
        {
            errors.AddFile(LevelFileReader.NotValidJson(e));
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.AddFile("must hold one object, found " + JsonFields.Describe(doc.RootElement));
                return null;
            }
            return Read(doc.RootElement, errors);
        }
    }

    private static QuestContent Read(JsonElement root, ContentErrors errors)
    {
        var c = new QuestContent();
        var f = new JsonFields(root, "quests", errors);
        c.RateOfCapsConsumption = f.Float("rateOfCapsConsumption", c.RateOfCapsConsumption, 0.01f);
        c.MinLevelToShowMetaProgress = f.Int("minLevelToShowMetaProgress", c.MinLevelToShowMetaProgress, 0);
        c.FlightDuration = f.Float("flightDuration", c.FlightDuration, 0.05f);
        c.MaxCapsFlyingAtATime = f.Int("maxCapsFlyingAtATime", c.MaxCapsFlyingAtATime, 1);
        c.MinTimeGapBetweenTwoCaps = f.Float("minTimeGapBetweenTwoCaps", c.MinTimeGapBetweenTwoCaps, 0f);
        c.TransitionDuration = f.Float("transitionDuration", c.TransitionDuration, 0.01f);
        c.TutorialStepIndex = f.Int("tutorialStepIndex", c.TutorialStepIndex, -1);
        // The finishing of the last real object looks at the entry after it: at least one teaser must follow.
        c.NumberOfFakeLockedItemsToShow = f.Int("numberOfFakeLockedItemsToShow", c.NumberOfFakeLockedItemsToShow, 1);
        c.LockedModel = Model(f, "lockedModel", c.LockedModel);

        if (f.Array("objects", out var list, required: true))
        {
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = "objects[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (e.ValueKind != JsonValueKind.Object) errors.Add(entry, null, "must be an object, found " + JsonFields.Describe(e));
                else c.Objects.Add(ReadObject(e, entry, errors));
                i++;
            }
            if (i == 0) f.Error("objects", "must list at least one quest object");
        }
        f.RejectUnknown();
        return c;
    }

    private static QuestObjectRecord ReadObject(JsonElement e, string entry, ContentErrors errors)
    {
        var f = new JsonFields(e, entry, errors);
        var r = new QuestObjectRecord { Name = f.String("name", "", required: true) };
        if (r.Name.Length > 0)
        {
            // Later messages name the object as well as its place in the list.
            f = new JsonFields(e, entry + " \"" + r.Name + "\"", errors);
            f.String("name", "");
        }
        r.Model = Model(f, "model", "", required: true);
        var costs = new List<int>();
        if (f.Array("costs", out var list, required: true))
        {
            int k = 0;
            foreach (var c in list.EnumerateArray())
            {
                // Every part needs at least one cap: a part of 0 would finish before it was seen.
                if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var v) && v >= 1) costs.Add(v);
                else f.Error("costs[" + k.ToString(CultureInfo.InvariantCulture) + "]", "must be a whole number of caps of at least 1, found " + JsonFields.Describe(c));
                k++;
            }
            if (r.Model.Length > 0 && QuestModels.Exists(r.Model))
            {
                int parts = QuestModels.PartCount(r.Model);
                if (k != parts) f.Error("costs", "must give one cost per part: model \"" + r.Model + "\" has " + parts + " parts, found " + k);
            }
        }
        r.Costs = costs.ToArray();
        f.RejectUnknown();
        return r;
    }

    private static string Model(JsonFields f, string field, string fallback, bool required = false)
    {
        var model = f.String(field, fallback, required);
        if (model.Length > 0 && !QuestModels.Exists(model))
        {
            f.Error(field, "must be one of " + string.Join(", ", QuestModels.Names) + ", found \"" + model + "\"");
            return fallback;
        }
        return model;
    }
}
