/*
 * Builds the whole scene without a window from the repository's content folder and checks it from
 * several sides: its handlers and pools, the table's baked colours, the framing of each authored
 * stage, the start of attribution, the snapshot and a full run by the bot. Each scene test builds
 * its own scene and then steps frames, since start-up work such as the ad SDK's goes on after the
 * build returns. The last test needs no scene and feeds broken session files to the parser.
 */
using System.Numerics;
using System.Text.Json;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The real scene, built headless from the real content folder.</summary>
public class SceneBuilderTests : SpineTestBase
{
    private static string ContentDir => RepoContent();

    [Fact]
    public void The_real_scene_builds_and_runs_without_an_error_with_every_handler_in_place()
    {
        BuiltScene scene;
        // The capture spans both the build and the first 180 frames, so an error logged in either
        // one fails the test.
        using (var log = Log.Capture())
        {
            scene = SceneBuilder.Build(ContentDir);
            Step(180);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        Assert.Same(scene.GameManager, GameManager.Instance);
        var gm = scene.GameManager;
        Assert.True(gm.InputHandler && gm.LevelsHandler && gm.ObjectPoolHandler && gm.AudioManager && gm.UiHandler
            && gm.TutorialHandler && gm.CameraHandler && gm.QuestHandler);
        Assert.Same(scene.CollectionManager, CollectionManager.Instance);
        Assert.Equal(scene.Tuning.slots.count, scene.CollectionManager.Slots.Length);
        Assert.Equal(scene.Catalogue.Levels.Length, scene.LevelsHandler.Levels.Length);
        Assert.Equal(90f, gm.CoinsRequiredForRevival);
        // Banner from level 2 on, and a rewarded revive, need every ad kind switched on.
        Assert.True(scene.AdManager.bannerEnabled && scene.AdManager.interstitialEnabled && scene.AdManager.rewardedVideoEnabled);
        Assert.NotNull(scene.MainCamera);
        Assert.Same(scene.MainCamera, Camera.main);
        Assert.True(scene.MainCamera.orthographic);
        // Every tray template has its pool, and the effect sources theirs.
        foreach (var tray in scene.Catalogue.TrayTemplates)
            Assert.True(scene.Pools.CountAvailable(tray.GetInstanceID()) > 0 || scene.LevelsHandler.CurrentLevelObject != null);
        Assert.True(scene.Pools.CountAvailable(scene.AudioManager.sfxSourceTemplate.GetInstanceID()) > 0);
    }

    [Fact]
    public void The_table_is_drawn_unlit_with_the_scene_light_baked_into_its_colours()
    {
        var scene = SceneBuilder.Build(ContentDir);
        var table = scene.Root.transform.Find("Table").GetComponent<MeshRenderer>();
        Assert.Equal(ShaderKind.Unlit, table.sharedMaterial.shader);
        // The kit's floor mesh still holds the plain paint, so it serves as the reference: the
        // table must have the same number of vertex colours, each of them changed.
        var raw = Tavrel.Brimlet.Assets.AssetKit.Board.FloorMesh;
        Assert.Equal(raw.vertices.Length, table.mesh.colors.Length);
        // Lit from above by a light dimmer than white plus ambient: each plank is shaded, not left at its paint.
        for (int i = 0; i < raw.colors.Length; i++)
        {
            Assert.NotEqual(raw.colors[i], table.mesh.colors[i]);
            // Only the red channel is ranged; the lower bound keeps a vertex from being baked to
            // black.
            Assert.InRange(table.mesh.colors[i].X, 0.02f, 1f);
        }
    }

    [Fact]
    public void Every_authored_layout_with_its_trays_and_the_slot_row_fits_the_portrait_window()
    {
        var scene = SceneBuilder.Build(ContentDir);
        var camera = scene.MainCamera;
        var t = scene.Tuning;
        foreach (var level in scene.Catalogue.Levels)
        {
            // A level is itself a playable stage, so it is checked along with its sub-levels.
            var stages = new List<Tavrel.Brimlet.Levels.LevelData> { level };
            stages.AddRange(level.SubLevels);
            foreach (var stage in stages)
            {
                // Stages have their own camera distance, so the size is set before any point of
                // the stage is projected.
                camera.orthographicSize = t.camera.SizeFor(stage.CameraDistance);
                foreach (var item in stage.LevelObject.GetComponentsInChildren<Item>(true))
                {
                    InView(camera, item.transform.position, stage.Source + " " + item.name);
                    // The foot alone could be in view while the top is cut off, so a point 1.8
                    // higher is checked too.
                    InView(camera, item.transform.position + new Vector3(0f, 1.8f, 0f), stage.Source + " top of " + item.name);
                }
                // The active composite and the slot row, at both ends, with a drink standing in them.
                var slotMid = t.slots.position.ToVector3();
                // A row of n slots has n - 1 gaps, and the extra 0.5 leaves room for the half of a
                // drink beyond the last slot's centre. Five slots set 1 apart would give 4 / 2 +
                // 0.5 = 2.5 to each side of the middle.
                float half = t.slots.gap * (t.slots.count - 1) / 2f + 0.5f;
                InView(camera, slotMid - new Vector3(half, 0f, 0f), stage.Source + " left slot");
                InView(camera, slotMid + new Vector3(half, 1.8f, 0f), stage.Source + " right slot");
                var active = t.trays.active.ToVector3();
                // Two opposite corners, upper left and lower right, stand for the whole composite,
                // 3.6 wide and 1.8 high.
                InView(camera, active + new Vector3(-1.8f, 1.8f, 0f), stage.Source + " active tray");
                InView(camera, active + new Vector3(1.8f, 0f, 0f), stage.Source + " active tray");
            }
        }
    }

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the window, whatever its pixel size, and a point
    /// exactly on the edge still passes. The label names the stage and the piece, since one test
    /// makes many of these checks.
    /// </summary>
    private static void InView(Camera camera, Vector3 world, string what)
    {
        var v = camera.WorldToViewportPoint(world);
        Assert.True(v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f, what + " is off screen at viewport " + v);
    }

    [Fact]
    public void Attribution_in_the_real_scene_reads_started_only_once_the_ad_SDK_has_started_it()
    {
        var scene = SceneBuilder.Build(ContentDir);
        var attribution = scene.AdManager.AttributionManager;
        Assert.False(attribution.IsEnabled);
        // One frame is far short of the half second the ad SDK needs, so attribution must still be
        // off here; this shows that it waits for the SDK and not merely for the first frame.
        Step(1);
        Assert.False(attribution.IsEnabled);
        Assert.False(Tavrel.Engine.Sdk.Sdks.Attribution.IsStarted);

        Step(120); // the stand-in ad SDK is ready after half a second
        Assert.True(Tavrel.Engine.Sdk.Sdks.Attribution.IsStarted);
        Assert.True(attribution.IsEnabled);
    }

    [Fact]
    public void The_state_snapshot_names_what_a_player_sees()
    {
        var scene = SceneBuilder.Build(ContentDir);
        Step(300);
        using var doc = JsonDocument.Parse(StateSnapshot.Write(scene));
        var root = doc.RootElement;
        foreach (var key in new[] { "screen", "level", "subLevel", "slots", "trays", "queued", "board", "economy", "quest", "tutorial" })
            Assert.True(root.TryGetProperty(key, out _), "missing " + key);
        Assert.Equal(scene.Tuning.slots.count, root.GetProperty("slots").GetArrayLength());
        // A fresh save starts with full lives, and nothing in these 300 frames spends one.
        Assert.Equal(5, root.GetProperty("economy").GetProperty("lives").GetInt32());
    }

    [Fact]
    public void The_bot_wins_every_authored_stage_from_a_fresh_save_and_goes_on_into_random_stages()
    {
        // A fresh save runs the tutorial (its picture windows halt the board) and the quest screen after the
        // catalogue's last level; three random stages follow the authored ones.
        var scene = SceneBuilder.Build(ContentDir);
        int authored = 0;
        // Counts one stage for the level and one for each sub-level: levels with 0, 1 and 2
        // sub-levels make 1 + 2 + 3 = 6 stages, and the bot would then be asked for 9.
        foreach (var level in scene.Catalogue.Levels) authored += 1 + level.SubLevels.Length;
        var output = new StringWriter();
        int code = new BotRunner(output).Run(scene, 1, 0, authored + 3);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The bot's whole output is the failure message, so a lost stage can be read straight from
        // the test report.
        Assert.True(code == 0, output.ToString());
        Assert.Equal((authored + 3) + " passed, 0 failed", lines[^1]);
        Assert.StartsWith("level 1.0 won in ", lines[0]);
        // The last line is the summary, so the loop stops before it. The pattern refuses a count
        // of 0 taps, so a stage that ends without play does not pass as won.
        for (int i = 0; i < lines.Length - 1; i++)
            Assert.Matches(@"^level \d+\.\d+ won in [1-9]\d* taps, ", lines[i]);
    }

    /// <summary>
    /// The cases are an object where a list belongs, an entry without a time, an entry with a time
    /// but nothing to do, and a point with only one coordinate.
    /// </summary>
    [Theory]
    // text of the session file, what the message must name
    [InlineData("{}", "array")]
    [InlineData("[{\"tap\": \"b1\"}]", "\"at\"")]
    [InlineData("[{\"at\": 1}]", "entry 0")]
    [InlineData("[{\"at\": 1, \"x\": 3}]", "\"y\"")]
    public void A_bad_session_file_is_refused_with_the_entry_named(string text, string named)
    {
        var path = Path.Combine(DataDir, "session.json");
        // Writing a file does not create its folder, so the folder is made first; the call does
        // nothing if it is already there.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(path, text);
        // Assert.Throws wants this exact exception type, so a raw JSON or key lookup error
        // escaping from the parser would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => ReplayDriver.Parse(path));
        Assert.Contains(named, e.Message);
    }
}
