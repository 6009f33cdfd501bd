using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>Tints of a selectable in each of its states, multiplied onto the target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.08f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(1.06f, 1.06f, 1.06f), new Color(0.78f, 0.78f, 0.8f), new Color(0.75f, 0.75f, 0.78f, 0.8f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control that reacts to the pointer and shows its state by tinting <see cref="TargetGraphic"/>:
/// normal, highlighted while hovered, pressed while held, disabled when not interactable.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Color _tint = Color.White;

    /// <summary>False: the control ignores the pointer and shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(instant: true); }
    }

    /// <summary>The graphic tinted by the state (usually the control's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while a pointer that pressed this control is down.</summary>
    public bool IsPointerDown { get; private set; }

    public bool IsPointerInside { get; private set; }

    /// <summary>Where keyboard focus lands when a screen or panel opens (its main button).</summary>
    public bool IsDefaultSelection { get; set; }

    /// <summary>True while the keyboard focus is on this control (the focus ring shows it).</summary>
    public bool HasFocus { get; internal set; }

    /// <summary>Interactable and enabled on an active object.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint(instant: true);
    }

    protected internal override void Update() => ApplyTint(instant: false);

    private void ApplyTint(bool instant)
    {
        var target = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        if (instant || Colors.FadeDuration <= 0f || !Alive) _tint = target;
        else
        {
            float dt = GameObject.Engine.Time.UnscaledDeltaTime;
            _tint = Color.Lerp(_tint, target, dt / Colors.FadeDuration);
        }
        if (TargetGraphic.IsAlive())
        {
            TargetGraphic.Tint = _tint;
            TargetGraphic.Greyed = CurrentState == SelectionState.Disabled;
        }
    }

    /// <summary>Enter or Space on the focused control: presses it. False when it has no press.</summary>
    public virtual bool Submit() => false;

    /// <summary>Left (-1) or Right (+1) on the focused control; false leaves the key to move focus.</summary>
    public virtual bool Nudge(int direction) => false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint(instant: true);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        ApplyTint(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Submit();

    public override bool Submit()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public ToggleEvent OnValueChanged { get; } = new();

    /// <summary>The check mark, shown only while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Graphic.IsAlive()) Graphic.Enabled = value;
    }

    protected internal override void Start() => SetIsOnWithoutNotify(_isOn);

    public void OnPointerClick(PointerEventData e) => Submit();

    public override bool Submit()
    {
        if (!IsInteractable()) return false;
        IsOn = !IsOn;
        return true;
    }
}
