/*
 * Holds the scene's adjustable numbers as plain nested objects whose field initialisers are the
 * defaults. SceneTuning.Load looks for scene.json in the given folder: without it the initialisers
 * stand as they are, otherwise the parsed object goes through Validate before the caller gets it.
 * Validate first makes sure that the sections and positions exist, then checks the numbers inside
 * them. After loading, CameraTuning.SizeFor turns a camera distance into one of three tuned sizes.
 */
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// Zero passes validation for each of these amounts; only negative values are refused.
/// </summary>
[Serializable]
public sealed class PriceTuning
{
    public float coinsRequiredForRevival = 90f;
    public float coinsRequiredToPurchaseLife = 30f;
    public int livesRequiredForRestart = 1;
}

[Serializable]
public sealed class SlotTuning
{
    /// <summary>
    /// This constant has to stay within the 2 to 9 that Validate accepts, since it is also the
    /// count used when there is no file.
    /// </summary>
    public int count = GameConstants.MAX_SLOT_SIZE;
    public float gap = 1.3f;
    /// <summary>Centre of the holding row.</summary>
    public TuningVector position = new TuningVector(0f, 0f, 6.2f);
}

[Serializable]
public sealed class TrayPlaceTuning
{
    public TuningVector active = new TuningVector(-2f, 0f, 8.4f);
    public TuningVector next = new TuningVector(2.6f, 0f, 8.4f);
    /// <summary>
    /// With the defaults this lies on the same z as the other two places, 13.4 units further along
    /// x than next (16 - 2.6).
    /// </summary>
    public TuningVector standby = new TuningVector(16f, 0f, 8.4f);
    public float flyInDuration = 0.25f;
    public int copiesPerTemplate = 2;
}

[Serializable]
public sealed class CameraTuning
{
    /// <summary>The point the gameplay camera looks at.</summary>
    public TuningVector target = new TuningVector(0.4f, 0f, 3.2f);
    /// <summary>Degrees the camera looks down from the horizon.</summary>
    public float pitch = 58f;
    public float distance = 40f;
    public float near = 8.2f;
    public float middle = 8.6f;
    public float far = 9.4f;

    /// <summary>
    /// The discard arm takes FAR and also any value outside the enum, so an unexpected distance
    /// gives far (9.4 by default) instead of throwing.
    /// </summary>
    public float SizeFor(CameraDistance d) => d switch
    {
        CameraDistance.NEAR => near,
        CameraDistance.MIDDLE => middle,
        _ => far,
    };
}

[Serializable]
public sealed class AudioTuning
{
    public int effectSources = 12;
}

[Serializable]
public sealed class BackdropTuning
{
    public float width = 60f;
    public float depth = 60f;
}

/// <summary>Tuning of the one scene: prices, slot row, tray places, camera framing, pool sizes (content/scene.json).</summary>
[Serializable]
public sealed class SceneTuning
{
    public const string FILE_NAME = "scene.json";

    public PriceTuning prices = new PriceTuning();
    public SlotTuning slots = new SlotTuning();
    public TrayPlaceTuning trays = new TrayPlaceTuning();
    public CameraTuning camera = new CameraTuning();
    public AudioTuning audio = new AudioTuning();
    public BackdropTuning backdrop = new BackdropTuning();

    /// <summary>Reads and checks the file; a missing file plays with the defaults.</summary>
    public static SceneTuning Load(string contentDirectory)
    {
        string path = Path.Combine(contentDirectory, FILE_NAME);
        // This return skips Validate, so a default changed to a value outside the rules would go
        // unnoticed here.
        if (!File.Exists(path)) return new SceneTuning();
        var tuning = TuningFile.Read<SceneTuning>(path);
        tuning.Validate(path);
        return tuning;
    }

    public void Validate(string source)
    {
        // Has to run before the other checks, which read through these references; an entry set to
        // null would otherwise end in a NullReferenceException that doesn't name the file.
        if (prices == null || slots == null || trays == null || camera == null || audio == null || backdrop == null)
            throw new InvalidDataException($"{source}: the entries \"prices\", \"slots\", \"trays\", \"camera\", \"audio\" and \"backdrop\" are required.");
        if (slots.position == null || trays.active == null || trays.next == null || trays.standby == null || camera.target == null)
            throw new InvalidDataException($"{source}: slots.position, trays.active, trays.next, trays.standby and camera.target are required.");
        // Each condition states what must hold, so a NaN, which fails every such comparison,
        // counts as a breach too.
        TuningFile.Require(source, "prices", "coinsRequiredForRevival", prices.coinsRequiredForRevival >= 0f, "must not be negative");
        TuningFile.Require(source, "prices", "coinsRequiredToPurchaseLife", prices.coinsRequiredToPurchaseLife >= 0f, "must not be negative");
        TuningFile.Require(source, "prices", "livesRequiredForRestart", prices.livesRequiredForRestart >= 0, "must not be negative");
        // One slot is no game at all: the first drink that misses a tray would end the attempt.
        TuningFile.Require(source, "slots", "count", slots.count >= 2 && slots.count <= 9, "must lie in [2, 9]");
        TuningFile.Require(source, "slots", "gap", slots.gap > 0f, "must be positive");
        TuningFile.Require(source, "trays", "flyInDuration", trays.flyInDuration > 0f, "must be positive");
        TuningFile.Require(source, "trays", "copiesPerTemplate", trays.copiesPerTemplate >= 1, "must be at least 1");
        // 90 looks straight down and is allowed; 0 would look level along the horizon and is not.
        TuningFile.Require(source, "camera", "pitch", camera.pitch > 0f && camera.pitch <= 90f, "must lie in (0, 90]");
        TuningFile.Require(source, "camera", "distance", camera.distance > 0f, "must be positive");
        TuningFile.Require(source, "camera", "near", camera.near > 0f, "must be positive");
        TuningFile.Require(source, "camera", "middle", camera.middle > 0f, "must be positive");
        TuningFile.Require(source, "camera", "far", camera.far > 0f, "must be positive");
        TuningFile.Require(source, "audio", "effectSources", audio.effectSources >= 1, "must be at least 1");
    }
}
