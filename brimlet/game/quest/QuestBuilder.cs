using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;
using static Tavrel.Brimlet.UI.UiKit;

namespace Tavrel.Brimlet.Quest;

/// <summary>What <see cref="QuestBuilder.Build"/> made, for the scene builder to wire and for tests.</summary>
public sealed class QuestScene
{
    public QuestHandler Handler;
    /// <summary>The camera of the quest screens (the one given, or one made here when none was).</summary>
    public Camera QuestCamera;
    /// <summary>Where the quest camera looks: the foot of the current object.</summary>
    public Vector3 CameraTarget;
    public QuestBottleCap[] CapTemplates;
    public QuestProgressionPanel ProgressionPanel;
    public MetaShowcasePanel ShowcasePanel;
}

/// <summary>
/// Builds the meta-progression layer of the scene: the quest handler with its row of objects and teasers,
/// the island they stand on, the pools of flying caps, and the quest pieces of the two quest windows.
/// Everything is made inactive or under an inactive scene root, so creation runs when the scene starts.
/// </summary>
public static class QuestBuilder
{
    /// <summary>Far below the board, so the gameplay camera never sees the quest scene.</summary>
    public static readonly Vector3 QuestArea = new Vector3(0f, -400f, 0f);
    public const float ROW_DISTANCE = 20f;
    public const float CAMERA_FIELD_OF_VIEW = 36f;
    public const int CAPS_PER_POOL = 24;
    private static readonly int[] CapTypes = { 1, 2, 5, 6 };
    private static readonly Color Sky = new Color(0.55f, 0.8f, 0.96f);

    /// <summary>
    /// The scene builder's entry: the quest layer from <c>quests.json</c> of the scene's content folder, looking
    /// through the camera handler's quest camera (one is made and handed to it when it has none), with the
    /// cap pools in the scene's pool handler and the quest pieces on the screen flow's windows.
    /// </summary>
    public static QuestHandler Build(Transform parent, BuiltScene scene)
    {
        var content = QuestContent.Load(scene.ContentDir);
        var camera = scene.CameraHandler ? scene.CameraHandler.QuestCamera : null;
        var built = BuildLayer(parent, content, camera, scene.Pools, scene.UiHandler);
        if (scene.CameraHandler && !camera) scene.CameraHandler.QuestCamera = built.QuestCamera;
        if (scene.CameraHandler)
        {
            scene.CameraHandler.QuestFocus = built.CameraTarget;
            scene.CameraHandler.HasQuestFocus = true;
        }
        return built.Handler;
    }

