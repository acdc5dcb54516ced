using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

// How a tray tells the player whether it takes drinks yet: a queued tray is dimmed and marked "NEXT", and
// lights up when it becomes active. Switched at those two moments only, never per frame.
public partial class CollectionTray
{
    public const string NEXT_LABEL = "NEXT";

    public Material activeMaterial;
    public Material waitingMaterial;
    public GameObject waitingLabel;

    public bool LooksWaiting { get; private set; }

    public void ShowWaiting(bool waiting)
    {
        LooksWaiting = waiting;
        if (trayMesh != null && activeMaterial != null && waitingMaterial != null)
            trayMesh.sharedMaterial = waiting ? waitingMaterial : activeMaterial;
        // One mark per composite, on its primary: the secondaries wait with it.
        if (waitingLabel != null) waitingLabel.SetActive(waiting && isPrimaryTray);
    }
}
