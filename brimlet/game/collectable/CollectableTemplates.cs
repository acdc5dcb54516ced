using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// Builds the drink, tray, container and gate templates from the asset kit and the authored tuning.
/// Templates are inactive trees; copies of them are the pieces on the board.
/// </summary>
public sealed class CollectableTemplates
{
    private static readonly Color LidColor = new Color(0.55f, 0.36f, 0.2f, 1f);
    // A frozen crate's count: white as snow, edged in deep ice blue so it reads over the pale ice and the wood.
    private static readonly Color IceInk = new Color(0.97f, 0.99f, 1f, 1f), IceOutline = new Color(0.08f, 0.28f, 0.52f, 1f);

    public readonly TemplateTuning Tuning;
    private readonly Transform root;

    public CollectableTemplates(TemplateTuning tuning, Transform templateRoot = null)
    {
        Tuning = tuning ?? new TemplateTuning();
        root = templateRoot;
    }

    private GameObject NewTemplate(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (root != null) go.transform.SetParent(root, false);
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static T Renderer<T>(GameObject go, Mesh mesh, Material material) where T : MeshRenderer, new()
    {
        var r = go.AddComponent<T>();
        r.mesh = mesh;
        if (material != null) r.sharedMaterial = material;
        return r;
    }

    private static Mesh Box(string name, Vector3 size, float radius)
    {
        var b = new MeshBuilder();
        MeshShapes.RoundedBox(b, new Vector3(0f, size.Y / 2f, 0f), size, radius);
        return b.ToMesh(name);
    }

    /// <summary>A drink of one type with every obstacle look it may need, all switched off.</summary>
    public Item BuildDrink(CollectableType type)
    {
        var t = Tuning.drink;
        var drinks = AssetKit.Drinks;
        var go = NewTemplate("Drink " + type);

        var model = Child(go, "Model", new Vector3(0f, t.defaultPosition_Y, 0f));
        var bodyRenderer = Renderer<MeshRenderer>(model, drinks.BodyMesh(type), drinks.Material(type));
        bodyRenderer.shadowBlob = true;
        var slosh = model.AddComponent<MotionDetect>();
        slosh.sensitivity = t.liquidSensitivity;
        slosh.decayRate = t.liquidDecayRate;
        slosh.maxAmplitude = t.liquidMaxAmplitude;
        var animator = model.AddComponent<Animator>();
        animator.AddState(FizzClip);

        // On the model, so the cap leans, squashes and fizzes with the bottle it closes.
        var cap = Child(model, "Cap", new Vector3(0f, drinks.CapSeat(type), 0f));
        Renderer<MeshRenderer>(cap, drinks.CapMesh(type), drinks.CapMaterial(type));
        var look = go.AddComponent<DrinkLook>();
        look.body = bodyRenderer;
        look.typeMesh = bodyRenderer.mesh;
        look.typeMaterial = bodyRenderer.sharedMaterial;
        look.mysteryMesh = drinks.MysteryMesh;
        look.mysteryMaterial = drinks.HiddenMaterial;
        look.cap = cap;

        var gray = Child(go, "Gray", new Vector3(0f, t.defaultPosition_Y, 0f));
        Renderer<MeshRenderer>(gray, drinks.GrayMesh(type), drinks.GrayMaterial).shadowBlob = true;
        gray.SetActive(false);

        var box = Child(go, "Box", Vector3.Zero);
        var skin = Renderer<SkinnedMeshRenderer>(box, drinks.BoxMesh, drinks.BoxMaterial);
        skin.SetBlendShapeWeight(0, 100f);
        box.SetActive(false);

        var frost = Child(go, "Frost", Vector3.Zero);
        Renderer<MeshRenderer>(frost, drinks.FrostMesh(type), drinks.FrostMaterial);
        frost.SetActive(false);

        var blocked = Child(go, "Blocked Lid", new Vector3(0f, drinks.Height(type) + 0.05f, 0f));
        Renderer<MeshRenderer>(blocked, Box("Drink Lid", new Vector3(0.9f, 0.12f, 0.9f), 0.04f), new Material(ShaderKind.Lit, LidColor, "Drink Lid"));
        blocked.SetActive(false);

        look.frost = frost.GetComponent<MeshRenderer>();
        look.typeFrostMesh = look.frost.mesh;
        look.mysteryFrostMesh = drinks.MysteryFrostMesh;
        look.gray = gray.GetComponent<MeshRenderer>();
        look.typeGrayMesh = look.gray.mesh;
        look.mysteryGrayMesh = drinks.MysteryGrayMesh;
        look.lockLid = blocked.transform;
        look.typeLockHeight = blocked.transform.localPosition.Y;
        // On the silhouette's top as a hidden drink stands: lowered and squashed to its hidden pose.
        look.mysteryLockHeight = t.hiddenLocalPosition_Y + drinks.MysteryMesh.boundsMax.Y * t.hiddenItemLocalScale.y + 0.05f;

        var link = Child(go, "Connector", new Vector3(0f, drinks.Height(type) * 0.5f, 0f));
        Renderer<MeshRenderer>(link, drinks.ConnectorMesh, drinks.ConnectorMaterial);
        link.SetActive(false);

        var countdown = Child(go, "Countdown", new Vector3(0f, drinks.Height(type) + 0.5f, 0f)).AddComponent<TextLabel3D>();
        countdown.fontSize = 0.6f;
        countdown.outlineWidth = 0.08f;
        // A fuse's colours, so the number reads as a danger and not as a count of drinks.
        countdown.color = Item.FuseColor;
        countdown.outlineColor = new Color(0.3f, 0.05f, 0.02f, 1f);
        countdown.gameObject.SetActive(false);

        // The tap target is what is drawn of the drink in whichever look it wears: body (its own or the
        // mystery one, leaning as it stands) and cap, grey body, box, frost, lock. A finger on any pixel of it
        // takes it; one beside it does not, and where drinks overlap on screen the one drawn in front is hit first.
        // The connector is left out: it belongs to two drinks.
        var tapTarget = go.AddComponent<RendererCollider>();
        tapTarget.renderers = new[]
        {
            bodyRenderer, cap.GetComponent<MeshRenderer>(), gray.GetComponent<MeshRenderer>(), skin,
            frost.GetComponent<MeshRenderer>(), blocked.GetComponent<MeshRenderer>(),
        };

        var item = go.AddComponent<Item>();
        item.ID = type;
        item.VisualObject = model;
        item.animator = animator;
        item.bottleCap = cap;
        item.grayItem = gray;
        item.enclosingBox = box;
        item.boxSkin = skin;
        item.frozenLook = frost;
        item.blockedLook = blocked;
        item.connectingObject = link;
        item.countdownLabel = countdown;
        item.tweenInitialDelay = t.tweenInitialDelay;
        item.tweenCompressFactor = t.tweenCompressFactor;
        item.tweenCompressDuration = t.tweenCompressDuration;
        item.tweenJumpHeight = t.tweenJumpHeight;
        item.tweenRepositionDuration = t.tweenRepositionDuration;
        item.angleForStandingBottles = t.angleForStandingBottles.ToVector3();
        item.angleForNormalBottles = t.angleForNormalBottles.ToVector3();
        item.hiddenLocalPosition_Y = t.hiddenLocalPosition_Y;
        item.hiddenItemLocalScale = t.hiddenItemLocalScale.ToVector3();
        item.enclosedItemLocalScale = t.enclosedItemLocalScale.ToVector3();
        item.scaleUpToReveal = t.scaleUpToReveal.ToVector3();
        item.defaultScale = t.defaultScale.ToVector3();
        item.defaultPosition_Y = t.defaultPosition_Y;
        item.offset = t.offset;
        return item;
    }

    /// <summary>A tray for one type with <paramref name="places"/> places in a row and a lid, both in the type's colour.</summary>
    public CollectionTray BuildTray(CollectableType type, int places)
    {
        var t = Tuning.tray;
        var board = AssetKit.Board;
        var go = NewTemplate("Tray " + type + " x" + places);
        // The kit's tray has its places one unit apart; authored spacing stretches it along the row.
        float stretch = t.placeSpacing / BoardKit.PlaceSpacing;
        var body = Child(go, "Body", Vector3.Zero);
        body.transform.localScale = new Vector3(stretch, 1f, 1f);
        var mesh = Renderer<MeshRenderer>(body, board.TrayMesh(places, (int)type), board.LitMaterial);
        mesh.shadowBlob = true;

        var tray = go.AddComponent<CollectionTray>();
        tray.ID = type;
        tray.trayMesh = mesh;
        tray.width = BoardKit.TrayWidth(places) * stretch;
        tray.destinationTransforms = new Transform[places];
        var spots = board.TrayPlaces(places);
        for (int i = 0; i < places; i++)
        {
            var place = Child(go, "Place " + i, new Vector3(spots[i].X * stretch, spots[i].Y, 0f));
            tray.destinationTransforms[i] = place.transform;
        }
        var lid = Child(go, "Lid", new Vector3(0f, t.lidClosedHeight, 0f));
        lid.transform.localScale = new Vector3(stretch, 1f, 1f);
        Renderer<MeshRenderer>(lid, board.TrayLidMesh(places, t.lidClosedHeight - BoardKit.TrayHeight), LidMaterial(type));
        tray.lid = lid;
        tray.localClosePositionForLid = lid.transform.localPosition;
        var next = Child(go, "Next Label", new Vector3(0f, BoardKit.TrayHeight + 0.2f, 0.75f)).AddComponent<TextLabel3D>();
        next.text = CollectionTray.NEXT_LABEL;
        next.fontSize = 0.42f;
        next.color = new Color(1f, 0.97f, 0.88f, 1f);
        next.outlineWidth = 0.07f;
        next.outlineColor = new Color(0.16f, 0.17f, 0.24f, 1f);
        tray.waitingLabel = next.gameObject;
        tray.activeMaterial = board.LitMaterial;
        tray.waitingMaterial = board.WaitingMaterial;
        tray.ShowWaiting(true);
        tray.posDeltaForCollectable = t.posDeltaForCollectable.ToVector3();
        tray.trayRepositionDuration = t.trayRepositionDuration;
        tray.timeToCloseLid = t.timeToCloseLid;
        tray.lidDropHeight = t.lidDropHeight;
        tray.trayPunchScaleDuration = t.trayPunchScaleDuration;
        return tray;
    }

    private readonly Dictionary<CollectableType, Material> lidMaterials = new Dictionary<CollectableType, Material>();

    // The kit's lid is near white; tinting it keeps a shut tray the colour it was filled with.
    private Material LidMaterial(CollectableType type)
    {
        if (!lidMaterials.TryGetValue(type, out var m))
        {
            var c = AssetKit.Palette.Color(type);
            lidMaterials[type] = m = new Material(ShaderKind.Lit, Color.Lerp(c, Color.white, 0.15f), "Tray Lid " + type) { glossiness = 0.35f };
        }
        return m;
    }

    /// <summary>
    /// A crate of the given footprint with its lid (blocked or frozen) and frost. Its drinks stand on the
    /// container's origin, so the crate is sunk by its floor's thickness.
    /// </summary>
    public ItemContainer BuildContainer(float width, float depth)
    {
        var t = Tuning.container;
        var board = AssetKit.Board;
        // Rows only place the dividers; places are about a unit apart whatever the layout's pitch.
        int rows = System.Math.Clamp((int)System.MathF.Round((depth - 0.3f) / 1.1f), 1, 8);
        var sunk = new Vector3(0f, -BoardKit.CrateFloor, 0f);
        var go = NewTemplate("Container");
        var body = Child(go, "Crate", sunk);
        Renderer<MeshRenderer>(body, board.CrateMesh(width, depth, rows), board.WoodMaterial).shadowBlob = true;
        // The kit builds the lid at its own height over the crate; moved so its underside is at the authored height.
        var lid = Child(go, "Lid", new Vector3(0f, t.lidHeight - BoardKit.LidHeight, 0f));
        var lidRenderer = Renderer<MeshRenderer>(lid, board.ContainerLidMesh(width, depth, rows), board.WoodMaterial);
        // The lid stands tall in front of what is behind it: a finger on it takes nothing (no drink owns it),
        // never a drink of the crate behind whose foot it hides.
        lid.AddComponent<RendererCollider>().renderers = new[] { lidRenderer };
        lid.SetActive(false);
        var frost = Child(go, "Frost", sunk);
        Renderer<MeshRenderer>(frost, board.ContainerFrostMesh(width, depth), board.FrostMaterial);
        frost.SetActive(false);

        // The turns of a frozen crate stand over the middle of its ice lid, the crate's highest part: labels are
        // drawn over everything, and lower down a board's front drinks would stand over the number.
        float lidTop = lid.transform.localPosition.Y + lidRenderer.mesh.boundsMax.Y;
        var count = Child(go, "Ice Count", new Vector3(0f, lidTop + 0.2f, 0f)).AddComponent<TextLabel3D>();
        count.fontSize = 0.9f;
        count.color = IceInk;
        count.outlineWidth = 0.1f;
        count.outlineColor = IceOutline;
        count.gameObject.SetActive(false);

        var container = go.AddComponent<ItemContainer>();
        container.IceCount = count;
        container.BlockerLid = lid;
        container.SetLidLooks(lidRenderer, board.WoodMaterial, board.FrostMaterial);
        container.FrostLook = frost;
        container.TurnsRequiredToUnfreeze = t.turnsRequiredToUnfreeze;
        return container;
    }

    /// <summary>A dispenser: the housing behind its outlet, which is in front, and a counter in its window.</summary>
    public MultiItemGate BuildGate()
    {
        var t = Tuning.gate;
        var board = AssetKit.Board;
        var go = NewTemplate("Gate");
        // The kit's gate has its outlet at its origin and the housing behind it.
        var front = new Vector3(0f, 0f, -t.outletDistance);
        var body = Child(go, "Body", front);
        Renderer<MeshRenderer>(body, board.GateMesh, board.LitMaterial).shadowBlob = true;
        var outlet = Child(go, "Outlet", front);
        var label = Child(go, "Count", front + BoardKit.GateWindowCenter).AddComponent<TextLabel3D>();
        // Dark figures on the window's cream panel.
        label.fontSize = 0.4f;
        label.color = Palette.Ink;

        var gate = go.AddComponent<MultiItemGate>();
        gate.activeItemDestinationTransform = outlet.transform;
        gate.countText = label;
        return gate;
    }

    private static AnimationClip fizzClip;

    /// <summary>A short wobble of the drink as it opens.</summary>
    public static AnimationClip FizzClip => fizzClip ??= new AnimationClip(Item.ANIM_NAME, 0.45f, false, (float n, ref AnimationPose pose) =>
    {
        float fade = 1f - n;
        pose.rotation = Quat.Euler(0f, 0f, 6f * fade * System.MathF.Sin(n * 6f * System.MathF.PI));
        pose.scale = new Vector3(1f, 1f + 0.05f * fade * System.MathF.Sin(n * 4f * System.MathF.PI), 1f);
    });
}
