using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Engine;
using static Tavrel.Brimlet.UI.UiKit;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>
/// Turns <c>tutorial.json</c> into the scene's tutorial: the handler, one step object per authored step
/// (numbered by its position), and the hand, hint and picture windows on a canvas of their own drawn above
/// every screen. Steps that a container or the quest screen registers live here too, so they are known
/// from launch and a player's saved position keeps meaning the same step whichever levels are replayed.
/// </summary>
public static class TutorialBuilder
{
    public const string CANVAS_NAME = "TutorialCanvas";
    public const int CANVAS_ORDER = 30;

    // The hand sprite's fingertip, as a fraction of its square.
    private static readonly Vector2 Fingertip = new(0.44f, 0.9f);

    public static TutorialHandler Build(Transform parent, BuiltScene scene, string contentDir)
    {
        var content = TutorialContent.Load(contentDir) ?? new TutorialContent();
        var handlerObject = new GameObject("TutorialHandler");
        handlerObject.transform.SetParent(parent, false);
        var handler = handlerObject.AddComponent<TutorialHandler>();

        var canvasObject = new GameObject(CANVAS_NAME);
        canvasObject.transform.SetParent(parent, false);
        canvasObject.AddComponent<Canvas>().sortingOrder = CANVAS_ORDER;
        var canvas = canvasObject.transform;

        var icons = AssetKit.Icons;
        var steps = content.steps;
        for (int id = 0; id < steps.Length; id++)
        {
            var record = steps[id];
            var step = BuildStep(record, id, handlerObject.transform, canvas, icons);
            step.StepId = id;
            step.tutorialHandler = handler;
            // Late steps wait in the cache until their container or screen registers them, and then
            // restart the tutorial so they show at once.
            step.registerOnStart = record.joins == TutorialContent.JoinsStart;
            step.reInitTutorial = record.joins != TutorialContent.JoinsStart;
            if (record.joins == TutorialContent.JoinsQuest && scene?.QuestHandler != null) scene.QuestHandler.tutorialStepIndex = id;
        }
        if (scene?.Catalogue != null) CheckContainerSteps(content, scene.Catalogue.Levels);
        return handler;
    }

    private static TutorialStep BuildStep(TutorialStepRecord r, int id, Transform stepsRoot, Transform canvas, IconKit icons)
    {
        var go = new GameObject("Step " + id + " (" + r.kind + ")");
        go.transform.SetParent(stepsRoot, false);
        switch (r.kind)
        {
            case TutorialContent.KindPoint:
                {
                    var step = go.AddComponent<TutorialStepPoint>();
                    step.pointerHand = Hand("Hand " + id, canvas, icons, r.text, new Vector2(0, -20));
                    step.pointerHand.GetComponent<TutorialPointer>().drinkId = r.drink;
                    return step;
                }
            case TutorialContent.KindQuestPoint:
                {
                    var step = go.AddComponent<TutorialStepPoint_Meta>();
                    step.pointerHand = Hand("QuestHand " + id, canvas, icons, r.text, new Vector2(0, -10));
                    step.pointerHand.GetComponent<TutorialPointer>().pointAtQuestButton = true;
                    return step;
                }
            case TutorialContent.KindHint:
                {
                    var step = go.AddComponent<TutorialStepHintText>();
                    step.textHints = new[] { Hint("Hint " + id, canvas, r.text) };
                    return step;
                }
            default:
                {
                    var step = go.AddComponent<TutorialStep_ScreenShot_Generic>();
                    step.screenShotWindow = Picture("Picture " + id, canvas, icons, r, out var button);
                    step.endTutorialButtons = new[] { button };
                    return step;
                }
        }
    }

    // ---- the pieces ------------------------------------------------------------------------------

