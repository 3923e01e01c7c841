using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A virtual stick: while a pointer that pressed it drags, <see cref="Value"/> is the offset from the
/// press point divided by the radius, clamped to length 1, with y pointing up; on release it returns
/// to zero. <see cref="Moved"/> hears every change.
/// </summary>
public sealed class OnScreenStick : UiWidget
{
    private int pointerId = int.MinValue;

    /// <summary>How far the pointer must travel for a full deflection, in reference units.</summary>
    public float Radius { get; set; } = 60f;

    public Vector2 Value { get; private set; }

    public UiValueEvent<Vector2> Moved { get; private set; } = new();

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    protected internal override bool HandlesPointer => true;

    protected internal override void Draw(ScreenDrawList list)
    {
        list.FillRect(ScreenRect, BaseColor);
        float knob = MathF.Min(ScreenRect.Width, ScreenRect.Height) * 0.4f;
        var center = ScreenRect.Center + new Vector2(Value.X, -Value.Y) * Radius * Scale;
        list.FillRect(new ScreenRect(center.X - knob * 0.5f, center.Y - knob * 0.5f, knob, knob), KnobColor);
    }

    protected internal override void OnPointerDown(in UiPointer pointer)
    {
        pointerId = pointer.Id;
        SetValue(Vector2.Zero);
    }

    protected internal override void OnPointerDrag(in UiPointer pointer)
    {
        if (pointer.Id != pointerId)
        {
            return;
        }

        float radius = MathF.Max(1e-3f, Radius * Scale);
        var offset = (pointer.Position - pointer.PressPosition) / radius;
        offset = new Vector2(offset.X, 0f - offset.Y);
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }

        SetValue(offset);
    }

    protected internal override void OnPointerUp(in UiPointer pointer, bool over, bool cancelled)
    {
        if (pointer.Id == pointerId)
        {
            pointerId = int.MinValue;
            SetValue(Vector2.Zero);
        }
    }

    protected internal override void OnDisabled()
    {
        pointerId = int.MinValue;
        SetValue(Vector2.Zero);
    }

    protected internal override void OnCopied(Component source)
    {
        var shared = Moved;
        Moved = new UiValueEvent<Vector2>();
        Moved.CopyFrom(shared, source.Object, Object);
        pointerId = int.MinValue;
        Value = Vector2.Zero;
    }

    private void SetValue(Vector2 value)
    {
        if (value == Value)
        {
            return;
        }

        Value = value;
        Moved.Invoke(Runtime, value);
    }
}
