using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// A tappable UI element. A click is a press and release over the same interactable button (inside an
/// interactable canvas group). While pressed the button shrinks a little; when not interactable its target
/// image shows the <see cref="unavailable"/> sprite, if one is set.
/// </summary>
public sealed class Button : Script, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SerializeField] private bool isInteractable = true;
    /// <summary>The image whose sprite swaps with the state (usually the button's own image).</summary>
    public Image targetGraphic;
    /// <summary>Sprite shown while interactable; taken from the target image on creation when not set.</summary>
    public Sprite normalSprite;
    /// <summary>Sprite shown while not interactable (none keeps the normal sprite).</summary>
    public Sprite unavailable;
    /// <summary>Scale while pressed, relative to the rest scale (1 = no feedback).</summary>
    public float pressScale = 0.94f;
    public UiEvent onClick = new();

    private bool pressed;

    internal override void CopyFrom(Component source, Func<EngineObject, EngineObject> remap)
    {
        onClick = new UiEvent();
        if (source is Button b && b.onClick != null) onClick.CopyPersistentFrom(b.onClick, remap);
    }

    private Vector3 restScale = Vector3.One;

    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) Release();
            ApplySprite();
        }
    }

    /// <summary>Interactable itself and under no canvas group that turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!isInteractable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    public bool isPressed => pressed;

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Image>();
        if (normalSprite == null && targetGraphic != null) normalSprite = targetGraphic.sprite;
        ApplySprite();
    }

    protected internal override void OnDisable() => Release();

    private void ApplySprite()
    {
        if (targetGraphic == null || targetGraphic.IsDestroyed) return;
        if (!isInteractable && unavailable != null) targetGraphic.sprite = unavailable;
        else if (isInteractable && normalSprite != null) targetGraphic.sprite = normalSprite;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || pressed) return;
        pressed = true;
        restScale = transform.localScale;
        if (pressScale != 1f) transform.localScale = restScale * pressScale;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks from code (replays, bots), as if tapped; nothing happens when not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        if (transform != null && pressScale != 1f) transform.localScale = restScale;
    }
}
