using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Moves a character-controller object by the movement axes, one step per frame, and refuses a step
/// whose ray in the direction of motion (the step plus a margin) meets a collider.
/// </summary>
public sealed class DontGoThroughThings : Component
{
    public float moveSpeed = 5f;
    public float skinWidth = 0.1f;
    public int collisionMask;

    private CharacterController? characterController;
    private Vector3 moveDirection;

    protected override void OnStart()
    {
        characterController = GetComponent<CharacterController>();
    }

    protected override void OnFrame()
    {
        float h = Runtime.Axes.Get("Horizontal");
        float v = Runtime.Axes.Get("Vertical");
        var input = new Vector3(h, 0f, v);
        moveDirection = input.Length() > 0.00001f ? Vector3.Normalize(input) : Vector3.Zero;
        Move(moveDirection * moveSpeed * Time.Delta);
    }

    private void Move(Vector3 step)
    {
        // Stepping only when the way is clear is what keeps a fast object from tunnelling into walls.
        if (!CheckCollision(step))
        {
            characterController?.Move(step);
        }
    }

    private bool CheckCollision(Vector3 step)
    {
        float length = step.Length();
        if (length <= 0f)
        {
            return false;
        }

        return Runtime.Physics.Raycast(Transform.Position, step / length, length + skinWidth, collisionMask);
    }
}
