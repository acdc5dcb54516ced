using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// What the board shows against what its rules hold, after every frame: a hidden drink shows the mystery
/// body and no cap, a revealed one its own; grey, box, frost and lock show exactly while the drink (or crate)
/// is so; a lid closes only over a tray whose places all hold a seated drink; a drink seated in a tray or slot
/// is drawn; the gate counts what waits in it; the row warns by its free places; no active tray reads "NEXT".
/// A look changed by a short animation (a box opening, grey lifting) is given the animation's time to agree.
/// </summary>
public sealed class PictureChecks
{
    // The longest look animation: a box opens in half a second.
    private const int AnimationFrames = 45;
    // A look set in the same frame as the state, by a script that may run before the change.
    private const int SameFrame = 2;

    private readonly BuiltScene scene;
    private readonly Dictionary<(int, int), int> wrongFor = new Dictionary<(int, int), int>();
    private readonly HashSet<(int, int)> wrongNow = new HashSet<(int, int)>();
    private RowWarning warning;
    private int lastDanger;

    public PictureChecks(BuiltScene scene) => this.scene = scene;

    /// <summary>The first picture that contradicts the rules (and has for longer than its animation), or null.</summary>
    public string Check()
    {
        wrongNow.Clear();
        string fault = CheckDrinks() ?? CheckCrates() ?? CheckTrays() ?? CheckRow();
        // Forget what agrees again.
        if (wrongFor.Count > wrongNow.Count)
        {
            var keys = new List<(int, int)>(wrongFor.Keys);
            foreach (var k in keys) if (!wrongNow.Contains(k)) wrongFor.Remove(k);
        }
        return fault;
    }

    // True when `wrong` has held for more than `frames` frames running.
    private bool Lasting(EngineObject who, int what, bool wrong, int frames)
    {
        if (!wrong) return false;
        var key = (who.GetInstanceID(), what);
        wrongNow.Add(key);
        int n = wrongFor.TryGetValue(key, out var w) ? w + 1 : 1;
        wrongFor[key] = n;
        return n > frames;
    }