    /// <summary>The pointing hand, anchored at the canvas' bottom-left so it can be put on any screen point.</summary>
    private static GameObject Hand(string name, Transform canvas, IconKit icons, string caption, Vector2 offset)
    {
        var rect = Rect(name, canvas, BottomLeft, Vector2.Zero, new Vector2(200, 200));
        rect.pivot = Fingertip;
        Image(rect, icons.Hand, White);
        var pointer = rect.gameObject.AddComponent<TutorialPointer>();
        pointer.offset = offset;
        if (!string.IsNullOrEmpty(caption))
        {
            var pill = Rect("Caption", rect.transform, Bottom, new Vector2(0, -70), new Vector2(620, 110));
            pointer.caption = pill;
            Image(pill, icons.Button(PillFill), White, sliced: true);
            Label("CaptionText", pill.transform, Centre, new Vector2(0, 2), new Vector2(580, 90), caption, 50, White, outline: true);
        }
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static GameObject Hint(string name, Transform canvas, string text)
    {
        // Under the board, below the undo button's caption, so it covers no drink, slot or tray.
        var rect = Rect(name, canvas, Bottom, new Vector2(0, 100), new Vector2(960, 130));
        Image(rect, AssetKit.Icons.Button(PillFill), White, sliced: true);
        Label("HintText", rect.transform, Centre, new Vector2(0, 2), new Vector2(900, 104), text, 50, White, outline: true);
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>A shaded screen with a card: title, a row of tiles (the picture), the explanation and the button.</summary>
    private static GameObject Picture(string name, Transform canvas, IconKit icons, TutorialStepRecord r, out Button button)
    {
        var root = Stretch(name, canvas);
        Shade(root.transform);
        var card = Card("Card", root.transform, new Vector2(0, 40), new Vector2(920, 1060), icons.Panel);
        Label("Title", card.transform, Top, new Vector2(0, -110), new Vector2(820, 120), r.title, 76, Ink);

        var tiles = r.tiles ?? new TutorialTileRecord[0];
        const float TileSize = 130, TileGap = 16;
        var row = Rect("Tiles", card.transform, Centre, new Vector2(0, 170), new Vector2(tiles.Length * (TileSize + TileGap), TileSize));
        for (int i = 0; i < tiles.Length; i++)
        {
            float x = (i - (tiles.Length - 1) / 2f) * (TileSize + TileGap);
            var tile = Rect("Tile" + i, row.transform, Centre, new Vector2(x, 0), new Vector2(TileSize, TileSize));
            Image(tile, icons.Button(PillFill), White, sliced: true);
            var tint = Tint(tiles[i]?.tint);
            var sprite = IconByName(icons, tiles[i]?.icon, tinted: tint != White);
            if (sprite != null) Icon("Icon", tile.transform, Centre, Vector2.Zero, TileSize * 0.74f, sprite, tint);
        }

        Label("Text", card.transform, Centre, new Vector2(0, -130), new Vector2(800, 340), r.text, 50, Ink);
        button = Button("GotItButton", card.transform, Bottom, new Vector2(0, 130), new Vector2(520, 170), icons.ButtonGreen, null, r.button, 76, out _);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    // A tile's tint is the colour it shows: icons in colours of their own would multiply with it.
    private static Sprite IconByName(IconKit icons, string name, bool tinted) => name switch
    {
        "Cap" => tinted ? icons.TintableCap : icons.Cap,
        "Lock" when tinted => icons.TintableLock,
        "Coin" => icons.Coin,
        "Heart" => icons.Heart,
        "Star" => icons.Star,
        "Lock" => icons.Lock,
        "Hand" => icons.Hand,
        "Question" => icons.Question,
        "Check" => icons.Check,
        "Close" => icons.Close,
        _ => null,
    };

    private static Color Tint(float[] rgba)
    {
        if (rgba == null || rgba.Length < 3) return White;
        return new Color(rgba[0], rgba[1], rgba[2], rgba.Length > 3 ? rgba[3] : 1f);
    }

    /// <summary>A container pointing at a step that no container may register would silently teach nothing.</summary>
    private static void CheckContainerSteps(TutorialContent content, LevelData[] levels)
    {
        if (levels == null) return;
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level == null) continue;
            CheckLayout(content, level);
            if (level.SubLevels == null) continue;
            for (int k = 0; k < level.SubLevels.Length; k++)
                if (level.SubLevels[k] != null) CheckLayout(content, level.SubLevels[k]);
        }
    }

    // Read from the stage's records when its board is not made yet: the check must not make every board at start.
    private static void CheckLayout(TutorialContent content, LevelData level)
    {
        var steps = level.ContainerTutorialSteps();
        for (int c = 0; c < steps.Count; c++)
        {
            int id = steps[c].Step;
            if (id <= 0) continue;
            if (id >= content.steps.Length || content.steps[id].joins != TutorialContent.JoinsContainer)
                Log.Warning("Tutorial: container '" + steps[c].Container + "' of " + (level.Source ?? level.Level)
                    + " registers step " + id + ", which " + TutorialContent.FILE_NAME + " does not give to a container.");
        }
    }
}
