/*
 * Turns a pointer's press and release into events for held and one-shot actions. OnPointerDown
 * records the pointer's id, and OnPointerUp accepts only that id, while OnDisabled ends a press
 * without a pointer. State changes before the events run, so listeners read the new IsPressed.
 */
namespace MarketBrawl.Engine;

/// <summary>
/// A press-and-release button for play (jump, sprint, attack): <see cref="Changed"/> hears true on
/// press and false on release, <see cref="Pressed"/> runs on each press.
/// </summary>
public sealed class OnScreenButton : UiWidget
{
    private int pointerId = int.MinValue;

    public bool IsPressed { get; private set; }

    public UiValueEvent<bool> Changed { get; private set; } = new();

    public UiEvent Pressed { get; private set; } = new();

    public Color Color { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color PressedColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    protected internal override bool HandlesPointer => true;

    protected internal override void Draw(ScreenDrawList list) => list.FillRect(ScreenRect, IsPressed ? PressedColor : Color);

    protected internal override void OnPointerDown(in UiPointer pointer)
    {
        // A second finger is ignored while the first holds the button, so listeners hear no
        // repeated press.
        if (IsPressed)
        {
            return;
        }

        pointerId = pointer.Id;
        IsPressed = true;
        Changed.Invoke(Runtime, true);
        Pressed.Invoke(Runtime);
    }

    protected internal override void OnPointerUp(in UiPointer pointer, bool over, bool cancelled)
    {
        // Neither over nor cancelled matters here: sliding off and letting go still sends false.
        if (pointer.Id != pointerId || !IsPressed)
        {
            return;
        }

        pointerId = int.MinValue;
        IsPressed = false;
        Changed.Invoke(Runtime, false);
    }

    protected internal override void OnDisabled()
    {
        // A button hidden while held must not leave the action held.
        pointerId = int.MinValue;
        // Clearing IsPressed also makes a later pointer-up return early, so false is sent once per
        // press.
        if (IsPressed)
        {
            IsPressed = false;
            Changed.Invoke(Runtime, false);
        }
    }

    protected internal override void OnCopied(Component source)
    {
        // The copy needs its own event objects, or a listener added to one button would run for
        // both. A copy of a held button starts released, without raising Changed.
        var sharedChanged = Changed;
        Changed = new UiValueEvent<bool>();
        Changed.CopyFrom(sharedChanged, source.Object, Object);
        var sharedPressed = Pressed;
        Pressed = new UiEvent();
        Pressed.CopyFrom(sharedPressed, source.Object, Object);
        pointerId = int.MinValue;
        IsPressed = false;
    }
}
