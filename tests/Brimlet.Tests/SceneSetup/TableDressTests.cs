using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The table and its mat dress the board without ever standing in front of a drink.</summary>
public sealed class TableDressTests : SpineTestBase
{
    [Theory]
    [MemberData(nameof(CameraFitTests.Windows), MemberType = typeof(CameraFitTests))]
    public void The_mat_lies_under_every_drink_whole_in_the_window_with_every_stage_on_it(int width, int height)
    {
        Screen.SetSize(width, height);
        var scene = SceneBuilder.Build(RepoContent());
        // Past the first stage's own zoom, so only the sizes set here move the camera.
        Step(120);
        var camera = scene.MainCamera;
        var mat = scene.Root.GetComponentInChildren<TableMat>();
        var table = scene.Root.transform.Find("Table").GetComponent<MeshRenderer>();
        var props = mat.transform.Find("Table Props").GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(props);
        var controls = Tavrel.Brimlet.UI.PlayScreenControls.On(width, height);
        var points = new List<Vector3>();
        foreach (var level in scene.Catalogue.Levels)
            foreach (var stage in new[] { level }.Concat(level.SubLevels))
            {
                camera.orthographicSize = CameraFit.Size(camera, scene.Tuning.camera.SizeFor(stage.CameraDistance), StagePoints(stage, points));
                Step();
                var where = $"{width}x{height} {stage.Source}";
                var bounds = mat.meshRenderer.bounds;
                // Flat under the crates' feet: nothing of the table can be drawn over a drink or its crate.
                Assert.True(bounds.max.Y < -BoardKit.CrateFloor && table.bounds.max.Y < -BoardKit.CrateFloor, where + ": the table dress rises to " + bounds.max.Y);
                // The mat shows whole: its sides and front edge are in the window, so it reads as a mat, not as paint.
                foreach (var corner in new[] { new Vector3(bounds.min.X, bounds.max.Y, bounds.min.Z), new Vector3(bounds.max.X, bounds.max.Y, bounds.min.Z) })
                {
                    var v = camera.WorldToViewportPoint(corner);
                    Assert.True(v.X > 0f && v.X < 1f && v.Y > 0f, where + ": the mat's front corner is off screen at " + v + " size " + camera.orthographicSize + " scale " + mat.transform.localScale);
                }
                // Every drink of the stage stands on it; the props beside it share no pixel with a drink or a control.
                var propsOnScreen = props.Select(r => OnScreen(camera, r.bounds.min, r.bounds.max)).ToArray();
                foreach (var item in stage.LevelObject.GetComponentsInChildren<Item>(true))
                {
                    var p = item.transform.position;
                    Assert.True(p.X > bounds.min.X && p.X < bounds.max.X && p.Z > bounds.min.Z && p.Z < bounds.max.Z,
                        where + ": " + item.name + " at " + p + " stands off the mat " + bounds.min + ".." + bounds.max);
                    var drink = OnScreen(camera, p - new Vector3(0.5f, 0f, 0.5f), p + new Vector3(0.5f, 2f, 0.5f));
                    foreach (var prop in propsOnScreen)
                        Assert.False(Overlap(drink, prop), where + ": a prop at " + prop + " touches " + item.name + " at " + drink);
                }
                foreach (var area in controls)
                    foreach (var prop in propsOnScreen)
                        Assert.False(Overlap(area.Rect, prop), where + ": a prop at " + prop + " lies under " + area.Name);
            }
    }

    // The screen rectangle round a world box, in pixels from the bottom-left.
    private static Rect OnScreen(Camera camera, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static List<Vector3> StagePoints(Tavrel.Brimlet.Levels.LevelData stage, List<Vector3> into)
    {
        into.Clear();
        foreach (var item in stage.LevelObject.GetComponentsInChildren<Item>(true))
        {
            into.Add(item.transform.position + new Vector3(-0.5f, 0f, 0f));
            into.Add(item.transform.position + new Vector3(0.5f, 2f, 0f));
        }
        return into;
    }
}
