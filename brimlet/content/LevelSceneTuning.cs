/*
 * Turns two sections of a JSON scene file into camera sizes, tray places and level-building
 * numbers, then hands part of them to live handlers. Load starts from the field defaults,
 * overwrites what the file gives and gathers field errors from both sections before it throws. The
 * two Apply overloads push the result into the levels handler and the camera handler. Place pitch,
 * tray capacity and pool size go through neither overload, so code that needs them reads the
 * fields.
 */
using System.Numerics;
using System.Text.Json;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// The "camera" and "levels" sections of <c>content/scene.json</c>: camera sizes per distance, the tray
/// places, the fly-in time, and how the layouts and trays are built. Other sections belong to other readers.
/// </summary>
public sealed class LevelSceneTuning
{
    public const string FILE_NAME = "scene.json";

    public float NearSize = 8f, MiddleSize = 9.5f, FarSize = 11f;
    public float PlacePitch = LevelBuilder.DefaultPlacePitch;
    public int TrayCapacity = LevelRecordValidator.DefaultTrayCapacity;
    public int TrayPoolSize = 2;
    public float FlyInDuration = 0.25f;
    public Vector3 ActiveTrayPlace = new Vector3(-1f, 0f, 7f);
    public Vector3 NextTrayPlace = new Vector3(4f, 0f, 7f);
    public Vector3 StandbyTrayPlace = new Vector3(14f, 0f, 7f);

    /// <summary>Reads the two sections; a missing file or key keeps its default.</summary>
    /// <exception cref="ContentException">A key has a value of the wrong kind.</exception>
    public static LevelSceneTuning Load(string contentDir)
    {
        var tuning = new LevelSceneTuning();
        string path = Path.Combine(contentDir, FILE_NAME);
        if (!File.Exists(path)) return tuning;
        var errors = new ContentErrors { File = FILE_NAME };
        JsonDocument doc;
        // Text that does not parse ends the load here with a single message, since there are no
        // fields to check.
        try { doc = JsonDocument.Parse(File.ReadAllText(path), LevelFileReader.Options); }
        catch (JsonException e) { throw new ContentException(new[] { FILE_NAME + ": " + LevelFileReader.NotValidJson(e) }); }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // values must be copied out inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // A section that is absent or not an object is passed over, and its defaults stay.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("camera", out var camera) && camera.ValueKind == JsonValueKind.Object
                && camera.TryGetProperty("orthoSizes", out var sizes) && sizes.ValueKind == JsonValueKind.Object)
            {
                var f = new JsonFields(sizes, "camera.orthoSizes", errors);
                // The current value is passed as the fallback: a file with only FAR set to 12
                // gives 8, 9.5 and 12.
                tuning.NearSize = f.Float("NEAR", tuning.NearSize, 0f);
                tuning.MiddleSize = f.Float("MIDDLE", tuning.MiddleSize, 0f);
                tuning.FarSize = f.Float("FAR", tuning.FarSize, 0f);
                // Comes after the last read of the section; a new key needs its own read above
                // this call.
                f.RejectUnknown();
            }
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Object)
            {
                var f = new JsonFields(levels, "levels", errors);
                tuning.PlacePitch = f.Float("placePitch", tuning.PlacePitch, 0.1f);
                tuning.TrayCapacity = f.Int("trayCapacity", tuning.TrayCapacity, 1);
                tuning.TrayPoolSize = f.Int("trayPoolSize", tuning.TrayPoolSize, 0);
                tuning.FlyInDuration = f.Float("flyInDuration", tuning.FlyInDuration, 0f);
                // A null result means no usable vector, so the default place stays.
                tuning.ActiveTrayPlace = f.Vector("activeTrayPlace") ?? tuning.ActiveTrayPlace;
                tuning.NextTrayPlace = f.Vector("nextTrayPlace") ?? tuning.NextTrayPlace;
                tuning.StandbyTrayPlace = f.Vector("standbyTrayPlace") ?? tuning.StandbyTrayPlace;
                f.RejectUnknown();
            }
        }
        // Throwing before the return keeps a partly read tuning from reaching the caller.
        if (errors.Count > 0) throw new ContentException(errors.Messages);
        return tuning;
    }

    /// <summary>
    /// Builds a new array from the sizes as they stand now; later changes to the fields do not
    /// reach it.
    /// </summary>
    public CameraConfig[] CameraConfigs() => new[]
    {
        new CameraConfig(CameraDistance.NEAR, NearSize),
        new CameraConfig(CameraDistance.MIDDLE, MiddleSize),
        new CameraConfig(CameraDistance.FAR, FarSize),
    };

    /// <summary>Gives the levels handler its three tray places (children of its object) and fly-in time.</summary>
    public void Apply(LevelsHandler handler)
    {
        // Each call creates three new place objects, so applying twice to one handler leaves the
        // earlier three under it.
        handler.ActiveTrayDestinationTransform = Place(handler, "Active Tray Place", ActiveTrayPlace);
        handler.NextTrayDestinationTransform = Place(handler, "Next Tray Place", NextTrayPlace);
        handler.StandbyTrayDestinationTransform = Place(handler, "Standby Tray Place", StandbyTrayPlace);
        handler.LevelObjFlyInDuration = FlyInDuration;
    }

    public void Apply(CameraHandler camera) => camera.CameraConfigs = CameraConfigs();

    private static Transform Place(LevelsHandler handler, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(handler.transform, false);
        // Set after parenting, so the configured place is a world position and the handler's own
        // offset is not added.
        go.transform.position = position;
        return go.transform;
    }
}
