namespace MarketBrawl.Engine;

/// <summary>
/// Smoothed movement axes: "Horizontal" (A and D, Left and Right, the left stick's x) and "Vertical"
/// (S and W, Down and Up, its y). Keys move the value toward their direction at
/// <see cref="Sensitivity"/> per second and back to zero at <see cref="Gravity"/>, snapping through
/// zero on a reversal; a stick that reads stronger than the keys gives its value directly.
/// </summary>
public sealed class InputAxes
{
    private readonly Runtime runtime;
    private float horizontal;
    private float vertical;
    private long updatedFrame = -1;
    private bool warned;

    internal InputAxes(Runtime runtime) => this.runtime = runtime;

    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    /// <summary>The smoothed value, -1..1; an unknown axis name gives 0 with one warning.</summary>
    public float Get(string axis)
    {
        Update();
        return Select(axis, horizontal, vertical);
    }

    /// <summary>The value without smoothing: -1, 0 or 1 from keys, or the stick.</summary>
    public float GetRaw(string axis) => Select(axis, Raw(true, out _), Raw(false, out _));

    private float Select(string axis, float h, float v)
    {
        if (axis == "Horizontal")
        {
            return h;
        }

        if (axis == "Vertical")
        {
            return v;
        }

        if (!warned)
        {
            warned = true;
            runtime.Log.Warning($"No input axis '{Log.Escape(axis)}'.");
        }

        return 0f;
    }

    private void Update()
    {
        long frame = runtime.Clock.FrameCount;
        if (frame == updatedFrame)
        {
            return;
        }

        float dt = updatedFrame < 0 ? 0f : runtime.Clock.UnscaledDelta;
        updatedFrame = frame;
        horizontal = Smooth(horizontal, true, dt);
        vertical = Smooth(vertical, false, dt);
    }

    private float Smooth(float value, bool isHorizontal, float dt)
    {
        float target = Raw(isHorizontal, out bool fromStick);
        if (fromStick)
        {
            return target;
        }

        if (target != 0f)
        {
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target))
            {
                value = 0f;
            }

            return MathX.MoveTowards(value, target, Sensitivity * dt);
        }

        return MathX.MoveTowards(value, 0f, Gravity * dt);
    }

    private float Raw(bool isHorizontal, out bool fromStick)
    {
        var input = runtime.Input;
        float keys = isHorizontal
            ? (input.IsHeld(Key.D) || input.IsHeld(Key.Right) ? 1f : 0f) - (input.IsHeld(Key.A) || input.IsHeld(Key.Left) ? 1f : 0f)
            : (input.IsHeld(Key.W) || input.IsHeld(Key.Up) ? 1f : 0f) - (input.IsHeld(Key.S) || input.IsHeld(Key.Down) ? 1f : 0f);
        float stick = isHorizontal ? input.LeftStick.X : input.LeftStick.Y;
        if (MathF.Abs(stick) < 0.125f)
        {
            stick = 0f;
        }

        fromStick = MathF.Abs(stick) > MathF.Abs(keys);
        return fromStick ? MathX.Clamp(stick, -1f, 1f) : keys;
    }
}
