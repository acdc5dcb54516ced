using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// What a drink shows of its type. A hidden drink is a mystery to the player, so while hidden its body is the
/// one silhouette every hidden drink shares, and its cap (coloured like the drink) is put away; revealing it
/// brings back its own body and, if it still sits on the neck, its cap.
/// </summary>
public sealed class DrinkLook : Script
{
    public MeshRenderer body;
    public Mesh typeMesh;
    public Material typeMaterial;
    public Mesh mysteryMesh;
    public Material mysteryMaterial;
    public GameObject cap;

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
        // A cap that has flown is not ours to bring back; the reset that seats it again shows it.
        if (cap != null && body != null && cap.transform.parent == body.transform) cap.SetActive(!hidden);
    }
}
