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

    /// <summary>Whether keyboard and gamepad focus can rest on it.</summary>
    protected internal virtual bool CanFocus => false;

    /// <summary>Whether the focus frame is on it now.</summary>
    public bool HasVisibleFocus => Runtime.Ui.FocusVisible && Runtime.Ui.Focused == this;

    /// <summary>Whether the mouse pointer rests on it now.</summary>
    public bool IsHovered => Runtime.Ui.Hovered == this;

    protected internal abstract void Draw(ScreenDrawList list);

    /// <summary>A submit key (Enter, Space, the south button) went down while it had focus.</summary>
    protected internal virtual void OnSubmitDown()
    {
    }

    /// <summary>The submit key came up; cancelled when focus left or the element went away meanwhile.</summary>
    protected internal virtual void OnSubmitUp(bool cancelled)
    {
    }

    /// <summary>Left or right while focused: true when the element used it (a slider steps), false to move focus.</summary>
    protected internal virtual bool OnNavigateSideways(int direction) => false;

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
