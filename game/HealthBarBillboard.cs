using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Keeps an enemy's health bar facing the main camera.</summary>
public sealed class HealthBarBillboard : Component
{
    public Camera? mainCamera;

    // The half turn that makes the bar's face, not its back, look at the camera; made once, as every bar of the crowd turns each frame.
    private static readonly Quaternion HalfTurn = MathX.FromEulerDegrees(new Vector3(0f, 180f, 0f));

    protected override void OnFrame()
    {
        mainCamera = MainCamera();
        if (mainCamera is null)
        {
            return;
        }

        // Looking at the camera and then turning half round, written to the transform once.
        var direction = mainCamera.Transform.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            Transform.LocalRotation = Transform.LocalRotation * HalfTurn;
            return;
        }

        Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY) * HalfTurn;
    }

    private Camera? MainCamera()
    {
        // The tagged object rarely changes; only a lost camera costs a new look-up.
        if (mainCamera is { IsGone: false } current && current.Object.CompareTag(Camera.MainCameraTag) && current.Enabled)
        {
            return current;
        }

        return Runtime.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
    }
}
