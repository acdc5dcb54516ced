using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Reading and checking of the plain tuning files (templates, scene). Unlike the level files these stop at
/// the first bad value: they are few, small and hand-edited, and one message naming the field is enough.
/// </summary>
internal static class TuningFile
{
    /// <summary>The file parsed as <typeparamref name="T"/>; an empty file gives the defaults.</summary>
    /// <exception cref="InvalidDataException">The file is missing, is not JSON or holds a value of the wrong kind; the message names the file and the line.</exception>
    public static T Read<T>(string path) where T : class, new()
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException(path + ": the file is missing.");
        }
        try { return JsonUtility.FromJson<T>(text) ?? new T(); }
        catch (JsonFormatException e) { throw new InvalidDataException(path + ": " + e.Message, e); }
    }

    /// <summary>Stops with a message naming the file, entry and field when <paramref name="ok"/> is false.</summary>
    public static void Require(string source, string entry, string field, bool ok, string rule)
    {
        if (!ok) throw new InvalidDataException($"{source}: {entry}.{field} {rule}.");
    }
}
