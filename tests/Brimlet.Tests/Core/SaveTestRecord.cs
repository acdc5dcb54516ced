using System.Text.Json;
using Tavrel.Core.SaveSystem;

namespace Tavrel.Brimlet.Tests.Core;

/// <summary>A small value record like the game's own: public fields to JSON and back.</summary>
public struct SaveTestRecord : ISavable
{
    public int Value;
    public string Name;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public SaveTestRecord(int value, string name = "") { Value = value; Name = name; }

    public string Save() => JsonSerializer.Serialize(this, Options);

    public void Load(string json) => this = JsonSerializer.Deserialize<SaveTestRecord>(json, Options);

    public static string Text(int value, string name = "") => new SaveTestRecord(value, name).Save();
}
