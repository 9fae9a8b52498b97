using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// The pointer as the interface saw it in this frame. One instance is reused frame after frame:
/// read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Canvas pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, canvas pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The topmost element under the pointer (the raycast target hit).</summary>
    public GameObject? Hit { get; internal set; }
    /// <summary>The element that took the current press.</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>Clicks in a row on the same element (2 for a double click).</summary>
    public int ClickCount { get; internal set; }
    public Input Input { get; internal set; } = null!;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>Called every frame on the selected element: where keyboard input goes.</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(PointerEventData e); }

/// <summary>A drag handler that follows the pointer from the press on, without a movement threshold.</summary>
public interface IDragFromPress { }

/// <summary>A component that implements several handler interfaces but wants only some of the events.</summary>
internal interface IEventFilter { bool Accepts(Type handler); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll, Select, Deselect }

/// <summary>
/// Calls its entries' callbacks when pointer events reach the element. Only the event kinds it has
/// entries for are taken, so a trigger with a click entry inside a scroll view leaves dragging to the view.
/// </summary>
public sealed class EventTrigger : UiBehaviour, IEventFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry(EventTriggerType type)
    {
        public EventTriggerType Type { get; } = type;
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    public List<Entry> Entries { get; } = new();

    /// <summary>Adds an entry for an event kind with one callback.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var e = new Entry(type);
        e.Callback.AddListener(callback);
        Entries.Add(e);
        return e;
    }

    public Entry Add(EventTriggerType type, Action callback) => Add(type, _ => callback());

    void Fire(EventTriggerType type, PointerEventData e)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Type == type) Entries[i].Callback.Invoke(e);
    }

    bool Has(EventTriggerType type)
    {
        for (int i = 0; i < Entries.Count; i++) if (Entries[i].Type == type) return true;
        return false;
    }

    bool IEventFilter.Accepts(Type h)
    {
        if (h == typeof(IPointerEnterHandler)) return Has(EventTriggerType.PointerEnter);
        if (h == typeof(IPointerExitHandler)) return Has(EventTriggerType.PointerExit);
        if (h == typeof(IPointerDownHandler)) return Has(EventTriggerType.PointerDown);
        if (h == typeof(IPointerUpHandler)) return Has(EventTriggerType.PointerUp);
        if (h == typeof(IPointerClickHandler)) return Has(EventTriggerType.PointerClick);
        if (h == typeof(IBeginDragHandler) || h == typeof(IDragHandler) || h == typeof(IEndDragHandler))
            return Has(EventTriggerType.BeginDrag) || Has(EventTriggerType.Drag) || Has(EventTriggerType.EndDrag);
        if (h == typeof(IScrollHandler)) return Has(EventTriggerType.Scroll);
        if (h == typeof(ISelectHandler)) return Has(EventTriggerType.Select);
        if (h == typeof(IDeselectHandler)) return Has(EventTriggerType.Deselect);
        return false;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    void IPointerExitHandler.OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    void IDragHandler.OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
    void IScrollHandler.OnScroll(PointerEventData e) => Fire(EventTriggerType.Scroll, e);
    void ISelectHandler.OnSelect() => Fire(EventTriggerType.Select, Host.Ui.Pointer);
    void IDeselectHandler.OnDeselect() => Fire(EventTriggerType.Deselect, Host.Ui.Pointer);
}
