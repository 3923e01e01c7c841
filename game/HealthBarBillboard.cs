using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Keeps an enemy's health bar facing the main camera.</summary>
public sealed class HealthBarBillboard : Component
{
    public Camera? mainCamera;

    protected override void OnFrame()
    {
        mainCamera = MainCamera();
        if (mainCamera is null)
        {
            return;
        }

        Transform.LookAt(mainCamera.Transform.Position);
        Transform.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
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