    /// <summary>
    /// Builds under <paramref name="parent"/>. <paramref name="questCamera"/> may be none (one is made, looking at
    /// the quest area); <paramref name="pools"/> gets the flying-cap pools; <paramref name="ui"/> gives the quest
    /// windows (made here on its canvas when it has none). The quest camera's object is switched on only while
    /// the row is shown, so it must carry nothing else.
    /// </summary>
    public static QuestScene BuildLayer(Transform parent, QuestContent content, Camera questCamera, ObjectPoolHandler pools,
        UiHandler ui, AudioClip partBuiltSfx = null)
    {
        content ??= new QuestContent();
        partBuiltSfx ??= AssetKit.Sounds.PartBuilt;
        var scene = new QuestScene();

        var root = new GameObject("Quest");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        var handler = root.AddComponent<QuestHandler>();
        scene.Handler = handler;

        questCamera ??= CreateCamera(parent);
        scene.QuestCamera = questCamera;
        handler.SetQuestCamera(questCamera);

        // The row stands in front of the camera, turned to face it; the carousel spreads it sideways.
        var camT = questCamera.transform;
        var target = camT.position + camT.forward * ROW_DISTANCE;
        var forwardFlat = Vector3.Normalize(new Vector3(camT.forward.X, 0f, camT.forward.Z) + new Vector3(0f, 0f, 1e-6f));
        var yaw = MathF.Atan2(forwardFlat.X, forwardFlat.Z) * Quat.Rad2Deg;
        // The objects' middle sits a little above the view's centre, leaving the lower screen to the buttons.
        var foot = target - new Vector3(0f, 2.0f, 0f);
        scene.CameraTarget = foot;

        var row = new GameObject("Quest objects");
        row.transform.SetParent(root.transform, false);
        row.transform.position = foot;
        row.transform.rotation = Quat.Euler(0f, yaw, 0f);

        var templates = new GameObject("Quest templates");
        templates.SetActive(false);
        templates.transform.SetParent(root.transform, false);

        for (int i = 0; i < content.Objects.Count; i++)
        {
            var record = content.Objects[i];
            var quest = QuestObjectFactory.Create(record.Name, record.Model, record.Costs, row.transform, partBuiltSfx);
            Zoom(quest);
            handler.questObjects.Add(quest);
        }
        var locked = QuestObjectFactory.Create("Coming soon", content.LockedModel, null, templates.transform, partBuiltSfx, withLock: true);
        Zoom(locked);
        handler.lockedObject = locked;
        handler.numberOfFakeLockedItemsToShow = content.NumberOfFakeLockedItemsToShow;
        handler.rateOfCapsConsumption = MathF.Max(0.01f, content.RateOfCapsConsumption);
        handler.minLevelToShowMetaProgress = content.MinLevelToShowMetaProgress;
        handler.tutorialStepIndex = Math.Max(-1, content.TutorialStepIndex);
        handler.flightDuration = content.FlightDuration;
        handler.maxCapsFlyingAtATime = content.MaxCapsFlyingAtATime;
        handler.minTimeGapBetweenTwoCaps = content.MinTimeGapBetweenTwoCaps;
        handler.transitionDuration = content.TransitionDuration;

        scene.CapTemplates = CreateCapTemplates(templates.transform);
        handler.questBottleCapRefs = scene.CapTemplates;
        if (pools)
            for (int i = 0; i < scene.CapTemplates.Length; i++)
                pools.pools.Add(new Pool { template = scene.CapTemplates[i], size = CAPS_PER_POOL });

        var island = CreateIsland(root.transform, foot, yaw);
        handler.objectsPartOfQuestProgress = new[] { island, questCamera.gameObject };

        if (ui) BuildWindows(ui, handler, scene);
        root.SetActive(true);
        return scene;
    }

    // Model units times scale that fit between the row's foot and the quest screen's progress bar, with
    // room above a finished top for the percentage bubble of the part being built.
    private const float MaxZoomedHeight = 4.7f;
    private const float ZoomScale = 1.42f, RestScale = 1.3f;

    // Short objects take the full zoom; a tall one is zoomed only as far as it fits, so its top part and
    // the bubble over it stay in view instead of under the title and the progress bar.
    private static void Zoom(QuestObject quest)
    {
        float zoom = MathF.Min(ZoomScale, MaxZoomedHeight / MathF.Max(0.01f, ModelHeight(quest)));
        quest.defaultLocalScale = new Vector3(zoom * RestScale / ZoomScale);
        quest.localScaleToZoomInto = new Vector3(zoom);
        quest.transform.localScale = quest.defaultLocalScale;
        quest.scalingDuration = 0.6f;
    }

    /// <summary>Height of the finished model above its foot, in its own units.</summary>
    internal static float ModelHeight(QuestObject quest)
    {
        float top = 0f;
        for (int i = 0; i < quest.PartCount; i++)
        {
            var part = quest.GetPart(i);
            var mesh = part && part.renderer ? part.renderer.mesh : null;
            if (mesh != null) top = MathF.Max(top, part.transform.localPosition.Y + mesh.boundsMax.Y);
        }
        return top;
    }