    private string CheckDrinks()
    {
        var layout = scene.LevelsHandler.CurrentLevelObject;
        if (layout == null) return null;
        var all = layout.Collectables;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is not Item d || d == null || !d.gameObject.activeInHierarchy) continue;
            // A crate flying in carries its drinks in the waiting pose; their looks are laid out when it lands.
            var crate = d.associatedItemContainer;
            if (crate != null && System.Numerics.Vector3.Distance(crate.transform.position, crate.DefaultPosition) > 1e-3f) continue;
            var fault = CheckDrink(d);
            if (fault != null) return fault;
        }
        return null;
    }

    private string CheckDrink(Item d)
    {
        bool onBoard = !d.IsProcessing && !d.IsProcessed && !d.IsSlotted && !d.IsCollected;
        var look = d.GetComponent<DrinkLook>();
        if (look != null && onBoard)
        {
            bool mystery = look.body != null && look.body.sharedMaterial == look.mysteryMaterial;
            if (Lasting(d, 0, d.isSelfHidden != mystery, SameFrame))
                return d.name + (d.isSelfHidden ? " is hidden but shows its colour" : " is revealed but still shows the hidden look");
            bool capShown = look.cap != null && look.cap.activeInHierarchy;
            if (d.isSelfHidden && Lasting(d, 1, capShown, SameFrame)) return d.name + " is hidden but shows its cap";
        }
        if (onBoard && d.grayItem != null && Lasting(d, 2, d.isGrayedOut != d.grayItem.activeSelf, AnimationFrames))
            return d.name + (d.isGrayedOut ? " is greyed but shows its colour" : " is no longer greyed but still looks grey");
        if (onBoard && d.enclosingBox != null && Lasting(d, 3, d.isEnclosedInBox != d.enclosingBox.activeInHierarchy, AnimationFrames))
            return d.name + (d.isEnclosedInBox ? " is boxed but shows no box" : " is out of its box but a box still stands over it");
        if (d.frozenLook != null && Lasting(d, 4, (d.isFrozen && onBoard) != d.frozenLook.activeSelf, SameFrame))
            return d.name + (d.isFrozen ? " is frozen (" + d.TurnsUsed + "/" + d.turnsRequiredToUnfreeze + ") but shows no frost" : " has thawed but still shows frost");
        if (d.blockedLook != null && Lasting(d, 5, (d.isBlockedFromTop && onBoard) != d.blockedLook.activeSelf, SameFrame))
            return d.name + (d.isBlockedFromTop ? " is blocked but shows no lock" : " is free but still shows its lock");
        if ((d.IsCollected || d.IsSlotted) && !d.IsJumping && !d.IsProcessing)
        {
            var model = d.VisualObject;
            bool drawn = model != null && model.activeInHierarchy && model.transform.localScale.X > 0.05f;
            // Shut under a closing lid, a tray's drinks are put away on purpose.
            if (Lasting(d, 6, !drawn && !UnderClosedLid(d), AnimationFrames))
                return d.name + " is seated in " + (d.IsSlotted ? "slot " + d.SlotIndex : "a tray") + " but is not drawn"
                    + (model == null ? "" : " (model active " + model.activeSelf + ", scale " + model.transform.localScale + ", grey " + (d.grayItem != null && d.grayItem.activeSelf) + ")");
            if (look != null && Lasting(d, 7, look.ShowsMystery, SameFrame)) return d.name + " is seated but still shows the hidden look";
        }
        return null;
    }

    private bool UnderClosedLid(Item d)
    {
        var trays = scene.LevelsHandler.CurrentCollectionTrays;
        for (int t = 0; t < trays.Count; t++)
        {
            var primary = trays[t];
            if (primary == null || !primary.IsLeaving) continue;
            if (primary.DoesTrayContainCollectable(d)) return true;
        }
        return false;
    }

    private string CheckCrates()
    {
        var layout = scene.LevelsHandler.CurrentLevelObject;
        if (layout == null) return null;
        var crates = layout.ItemContainers;
        for (int i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            if (c == null || !c.gameObject.activeInHierarchy || c.IsLeaving) continue;
            // Before it has landed and been laid out the crate shows nothing of its state yet.
            if (System.Numerics.Vector3.Distance(c.transform.position, c.DefaultPosition) > 1e-3f) continue;
            if (c.FrostLook != null && Lasting(c, 10, c.IsFrozen != c.FrostLook.activeSelf, SameFrame))
                return "crate " + c.name + (c.IsFrozen ? " is frozen but shows no frost" : " has thawed but still shows frost");
            // The lid stands for "held back": on while blocked, never over a free crate. A frozen crate whose
            // blockers have gone keeps only its frost, as the crate's rules have it.
            bool held = c.IsFrozen || c.IsBlockedFromTop;
            bool lid = c.BlockerLid != null && c.BlockerLid.activeSelf;
            if (c.BlockerLid != null && Lasting(c, 11, lid ? !held : c.IsBlockedFromTop, SameFrame))
                return "crate " + c.name + (lid ? " is free but its lid is still on" : " is blocked but shows no lid");
            foreach (var gate in c.ContainedMultiItemGates)
            {
                if (gate == null || gate.countText == null) continue;
                int waiting = gate.DispensableItems.Count + (gate.NextItem != null ? 1 : 0);
                if (Lasting(gate, 12, gate.countText.text != waiting.ToString(System.Globalization.CultureInfo.InvariantCulture), SameFrame))
                    return "gate " + gate.name + " shows " + gate.countText.text + " waiting but holds " + waiting;
            }
        }
        return null;
    }

    private string CheckTrays()
    {
        var trays = scene.LevelsHandler.CurrentCollectionTrays;
        var active = scene.CollectionManager.ActiveTrays;
        for (int t = 0; t < trays.Count; t++)
        {
            var primary = trays[t];
            if (primary == null) continue;
            for (int k = -1; k < primary.SecondaryTrays.Count; k++)
            {
                var tray = k < 0 ? primary : primary.SecondaryTrays[k];
                if (tray == null || tray.lid == null || !tray.lid.activeInHierarchy) continue;
                var list = tray.CollectablesInTray;
                bool seated = list.Count == tray.MaxTraySize;
                for (int i = 0; i < list.Count && seated; i++) seated = list[i] != null && list[i].IsCollected;
                if (!seated) return "the lid of tray " + tray.name + " closes over " + list.Count + " of " + tray.MaxTraySize + " places, not all seated";
            }
        }
        for (int i = 0; i < active.Count; i++)
        {
            var tray = active[i];
            if (tray == null) continue;
            if (Lasting(tray, 20, tray.LooksWaiting || (tray.waitingLabel != null && tray.waitingLabel.activeInHierarchy), SameFrame))
                return "active tray " + tray.name + " is marked " + CollectionTray.NEXT_LABEL;
        }
        return null;
    }

    private string CheckRow()
    {
        if (warning == null) warning = EngineObject.FindFirstObjectByType<RowWarning>();
        if (warning == null || scene.LevelsHandler.CurrentLevelObject == null) return null;
        var slots = scene.CollectionManager.Slots;
        int free = 0;
        for (int i = 0; i < slots.Length; i++) if (slots[i] != null && slots[i].IsSlotAvailable()) free++;
        int danger = free >= 2 ? 0 : free == 1 ? 1 : 2;
        // The warning looks at the row once a frame, so it may show the row as the frame before left it.
        int before = lastDanger;
        lastDanger = danger;
        if (Lasting(warning, 30, warning.Danger != danger && warning.Danger != before, SameFrame)) return "the row warns at level " + warning.Danger + " with " + free + " places free";
        bool oneLeft = warning.oneLeft != null && warning.oneLeft.gameObject.activeInHierarchy;
        if (Lasting(warning, 31, oneLeft != (danger == 1) && oneLeft != (before == 1), SameFrame))
            return "the row shows \"" + RowWarning.ONE_LEFT_TEXT + "\" " + (oneLeft ? "shown" : "hidden") + " with " + free + " places free";
        return null;
    }
}
