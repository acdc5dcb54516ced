/*
 * Builds a fixed showcase scene from the asset kits, with no game rules behind it. Program.Run
 * hands Build to the host for the gallery command; Build sets up camera, light and floor, lays out
 * the drinks and their states, then calls BoardPieces for trays, crates and gate and Ui for the
 * flat overlay. Meshes all pass through Place, Drink adds a cap on top of that, and Caption hangs
 * a label on the finished object. Ui elements go through Element instead. Positions are hand-set
 * world coordinates in which smaller z is nearer the front, so a piece that is moved or enlarged
 * can cover its neighbours' captions.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;
using Canvas = Tavrel.Engine.Canvas;

namespace Tavrel.Brimlet.App;

/// <summary>
/// One screen where the look of the game is judged: every drink type standing with its cap, the drink states
/// (hidden, greyed, boxed, frozen), a tray with places and lid, a crate, a gate with its counter, icons and UI text.
/// </summary>
internal static class Gallery
{
    // Names of the fourteen drink types, in type order (1..14).
    private static readonly string[] TypeNames =
    {
        "Blue", "Red", "Green", "Purple", "Yellow", "Orange", "Pink", "Violet", "Lime",
        "Blue can", "Red can", "Green can", "Purple can", "Yellow can",
    };

    public static void Build()
    {
        var drinks = AssetKit.Drinks;
        var camGo = new GameObject("Gallery Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 8.4f;
        cam.backgroundColor = Color.FromHex("#f3e6d2");
        camGo.transform.rotation = Quat.Euler(50f, 0, 0);
        // Backs the camera off 30 units along its own view direction from the point (0, 0.5, 1.5),
        // which keeps that point in the middle of the picture. The rotation must be set first,
        // because forward is derived from it. With an orthographic camera the distance does not
        // change how large things look.
        camGo.transform.position = new Vector3(0, 0.5f, 1.5f) - camGo.transform.forward * 30f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(55f, -25f, 0);

        Place(AssetKit.Board.FloorMesh, AssetKit.Board.LitMaterial, new Vector3(0, 0, 1f), false);

        // Fourteen types in two rows of seven: the nine bottles, then the five cans.
        for (int t = 1; t <= 14; t++)
        {
            // Types count from 1 and grid cells from 0, hence t - 1. Subtracting 3 centres the
            // seven columns on x = 0. Type 9, for example, gets row 1 and column 1, so it stands
            // at x = -2.26, z = 4.5.
            int row = (t - 1) / 7, col = (t - 1) % 7;
            var at = new Vector3((col - 3) * 1.13f, 0, 7.0f - row * 2.5f);
            var d = Drink(t, drinks.BodyMesh(t), drinks.Material(t), at);
            Caption(d, TypeNames[t - 1]);
        }

        // The obstacle looks, on a few types: hidden, greyed, boxed, frozen.
        float z = 2.0f;
        // The hidden and greyed looks replace the body's mesh and material. The type number passed
        // along still chooses the object's name and its cap.
        Caption(Drink(1, drinks.HiddenMesh(1), drinks.HiddenMaterial, new Vector3(-3.24f, 0, z)), "Hidden");
        Caption(Drink(2, drinks.GrayMesh(2), drinks.GrayMaterial, new Vector3(-2.16f, 0, z)), "Greyed");
        var boxed = Drink(3, drinks.BodyMesh(3), drinks.Material(3), new Vector3(-1.08f, 0, z));
        // Placed at zero and then parented without keeping its world position, so the zero becomes
        // an offset from the drink and the box lands around it. The frost and the open box below
        // work the same way.
        var box = Place(drinks.BoxMesh, drinks.BoxMaterial, Vector3.Zero, false);
        box.transform.SetParent(boxed.transform, false);
        // Closed and open boxes share one mesh and differ only in this blend shape: weight 100
        // gives the look captioned "Boxed", while the one captioned "Box open" leaves the weight
        // untouched.
        box.GetComponent<MeshRenderer>().SetBlendShapeWeight(0, 100f);
        Caption(boxed, "Boxed");
        var frozen = Drink(4, drinks.BodyMesh(4), drinks.Material(4), new Vector3(0f, 0, z));
        // Frost is fetched by drink type, unlike the box, whose one mesh serves each type. The
        // number has to match the drink it covers.
        var frost = Place(drinks.FrostMesh(4), drinks.FrostMaterial, Vector3.Zero, false);
        frost.transform.SetParent(frozen.transform, false);
        Caption(frozen, "Frozen");
        var open = Drink(5, drinks.BodyMesh(5), drinks.Material(5), new Vector3(1.08f, 0, z));
        var openBox = Place(drinks.BoxMesh, drinks.BoxMaterial, Vector3.Zero, false);
        openBox.transform.SetParent(open.transform, false);
        Caption(open, "Box open");
        var capOff = Drink(6, drinks.BodyMesh(6), drinks.Material(6), new Vector3(2.16f, 0, z), withCap: false);
        Caption(capOff, "Uncapped");
        // The missing cap of the drink beside it, hung in the air and tilted. It is not parented,
        // so its position is in world coordinates and has to be moved by hand if the uncapped
        // drink moves.
        var flying = Place(drinks.CapMesh(6), drinks.CapMaterial(6), new Vector3(2.9f, 1.9f, z), false);
        flying.transform.rotation = Quat.Euler(25f, 0, 35f);

        BoardPieces();
        Ui();
    }

    /// <summary>A tray of three places with two drinks, a full tray with its lid shut, a crate, a locked crate, a gate with its counter.</summary>
    private static void BoardPieces()
    {
        var drinks = AssetKit.Drinks;
        var board = AssetKit.Board;
        var trayAt = new Vector3(-1.9f, 0, -1.1f);
        // The first argument is the number of places and must agree with the TrayPlaces call
        // below; the second matches the type of the drinks put in it.
        var tray = Place(board.TrayMesh(3, 7), board.LitMaterial, trayAt, true);
        var places = board.TrayPlaces(3);
        // Places are offsets from the tray, so the tray's position is added. The drinks are not
        // children of the tray and would stay behind if it moved. Stopping at two leaves the third
        // place empty, as the caption says.
        for (int i = 0; i < 2; i++) Drink(7, drinks.BodyMesh(7), drinks.Material(7), trayAt + places[i]);
        Caption(tray, "Tray, 2 of 3");

        var crateAt = new Vector3(-2.4f, 0, -3.7f);
        var crate = Place(board.CrateMesh(2, 1), board.LitMaterial, crateAt, true);
        // Must be asked with the same dimensions as the crate mesh, or the drinks would not line
        // up with it. The loop fills both spots with types 10 and 11.
        var spots = BoardKit.CratePlaces(2, 1);
        for (int i = 0; i < 2; i++) Drink(10 + i, drinks.BodyMesh(10 + i), drinks.Material(10 + i), crateAt + spots[i]);
        Caption(crate, "Crate");
        var lockedAt = new Vector3(0f, 0, -3.7f);
        var locked = Place(board.CrateMesh(1, 1), board.LitMaterial, lockedAt, true);
        Drink(13, drinks.BodyMesh(13), drinks.Material(13), lockedAt + BoardKit.CratePlaces(1, 1)[0]);
        // A locked crate is an ordinary crate with a lid mesh at the same position. The lid's
        // dimensions have to follow those of the crate.
        Place(board.ContainerLidMesh(1, 1), board.LitMaterial, lockedAt, false);
        Caption(locked, "Locked");

        // Front right, low in the picture: standing tall, it would cover the captions of the row behind.
        var gateAt = new Vector3(2.5f, 0, -3.9f);
        var gate = Place(board.GateMesh, board.LitMaterial, gateAt, true);
        var counter = new GameObject("Gate Counter");
        counter.transform.SetParent(gate.transform, false);
        // The offset is relative to the gate, so the number stays in its window wherever the gate
        // is put.
        counter.transform.localPosition = BoardKit.GateWindowCenter;
        var label = counter.AddComponent<TextLabel3D>();
        label.text = "3";
        label.fontSize = 0.45f;
        label.color = Color.white;
        Drink(12, drinks.BodyMesh(12), drinks.Material(12), gateAt);
        Caption(gate, "Gate");

        // A full one-place tray with its lid shut.
        var fullAt = new Vector3(1.3f, 0, -1.1f);
        var full = Place(board.TrayMesh(1, 8), board.LitMaterial, fullAt, true);
        Drink(8, drinks.BodyMesh(8), drinks.Material(8), fullAt + board.TrayPlaces(1)[0]);
        // The lid is built with the difference between its resting height and the tray's height,
        // then raised to that resting height below. Both uses read the same constant, so changing
        // it moves and reshapes the lid together.
        var shut = Place(board.TrayLidMesh(1, BoardKit.LidRestHeight - BoardKit.TrayHeight), board.LitMaterial, Vector3.Zero, false);
        shut.transform.SetParent(full.transform, false);
        shut.transform.localPosition = new Vector3(0, BoardKit.LidRestHeight, 0);
        Caption(full, "Lid shut");
    }

    /// <summary>
    /// Lays a flat canvas over the scene. The buttons, bar and timer are plain images and texts
    /// with fixed values; nothing here reacts to a tap or changes over time.
    /// </summary>
    private static void Ui()
    {
        var icons = AssetKit.Icons;
        var canvasGo = new GameObject("Gallery Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();

        // Anchors at the left and right ends make the bar follow the canvas width, and the size is
        // then a difference from it: -40 leaves the bar 40 units narrower than the canvas.
        var bar = Element("Top bar", canvasGo.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-40, 150));
        var barImage = bar.AddComponent<Image>();
        barImage.sprite = icons.Panel; barImage.type = ImageType.Sliced;
        var title = Element("Title", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0)).AddComponent<Text>();
        title.text = "Brimlet \u2014 every drink, every look";
        title.fontSize = 56; title.bold = true; title.color = Palette.Ink; title.autoSize = true; title.minFontSize = 24;

        // Icons in two rows under the title.
        var all = icons.All;
        // Twelve to a row; a 25th icon would start a third row. The offset (col - 5.5) * 84
        // centres a full row, running from -462 to 462. Icon 13 falls in row 1, column 1, at x =
        // -378, y = -296. The steps of 84 and 86 leave gaps of 8 and 10 around the 76-unit icons.
        int perRow = 12;
        for (int i = 0; i < all.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            var icon = Element(all[i].name, canvasGo.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1),
                new Vector2((col - (perRow - 1) / 2f) * 84f, -210 - row * 86f), new Vector2(76, 76)).AddComponent<Image>();
            icon.sprite = all[i];
            icon.preserveAspect = true;
        }

        var button = Element("Play button", canvasGo.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-190, 250), new Vector2(340, 120));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.sprite = icons.ButtonGreen; buttonImage.type = ImageType.Sliced;
        var play = Element("Label", button.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        play.text = "Level 12"; play.fontSize = 52; play.bold = true; play.color = Color.white; play.outline = true; play.outlineColor = new Color(0, 0, 0, 0.35f);

        // Mirrors the play button at x = 190 instead of -190. With widths of 340 that leaves 40
        // units between the two.
        var off = Element("Disabled button", canvasGo.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 250), new Vector2(340, 120));
        var offImage = off.AddComponent<Image>();
        offImage.sprite = icons.ButtonDisabled; offImage.type = ImageType.Sliced;
        var offText = Element("Label", off.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        offText.text = "90 coins"; offText.fontSize = 48; offText.bold = true; offText.color = Color.white;

        var fill = Element("Progress", canvasGo.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-60, 140), new Vector2(640, 40));
        fill.AddComponent<Image>().color = new Color(1, 1, 1, 0.7f);
        // Stretched over the whole track; the fill amount, not the size, limits how much of it is
        // drawn, here 66 percent from one side. The timer below uses the same mechanism around a
        // circle.
        var inner = Element("Progress fill", fill.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        inner.color = Palette.ButtonGreen;
        inner.type = ImageType.Filled; inner.fillMethod = FillMethod.Horizontal; inner.fillAmount = 0.66f;
        var timer = Element("Timer", canvasGo.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(350, 140), new Vector2(90, 90)).AddComponent<Image>();
        timer.sprite = icons.Heart; timer.type = ImageType.Filled; timer.fillMethod = FillMethod.Radial360; timer.fillAmount = 0.7f;

        var line = Element("Hint", canvasGo.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 55), new Vector2(-60, 90)).AddComponent<Text>();
        line.text = "Tap a drink to send it to the tray of its colour \u2022 1 250 coins \u00d7 3";
        line.fontSize = 36; line.color = Palette.Ink;
    }

    /// <summary>
    /// Creates a child with a RectTransform and leaves the visible component to the caller. Where
    /// the two anchors differ on an axis, the size is added to the parent's span on that axis;
    /// where they coincide it is the size itself.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.anchoredPosition = position; rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Body and material are separate arguments so that a state can change the look while the type,
    /// which must be 1 to 14, still picks name and cap. Returns the body, to which captions and
    /// covers are then attached.
    /// </summary>
    private static GameObject Drink(int type, Mesh body, Material material, Vector3 at, bool withCap = true)
    {
        var drinks = AssetKit.Drinks;
        var d = Place(body, material, at, true);
        d.name = TypeNames[type - 1];
        if (!withCap) return d;
        var cap = Place(drinks.CapMesh(type), drinks.CapMaterial(type), Vector3.Zero, false);
        cap.transform.SetParent(d.transform, false);
        // The seat height is looked up per type, so each cap rests at the height its own body
        // needs.
        cap.transform.localPosition = new Vector3(0, drinks.CapSeat(type), 0);
        return d;
    }

    /// <summary>
    /// The label is a child of its target and moves with it. The negative z offset puts it in front
    /// of the piece, just below floor level.
    /// </summary>
    private static void Caption(GameObject target, string text)
    {
        var go = new GameObject(text + " caption");
        go.transform.SetParent(target.transform, false);
        go.transform.localPosition = new Vector3(0, -0.05f, -0.62f);
        var label = go.AddComponent<TextLabel3D>();
        label.text = text;
        label.fontSize = 0.17f;
        label.bold = true;
        label.color = new Color(0.16f, 0.18f, 0.26f);
    }

    /// <summary>
    /// Creates one rendered object named after its mesh. The blob flag turns on a shadow spot:
    /// callers pass true for pieces standing on the floor, and false for the floor itself and for
    /// caps, lids, boxes and frost.
    /// </summary>
    private static GameObject Place(Mesh mesh, Material material, Vector3 position, bool blob)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.shadowBlob = blob;
        return go;
    }
}
