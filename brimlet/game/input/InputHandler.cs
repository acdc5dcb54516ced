using System.Collections;
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Input;

/// <summary>
/// Turns a finger touching the board into a tapped drink: a ray from the touch point through the main
/// camera, the <see cref="Item"/> on the hit object or its parent, and the collection manager if the drink
/// agrees. Fingers that start on the UI never reach it (the engine gives them to the UI).
/// </summary>
public class InputHandler : Script
{
    [SerializeField] internal Camera mainCamera;
    /// <summary>The board's answer to a finger (squash, or shake and why); none on a bare board.</summary>
    public TapFeedback tapFeedback;

    /// <summary>While set, touches on the board do nothing. Screens and tutorial steps set it; it outlives the handler.</summary>
    public static bool HaltInput { get; set; }

    public Camera MainCamera => mainCamera;

    // Frames into the loading screen (it shows for a second) before the tap's path is walked once.
    private const int WarmTapAfterFrames = 12;

    protected override void Start() => StartCoroutine(WarmTapPathSoon());

    // The camera's screen-to-world conversions are compiled on first use wherever the precompiled code does not fit
    // the processor (one with AVX-512): 1-1.5 ms each, paid by the first stage's set-up (a drink's wake asks for the
    // screen's corners) and by the first tap. Walked here once, behind the loading screen, touching nothing.
    private IEnumerator WarmTapPathSoon()
    {
        for (int f = 0; f < WarmTapAfterFrames; f++) yield return null;
        if (mainCamera == null) yield break;
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, mainCamera.nearClipPlane);
        _ = mainCamera.ScreenToWorldPoint(centre);
        _ = Physics.Raycast(mainCamera.ScreenPointToRay(centre), out _);
    }

    protected override void OnEnable()
    {
        if (Application.isEditor) Tavrel.Engine.Input.touchSimulation = true;
        Tavrel.Engine.Input.EnableTouchSupport();
        var game = GameManager.Instance;
        if (game != null && game.CameraHandler != null && game.CameraHandler.MainCamera != null) mainCamera = game.CameraHandler.MainCamera;
        Tavrel.Engine.Input.FingerDown += HandleFingerDown;
        Tavrel.Engine.Input.FingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        Tavrel.Engine.Input.FingerDown -= HandleFingerDown;
        Tavrel.Engine.Input.FingerUp -= HandleFingerUp;
        Tavrel.Engine.Input.DisableTouchSupport();
        if (Application.isEditor) Tavrel.Engine.Input.touchSimulation = false;
    }

    public void HandleFingerDown(Finger finger)
    {
        if (HaltInput) return;
        RaycastToWorld(finger.screenPosition);
    }

    /// <summary>A tap is the finger going down; lifting it does nothing.</summary>
    public void HandleFingerUp(Finger finger) { }

    public void RaycastToWorld(Vector2 screenPosition)
    {
        var hit = HitObject(mainCamera, screenPosition);
        if (hit != null) InteractWithObject(hit);
    }

    /// <summary>The object whose collider the ray through a screen point meets first, or none.</summary>
    public static GameObject HitObject(Camera camera, Vector2 screenPosition)
    {
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return Physics.Raycast(ray, out var hit) ? hit.collider.gameObject : null;
    }

    /// <summary>Only the hit object and its direct parent are asked: a drink's collider sits on it or on one child.</summary>
    public static Item ItemOn(GameObject hitObject)
    {
        if (hitObject == null) return null;
        var item = hitObject.GetComponent<Item>();
        if (item == null && hitObject.transform.parent != null) item = hitObject.transform.parent.GetComponent<Item>();
        return item;
    }

    public void InteractWithObject(GameObject hitObject)
    {
        var item = ItemOn(hitObject);
        if (item == null)
        {
            // A crate's lid stands over its drinks and catches the finger; the crate answers for them.
            if (tapFeedback != null && hitObject != null && hitObject.transform.parent != null)
            {
                var crate = hitObject.transform.parent.GetComponent<ItemContainer>();
                if (crate != null && crate.BlockerLid == hitObject) tapFeedback.Refused(crate);
            }
            return;
        }
        if (item.CheckIfCanBeProcessed())
        {
            if (tapFeedback != null) tapFeedback.Accepted(item);
            CollectionManager.Instance.ProcessCollectable(item);
            // Taken only if it set off (a full row takes nothing).
            if (item.IsProcessing) GameEvents.RaiseCollectableTapped(item);
        }
        else if (tapFeedback != null) tapFeedback.Refused(item);
    }
}
