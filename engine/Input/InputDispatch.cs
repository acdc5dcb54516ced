/*
 * Works through the finger and key events queued in Input and turns them into UI handler calls,
 * world events and key flags. Step takes one batch per frame step and routes each event to Down,
 * Move or Up, or writes the key arrays itself. Down settles by raycast whether the UI owns the
 * finger, and the stored isOverUi steers Move and Up until release. Handler exceptions are logged
 * on the spot, so later events in the batch still get their turn.
 */
using System.Numerics;

namespace Tavrel.Engine;

/// <summary>
/// The input phase of the frame step: hands out the queued finger and key events in order, UI first.
/// Scene reset also comes through here to clear the models' static state (lists, screen, input).
/// </summary>
internal static class InputDispatch
{
    // Events queued while dispatching (a handler that simulates a tap) wait for the next step.
    private static readonly List<Input.QueuedEvent> working = new(32);

    internal static void Step()
    {
        // Down and up flags last for one step, so they are cleared before the early return below,
        // even when nothing is queued. keysDownWith keeps old values, but GetKeyDown reads it only
        // once keysDown is true.
        Array.Clear(Input.keysDown);
        Array.Clear(Input.keysUp);
        float dt = Time.unscaledDeltaTime;
        var list = Input.active;
        // Ageing runs before the events: a finger released in this step counts this frame's time,
        // while one that goes down starts at 0, so a tap queued whole has a pressDuration of 0.
        for (int i = 0; i < list.Count; i++) list[i].age += dt;

        if (Input.queue.Count == 0) return;
        working.Clear();
        working.AddRange(Input.queue);
        Input.queue.Clear();
        for (int i = 0; i < working.Count; i++)
        {
            var e = working[i];
            switch (e.kind)
            {
                case Input.EventKind.Down: Down(e.id, e.position); break;
                case Input.EventKind.Move: Move(e.id, e.position); break;
                case Input.EventKind.Up: Up(e.id, e.position); break;
                case Input.EventKind.KeyDown:
                    if (e.key > KeyCode.None && (int)e.key < Input.keysHeld.Length)
                    {
                        // Repeats of a held key raise no second down flag. Down and up in one step
                        // leave keysDown and keysUp true but keysHeld false.
                        if (!Input.keysHeld[(int)e.key]) { Input.keysDown[(int)e.key] = true; Input.keysDownWith[(int)e.key] = e.modifiers; }
                        Input.keysHeld[(int)e.key] = true;
                    }
                    break;
                case Input.EventKind.KeyUp:
                    if (e.key > KeyCode.None && (int)e.key < Input.keysHeld.Length)
                    {
                        if (Input.keysHeld[(int)e.key]) Input.keysUp[(int)e.key] = true;
                        Input.keysHeld[(int)e.key] = false;
                    }
                    break;
            }
        }
        working.Clear();
    }

    private static void Down(int id, Vector2 p)
    {
        Input.SetPointer(p);
        if (!Input.byId.TryGetValue(id, out var f)) { f = new Finger(id); Input.byId[id] = f; }
        if (f.isActive) Up(id, f.screenPosition); // a lost "up": close the old touch first
        f.isActive = true;
        f.screenPosition = p;
        f.startScreenPosition = p;
        f.age = 0;
        f.pressTarget = null;
        f.clickTarget = null;
        Input.active.Add(f);

        var hit = UiRaycaster.RaycastTopmost(p);
        f.isOverUi = hit != null;
        if (hit == null) { Input.RaiseDown(f); return; }

        var data = f.pointer ??= new PointerEventData();
        data.pointerId = id;
        data.position = p;
        data.pressPosition = p;
        data.pressDuration = 0;
        data.pointerCurrentRaycast = hit.gameObject;
        // The two handlers may sit on different objects, so each target is kept for Up to check.
        var down = UiRaycaster.FindHandler<IPointerDownHandler>(hit.gameObject);
        var click = UiRaycaster.FindHandler<IPointerClickHandler>(hit.gameObject);
        f.pressTarget = (down as Component)?.gameObject;
        f.clickTarget = (click as Component)?.gameObject;
        data.pointerPress = f.pressTarget ?? f.clickTarget;
        if (down != null)
        {
            try { down.OnPointerDown(data); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Move(int id, Vector2 p)
    {
        // Set before the check, so a move with no finger down still updates mousePosition while
        // raising nothing.
        Input.SetPointer(p);
        if (!Input.byId.TryGetValue(id, out var f) || !f.isActive) return;
        f.screenPosition = p;
        if (f.isOverUi) { if (f.pointer != null) f.pointer.position = p; return; }
        Input.RaiseMove(f);
    }

    private static void Up(int id, Vector2 p)
    {
        Input.SetPointer(p);
        if (!Input.byId.TryGetValue(id, out var f) || !f.isActive) return;
        f.screenPosition = p;
        // Deactivated before any handler runs, so handlers no longer find it in Input.fingers and
        // a repeated up for this id is ignored.
        f.isActive = false;
        Input.active.Remove(f);
        if (!f.isOverUi) { Input.RaiseUp(f); return; }

        var data = f.pointer;
        data.position = p;
        data.pressDuration = f.age;
        // The release goes to the pressed object wherever the finger ends up; the click target
        // hears it only when no press target is active and it is a different object.
        if (f.pressTarget != null && f.pressTarget.activeInHierarchy)
        {
            var up = UiRaycaster.FindHandler<IPointerUpHandler>(f.pressTarget);
            if (up != null) { try { up.OnPointerUp(data); } catch (Exception e) { Log.Exception(e); } }
        }
        else if (f.clickTarget != null && f.clickTarget != f.pressTarget && f.clickTarget.activeInHierarchy)
        {
            var up = UiRaycaster.FindHandler<IPointerUpHandler>(f.clickTarget);
            if (up != null) { try { up.OnPointerUp(data); } catch (Exception e) { Log.Exception(e); } }
        }
        // A click needs the release over the same element that was pressed.
        if (f.clickTarget != null && f.clickTarget.activeInHierarchy)
        {
            var hit = UiRaycaster.RaycastTopmost(p);
            var click = hit != null ? UiRaycaster.FindHandler<IPointerClickHandler>(hit.gameObject) : null;
            if (click != null && (click as Component)?.gameObject == f.clickTarget)
            {
                try { click.OnPointerClick(data); } catch (Exception e) { Log.Exception(e); }
            }
        }
        f.pressTarget = null;
        f.clickTarget = null;
        data.pointerPress = null;
    }

    /// <summary>
    /// Clearing working also ends a Step loop in progress, and ResetAll drops the finger event
    /// listeners, so they must subscribe again.
    /// </summary>
    internal static void Reset()
    {
        working.Clear();
        Input.ResetAll();
        SceneLists.ResetAll();
    }
}
