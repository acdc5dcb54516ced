using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tavrel.Core.SaveSystem;

/// <summary>
/// Turns the records into the file's container text and replaces the file atomically: the new text goes to
/// a temporary file beside it and is then renamed over the old one, whose last good version is kept as the
/// backup. A crash or kill at any moment leaves a complete file behind.
/// </summary>
/// <remarks>
/// There is no flush to disk: a killed process loses nothing the system already holds, and the rename is
/// atomic. Only a power cut can leave the newest file short, and then the loader falls back to the backup,
/// losing at most the last few saves. Holding the quest button writes once a frame; a flush each time
/// would cost more than the whole frame.
/// </remarks>
internal static class SaveFileWriter
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    private static readonly UTF8Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private static readonly StringBuilder builder = new StringBuilder(1024);
    private static byte[] buffer = new byte[4096];

    // Escaped forms of the last texts seen, so an unchanged record is not escaped again on every save.
    private static readonly Dictionary<string, KeyValuePair<string, string>> escapeCache = new Dictionary<string, KeyValuePair<string, string>>();

    /// <summary>Builds the container text in UTF-8; the returned span is valid until the next call.</summary>
    public static ReadOnlySpan<byte> Encode(Dictionary<string, string> records, bool pretty)
    {
        var sb = builder.Clear();
        if (pretty)
        {
            sb.Append("{\n    \"keys\": [");
            AppendList(sb, records, keys: true, "\n        ", "\n    ");
            sb.Append("],\n    \"values\": [");
            AppendList(sb, records, keys: false, "\n        ", "\n    ");
            sb.Append("]\n}");
        }
        else
        {
            sb.Append("{\"keys\":[");
            AppendList(sb, records, keys: true, "", "");
            sb.Append("],\"values\":[");
            AppendList(sb, records, keys: false, "", "");
            sb.Append("]}");
        }

        int max = Utf8.GetMaxByteCount(sb.Length);
        if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
        int length = 0;
        foreach (var chunk in sb.GetChunks())
            length += Utf8.GetBytes(chunk.Span, buffer.AsSpan(length));
        return new ReadOnlySpan<byte>(buffer, 0, length);
    }

    private static void AppendList(StringBuilder sb, Dictionary<string, string> records, bool keys, string indent, string close)
    {
        bool first = true;
        foreach (var pair in records)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(indent);
            if (keys) AppendEscaped(sb, pair.Key);
            else AppendValue(sb, pair.Key, pair.Value);
        }
        if (!first) sb.Append(close);
    }

    /// <summary>
    /// Appends a record's text escaped. A text seen in two saves running is kept escaped for the next ones;
    /// one that changes with every save (coins while the quest button is held) is escaped straight into the
    /// file's text instead of into a copy that would be garbage by the next save.
    /// </summary>
    private static void AppendValue(StringBuilder sb, string key, string text)
    {
        if (escapeCache.TryGetValue(key, out var cached) && ReferenceEquals(cached.Key, text))
        {
            if (cached.Value != null) { sb.Append(cached.Value); return; }
            var escaped = new StringBuilder(text == null ? 4 : text.Length + 16);
            AppendEscaped(escaped, text);
            var value = escaped.ToString();
            escapeCache[key] = new KeyValuePair<string, string>(text, value);
            sb.Append(value);
            return;
        }
        escapeCache[key] = new KeyValuePair<string, string>(text, null);
        AppendEscaped(sb, text);
    }

    public static void ForgetCache() => escapeCache.Clear();

    /// <summary>Appends a JSON string literal; lone surrogates are escaped so no text is lost in UTF-8.</summary>
    public static void AppendEscaped(StringBuilder sb, string text)
    {
        if (text == null) { sb.Append("null"); return; }
        sb.Append('"');
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string escape = null;
            switch (c)
            {
                case '"': escape = "\\\""; break;
                case '\\': escape = "\\\\"; break;
                case '\n': escape = "\\n"; break;
                case '\r': escape = "\\r"; break;
                case '\t': escape = "\\t"; break;
                case '\b': escape = "\\b"; break;
                case '\f': escape = "\\f"; break;
                default:
                    if (c < ' ' || (char.IsSurrogate(c) && !IsPairedSurrogate(text, i)))
                        escape = "\\u" + ((int)c).ToString("x4");
                    else if (char.IsHighSurrogate(c))
                        i++;
                    break;
            }
            if (escape == null) continue;
            sb.Append(text, runStart, i - runStart).Append(escape);
            runStart = i + 1;
        }
        sb.Append(text, runStart, text.Length - runStart).Append('"');
    }

    private static bool IsPairedSurrogate(string s, int i)
        => char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
            : i > 0 && char.IsHighSurrogate(s[i - 1]);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The file it replaces is moved to
    /// <paramref name="displacedTo"/> (the backup, or a corrupt copy during recovery), or dropped when null.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, string displacedTo)
    {
        var temporary = TemporaryOf(path);
        try
        {
            WriteWhole(temporary, bytes);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
            WriteWhole(temporary, bytes);
        }
        if (displacedTo != null) Replace(path, displacedTo, sourceMayBeMissing: true);
        Replace(temporary, path, sourceMayBeMissing: false);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step (the old <paramref name="to"/> goes).</summary>
    private static void Replace(string from, string to, bool sourceMayBeMissing)
    {
        // rename(2) replaces its target atomically by itself; File.Move looks both names up first, which
        // costs more than the rename on every save.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            if (rename(from, to) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT && sourceMayBeMissing && !File.Exists(from)) return;
            // Anything odd is left to File.Move, whose exceptions say what went wrong.
        }
        else if (sourceMayBeMissing && !File.Exists(from)) return;
        File.Move(from, to, overwrite: true);
    }

    /// <summary>
    /// Creates <paramref name="path"/> new and writes it with three system calls; false, with nothing left
    /// behind, when that cannot be done (a leftover file, say), so the caller takes the general way. The
    /// general way locks the file and asks for its position besides: three calls more on every save.
    /// </summary>
    private static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        int fd = open(path, O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) return false;
        bool whole = true;
        int done = 0;
        while (done < bytes.Length)
        {
            nint n = write(fd, ref MemoryMarshal.GetReference(bytes.Slice(done)), bytes.Length - done);
            if (n > 0) { done += (int)n; continue; }
            if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
            whole = false;
            break;
        }
        if (close(fd) != 0) whole = false;
        if (whole) return true;
        // A short file must not be renamed over the good one: the general way writes it again or fails loudly.
        File.Delete(path);
        return false;
    }

    // Linux's open(2) flags and errors.
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_EXCL = 0x80, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, EINTR = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buf, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    private static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux() && TryWriteNew(path, bytes)) return;
        // The temporary file is renamed away after every save, so it is normally new; creating it new spares
        // the truncation a leftover would need.
        SafeFileHandle handle;
        try { handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
        catch (IOException) when (File.Exists(path)) { handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None); }
        using (handle) RandomAccess.Write(handle, bytes, 0);
    }

    // The names beside the save file, made once: saving twice a frame should not build them each time.
    private sealed class Names
    {
        public string path, backup, temporary;
    }

    private static Names names;

    public static string BackupOf(string path) => NamesOf(path).backup;

    public static string TemporaryOf(string path) => NamesOf(path).temporary;

    private static Names NamesOf(string path)
    {
        var n = names;
        if (n == null || !string.Equals(n.path, path, StringComparison.Ordinal))
            names = n = new Names { path = path, backup = path + BackupSuffix, temporary = path + TemporarySuffix };
        return n;
    }

    /// <summary>A fresh name beside the save file for keeping an unreadable copy.</summary>
    public static string CorruptCopyPath(string path, DateTime now)
    {
        var stem = path + CorruptSuffix + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = stem;
        for (int n = 1; File.Exists(candidate); n++) candidate = stem + "-" + n;
        return candidate;
    }
}