    private static Camera CreateCamera(Transform parent)
    {
        var go = new GameObject("Quest camera");
        go.transform.SetParent(parent, false);
        go.transform.position = QuestArea + new Vector3(0f, 5.6f, -ROW_DISTANCE + 0.5f);
        go.transform.LookAt(QuestArea + new Vector3(0f, 2.2f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.depth = 5f;
        camera.backgroundColor = Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    private static GameObject CreateIsland(Transform parent, Vector3 foot, float yaw)
    {
        var go = new GameObject("Quest island");
        go.transform.SetParent(parent, false);
        go.transform.position = foot;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var b = new MeshBuilder { Color = new Vector4(0.25f, 0.58f, 0.85f, 1f) };
        MeshShapes.Cylinder(b, 60f, -0.6f, -0.35f, 48);
        b.Color = new Vector4(0.96f, 0.86f, 0.6f, 1f);
        MeshShapes.Lathe(b, new[] { new Vector2(0, -0.5f), new Vector2(4.4f, -0.5f), new Vector2(4.2f, -0.12f), new Vector2(3.6f, 0f), new Vector2(0, 0f) }, 40);
        b.Color = new Vector4(0.45f, 0.75f, 0.4f, 1f);
        MeshShapes.Lathe(b, new[] { new Vector2(0, 0.001f), new Vector2(2.6f, 0.001f), new Vector2(2.6f, 0.001f), new Vector2(0, 0.02f) }, 40);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = b.ToMesh("Quest island");
        renderer.sharedMaterial = new Material(ShaderKind.Lit, Color.white, "Quest island") { glossiness = 0.1f };
        go.SetActive(false);
        return go;
    }

    private static QuestBottleCap[] CreateCapTemplates(Transform parent)
    {
        var caps = new QuestBottleCap[CapTypes.Length];
        for (int i = 0; i < caps.Length; i++)
        {
            int type = CapTypes[i];
            var go = new GameObject("Flying cap " + type);
            go.transform.SetParent(parent, false);
            go.transform.localScale = new Vector3(1.7f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = AssetKit.Drinks.CapMesh(type);
            renderer.sharedMaterial = AssetKit.Drinks.CapMaterial(type);
            caps[i] = go.AddComponent<QuestBottleCap>();
        }
        return caps;
    }

    // ---- the quest windows ----------------------------------------------------------------------

    private static void BuildWindows(UiHandler ui, QuestHandler handler, QuestScene scene)
    {
        var art = UiArt.FromAssetKit();
        var canvas = ui.transform;
        var progression = ui.metaProgressPanel;
        if (!progression)
        {
            progression = Window<QuestProgressionPanel>("QuestProgressionPanel", canvas);
            progression.resumeGameButton = Button("ResumeGameButton", progression.transform, Bottom, new Vector2(0, 380), new Vector2(600, 190),
                art.ButtonGreen, null, "CONTINUE", 84, out _);
            progression.moveBottom = new[] { progression.resumeGameButton.GetComponent<RectTransform>() };
            ui.metaProgressPanel = progression;
        }
        BuildProgressionPieces(progression, handler, art);
        scene.ProgressionPanel = progression;

        var showcase = ui.metaShowcasePanel;
        if (!showcase)
        {
            showcase = Window<MetaShowcasePanel>("MetaShowcasePanel", canvas);
            showcase.previous = IconButton("PreviousButton", showcase.transform, new Vector2(0f, 0.5f), new Vector2(110, 0), 140, art.ButtonBlue, art.ArrowLeft, White);
            showcase.next = IconButton("NextButton", showcase.transform, new Vector2(1f, 0.5f), new Vector2(-110, 0), 140, art.ButtonBlue, art.ArrowRight, White);
            var home = Button("HomeButton", showcase.transform, Bottom, new Vector2(0, 360), new Vector2(520, 170), art.ButtonGreen, null, "HOME", 80, out _);
            home.onClick.AddPersistentListener(showcase.ReturnToHomeScreen);
            showcase.moveLeft = new[] { showcase.previous.GetComponent<RectTransform>() };
            showcase.moveRight = new[] { showcase.next.GetComponent<RectTransform>() };
            showcase.moveBottom = new[] { home.GetComponent<RectTransform>() };
            ui.metaShowcasePanel = showcase;
        }
        showcase.objectName = Label("ObjectName", showcase.transform, Top, new Vector2(0, -380), new Vector2(900, 120), "", 84, White, outline: true);
        showcase.moveTop = Append(showcase.moveTop, showcase.objectName.rectTransform);
        showcase.objectStatus = Label("ObjectStatus", showcase.transform, Top, new Vector2(0, -480), new Vector2(900, 80), "", 54, new Color(1f, 0.86f, 0.3f, 1f), outline: true);
        showcase.moveTop = Append(showcase.moveTop, showcase.objectStatus.rectTransform);
        scene.ShowcasePanel = showcase;
    }

    private static void BuildProgressionPieces(QuestProgressionPanel w, QuestHandler handler, UiArt art)
    {
        var t = w.transform;

        // How much of the current object is built.
        var bar = Rect("QuestProgressBar", t, Top, new Vector2(0, -460), new Vector2(720, 60));
        Image(bar, art.Pill, PillFill, sliced: true);
        var fillRect = Stretch("Fill", bar.transform);
        fillRect.sizeDelta = new Vector2(-24, -24);
        var fill = Image(fillRect, null, new Color(1f, 0.78f, 0.2f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        handler.progressBar = fill;

        // Caps left, above the hold button.
        w.capsRewardedText = CounterPill("QuestCaps", t, Bottom, new Vector2(0, 600), 280, art.Pill, art.Cap, out var capsRect);
        w.capScorePanel = capsRect.gameObject;
        var capIcon = capsRect.transform.Find("QuestCapsIcon");
        w.capImage = capIcon ? capIcon.gameObject.GetComponent<Image>() : null;
        w.colorCap = art.Cap;
        w.greyCap = UiArt.Greyed(art.Cap);

        // The hold button: a grey well with a green face that empties as the caps are spent.
        var holdRect = Rect("QuestButton", t, Bottom, new Vector2(0, 380), new Vector2(600, 190));
        Image(holdRect, art.ButtonDisabled, White, sliced: true, catchesTaps: true);
        var faceRect = Stretch("Face", holdRect.transform);
        var face = Image(faceRect, art.ButtonGreen, White);
        face.type = ImageType.Filled;
        face.fillMethod = FillMethod.Horizontal;
        face.fillOrigin = FillOrigin.Left;
        face.preserveAspect = false;
        Label("QuestButtonText", holdRect.transform, Centre, new Vector2(0, 6), new Vector2(540, 150), "HOLD TO BUILD", 72, White, outline: true);
        var hold = holdRect.gameObject.AddComponent<QuestButton>();
        w.questButton = hold;
        w.buttonImage = face;
        w.colorBtn = art.ButtonGreen;
        w.greyBtn = art.ButtonDisabled;
        handler.metaProgressButton = hold;

        // Caps bursting from the button while it is held.
        var fxRect = Rect("QuestParticles", t, Bottom, new Vector2(0, 470), new Vector2(10, 10));
        var fx = fxRect.gameObject.AddComponent<UiParticles>();
        fx.loop = true;
        fx.burstCount = 8;
        fx.emissionRate = 36f;
        fx.lifetime = 0.9f;
        fx.startSpeed = 1100f;
        fx.spreadAngle = 55f;
        fx.gravity = 2000f;
        fx.pieceSize = new Vector2(22, 22);
        fx.spawnExtents = new Vector2(200, 20);
        fx.colors = new[] { new Color(1f, 0.8f, 0.2f), new Color(1f, 0.95f, 0.6f), new Color(0.95f, 0.45f, 0.3f) };
        fxRect.gameObject.SetActive(false);
        w.particles = fx;

        w.moveTop = Append(w.moveTop, bar);
        w.moveBottom = Append(Append(w.moveBottom, capsRect), holdRect);
    }

    private static RectTransform[] Append(RectTransform[] group, RectTransform element)
    {
        var list = group == null ? new List<RectTransform>() : new List<RectTransform>(group);
        list.Add(element);
        return list.ToArray();
    }
}
