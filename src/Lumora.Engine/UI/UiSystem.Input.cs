using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine;

/// <summary>
/// Pointer and keyboard routing. Every frame the topmost raycast target under the pointer is found
/// (highest canvas first, then the element drawn last); enter and exit go to every object on the
/// path from it to its root that changed; down, up, click, drag and scroll go to the nearest object
/// on that path that handles them. A press that lands on the interface sets
/// <see cref="Input.PointerOverUi"/> for its frames, so the world behind ignores it. Keys go to the
/// selected element; a press selects what it lands on (or nothing) and Tab moves to the next control.
/// </summary>
public sealed partial class UiSystem
{
    readonly PointerEventData pointer = new();
    List<GameObject> hovered = new(), hoverNext = new();
    readonly List<Selectable> selectables = new();
    GameObject? pressObject, clickObject, dragObject, selected, hit;
    GameObject? lastClickObject;
    double lastClickTime;
    bool pressing, dragging, pressOnUi, pointerSeen;
    // What the pointer is over is looked for again only when it moved, a button or the wheel was used,
    // or the targets changed (a layout, a raycast target or group switched, another set of canvases).
    bool hitDirty = true;
    Vector2 hitPosition;
    readonly List<Canvas> hitCanvases = new();
    int hitTests;

    static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, e) => h.OnScroll(e);
    static readonly Action<ISelectHandler, PointerEventData> SelectCall = static (h, _) => h.OnSelect();
    static readonly Action<IDeselectHandler, PointerEventData> DeselectCall = static (h, _) => h.OnDeselect();
    static readonly Action<IUpdateSelectedHandler, PointerEventData> UpdateSelectedCall = static (h, e) => h.OnUpdateSelected(e);

    /// <summary>How many times the interface was searched for what the pointer is over; a still frame adds none.</summary>
    public int HitTestCount => hitTests;

    internal void HitTargetsChanged() => hitDirty = true;

    /// <summary>The pointer as of this frame's routing.</summary>
    public PointerEventData Pointer => pointer;
    /// <summary>Canvas pixels the pointer must travel with the button held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 5f;
    /// <summary>Seconds within which a second click on the same element counts as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.4f;

    /// <summary>The topmost raycast target under the pointer this frame, if any.</summary>
    public GameObject? Hovered => Alive(hit) ? hit : null;
    public bool IsPointerOverElement => Hovered != null;
    /// <summary>The element keyboard input goes to.</summary>
    public GameObject? Selected => Alive(selected) ? selected : null;
    /// <summary>True while a text field is being edited: games should leave the keyboard alone.</summary>
    public bool IsEditingText
    {
        get
        {
            var s = Selected;
            return s != null && s.GetComponent<InputField>() is { IsFocused: true };
        }
    }

    static bool Alive(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>The topmost raycast target at a canvas point, with the current layout.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        var saved = hit;
        CollectAndHit(canvasPoint, collect: false);
        var found = hit;
        hit = saved;
        return found;
    }

    void Route()
    {
        var input = host.Input;
        pointer.Input = input;
        var pos = input.PointerPosition;
        pointer.Delta = pointerSeen ? pos - pointer.Position : Vector2.Zero;
        pointer.Position = pos;
        pointerSeen = true;
        pointer.ScrollDelta = input.WheelDelta;
        if (selected != null && !Alive(selected)) selected = null;

        if (hitDirty || pos != hitPosition || input.GetPointerDown() || input.GetPointerUp() || input.WheelDelta != 0 || !IsCurrentOrder(hitCanvases))
        {
            hitDirty = false;
            hitPosition = pos;
            hitCanvases.Clear();
            hitCanvases.AddRange(ordered);
            hitTests++;
            CollectAndHit(pos, collect: true);
        }
        pointer.Hit = hit;
        UpdateHover(hit);

        if (input.GetPointerDown()) Press(pos);
        else if (pressing && input.GetPointer()) Hold(pos);
        if (pressing && !input.GetPointer()) Release();
        if (pressOnUi) input.PointerOverUi = true;
        if (!pressing) pressOnUi = false;

        if (pointer.ScrollDelta != 0 && hit != null) Execute(FindHandler<IScrollHandler>(hit), ScrollCall);

        var sel = Selected;
        if (sel != null) Execute(sel, UpdateSelectedCall);
        if (input.GetKeyDown(Key.Tab)) Navigate(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);

        float dt = host.Time.UnscaledDeltaTime;
        for (int i = 0; i < selectables.Count; i++) Guard(selectables[i], dt, static (s, d) => s.UpdateVisual(d));
    }

    void Press(Vector2 pos)
    {
        pressing = true;
        dragging = false;
        pointer.Dragging = false;
        pointer.PressPosition = pos;
        pressOnUi = hit != null;

        var sel = FindHandler<ISelectHandler>(hit);
        if (sel != null && sel.GetComponent<Selectable>() is { IsInteractable: false }) sel = null;
        SetSelected(sel);

        var down = FindHandler<IPointerDownHandler>(hit);
        clickObject = FindHandler<IPointerClickHandler>(hit);
        pressObject = down ?? clickObject;
        pointer.PointerPress = pressObject;
        double now = host.Time.UnscaledSinceStart;
        pointer.ClickCount = pressObject != null && pressObject == lastClickObject && now - lastClickTime <= DoubleClickTime ? pointer.ClickCount + 1 : 1;
        if (down != null) Execute(down, DownCall);

        dragObject = FindHandler<IDragHandler>(hit);
        pointer.PointerDrag = dragObject;
        if (dragObject != null && HasComponent<IDragFromPress>(dragObject)) BeginDrag();
    }

    void Hold(Vector2 pos)
    {
        if (dragObject == null || !Alive(dragObject)) return;
        if (!dragging && (pos - pointer.PressPosition).Length() >= DragThreshold) BeginDrag();
        if (dragging && pointer.Delta != Vector2.Zero) Execute(dragObject, DragCall);
    }

    void BeginDrag()
    {
        dragging = true;
        pointer.Dragging = true;
        Execute(FindHandler<IBeginDragHandler>(dragObject), BeginDragCall);
        // Dragging something else than what was pressed (a list under a button) cancels the press.
        if (pressObject != null && pressObject != dragObject)
        {
            Execute(pressObject, UpCall);
            pressObject = null;
            clickObject = null;
            pointer.PointerPress = null;
        }
    }

    void Release()
    {
        if (pressObject != null) Execute(pressObject, UpCall);
        if (clickObject != null && FindHandler<IPointerClickHandler>(hit) == clickObject && Alive(clickObject))
        {
            lastClickObject = clickObject;
            lastClickTime = host.Time.UnscaledSinceStart;
            Execute(clickObject, ClickCall);
        }
        if (dragging && dragObject != null) Execute(FindHandler<IEndDragHandler>(dragObject), EndDragCall);
        pressing = dragging = false;
        pointer.Dragging = false;
        pressObject = clickObject = dragObject = null;
        pointer.PointerPress = pointer.PointerDrag = null;
    }

    void UpdateHover(GameObject? target)
    {
        hoverNext.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) hoverNext.Add(t.GameObject);
        for (int i = 0; i < hovered.Count; i++)
            if (!hoverNext.Contains(hovered[i])) Execute(hovered[i], ExitCall);
        for (int i = hoverNext.Count - 1; i >= 0; i--)
            if (!hovered.Contains(hoverNext[i])) Execute(hoverNext[i], EnterCall);
        (hovered, hoverNext) = (hoverNext, hovered);
    }

    /// <summary>Makes an element the one keys go to (null: none), telling the old and the new one.</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == selected) return;
        var old = selected;
        selected = go;
        if (old != null && !old.IsDestroyed) Execute(old, DeselectCall);
        if (go != null) Execute(go, SelectCall);
    }

    void Navigate(int step)
    {
        if (selectables.Count == 0) return;
        int current = -1;
        var sel = Selected;
        for (int i = 0; i < selectables.Count; i++) if (selectables[i].GameObject == sel) { current = i; break; }
        for (int k = 1; k <= selectables.Count; k++)
        {
            int i = ((current < 0 ? (step > 0 ? -1 : 0) : current) + step * k) % selectables.Count;
            if (i < 0) i += selectables.Count;
            var s = selectables[i];
            if (s.IsInteractable && s.Navigable) { SetSelected(s.GameObject); return; }
        }
    }

    // ---------------------------------------------------------------- finding targets

    /// <summary>Walks the canvases in drawing order; the last raycast target containing the point is the topmost.</summary>
    void CollectAndHit(Vector2 pos, bool collect)
    {
        hit = null;
        if (collect) selectables.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.RectTransform, pos, true, true, default, false, collect);
        }
    }

    void Walk(RectTransform rt, Vector2 pos, bool interactable, bool blocks, Rect clip, bool clipped, bool collect)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }
        bool inClip = !clipped || clip.Contains(pos);
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled || comp.IsDestroyed) continue;
            if (comp is Graphic gr)
            {
                if (gr.RaycastTarget && gr.Visible && blocks && inClip && rt.ContainsCanvasPoint(pos)) hit = go;
            }
            else if (comp is Selectable s)
            {
                s.groupsAllow = interactable;
                if (collect) selectables.Add(s);
            }
            else if (comp is RectMask || comp is UiMask) masks = true;
        }
        if (masks)
        {
            clip = clipped ? clip.Intersect(rt.canvasRect) : rt.canvasRect;
            clipped = true;
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i].GameObject.GetComponent<RectTransform>();
            if (crt != null) Walk(crt, pos, interactable, blocks, clip, clipped, collect);
        }
    }

    static bool Handles<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && c.IsActiveAndEnabled && (c is not IEventFilter f || f.Accepts(typeof(T)))) return true;
        }
        return false;
    }

    static bool HasComponent<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up to its root that handles events of <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> on one object.</summary>
    void Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed) return;
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            if (c is IEventFilter f && !f.Accepts(typeof(T))) continue;
            if (host.ThrowComponentErrors) call(handler, pointer);
            else
            {
                try { call(handler, pointer); }
                catch (Exception e) { host.ReportError(c, e); }
            }
        }
    }
}
