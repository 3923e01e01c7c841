/*
 * Passes on-screen control events to the same Input methods the action messages end in, so the
 * controller treats touch like other devices; without tollmarkInputs the calls do nothing.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Relays the on-screen stick, look zone and buttons into the player's input state.</summary>
public sealed class UICanvasControllerInput : Component
{
    public TollmarkInputs? tollmarkInputs;

    [Callable]
    public void VirtualMoveInput(Vector2 virtualMoveDirection) => tollmarkInputs?.MoveInput(virtualMoveDirection);

    [Callable]
    public void VirtualLookInput(Vector2 virtualLookDirection) => tollmarkInputs?.LookInput(virtualLookDirection);

    [Callable]
    public void VirtualJumpInput(bool virtualJumpState) => tollmarkInputs?.JumpInput(virtualJumpState);

    [Callable]
    public void VirtualSprintInput(bool virtualSprintState) => tollmarkInputs?.SprintInput(virtualSprintState);

    /// <summary>
    /// Attacks on every call, without OnAttack's press check, so it belongs on a press event.
    /// </summary>
    [Callable]
    public void AttackInput() => tollmarkInputs?.PlayerControl?.Attack();
}
