using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels
{
    /// <summary>The saved position in the catalogue: the last completed (or stepped-back-to) stage.</summary>
    public struct GameLevelSaveData : ISavable
    {
        public int LastLoadedLevel;
        public int LastLoadedSubLevel;

        public GameLevelSaveData(int lastLoadedLevel, int lastLoadedSubLevel)
        {
            LastLoadedLevel = lastLoadedLevel;
            LastLoadedSubLevel = lastLoadedSubLevel;
        }

        public string Save()
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = Application.isEditor }))
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(LastLoadedLevel), LastLoadedLevel);
                w.WriteNumber(nameof(LastLoadedSubLevel), LastLoadedSubLevel);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>Both fields come from the text; one the text lacks becomes 0.</summary>
        public void Load(string json)
        {
            LastLoadedLevel = 0;
            LastLoadedSubLevel = 0;
            if (string.IsNullOrEmpty(json)) return;
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            LastLoadedLevel = ReadInt(root, nameof(LastLoadedLevel));
            LastLoadedSubLevel = ReadInt(root, nameof(LastLoadedSubLevel));
        }

        private static int ReadInt(JsonElement root, string name) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", LastLoadedLevel, LastLoadedSubLevel);
    }
}
