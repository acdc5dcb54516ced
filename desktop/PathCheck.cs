namespace Tavrel.Engine.Desktop;

/// <summary>Paths from the command line checked before a run depends on them, so a bad one is named up front.</summary>
public static class PathCheck
{
    /// <summary>The nearest folder on <paramref name="path"/>'s way up that is in fact a file, or null.</summary>
    public static string FileOnPath(string path)
    {
        for (var d = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return d;
        return null;
    }

    /// <summary>Null when a file can be written at <paramref name="path"/> (its folder is made as needed); else one line naming it.</summary>
    public static string OutputProblem(string path, string what)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"cannot write the {what} {full}: it is a folder";
        var file = FileOnPath(full);
        if (file != null) return $"cannot write the {what} {full}: {file} on its path is a file";
        return null;
    }
}
