using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Brimlet.UI;
using Tavrel.Core;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// Turns the content folder into the game's one scene. Everything is made under an inactive root and wired
/// first; activating the root at the end lets creation run in execution order (game manager, pool handler,
/// the rest), exactly as if the scene had been loaded.
/// </summary>
public static class SceneBuilder
{
    public const string ROOT_NAME = "Game Scene";
    public const string TEMPLATES_NAME = "Templates";

    /// <summary>Builds and activates the scene, taking what <paramref name="preload"/> read of the same folder (none: reads it here).</summary>
    /// <exception cref="ContentException">The content folder holds a problem; every one found is listed.</exception>
    public static BuiltScene Build(string contentDir, ContentPreload preload = null)
    {
        // The tunes take longest of the assets and render on worker threads: started first, they are done by the
        // time the game manager asks for them instead of holding up the first frame.
        _ = AssetKit.Music;
        var templateTuning = preload != null ? preload.Templates : TemplateTuning.Load(contentDir);
        var tuning = preload != null ? preload.Scene : SceneTuning.Load(contentDir);

        // Templates live outside the scene root and never wake: only their copies play.
        var templatesRoot = new GameObject(TEMPLATES_NAME);
        templatesRoot.SetActive(false);
        var templates = new CollectableTemplates(templateTuning, templatesRoot.transform);
        var geometry = new LayoutGeometryCheck(tuning, templateTuning);
        var catalogue = preload != null
            ? LevelCatalogue.Build(preload.Stages, templates, templatesRoot.transform, geometry: geometry)
            : LevelCatalogue.Load(contentDir, templates, templatesRoot.transform, geometry: geometry);

        var root = new GameObject(ROOT_NAME);
        root.SetActive(false);
        var scene = new BuiltScene { Root = root, TemplatesRoot = templatesRoot, Tuning = tuning, Catalogue = catalogue, ContentDir = contentDir };

        BuildCameras(scene, root.transform, tuning.camera);
        var light = BuildLight(root.transform);
        BuildBackdrop(root.transform, tuning, light, scene.MainCamera);

        scene.AudioManager = SceneAudio.Build(root.transform, templatesRoot.transform, out var sfxTemplate);
        scene.Pools = Child(root.transform, "ObjectPoolHandler").AddComponent<ObjectPoolHandler>();
        scene.Pools.pools.Add(new Pool { template = sfxTemplate, size = tuning.audio.effectSources });
        catalogue.RegisterTrayPools(scene.Pools, tuning.trays.copiesPerTemplate);

        scene.CollectionManager = BuildCollection(root.transform, tuning.slots);
        scene.LevelsHandler = BuildLevels(root.transform, tuning.trays, catalogue);
        scene.AttemptTracker = Child(root.transform, "AttemptTracker").AddComponent<AttemptTracker>();
        scene.AttemptTracker.Init(scene.LevelsHandler, scene.CollectionManager, contentDir);
        scene.InputHandler = Child(root.transform, "InputHandler").AddComponent<InputHandler>();
        scene.InputHandler.mainCamera = scene.MainCamera;
        scene.InputHandler.gameObject.AddComponent<KeyboardShortcuts>();
        scene.InputHandler.tapFeedback = BuildTapFeedback(scene.InputHandler.transform);
        scene.EconomyManager = Child(root.transform, "EconomyManager").AddComponent<EconomyManager>();
        BuildAds(scene, root.transform);

        scene.UiHandler = UiBuilder.Build(root.transform);
        scene.QuestHandler = QuestBuilder.Build(root.transform, scene);
        scene.TutorialHandler = TutorialBuilder.Build(root.transform, scene, scene.ContentDir);

        scene.GameManager = BuildGameManager(scene, tuning.prices);

        root.SetActive(true);
        return scene;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static Transform Place(Transform parent, string name, Vector3 position)
    {
        var t = Child(parent, name).transform;
        t.position = position;
        return t;
    }

    private static GameManager BuildGameManager(BuiltScene scene, PriceTuning prices)
    {
        var gm = Child(scene.Root.transform, "GameManager").AddComponent<GameManager>();
        gm.InputHandler = scene.InputHandler;
        gm.LevelsHandler = scene.LevelsHandler;
        gm.ObjectPoolHandler = scene.Pools;
        gm.AudioManager = scene.AudioManager;
        gm.UiHandler = scene.UiHandler;
        gm.TutorialHandler = scene.TutorialHandler;
        gm.CameraHandler = scene.CameraHandler;
        gm.QuestHandler = scene.QuestHandler;
        gm.backgroundMusic = AssetKit.Music.Board;
        gm.questMusic = AssetKit.Music.Quest;
        gm.coinsRequiredForRevival = prices.coinsRequiredForRevival;
        gm.coinsRequiredToPurchaseLife = prices.coinsRequiredToPurchaseLife;
        gm.livesRequiredForRestart = prices.livesRequiredForRestart;
        return gm;
    }

    /// <summary>The orthographic gameplay camera framing the board from above-front, and the quest camera.</summary>
    private static void BuildCameras(BuiltScene scene, Transform root, CameraTuning t)
    {
        var handler = Child(root, "CameraHandler").AddComponent<CameraHandler>();

        var main = Child(handler.transform, "Main Camera");
        main.tag = Camera.MainCameraTag;
        // The content checks frame the board with the same pose; see BoardView.
        var (position, rotation) = BoardView.PoseFor(t.target.ToVector3(), t.pitch, t.distance);
        main.transform.rotation = rotation;
        main.transform.position = position;
        var camera = main.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = t.far;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = t.distance * 3f;
        camera.backgroundColor = new Color(0.98f, 0.87f, 0.72f, 1f);

        // Off until the quest screens switch it on; it looks at the quest objects' stage off to the side.
        var quest = Child(handler.transform, "Quest Camera");
        quest.transform.position = new Vector3(60f, 6f, -12f);
        quest.transform.rotation = Quat.LookRotation(new Vector3(60f, 1.5f, 0f) - quest.transform.position);
        var questCamera = quest.AddComponent<Camera>();
        questCamera.orthographic = false;
        questCamera.fieldOfView = 40f;
        questCamera.depth = 1f;
        questCamera.backgroundColor = new Color(0.55f, 0.75f, 0.95f, 1f);
        quest.SetActive(false);

        handler.MainCamera = camera;
        handler.QuestCamera = questCamera;
        handler.CameraConfigs = new[]
        {
            new CameraConfig(CameraDistance.NEAR, t.near),
            new CameraConfig(CameraDistance.MIDDLE, t.middle),
            new CameraConfig(CameraDistance.FAR, t.far),
        };
        scene.CameraHandler = handler;
        scene.MainCamera = camera;
    }

    private static Light BuildLight(Transform root)
    {
        var go = Child(root, "Directional Light");
        go.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f, 1f);
        // Top faces of light pieces (trays, shelf, labels) must stay below white, or they read as flat slabs.
        light.intensity = 0.92f;
        light.shadowStrength = 0.45f;
        RenderSettings.ambientLight = new Color(0.46f, 0.47f, 0.54f, 1f);
        RenderSettings.ambientIntensity = 1f;
        return light;
    }

