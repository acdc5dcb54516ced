using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// Per-build identifiers issued by outside services (ad units, attribution tokens, social app id), read
/// once from <c>content/settings.json</c>. A missing or malformed file stops start-up with a message that
/// names the file and the field, because a build with a wrong ad unit would fail silently in the field.
/// </summary>
public sealed class BuildSettings
{
    public const string FILE_NAME = "settings.json";

    public string InterstitialAdUnitId { get; private set; }
    public string RewardedAdUnitId { get; private set; }
    public string BannerAdUnitId { get; private set; }
    public string AdMediationVendorName { get; private set; }
    public string AttributionAppToken { get; private set; }
    public string AttributionIapToken { get; private set; }
    public string AttributionLoginToken { get; private set; }
    public string SocialAppId { get; private set; }

    private static BuildSettings current;
    private static string contentDirectory;

    /// <summary>Folder that holds the authored content (the command line's --content); null: beside the program.</summary>
    public static string ContentDirectory
    {
        get => contentDirectory;
        set { contentDirectory = value; current = null; }
    }

    /// <summary>The settings of this build, read on first use.</summary>
    public static BuildSettings Current => current ??= Load(FindFile());

    /// <summary>Reads and checks a settings file.</summary>
    public static BuildSettings Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot be read (" + e.Message + ")", e);
        }
        return Parse(text, path);
    }

    /// <summary>Checks the text of a settings file; <paramref name="path"/> only names it in messages.</summary>
    public static BuildSettings Parse(string text, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new InvalidDataException(path + ": " + Tavrel.Brimlet.Content.LevelFileReader.NotValidJson(e), e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException(path + ": expected one JSON object");
            return new BuildSettings
            {
                InterstitialAdUnitId = Field(root, path, "interstitialAdUnitId", "^[0-9a-f]{16}$", "16 lowercase hexadecimal digits"),
                RewardedAdUnitId = Field(root, path, "rewardedAdUnitId", "^[0-9a-f]{16}$", "16 lowercase hexadecimal digits"),
                BannerAdUnitId = Field(root, path, "bannerAdUnitId", "^[0-9a-f]{16}$", "16 lowercase hexadecimal digits"),
                AdMediationVendorName = Field(root, path, "adMediationVendorName", @"^\S.*$", "a non-empty name"),
                AttributionAppToken = Field(root, path, "attributionAppToken", "^[0-9a-z]{12}$", "12 lowercase letters or digits"),
                AttributionIapToken = Field(root, path, "attributionIapToken", "^[0-9a-z]{6}$", "6 lowercase letters or digits"),
                AttributionLoginToken = Field(root, path, "attributionLoginToken", "^[0-9a-z]{6}$", "6 lowercase letters or digits"),
                SocialAppId = Field(root, path, "socialAppId", "^[0-9]{15}$", "15 decimal digits"),
            };
        }
    }

    private static string Field(JsonElement root, string path, string name, string pattern, string expected)
    {
        if (!root.TryGetProperty(name, out var value))
            throw new InvalidDataException(path + ": field \"" + name + "\" is missing (expected " + expected + ")");
        if (value.ValueKind != JsonValueKind.String)
            throw new InvalidDataException(path + ": field \"" + name + "\" must be a string of " + expected);
        var text = value.GetString();
        if (!Regex.IsMatch(text, pattern, RegexOptions.CultureInvariant))
            throw new InvalidDataException(path + ": field \"" + name + "\" is \"" + text + "\", expected " + expected);
        return text;
    }

    private static string FindFile()
    {
        if (contentDirectory != null)
        {
            var chosen = Path.Combine(contentDirectory, FILE_NAME);
            if (File.Exists(chosen)) return chosen;
        }
        // The build copies content/settings.json beside the program; a run from a source tree finds it above.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", FILE_NAME);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("content/" + FILE_NAME + " (the build settings) was not found beside the program"
            + (contentDirectory != null ? " nor in " + contentDirectory : ""));
    }
}
