/*
 * Loads the game's levels from disk, led by the catalogue, and gathers problems instead of
 * stopping at the first bad level. Read gets the list of names from ReadCatalogue, then passes
 * each file's text to LevelFileReader. All of them report through one ContentErrors, whose File
 * label must be set before the step it describes.
 */
using System.Globalization;
using System.Text.Json;

namespace Tavrel.Brimlet.Content;

/// <summary>Reads <c>levels/catalogue.json</c> and every level file it names, in play order.</summary>
public static class CatalogueReader
{
    public const string LevelsFolder = "levels";

    /// <summary>One level file of the catalogue: its name (relative to the levels folder) and its record.</summary>
    public readonly struct Entry
    {
        public readonly string File;
        public readonly LevelRecord Level;

        public Entry(string file, LevelRecord level)
        {
            File = file;
            Level = level;
        }
    }

    /// <summary>
    /// The levels in play order. Problems (a missing or malformed file, an empty catalogue) go to
    /// <paramref name="errors"/>; a level file that could not be parsed is left out of the result.
    /// </summary>
    public static List<Entry> Read(string contentDir, ContentErrors errors)
    {
        var result = new List<Entry>();
        string levelsDir = Path.Combine(contentDir, LevelsFolder);
        errors.File = LevelsFolder + "/" + CatalogueRecord.FileName;
        var catalogue = ReadCatalogue(Path.Combine(levelsDir, CatalogueRecord.FileName), errors);
        // Null means the catalogue was unusable and the reason is already reported, so the caller
        // gets an empty list.
        if (catalogue == null) return result;
        if (catalogue.Levels.Count == 0) errors.Add(null, "levels", "lists no levels (the game needs at least one)");

        for (int i = 0; i < catalogue.Levels.Count; i++)
        {
            var name = catalogue.Levels[i];
            // Set before the file is touched, so that messages added while it is parsed carry its
            // name, such as "levels/a.json".
            errors.File = LevelsFolder + "/" + name;
            string path = Path.Combine(levelsDir, name);
            if (!File.Exists(path))
            {
                errors.AddFile("is listed in " + CatalogueRecord.FileName + " (levels[" + i.ToString(CultureInfo.InvariantCulture) + "]) but does not exist");
                // Carrying on lets a single run report every missing or malformed level.
                continue;
            }
            var level = LevelFileReader.ReadText(File.ReadAllText(path), errors);
            if (level != null) result.Add(new Entry(name, level));
        }
        return result;
    }

    /// <summary>
    /// Returns null when the file is missing, is not JSON or has a root other than an object.
    /// Refused entries alone still give a record, holding the names that could be read.
    /// </summary>
    private static CatalogueRecord ReadCatalogue(string path, ContentErrors errors)
    {
        if (!File.Exists(path))
        {
            errors.AddFile("does not exist (it lists the levels in play order)");
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), LevelFileReader.Options); }
        catch (JsonException e)
        {
            errors.AddFile(LevelFileReader.NotValidJson(e));
            return null;
        }
        // The strings taken from the document are separate copies, so the record stays valid after
        // the document is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.AddFile("must be an object {\"levels\": [file names]}");
                return null;
            }
            var f = new JsonFields(doc.RootElement, null, errors);
            var record = new CatalogueRecord();
            if (f.Array("levels", out var levels, required: true))
            {
                // Counts refused entries too, so the message points at the place in the file: in
                // ["a.json", 5, "b.json"] the error names levels[1], and the record keeps the two
                // names in order.
                int i = 0;
                foreach (var e in levels.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())) record.Levels.Add(e.GetString());
                    else f.Error("levels[" + i.ToString(CultureInfo.InvariantCulture) + "]", "must be a level file name, found " + JsonFields.Describe(e));
                    i++;
                }
            }
            f.RejectUnknown();
            return record;
        }
    }
}
