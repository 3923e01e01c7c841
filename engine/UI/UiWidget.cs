namespace MarketBrawl.Engine;

/// <summary>
/// Base of the elements a canvas draws and the input router can hit. An element takes its rectangle
/// from the <see cref="UiRect"/> on its object, or from the nearest one above it.
/// </summary>
public abstract class UiWidget : Component
{
    /// <summary>Whether the element catches pointers (and so hides what lies under it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where it was laid out this frame, in screen pixels.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The canvas scale it was laid out with: pixels per reference unit.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Elements that act on pointers; the router delivers to the nearest such element at or above the hit one.</summary>
    protected internal virtual bool HandlesPointer => false;

    protected internal abstract void Draw(ScreenDrawList list);

    protected internal virtual void OnPointerDown(in UiPointer pointer)
    {
    }

    protected internal virtual void OnPointerDrag(in UiPointer pointer)
    {
    }

    /// <summary>The press ended: released (over the element or not) or cancelled when the router switched off.</summary>
    protected internal virtual void OnPointerUp(in UiPointer pointer, bool over, bool cancelled)
    {
    }
}
