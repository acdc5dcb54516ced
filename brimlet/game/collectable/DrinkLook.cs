using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// What a drink shows of its type. A hidden drink is a mystery to the player, so while hidden its body is the
/// one silhouette every hidden drink shares, and its cap (coloured like the drink) is put away; revealing it
/// brings back its own body and, if it still sits on the neck, its cap. What else it may wear follows the
/// silhouette too: frost and grey take its shape, and a lock sits on its top, so none of them tells a can
/// from a bottle.
/// </summary>
public sealed class DrinkLook : Script
{
    public MeshRenderer body;
    public Mesh typeMesh;
    public Material typeMaterial;
    public Mesh mysteryMesh;
    public Material mysteryMaterial;
    public GameObject cap;
    /// <summary>The frost and grey bodies, each with its type's shape and the silhouette's.</summary>
    public MeshRenderer frost, gray;
    public Mesh typeFrostMesh, mysteryFrostMesh, typeGrayMesh, mysteryGrayMesh;
    /// <summary>The lock over a blocked drink, at its type's top and at the silhouette's.</summary>
    public Transform lockLid;
    public float typeLockHeight, mysteryLockHeight;

    public bool ShowsMystery { get; private set; }

    public void ShowHidden(bool hidden)
    {
        ShowsMystery = hidden;
        if (body != null)
        {
            // The drink's own material may be a copy of its type's (its liquid sloshes on its own): kept, not replaced.
            if (hidden && body.sharedMaterial != mysteryMaterial && body.sharedMaterial != null) typeMaterial = body.sharedMaterial;
            body.mesh = hidden ? mysteryMesh : typeMesh;
            body.sharedMaterial = hidden ? mysteryMaterial : typeMaterial;
        }
        if (frost != null) frost.mesh = hidden ? mysteryFrostMesh : typeFrostMesh;
        if (gray != null) gray.mesh = hidden ? mysteryGrayMesh : typeGrayMesh;
        if (lockLid != null)
        {
            var p = lockLid.localPosition;
            lockLid.localPosition = new System.Numerics.Vector3(p.X, hidden ? mysteryLockHeight : typeLockHeight, p.Z);
        }
        // A cap that has flown is not ours to bring back; the reset that seats it again shows it.
        if (cap != null && body != null && cap.transform.parent == body.transform) cap.SetActive(!hidden);
    }
}
