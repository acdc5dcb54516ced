using System.Globalization;
using System.Text;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// The data folder one game holds for as long as it runs. Two games on one folder would each overwrite the
/// other's save, so the first takes an exclusive lock on a file in it; the operating system lets go of the lock
/// when the process ends in any way, so a killed game never keeps the next one out. Taking it also proves the
/// folder can be written, so a folder that cannot hold the save is refused before play rather than losing
/// progress in silence.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "brimlet.lock";

    private readonly FileStream lockFile;

    public string Path { get; }

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    /// <summary>
    /// Makes the folder if needed, locks it and checks it takes writes; null with <paramref name="problem"/>
    /// (one line naming the folder) when another game holds it or it cannot be a data folder.
    /// </summary>
    public static DataFolder TryTake(string path, out string problem)
    {
        path = System.IO.Path.GetFullPath(path);
        problem = null;
        if (File.Exists(path)) { problem = Refused(path, "it is a file"); return null; }
        var fileOnPath = PathCheck.FileOnPath(path);
        if (fileOnPath != null) { problem = Refused(path, fileOnPath + " on its path is a file"); return null; }

        FileStream stream = null;
        try
        {
            Directory.CreateDirectory(path);
            var lockPath = System.IO.Path.Combine(path, LockFileName);
            try
            {
                stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e) when (IsHeld(e))
            {
                problem = $"another Brimlet is already running on the data folder {path} (give this one its own with --data-dir DIR)";
                return null;
            }
            // The lock file holds the holder's process id, written at once: a full or read-only disk
            // shows itself here, before any progress depends on it.
            var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            stream.Flush();
            return new DataFolder(path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            problem = Refused(path, IoProblem.Describe(e));
            return null;
        }
    }

    private static string Refused(string path, string why) => $"cannot use {path} as the data folder: {why}";

    // Another holder's lock: the runtime reports the would-block error (Linux 11, macOS 35) or, on Windows, a
    // sharing violation; a read-only or missing folder fails the same call with other errors.
    private static bool IsHeld(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => lockFile.Dispose();
}
