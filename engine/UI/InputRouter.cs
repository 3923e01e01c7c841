namespace MarketBrawl.Engine;

/// <summary>
/// Delivers pointer input (mouse and touches) to the screen interface: each press goes to the
/// topmost element under it that catches pointers. Put one in each scene; while none is active and
/// enabled, pointers reach no element and presses in progress are cancelled.
/// </summary>
public sealed class InputRouter : Component
{
    protected internal override void OnEnabled() => Runtime.Ui.RegisterRouter(this);

    protected internal override void OnDisabled() => Runtime.Ui.UnregisterRouter(this);
}
