/*
 * Turns presses, drags and arrow keys into a number in a range and shows that number through the
 * anchors of a fill and a handle. Value changes funnel through Set, which cleans the number, drops
 * it if unchanged and calls listeners when asked to. Pointer input is measured against the track's
 * rectangle from the latest layout, and BeforeLayout later turns the value back into anchors, so
 * the visuals follow at the next layout.
 */
using System.Numerics;

namespace Lumora.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the track, or with the arrow keys while selected. The fill rectangle stretches from the
/// start to the value and the handle sits at the value (both are placed by their anchors, inside
/// their parent: the track).
/// </summary>
public class Slider : Selectable, IDragHandler, IDragFromPress, IUpdateSelectedHandler
{
    float minValue, maxValue = 1, value;
    bool wholeNumbers;
    /// <summary>
    /// Distance along the track from the handle's centre to the point where it was grabbed; 0 when
    /// the press landed elsewhere.
    /// </summary>
    float handleOffset;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a limit cleans the current value again and may call listeners. From the defaults,
    /// setting MinValue to 5 gives value 1, since MaxValue is still 1; setting MaxValue to 10 then
    /// gives 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clean(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted to
        // let MinValue be above MaxValue.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clean(v);
        if (v == value) return;
        // Stored before the event, so a listener reads the new value, and one that sets the same
        // value again stops at the equality test.
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The rectangle the value is measured along: the handle's parent, else the fill's, else the slider's.</summary>
    RectTransform Track
    {
        get
        {
            // Only the first parent found is tried: if it has no RectTransform, the slider's own
            // is used.
            var p = HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        handleOffset = 0;
        // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
        if (HandleRect != null && HandleRect.GameObject.ActiveInHierarchy && HandleRect.ContainsCanvasPoint(e.Position)
            && Track.TryCanvasToLocal(e.Position, out var local) && Track.TryCanvasToLocal(HandleRect.CanvasRect.Center, out var centre))
            handleOffset = RectTransform.Get(local - centre, Axis);
        else DragTo(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsInteractable) DragTo(e.Position);
    }

    void DragTo(Vector2 canvasPoint)
    {
        var track = Track;
        if (!track.TryCanvasToLocal(canvasPoint, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // With a track from -100, 200 wide, a pointer at 30 and an offset of 10 give (30 - 10 +
        // 100) / 200 = 0.6, or 0.4 when reversed.
        float n = (RectTransform.Get(local, axis) - handleOffset - (axis == 0 ? r.X : r.Y)) / size;
        if (Reversed) n = 1 - n;
        NormalizedValue = Math.Clamp(n, 0f, 1f);
    }

    void IUpdateSelectedHandler.OnUpdateSelected(PointerEventData e)
    {
        if (!IsInteractable) return;
        var input = e.Input;
        int step = 0;
        if (Axis == 0)
        {
            if (input.GetKeyDown(Key.Right)) step = 1;
            if (input.GetKeyDown(Key.Left)) step = -1;
        }
        else
        {
            if (input.GetKeyDown(Key.Up)) step = 1;
            if (input.GetKeyDown(Key.Down)) step = -1;
        }
        if (step == 0) return;
        // In a reversed slider the value falls toward the right or top, so flipping the step moves
        // the handle the way the arrow points.
        if (Reversed) step = -step;
        float amount = wholeNumbers ? 1 : (maxValue - minValue) * 0.1f;
        Value = value + step * amount;
    }

    internal override void BeforeLayout()
    {
        int axis = Axis;
        float n = NormalizedValue;
        int other = 1 - axis;
        if (FillRect != null)
        {
            // At n = 0.3 a reversed fill spans 0.7 to 1 and the handle sits at 0.7. Unchanged
            // anchors are ignored, so a resting slider does not mark the layout dirty.
            if (Reversed) FillRect.SetAxisAnchors(axis, 1 - n, 1);
            else FillRect.SetAxisAnchors(axis, 0, n);
            FillRect.SetAxisAnchors(other, 0, 1);
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1 - n : n;
            HandleRect.SetAxisAnchors(axis, at, at);
            HandleRect.SetAxisAnchors(other, 0, 1);
        }
    }
}
