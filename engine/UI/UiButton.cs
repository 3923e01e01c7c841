namespace MarketBrawl.Engine;

/// <summary>
/// A button: a press and a release over it is a click, which runs <see cref="Clicked"/>. A button that
/// is not interactable still catches pointers but ignores them. It draws its own background in the
/// colour of its state; put a <see cref="UiText"/> on it or below it for a label.
/// </summary>
public sealed class UiButton : UiWidget
{
    private int pressedBy = int.MinValue;
    private bool interactable = true;
    private bool submitHeld;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                pressedBy = int.MinValue;
                submitHeld = false;
            }
        }
    }

    public UiEvent Clicked { get; private set; } = new();

    public Color NormalColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f, 1f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Colour under the mouse or with focus; null lightens the normal colour a quarter of the way to white.</summary>
    public Color? HoverColor { get; set; }

    /// <summary>Held down by a pointer or by a submit key.</summary>
    public bool IsPressed => pressedBy != int.MinValue || submitHeld;

    protected internal override bool HandlesPointer => true;

    protected internal override bool CanFocus => interactable;

    /// <summary>Clicks it from code, as a pointer would: nothing when it is not interactable or not active.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled)
        {
            Clicked.Invoke(Runtime);
        }
    }

    protected internal override void Draw(ScreenDrawList list)
    {
        var color = !interactable ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered || HasVisibleFocus ? HoverColor ?? Lighten(NormalColor)
            : NormalColor;
        list.FillRect(ScreenRect, color);
    }

    protected internal override void OnSubmitDown() => submitHeld = interactable;

    protected internal override void OnSubmitUp(bool cancelled)
    {
        bool wasHeld = submitHeld;
        submitHeld = false;
        if (wasHeld && !cancelled)
        {
            Click();
        }
    }

    private static Color Lighten(Color c) => new(c.R + ((1f - c.R) * 0.25f), c.G + ((1f - c.G) * 0.25f), c.B + ((1f - c.B) * 0.25f), c.A);

    protected internal override void OnPointerDown(in UiPointer pointer)
    {
        if (interactable)
        {
            pressedBy = pointer.Id;
        }
    }

    protected internal override void OnPointerUp(in UiPointer pointer, bool over, bool cancelled)
    {
        bool wasPressed = pressedBy == pointer.Id;
        pressedBy = int.MinValue;
        if (wasPressed && over && !cancelled)
        {
            Click();
        }
    }

    protected internal override void OnDisabled()
    {
        pressedBy = int.MinValue;
        submitHeld = false;
    }

    protected internal override void OnCopied(Component source)
    {
        // The copy's listeners start as the template's, but adding to one must not add to the other.
        var shared = Clicked;
        Clicked = new UiEvent();
        Clicked.CopyFrom(shared, source.Object, Object);
        pressedBy = int.MinValue;
        submitHeld = false;
    }
}
