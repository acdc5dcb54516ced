namespace Tavrel.Engine;

/// <summary>A file operation's failure in a player's words: the disk is full, read-only, or the path is refused.</summary>
public static class IoProblem
{
    public static string Describe(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (e is FileNotFoundException) return "the file does not exist";
        if (e is DirectoryNotFoundException) return "its folder does not exist";
        var m = e.Message;
        if (m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        if (m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("not enough space", StringComparison.OrdinalIgnoreCase)
            || m.Contains("Disk quota", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        return m;
    }
}
