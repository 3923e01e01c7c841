/*
 * Advances one angle each frame and derives both the turn and the bob from it.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Turns and bobs a pickup's model so it catches the eye on the square.</summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 120f;
    public float bobHeight = 0.12f;

    private float baseHeight;
    private float angle;

    protected override void OnStart() => baseHeight = Transform.LocalPosition.Y;

    protected override void OnFrame()
    {
        angle = MathX.Repeat(angle + degreesPerSecond * Time.Delta, 360f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
        var p = Transform.LocalPosition;
        // Doubling the angle gives two bobs per turn: 45 degrees adds bobHeight, 135 subtracts it,
        // and the wrap at 360 makes no jump.
        Transform.LocalPosition = new Vector3(p.X, baseHeight + MathF.Sin(angle * (MathF.PI / 90f)) * bobHeight, p.Z);
    }
}
