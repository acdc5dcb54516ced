using System.Numerics;
using Tavrel.Brimlet.Content;

namespace Tavrel.Brimlet.Collectable;

/// <summary>A 3D vector as authored in content files.</summary>
[Serializable]
public sealed class TuningVector
{
    public float x, y, z;
    public TuningVector() { }
    public TuningVector(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3 ToVector3() => new Vector3(x, y, z);
}

[Serializable]
public sealed class DrinkTuning
{
    public float tweenInitialDelay = 0.12f;
    public float tweenCompressFactor = 0.3f;
    public float tweenCompressDuration = 0.12f;
    public float tweenJumpHeight = 2.5f;
    public float tweenRepositionDuration = 0.38f;
    public TuningVector angleForStandingBottles = new TuningVector(13f, 0f, 0f);
    public TuningVector angleForNormalBottles = new TuningVector(0f, 0f, 0f);
    public float hiddenLocalPosition_Y;
    public TuningVector hiddenItemLocalScale = new TuningVector(1.1f, 0.35f, 1.1f);
    public TuningVector enclosedItemLocalScale = new TuningVector(0.5f, 0.25f, 0.5f);
    public TuningVector scaleUpToReveal = new TuningVector(1.6f, 1.6f, 1.6f);
    public TuningVector defaultScale = new TuningVector(1f, 1f, 1f);
    public float defaultPosition_Y = 0.006f;
    public float offset = 2f;
    // The drink's size as the layout checks measure a board (a finger lands on what is drawn of the drink; these
    // stay the named size a level's geometry was checked with).
    public float colliderRadius = 0.45f;
    public float colliderHeight = 1.8f;
    // The contents slosh with motion: gain from movement to wobble, its fall per second (squared), its cap.
    // Tuned at 60 frames a second, where one jump fills the wobble and it settles within two seconds.
    public float liquidSensitivity = 150f;
    public float liquidDecayRate = 2.5f;
    public float liquidMaxAmplitude = 10f;
}

[Serializable]
public sealed class TrayTuning
{
    public float placeSpacing = 1.05f;
    public TuningVector posDeltaForCollectable = new TuningVector(0f, 0.15f, 0f);
    public float trayRepositionDuration = 0.5f;
    public float timeToCloseLid = 0.1f;
    public float trayPunchScaleDuration = 0.15f;
    public float lidClosedHeight = 1.9f;
    // How far over its closed place a lid starts its drop, at most: from the height the tray's lid resets leave it
    // (ten units) the first frames of the drop would be drawn at the top of the window, or past it.
    public float lidDropHeight = 1.5f;
}

[Serializable]
public sealed class ContainerTuning
{
    public int turnsRequiredToUnfreeze = 4;
    public float lidHeight = 2f;
}

[Serializable]
public sealed class GateTuning
{
    public float outletDistance = 1.1f;
    public float labelHeight = 1.6f;
}

/// <summary>Tuning of the drink, tray, container and gate templates (content/templates.json).</summary>
[Serializable]
public sealed class TemplateTuning
{
    public const string FILE_NAME = "templates.json";

    public DrinkTuning drink = new DrinkTuning();
    public TrayTuning tray = new TrayTuning();
    public ContainerTuning container = new ContainerTuning();
    public GateTuning gate = new GateTuning();

    /// <summary>Reads and checks the file; a bad value stops with a message naming the file, entry and field.</summary>
    public static TemplateTuning Load(string contentDirectory)
    {
        string path = Path.Combine(contentDirectory, FILE_NAME);
        var tuning = TuningFile.Read<TemplateTuning>(path);
        tuning.Validate(path);
        return tuning;
    }

    public void Validate(string source)
    {
        if (drink == null || tray == null || container == null || gate == null)
            throw new InvalidDataException($"{source}: the entries \"drink\", \"tray\", \"container\" and \"gate\" are required.");
        TuningFile.Require(source, "drink", "tweenCompressFactor", drink.tweenCompressFactor >= 0.1f && drink.tweenCompressFactor <= 0.9f, "must lie in [0.1, 0.9]");
        TuningFile.Require(source, "drink", "tweenRepositionDuration", drink.tweenRepositionDuration > 0f, "must be positive");
        TuningFile.Require(source, "drink", "tweenCompressDuration", drink.tweenCompressDuration >= 0f, "must not be negative");
        TuningFile.Require(source, "drink", "tweenInitialDelay", drink.tweenInitialDelay >= 0f, "must not be negative");
        TuningFile.Require(source, "drink", "colliderRadius", drink.colliderRadius > 0f, "must be positive");
        TuningFile.Require(source, "tray", "trayRepositionDuration", tray.trayRepositionDuration > 0f, "must be positive");
        TuningFile.Require(source, "tray", "timeToCloseLid", tray.timeToCloseLid >= 0f, "must not be negative");
        TuningFile.Require(source, "tray", "placeSpacing", tray.placeSpacing > 0f, "must be positive");
        TuningFile.Require(source, "tray", "lidDropHeight", tray.lidDropHeight >= 0f, "must not be negative");
        TuningFile.Require(source, "container", "turnsRequiredToUnfreeze", container.turnsRequiredToUnfreeze >= 0, "must not be negative");
    }
}
