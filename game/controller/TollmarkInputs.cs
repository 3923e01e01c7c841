/*
 * Holds the latest input values for ThirdPersonController, which polls them each frame instead of
 * receiving events. The action messages are unpacked by the On methods and handed to the Input
 * methods, which the on-screen controls call directly. A value stays until something overwrites
 * it; an attack is not stored but passed straight on to PlayerControl.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The player's input state, written by the action map's messages and by the on-screen controls.</summary>
public sealed class TollmarkInputs : Component
{
    public ThirdPersonController? PlayerControl;
    public Vector2 move;
    public Vector2 look;
    public bool jump;
    public bool sprint;
    public bool analogMovement;
    /// <summary>
    /// Read here only when the focus changes; call SetCursorState to apply a new value at once.
    /// </summary>
    public bool cursorLocked = true;
    /// <summary>
    /// Gates OnLook only: direct LookInput calls still write, and switching this off leaves the
    /// last look value standing.
    /// </summary>
    public bool cursorInputForLook = true;

    [Callable]
    public void OnMove(InputValue value) => MoveInput(value.Vector);

    [Callable]
    public void OnLook(InputValue value)
    {
        if (cursorInputForLook)
        {
            LookInput(value.Vector);
        }
    }

    [Callable]
    public void OnJump(InputValue value) => JumpInput(value.IsPressed);

    [Callable]
    public void OnSprint(InputValue value) => SprintInput(value.IsPressed);

    [Callable]
    // Buttons report both press and release; only the press attacks, or every click would swing twice.
    public void OnAttack(InputValue value)
    {
        if (value.IsPressed)
        {
            AttackInput();
        }
    }

    [Callable]
    public void MoveInput(Vector2 newMoveDirection) => move = newMoveDirection;

    [Callable]
    public void LookInput(Vector2 newLookDirection) => look = newLookDirection;

    [Callable]
    public void JumpInput(bool newJumpState) => jump = newJumpState;

    [Callable]
    public void SprintInput(bool newSprintState) => sprint = newSprintState;

    [Callable]
    public void AttackInput() => PlayerControl?.Attack();

    protected override void OnFocus(bool hasFocus) => SetCursorState(cursorLocked);

    public void SetCursorState(bool newState) =>
        Runtime.Cursor.LockMode = newState ? CursorLockMode.Locked : CursorLockMode.None;
}
