using System.Globalization;
using System.Text;

namespace Tavrel.Brimlet.Bench;

/// <summary>
/// A content folder whose catalogue is one generated stage six times the size of the authored ones: 20 crates of
/// 3×3 places, 180 drinks of twelve kinds, trays of 3. Everything else (tuning, quests, tutorial, scene) is the
/// game's own content, so the stage is played, drawn and set up as an authored one would be.
/// </summary>
public static class BigStage
{
    public const int Crates = 20, Columns = 5, Side = 3, TrayCapacity = 3;
    public const string File = "big_stage.json";

    private static readonly string[] Types =
    {
        "BLUE", "RED", "GREEN", "PURPLE", "YELLOW", "ORANGE", "PINK", "VIOLET", "LIGHT_GREEN", "BLUE_CAN", "RED_CAN", "GREEN_CAN",
    };

    // The board sits a little left of the middle: the undo button covers the front right corner.
    private const float CameraFar = 20f, BoardCentreX = -1.2f, BoardCentreZ = -3f;

    public static int Drinks => Crates * Side * Side;

    /// <summary>Writes the folder (replacing an older one) from the game's content folder and returns its path.</summary>
    public static string Write(string gameContentDir, string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Copy(gameContentDir, dir);
        var levels = Path.Combine(dir, "levels");
        foreach (var f in Directory.GetFiles(levels, "*.json")) System.IO.File.Delete(f);
        System.IO.File.WriteAllText(Path.Combine(levels, "catalogue.json"), "{ \"levels\": [\"" + File + "\"] }\n");
        System.IO.File.WriteAllText(Path.Combine(levels, File), Level());
        // The board is wider than the authored ones: the far camera frames it whole, and no tutorial points at
        // drinks it does not have.
        var scenePath = Path.Combine(dir, "scene.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(scenePath), null,
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        scene["camera"]!["far"] = CameraFar;
        System.IO.File.WriteAllText(scenePath, scene.ToJsonString());
        System.IO.File.WriteAllText(Path.Combine(dir, "tutorial.json"), "{ \"steps\": [] }\n");
        return dir;
    }

    // Kinds dealt round the places in turn, so every crate holds a mix and the trays' colours come from all over the board.
    private static string Level()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"Generated: ").Append(Drinks).Append(" drinks\",\n  \"difficulty\": \"EASY\",\n  \"cameraDistance\": \"FAR\",\n");
        sb.Append("  \"startingTrayCount\": 2,\n  \"trays\": [");
        int perType = Drinks / Types.Length, trays = Drinks / TrayCapacity;
        for (int t = 0; t < trays; t++) sb.Append(t > 0 ? ", " : "").Append("[\"").Append(Types[t % Types.Length]).Append("\"]");
        sb.Append("],\n  \"layout\": { \"containers\": [\n");
        int rows = (Crates + Columns - 1) / Columns, n = 0;
        const float pitchX = 3.75f, pitchZ = 3.75f;
        for (int c = 0; c < Crates; c++)
        {
            float x = BoardCentreX + (c % Columns - (Columns - 1) / 2f) * pitchX, z = BoardCentreZ + (c / Columns - (rows - 1) / 2f) * pitchZ;
            sb.Append("    { \"id\": \"c").Append(c).Append("\", \"position\": [").Append(x.ToString("0.##", inv)).Append(", 0, ").Append(z.ToString("0.##", inv))
                .Append("], \"size\": [").Append(Side).Append(", ").Append(Side).Append("], \"drinks\": [");
            for (int p = 0; p < Side * Side; p++, n++)
                sb.Append(p > 0 ? ", " : "").Append("{ \"id\": \"d").Append(n).Append("\", \"type\": \"").Append(Types[n % Types.Length]).Append("\", \"place\": ").Append(p).Append(" }");
            sb.Append("] }").Append(c < Crates - 1 ? "," : "").Append('\n');
        }
        sb.Append("  ] }\n}\n");
        if (perType * Types.Length != Drinks || perType % TrayCapacity != 0) throw new InvalidOperationException("the kinds do not fill whole trays");
        return sb.ToString();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) System.IO.File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
