/*
 * Checks that the size CameraFit gives the gameplay camera shows a stage whole, with nothing on
 * the board drawn over the holding row. The two theories work on stage templates: CameraFitPoints
 * gathers points from a temporary copy, CameraFit.Size turns them into an orthographic size, and
 * only then is anything projected, since projections use the size last set. GeneratedStages adds
 * drafted boards to the authored ones. The two facts step the live scene and resize the window in
 * play. Each test sets the window size before it builds the scene.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The gameplay camera frames every stage in every window shape from 9:21 portrait to 21:9 landscape.</summary>
public sealed class CameraFitTests : SpineTestBase
{
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 450, 1050 },  // 9:21
        { 480, 1040 },
        { 540, 960 },
        { 1080, 1080 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2520, 1080 }, // 21:9
    };

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the window whatever its pixel size, so one range
    /// test serves every window shape. Only X and Y are tested, not the depth.
    /// </summary>
    private static void InView(Camera camera, Vector3 world, string what)
    {
        var v = camera.WorldToViewportPoint(world);
        Assert.True(v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f, what + " is off screen at viewport " + v);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_authored_stage_its_trays_and_the_row_show_whole_in_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        var scene = SceneBuilder.Build(RepoContent());
        var camera = scene.MainCamera;
        var t = scene.Tuning;
        var trayHalf = BoardKitTrayHalf();
        foreach (var level in scene.Catalogue.Levels)
            foreach (var stage in new[] { level }.Concat(level.SubLevels))
            {
                // What the player must see, measured here from the stage itself: every drink foot to cap,
                // both tray places with a tray in them, both ends of the row.
                var must = new List<(Vector3, string)>();
                // Passing true takes in inactive drinks as well, since these are read from the
                // template and not from a stage in play.
                foreach (var item in stage.LevelObject.GetComponentsInChildren<Item>(true))
                {
                    // Two opposite corners stand for the drink: 0.4 to the left at the foot and
                    // 0.4 to the right at height 1.8. With both in view, the upright rectangle
                    // between them on screen is in view too.
                    must.Add((item.transform.position + new Vector3(-0.4f, 0f, 0f), item.name));
                    must.Add((item.transform.position + new Vector3(0.4f, 1.8f, 0f), "top of " + item.name));
                }
                foreach (var place in new[] { t.trays.active.ToVector3(), t.trays.next.ToVector3() })
                {
                    must.Add((place - new Vector3(trayHalf, 0f, 0f), "tray left end"));
                    must.Add((place + new Vector3(trayHalf, 1.8f, 0f), "tray right end"));
                }
                var slotMid = t.slots.position.ToVector3();
                // From the middle of the row to its outer edge: half the distance between the
                // first and last slot centres, plus 0.5 for the end slot itself. Five slots 1
                // apart would give 1 * 4 / 2 + 0.5 = 2.5.
                float half = t.slots.gap * (t.slots.count - 1) / 2f + 0.5f;
                must.Add((slotMid - new Vector3(half, 0f, 0f), "left slot"));
                must.Add((slotMid + new Vector3(half, 1.8f, 0f), "right slot"));

                var points = new List<Vector3>();
                CameraFitPoints(stage, scene, points);
                // The larger of the distance's size and the stage's own size goes in as the base,
                // and the points let the fit widen it for the window. The camera must have this
                // size before InView projects anything.
                camera.orthographicSize = CameraFit.Size(camera, MathF.Max(t.camera.SizeFor(stage.CameraDistance), stage.CameraSize), points);
                foreach (var (p, what) in must) InView(camera, p, $"{width}x{height} {stage.Source}: {what}");
                // Never closer than the portrait framing it was authored for.
                Assert.True(camera.orthographicSize >= t.camera.SizeFor(stage.CameraDistance));
            }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_on_the_board_of_any_authored_or_generated_stage_stands_in_front_of_the_holding_row(int width, int height)
    {
        Screen.SetSize(width, height);
        var scene = SceneBuilder.Build(RepoContent());
        var camera = scene.MainCamera;
        var slots = scene.CollectionManager.Slots;
        // The row as drawn: its shelf and pads, and a drink standing in each slot (what the row holds).
        var row = ScreenRect(camera, scene.CollectionManager.transform.Find("Shelf").GetComponent<MeshRenderer>());
        foreach (var slot in slots)
        {
            // Grows the row rectangle slot by slot. The pad adds its whole mesh, then the top of a
            // standing drink is added as a rectangle of no size, which stretches the union just
            // far enough to hold that point.
            row = Union(row, ScreenRect(camera, slot.GetComponent<MeshRenderer>()));
            var top = camera.WorldToScreenPoint(slot.transform.position + new Vector3(0f, BoardKit.SlotPadTop + 1.8f, 0f));
            row = Union(row, Rect.MinMaxRect(top.X, top.Y, top.X, top.Y));
        }
        var stages = new List<Tavrel.Brimlet.Levels.LevelData>();
        foreach (var level in scene.Catalogue.Levels) stages.AddRange(new[] { level }.Concat(level.SubLevels));
        // The generator is lazy, so the list runs it once and keeps the stages for both the count
        // and the loop. The count must reach the number of shapes, or the test could pass having
        // looked at hardly any drafted boards.
        var generated = GeneratedStages(scene).ToList();
        Assert.True(generated.Count >= Tavrel.Brimlet.Design.DraftShapes.Names.Length, "only " + generated.Count + " drafts came through the checks");
        stages.AddRange(generated);
        var points = new List<Vector3>();
        foreach (var stage in stages)
        {
            CameraFitPoints(stage, scene, points);
            camera.orthographicSize = CameraFit.Size(camera, MathF.Max(scene.Tuning.camera.SizeFor(stage.CameraDistance), stage.CameraSize), points);
            // Works on a copy, because lids and frost are switched below and the template must
            // stay as it was. The finally block destroys the copy at once, so stages don't pile up
            // in the scene.
            var layout = EngineObject.Instantiate(stage.LevelObject.gameObject);
            layout.SetActive(true);
            try
            {
                // Lids and frost as the stage starts: a lid over a frozen or blocked crate, frost over a frozen one.
                foreach (var c in layout.GetComponentsInChildren<ItemContainer>(true))
                {
                    c.ToggleBlockerLid(c.IsFrozen || c.IsBlockedFromTop);
                    if (c.FrostLook != null) c.FrostLook.SetActive(c.IsFrozen);
                }
                foreach (var r in layout.GetComponentsInChildren<MeshRenderer>(false))
                {
                    // A disabled renderer or one without a mesh draws nothing, so it can't cover
                    // the row. Inactive objects were already left out by the false passed above.
                    if (!r.enabled || r.mesh == null) continue;
                    var cover = ScreenRect(camera, r);
                    // Compares screen rectangles and not exact outlines, so a piece fails as soon
                    // as its bounding rectangle overlaps the row's, even where its mesh has a gap
                    // there.
                    Assert.False(BoardView.Overlap(cover, row), $"{width}x{height} {stage.Source}: {r.gameObject.name} under {r.transform.parent?.gameObject.name} covers y {cover.yMin:0} to {cover.yMax:0} px, over the row from y {row.yMin:0} px");
                }
            }
            finally
            {
                EngineObject.DestroyImmediate(layout);
            }
        }
    }

    // Boards of every shape the generator drafts, with the crate mechanics that stand tallest, built as the game
    // builds a level file that passed the layout check.
    private static IEnumerable<Tavrel.Brimlet.Levels.LevelData> GeneratedStages(Brimlet.SceneSetup.BuiltScene scene)
    {
        // The same check object is handed to the builder as its placement and is used again below
        // to check each record, so both work from one tuning.
        var check = new Tavrel.Brimlet.Content.LayoutGeometryCheck(scene.Tuning, new TemplateTuning());
        var builder = new Tavrel.Brimlet.Content.LevelBuilder(new CollectableTemplates(new TemplateTuning()), placement: check);
        var mechanics = new HashSet<string> { "frozen-crate", "locked-crate", "gates", "hidden" };
        foreach (var shape in Tavrel.Brimlet.Design.DraftShapes.Names)
            for (int seed = 0; seed < 3; seed++)
            {
                // Seeded per draft, so each shape and seed gives the same board on every run.
                // Build and ChooseTrays draw from this one generator in turn, so swapping them or
                // adding a draw between them changes the boards.
                var random = new Random(seed);
                var draft = Tavrel.Brimlet.Design.DraftBuilder.Build(shape, mechanics, 4, 24, random);
                // A shape that gives no draft, or a draft for which ChooseTrays returns a negative
                // number, is skipped without failing. The caller's count catches too many skips.
                if (draft == null || Tavrel.Brimlet.Design.DraftPlay.ChooseTrays(draft, random, 1) < 0) continue;
                draft.Name = "Draft " + shape;
                draft.Difficulty = "EASY";
                var errors = new Tavrel.Brimlet.Content.ContentErrors { File = shape };
                // The draft goes through its JSON text, so it is read the way a level file is.
                // Each later step runs only while the error list is empty, so a record that failed
                // to read is never validated and one that failed a check is never built.
                var record = Tavrel.Brimlet.Content.LevelFileReader.ReadText(draft.ToJson(), errors);
                if (errors.Count == 0) Tavrel.Brimlet.Content.LevelRecordValidator.Validate(record, errors);
                if (errors.Count == 0) check.Check(record, errors, Tavrel.Brimlet.Content.LevelRecordValidator.DefaultTrayCapacity);
                if (errors.Count == 0) yield return builder.Build(record, "generated " + shape + " " + seed);
            }
    }

    // The rectangle a renderer's mesh covers on screen: its vertices projected through the camera, as drawn.
    private static Rect ScreenRect(Camera camera, MeshRenderer r)
    {
        // Projects each vertex instead of the corners of a bounding box, which keeps the rectangle
        // tight for a tilted or rotated mesh. The infinite starting bounds are replaced by the
        // first vertex, so the mesh needs at least one.
        var vertices = r.mesh.vertices;
        var world = r.transform.localToWorldMatrix;
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            var s = camera.WorldToScreenPoint(Vector3.Transform(vertices[i], world));
            xMin = MathF.Min(xMin, s.X); xMax = MathF.Max(xMax, s.X);
            yMin = MathF.Min(yMin, s.Y); yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// The smallest rectangle that holds both: the lower of each minimum and the higher of each
    /// maximum. Any gap between the two counts as covered.
    /// </summary>
    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    // The points the game frames for a stage template, as the camera handler gathers them for a live stage.
    private static void CameraFitPoints(Tavrel.Brimlet.Levels.LevelData stage, Brimlet.SceneSetup.BuiltScene scene, List<Vector3> points)
    {
        // StagePoints reads the stage from the levels handler, so a live copy is made, set as the
        // current level for the one call and taken out again before it is destroyed.
        var layout = EngineObject.Instantiate(stage.LevelObject.gameObject);
        layout.SetActive(true);
        // As the set-up records them before the crates fly in.
        foreach (var c in layout.GetComponentsInChildren<ItemContainer>(true)) c.DefaultPosition = c.transform.position;
        try
        {
            var levels = scene.LevelsHandler;
            levels.currentLevelObject = layout.GetComponent<Tavrel.Brimlet.Levels.LevelObject>();
            CameraFit.StagePoints(levels, scene.CollectionManager, points);
            levels.currentLevelObject = null;
        }
        finally
        {
            EngineObject.DestroyImmediate(layout);
        }
    }

    /// <summary>
    /// Half the width, because the tray places are treated as tray centres and the ends are
    /// measured to either side.
    /// </summary>
    private static float BoardKitTrayHalf() => Tavrel.Brimlet.Assets.BoardKit.TrayWidth(3) / 2f;

    [Fact]
    public void The_quest_objects_stand_as_high_on_a_wide_window_as_on_a_phone()
    {
        Screen.SetSize(540, 960);
        var scene = SceneBuilder.Build(RepoContent());
        Step(2);
        var handler = scene.CameraHandler;
        var quest = handler.QuestCamera;
        // The portrait window gives the reference height and field of view, taken after two steps
        // so that the camera handler has run.
        float phone = quest.WorldToViewportPoint(handler.QuestFocus).Y;
        float phoneView = quest.fieldOfView;
        // The last size is the phone's again, which shows that the wide framing is undone on the
        // way back and doesn't build up over resizes.
        foreach (var (w, h) in new[] { (1920, 1080), (2520, 1080), (540, 960) })
        {
            Screen.SetSize(w, h);
            Step(2);
            // The wide view is narrowed (the neighbouring objects stay out) and tilted so the objects' foot keeps
            // its height above the home screen's buttons.
            if (w > h) Assert.True(quest.fieldOfView < phoneView, w + "x" + h + " view not narrowed");
            // The tolerance is a share of the window height: 0.005 is 5.4 pixels at a height of
            // 1080 and 4.8 at 960.
            Assert.InRange(quest.WorldToViewportPoint(handler.QuestFocus).Y, phone - 0.005f, phone + 0.005f);
        }
    }

    [Fact]
    public void A_narrow_window_frames_the_stage_from_its_start_and_follows_a_resize_in_play()
    {
        Screen.SetSize(480, 1040);
        var scene = SceneBuilder.Build(RepoContent());
        // Waits for a tray to become active, for at most 600 steps so that a stage that never
        // starts can't hang the test. The further 30 steps give the opening movement time to
        // settle.
        for (int i = 0; i < 600 && CollectionManager.Instance.ActiveTrays.Count == 0; i++) Step();
        Step(30);
        // Framed for where the crates land, not where they fly in from: the tray is big enough to play.
        var camera = scene.MainCamera;
        var tray = scene.LevelsHandler.CurrentCollectionTrays[0].trayMesh.bounds;
        // Viewport X is a share of the window width, so the difference between the two corners of
        // the bounds is the share the tray takes up.
        float across = camera.WorldToViewportPoint(tray.max).X - camera.WorldToViewportPoint(tray.min).X;
        Assert.True(across > 0.3f, "the tray takes only " + across + " of the width");
        Screen.SetSize(540, 960);
        Step(2);
        float portrait = scene.MainCamera.orthographicSize;
        // The width falls from 0.5625 of the height to 0.4. An orthographic size sets the visible
        // height, so it has to grow for the same width of board to stay in view.
        Screen.SetSize(400, 1000);
        Step(2);
        Assert.True(scene.MainCamera.orthographicSize > portrait, "zoomed out for the narrow window");
        foreach (var item in scene.LevelsHandler.CurrentLevelObject.GetComponentsInChildren<Item>(false))
            InView(scene.MainCamera, item.transform.position + new Vector3(0.4f, 0f, 0f), item.name);
    }
}