    private static void BuildBackdrop(Transform root, SceneTuning tuning, Light light, Camera view)
    {
        var t = tuning.backdrop;
        var go = Child(root, "Table");
        // Crates are sunk by their floor so their drinks stand on the layout's y = 0; the table meets their base.
        go.transform.position = new Vector3(0f, -BoardKit.CrateFloor - 0.01f, 4f);
        go.transform.localScale = new Vector3(t.width / BoardKit.TableWidth, 1f, t.depth / BoardKit.TableDepth);
        var r = go.AddComponent<MeshRenderer>();
        // The table fills the screen, so it is lit once here rather than per pixel every frame: it is flat and
        // matt, and the light never moves. Its normals all point up, so the stretch of the scale changes nothing.
        var lightColour = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        var ambient = new Vector3(RenderSettings.ambientLight.r, RenderSettings.ambientLight.g, RenderSettings.ambientLight.b) * RenderSettings.ambientIntensity;
        var toLocal = Quaternion.Inverse(go.transform.rotation);
        var lightDirection = Vector3.Transform(light.direction, toLocal);
        r.mesh = LightBake.Diffuse(AssetKit.Board.FloorMesh, lightDirection, lightColour, ambient, "floor_baked");
        r.sharedMaterial = AssetKit.Board.BakedMaterial;

        // The mat's back edge lies under the holding row's shelf, so the row reads as the mat's head.
        var mat = Child(root, "Table Mat");
        var slots = tuning.slots.position.ToVector3();
        mat.transform.position = new Vector3(0f, -BoardKit.CrateFloor - 0.01f, slots.Z + 0.4f);
        var dress = mat.AddComponent<TableMat>();
        dress.referenceSize = tuning.camera.far;
        dress.view = view;
        dress.meshRenderer = mat.AddComponent<MeshRenderer>();
        dress.meshRenderer.sharedMaterial = AssetKit.Board.BakedMaterial;
        dress.bake = raw => LightBake.Diffuse(raw, lightDirection, lightColour, ambient, "table_mat_baked");

        // Beside the mat, where only a wide window looks: coasters left lying on the table. In the mat's space, so
        // they keep their place on the screen as it does; never on the mat, so never under or near a drink.
        var props = Child(mat.transform, "Table Props").transform;
        Prop(props, "Coasters Left", TablePieces.Coasters(new[] { new Vector3(-7.5f, -5.2f, 0f), new Vector3(-6.7f, -6.6f, 35f) }, 1.05f));
        Prop(props, "Coaster Right", TablePieces.Coasters(new[] { new Vector3(7.3f, -4.4f, 12f) }, 1.05f));
    }

