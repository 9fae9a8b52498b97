using System.Numerics;

namespace Lumora.Engine.UI;

public enum Transition { None, ColorTint, SpriteSwap }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a control's graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    /// <summary>Multiplies the state colours (values above 1 brighten).</summary>
    public float Multiplier;
    /// <summary>Seconds (unscaled) to blend from one tint to the next.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.93f, 0.93f, 0.93f, 1f),
        Pressed = new Color(0.76f, 0.76f, 0.76f, 1f),
        Selected = Color.White,
        Disabled = new Color(0.7f, 0.7f, 0.7f, 0.55f),
        Multiplier = 1f,
        FadeDuration = 0.08f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Sprites a control shows in each state when its transition is <see cref="Transition.SpriteSwap"/>.</summary>
public struct SpriteState
{
    public Sprite? Highlighted, Pressed, Selected, Disabled;
}

/// <summary>
/// A control the pointer and keyboard can act on. It shows its state (normal, highlighted under the
/// pointer, pressed, selected, disabled) on its target graphic by tint or sprite swap. A control is
/// interactable when its own flag and every canvas group above it allow it.
/// </summary>
public abstract class Selectable : UiBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    Graphic? targetGraphic;
    bool targetSet;
    internal bool groupsAllow = true;
    Color currentTint = Color.White, fadeFrom = Color.White, fadeTo = Color.White;
    float fadeProgress = 1;
    bool tintStarted;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }
    /// <summary>Whether Tab stops at this control.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? targetGraphic : GameObject.GetComponent<Graphic>();
        set { targetGraphic = value; targetSet = true; }
    }

    public bool IsInteractable => Interactable && groupsAllow && IsActiveAndEnabled;
    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsSelected { get; private set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (IsSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Moves the target's tint toward the state colour; called once a frame.</summary>
    internal void UpdateVisual(float unscaledDelta)
    {
        var state = CurrentState;
        var g = TargetGraphic;
        switch (Transition)
        {
            case Transition.ColorTint:
                {
                    var c = Colors;
                    var target = c.For(state).Scaled(c.Multiplier);
                    target.A = c.For(state).A;
                    if (!tintStarted || c.FadeDuration <= 0) { currentTint = fadeFrom = fadeTo = target; fadeProgress = 1; }
                    else
                    {
                        if (target != fadeTo) { fadeFrom = currentTint; fadeTo = target; fadeProgress = 0; }
                        fadeProgress = MathF.Min(1, fadeProgress + unscaledDelta / c.FadeDuration);
                        currentTint = fadeProgress >= 1 ? fadeTo : Color.Lerp(fadeFrom, fadeTo, fadeProgress);
                    }
                    tintStarted = true;
                    if (g != null) g.tint = currentTint;
                    break;
                }
            case Transition.SpriteSwap:
                if (g is UiImage img)
                {
                    var s = SpriteState;
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => s.Highlighted,
                        SelectionState.Pressed => s.Pressed ?? s.Highlighted,
                        SelectionState.Selected => s.Selected,
                        SelectionState.Disabled => s.Disabled,
                        _ => null,
                    };
                }
                if (g != null) g.tint = Color.White;
                break;
            default:
                if (g != null) g.tint = Color.White;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) IsPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
    public virtual void OnSelect() => IsSelected = true;
    public virtual void OnDeselect() => IsSelected = false;

    protected internal override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        if (IsSelected && Host.Ui.Selected == GameObject) Host.Ui.SetSelected(null);
        IsSelected = false;
    }

    /// <summary>Makes this control the one keys go to.</summary>
    public void Select() => Host.Ui.SetSelected(GameObject);
}

/// <summary>A push button: a click (press and release on it) calls <see cref="OnClick"/>'s listeners in order.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Acts as a click would (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}

/// <summary>Keeps at most one toggle of the group on.</summary>
public sealed class ToggleGroup : UiBehaviour
{
    internal readonly List<Toggle> Members = new();
    /// <summary>When cleared, the last toggle that is on cannot be switched off by a click.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void TurnedOn(Toggle t)
    {
        foreach (var m in Members.ToArray()) if (m != t && m.IsOn) m.IsOn = false;
    }
}

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>. The check graphic shows while on; a knob,
/// when given, sits at the right end while on and at the left end while off (a switch).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }
    /// <summary>Moved to the right end while on, to the left end while off.</summary>
    public RectTransform? Knob { get; set; }
    /// <summary>Colours of the target graphic while on and while off, when set.</summary>
    public Color? OnColor { get; set; }
    public Color? OffColor { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Members.Remove(this);
            group = value;
            if (group != null && !group.Members.Contains(this)) group.Members.Add(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            if (value) group?.TurnedOn(this);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (value) group?.TurnedOn(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    internal override void BeforeLayout()
    {
        if (Graphic != null) Graphic.Visible = isOn;
        if (Knob != null)
        {
            float x = isOn ? 1 : 0;
            Knob.AnchorMin = new Vector2(x, Knob.AnchorMin.Y);
            Knob.AnchorMax = new Vector2(x, Knob.AnchorMax.Y);
            Knob.Pivot = new Vector2(x, Knob.Pivot.Y);
        }
        var colour = isOn ? OnColor : OffColor;
        if (colour.HasValue && TargetGraphic is { } g) g.Color = colour.Value;
    }

    protected internal override void OnDestroy() => group?.Members.Remove(this);
}
