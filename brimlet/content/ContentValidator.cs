using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Tavrel.Brimlet.Content
{
    /// <summary>Checks a content folder without playing it (the <c>verify-content</c> command and start-up).</summary>
    public static class ContentValidator
    {
        /// <summary>Every problem found in the folder, one message each; empty when the content is good.</summary>
        public static List<string> VerifyAll(string contentDir) => VerifyAll(contentDir, LevelRecordValidator.DefaultTrayCapacity);

        public static List<string> VerifyAll(string contentDir, int defaultTrayCapacity)
        {
            var errors = new ContentErrors();
            if (!Directory.Exists(contentDir))
            {
                errors.File = contentDir;
                errors.AddFile("is not a folder");
                return new List<string>(errors.Messages);
            }
            var levels = CatalogueReader.Read(contentDir, errors);
            for (int i = 0; i < levels.Count; i++)
            {
                errors.File = CatalogueReader.LevelsFolder + "/" + levels[i].File;
                LevelRecordValidator.Validate(levels[i].Level, errors, defaultTrayCapacity);
            }
            CheckJson(contentDir, "scene.json", errors);
            CheckJson(contentDir, "templates.json", errors);
            return new List<string>(errors.Messages);
        }

        // Other readers own these files' meaning; here they only have to be JSON objects if present.
        private static void CheckJson(string contentDir, string name, ContentErrors errors)
        {
            string path = Path.Combine(contentDir, name);
            if (!File.Exists(path)) return;
            errors.File = name;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), LevelFileReader.Options);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) errors.AddFile("must hold one JSON object");
            }
            catch (JsonException e)
            {
                errors.AddFile("is not valid JSON (" + LevelFileReader.Shorten(e.Message) + ")");
            }
        }
    }
}
