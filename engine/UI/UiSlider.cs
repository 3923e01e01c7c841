namespace MarketBrawl.Engine;

/// <summary>
/// A horizontal bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always
/// clamped into that range; dragging it sets the value from the pointer while it is interactable.
/// </summary>
public sealed class UiSlider : UiWidget
{
    private float min;
    private float max = 1f;
    private float value;

    public float MinValue
    {
        get => min;
        set
        {
            min = float.IsNaN(value) ? 0f : value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = float.IsNaN(value) ? 0f : value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            // An inverted range keeps the value between its ends rather than throwing.
            float lo = MathF.Min(min, max);
            float hi = MathF.Max(min, max);
            this.value = float.IsNaN(value) ? lo : MathX.Clamp(value, lo, hi);
        }
    }

    /// <summary>Where the value lies in the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : MathX.Clamp01((value - min) / (max - min));
        set => Value = min + (max - min) * MathX.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.8f);

    public Color FillColor { get; set; } = new(0.85f, 0.1f, 0.1f, 1f);

    protected internal override bool HandlesPointer => true;

    protected internal override bool CanFocus => Interactable;

    protected internal override void Draw(ScreenDrawList list)
    {
        var rect = ScreenRect;
        list.FillRect(rect, BackgroundColor);
        list.FillRect(rect with { Width = rect.Width * NormalizedValue }, FillColor);
    }

    /// <summary>Left and right step a tenth of the range.</summary>
    protected internal override bool OnNavigateSideways(int direction)
    {
        if (!Interactable)
        {
            return false;
        }

        Value += (max - min) * 0.1f * direction;
        return true;
    }

    protected internal override void OnPointerDown(in UiPointer pointer) => SetFromPointer(pointer);

    protected internal override void OnPointerDrag(in UiPointer pointer) => SetFromPointer(pointer);

    private void SetFromPointer(in UiPointer pointer)
    {
        if (Interactable && ScreenRect.Width > 0f)
        {
            NormalizedValue = (pointer.Position.X - ScreenRect.X) / ScreenRect.Width;
        }
    }
}
