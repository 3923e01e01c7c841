using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>The event the current GUI pass handles. A control that acts on it marks it used so controls drawn later ignore it.</summary>
public sealed class GuiEvent
{
    public GuiEventKind Kind { get; internal set; } = GuiEventKind.Repaint;

    /// <summary>Mouse position in screen pixels, y down.</summary>
    public Vector2 MousePosition { get; internal set; }

    public MouseButton Button { get; internal set; }

    public Key Key { get; internal set; }

    public bool IsUsed { get; private set; }

    public void Use() => IsUsed = true;

    internal void Reset(GuiEventKind kind, Vector2 mouse, MouseButton button, Key key)
    {
        Kind = kind;
        MousePosition = mouse;
        Button = button;
        Key = key;
        IsUsed = false;
    }
}
