/*
 * Holds the geometry used by the content checks against the running scene. It compares projected
 * points with the real camera, control rectangles with the areas kept free of the board, and the
 * refusals of the content command with those met while building the scene. Tests that damage
 * content work on a copied folder and delete it afterwards, whether they pass or not.
 */
using System.Numerics;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Content;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The geometry the content checks measure with agrees with the real scene it stands for.</summary>
public class PlayfieldGeometryTests : SpineTestBase
{
    [Fact]
    public void The_board_view_projects_as_the_real_camera_does_at_every_distance()
    {
        var scene = SceneBuilder.Build(ContentValidationTests.RepoContent());
        var check = new LayoutGeometryCheck(scene.Tuning, new Tavrel.Brimlet.Collectable.TemplateTuning());
        var camera = scene.MainCamera;
        foreach (var distance in new[] { CameraDistance.NEAR, CameraDistance.MIDDLE, CameraDistance.FAR })
        {
            // The real camera is set to the size tuned for this distance, with no fitting to a
            // stage, so that it matches the view the check makes for the same distance.
            camera.orthographicSize = scene.Tuning.camera.SizeFor(distance);
            var view = check.ViewFor(distance);
            // The origin alone would hide errors of scale, so the points also vary in side, height
            // and depth, with one far out at X 30. The two must agree within a hundredth of a
            // pixel.
            foreach (var p in new[] { Vector3.Zero, new Vector3(4f, 0f, -3f), new Vector3(-3f, 1.8f, 6f), new Vector3(30f, 0f, 2f) })
            {
                var real = camera.WorldToScreenPoint(p);
                var ours = view.ToScreen(p);
                Assert.True(MathF.Abs(real.X - ours.X) < 0.01f && MathF.Abs(real.Y - ours.Y) < 0.01f, distance + " " + p + ": camera " + real + ", view " + ours);
            }
        }
    }

    [Fact]
    public void Every_control_of_the_play_screen_lies_in_an_area_the_board_keeps_out_of()
    {
        var scene = SceneBuilder.Build(ContentValidationTests.RepoContent());
        Step(10);
        var panel = scene.UiHandler.gameUiPanel;
        scene.UiHandler.ShowGameUI(null);
        Step(120);
        // The areas are asked for at the current window size, because the control rectangles
        // compared with them are in screen pixels too.
        var areas = PlayScreenControls.On(Screen.width, Screen.height);
        var pieces = panel.GetComponentsInChildren<RectTransform>(false);
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            // The panel itself is only the container, and a piece without a Graphic draws nothing,
            // so neither has to fit in an area.
            if (piece == panel.transform || piece.GetComponent<Graphic>() == null) continue;
            var r = piece.GetScreenRect();
            // Both corners must lie in the same area. As areas are rectangles, the whole control
            // is then inside it; a control that straddles two areas fails.
            Assert.True(Array.Exists(areas, a => a.Rect.Contains(r.min) && a.Rect.Contains(r.max)),
                piece.gameObject.name + " at " + r + " is outside every area the content checks keep the board out of");
        }
    }

    [Theory]
    // a text of the first level file and what it becomes: a crate out of view, a grid too big to build
    [InlineData("\"position\": [0, 0, 3.05]", "\"position\": [20, 0, 3.05]")]
    [InlineData("\"size\": [3, 2]", "\"size\": [100000, 100000]")]
    public void The_game_refuses_at_start_what_verify_content_refuses_with_the_same_line(string find, string replace)
    {
        var dir = VerifyContentCommandTests.CopyOfAuthored();
        try
        {
            var level = Path.Combine(dir, "levels", "level_01.json");
            var text = File.ReadAllText(level);
            // Makes sure the text is really there. Replace would otherwise change nothing and the
            // test would run on a valid level.
            Assert.Contains(find, text);
            File.WriteAllText(level, text.Replace(find, replace));

            var errors = new StringWriter();
            Assert.Equal(1, Boot.VerifyContent(dir, new StringWriter(), errors));
            var line = errors.ToString().Trim();
            // One broken field must give one line only, so that it can be compared whole with the
            // problem list of the exception below.
            Assert.DoesNotContain("\n", line);
            Assert.StartsWith("levels/level_01.json: level.layout.containers[0] \"crate\": field ", line);

            // The game reads and checks its files on threads of their own as it starts: the same refusal reaches the scene.
            foreach (var preload in new[] { null, ContentPreload.Start(dir) })
            {
                var e = Assert.Throws<ContentException>(() => SceneBuilder.Build(dir, preload));
                Assert.Equal(new[] { line }, e.Problems);
                Assert.Equal("The content cannot be played: " + line, e.Message);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_settings_file_that_is_not_json_refuses_the_start_with_its_line()
    {
        var dir = VerifyContentCommandTests.CopyOfAuthored();
        try
        {
            var path = Path.Combine(dir, BuildSettings.FILE_NAME);
            // Takes away the comma after a value, so the parser stops at the opening quote of the
            // next name. That is the place the expected line and column give.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"8c3e51a07f92d4b6\",", "\"8c3e51a07f92d4b6\""));
            BuildSettings.ContentDirectory = dir;
            foreach (var preload in new[] { null, ContentPreload.Start(dir) })
            {
                // Broken JSON in the settings gives an InvalidDataException that starts with the
                // file's path, not the ContentException a refused level gives.
                var e = Assert.Throws<InvalidDataException>(() => Boot.Build(new GameOptions { ContentDir = dir }, preload));
                Assert.Equal(path + ": is not valid JSON (line 3, column 3: '\"' is invalid after a value. Expected either ',', '}', or ']'.)", e.Message);
            }
        }
        finally
        {
            // The directory is a static setting, so it is cleared before the folder goes;
            // otherwise later tests would look in a deleted folder.
            BuildSettings.ContentDirectory = null;
            Directory.Delete(dir, true);
        }
    }
}