    private static void Prop(Transform parent, string name, Mesh mesh)
    {
        var r = Child(parent, name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = AssetKit.Board.WoodMaterial;
    }

    private static CollectionManager BuildCollection(Transform root, SlotTuning t)
    {
        var manager = Child(root, "CollectionManager").AddComponent<CollectionManager>();
        var slots = new Slot[t.count];
        var mid = t.position.ToVector3();
        var shelf = Child(manager.transform, "Shelf");
        shelf.transform.position = mid;
        var shelfRenderer = shelf.AddComponent<MeshRenderer>();
        shelfRenderer.mesh = AssetKit.Board.SlotShelfMesh(slots.Length, t.gap);
        shelfRenderer.sharedMaterial = AssetKit.Board.LitMaterial;
        shelfRenderer.shadowBlob = true;
        for (int i = 0; i < slots.Length; i++)
        {
            var go = Child(manager.transform, "Slot " + i);
            go.transform.position = mid + new Vector3(t.gap * (i - (slots.Length - 1) / 2f), 0f, 0f);
            var pad = go.AddComponent<MeshRenderer>();
            pad.mesh = AssetKit.Board.SlotPadMesh;
            pad.sharedMaterial = AssetKit.Board.LitMaterial;
            var slot = go.AddComponent<Slot>();
            // The hollow's floor is the drink's floor: it stands in it, not above it.
            slot.posDeltaForCollectable = new Vector3(0f, BoardKit.SlotPadTop, 0f);
            slot.Init(i);
            slots[i] = slot;
        }
        manager.Slots = slots;
        manager.GapBetweenSlots = t.gap;
        manager.MidPointForSlots = mid;

        var warning = shelf.AddComponent<Tavrel.Brimlet.UI.RowWarning>();
        warning.manager = manager;
        warning.shelf = shelfRenderer;
        var pieces = new Renderer[slots.Length + 1];
        pieces[0] = shelfRenderer;
        for (int i = 0; i < slots.Length; i++) pieces[i + 1] = slots[i].GetComponent<MeshRenderer>();
        warning.rowPieces = pieces;
        var label = Child(shelf.transform, "One Left").AddComponent<TextLabel3D>();
        label.text = Tavrel.Brimlet.UI.RowWarning.ONE_LEFT_TEXT;
        label.fontSize = 0.5f;
        label.color = new Color(1f, 0.93f, 0.75f, 1f);
        label.outlineWidth = 0.08f;
        label.outlineColor = new Color(0.55f, 0.16f, 0.08f, 1f);
        label.gameObject.SetActive(false);
        warning.oneLeft = label;
        return manager;
    }

    private static Tavrel.Brimlet.Input.TapFeedback BuildTapFeedback(Transform parent)
    {
        var feedback = parent.gameObject.AddComponent<Tavrel.Brimlet.Input.TapFeedback>();
        feedback.refuseSound = AssetKit.Sounds.Refuse;
        var why = Child(parent, "Why").AddComponent<TextLabel3D>();
        why.fontSize = 0.8f;
        why.color = new Color(1f, 1f, 1f, 1f);
        why.outlineWidth = 0.09f;
        why.outlineColor = new Color(0.16f, 0.17f, 0.24f, 1f);
        why.gameObject.SetActive(false);
        feedback.why = why;
        return feedback;
    }

    private static LevelsHandler BuildLevels(Transform root, TrayPlaceTuning t, LevelCatalogue catalogue)
    {
        var levels = Child(root, "LevelsHandler").AddComponent<LevelsHandler>();
        levels.Levels = catalogue.Levels;
        levels.ActiveTrayDestinationTransform = Place(levels.transform, "Active Trays", t.active.ToVector3());
        levels.NextTrayDestinationTransform = Place(levels.transform, "Next Tray", t.next.ToVector3());
        levels.StandbyTrayDestinationTransform = Place(levels.transform, "Standby Trays", t.standby.ToVector3());
        levels.LevelObjFlyInDuration = t.flyInDuration;
        levels.WinScreenAudio = AssetKit.Sounds.Win;
        levels.LoseScreenAudio = AssetKit.Sounds.Lose;
        return levels;
    }

    private static void BuildAds(BuiltScene scene, Transform root)
    {
        var go = Child(root, "AdManager");
        var attribution = go.AddComponent<AttributionManager>();
        var ads = go.AddComponent<AdManager>();
        ads.bannerEnabled = true;
        ads.interstitialEnabled = true;
        ads.rewardedVideoEnabled = true;
        ads.AttributionManager = attribution;
        scene.AdManager = ads;
    }
}
