using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A touch area for looking around: while a pointer that pressed it drags, <see cref="Delta"/> is this
/// frame's movement in reference units times <see cref="Sensitivity"/> (screen directions, y down);
/// it is zero in a frame without movement and after release. <see cref="Moved"/> hears every change.
/// </summary>
public sealed class LookZone : UiWidget
{
    private int pointerId = int.MinValue;
    private bool movedThisFrame;

    public float Sensitivity { get; set; } = 1f;

    public Vector2 Delta { get; private set; }

    public UiValueEvent<Vector2> Moved { get; private set; } = new();

    public Color Color { get; set; } = Color.Clear;

    protected internal override bool HandlesPointer => true;

    protected internal override void Draw(ScreenDrawList list) => list.FillRect(ScreenRect, Color);

    protected internal override void OnPointerDown(in UiPointer pointer) => pointerId = pointer.Id;

    protected internal override void OnPointerDrag(in UiPointer pointer)
    {
        if (pointer.Id != pointerId)
        {
            return;
        }

        movedThisFrame = true;
        SetDelta(pointer.Delta / MathF.Max(1e-3f, Scale) * Sensitivity);
    }

    protected internal override void OnPointerUp(in UiPointer pointer, bool over, bool cancelled)
    {
        if (pointer.Id == pointerId)
        {
            pointerId = int.MinValue;
            SetDelta(Vector2.Zero);
        }
    }

    protected internal override void OnDisabled()
    {
        pointerId = int.MinValue;
        SetDelta(Vector2.Zero);
    }

    protected internal override void OnCopied(Component source)
    {
        var shared = Moved;
        Moved = new UiValueEvent<Vector2>();
        Moved.CopyFrom(shared, source.Object, Object);
        pointerId = int.MinValue;
        Delta = Vector2.Zero;
    }

    /// <summary>After the router's pass: a held pointer that did not move this frame means no look.</summary>
    internal void EndFrame()
    {
        if (!movedThisFrame)
        {
            SetDelta(Vector2.Zero);
        }

        movedThisFrame = false;
    }

    private void SetDelta(Vector2 delta)
    {
        if (delta == Delta)
        {
            return;
        }

        Delta = delta;
        Moved.Invoke(Runtime, delta);
    }
}
