using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Keeps an enemy's health bar facing the main camera.</summary>
public sealed class HealthBarBillboard : Component
{
    public Camera? mainCamera;

    // The half turn that makes the bar's face, not its back, look at the camera; made once, as every bar of the crowd turns each frame.
    private static readonly Quaternion HalfTurn = MathX.FromEulerDegrees(new Vector3(0f, 180f, 0f));

    // The camera's world position, worked out once per change of its transform for every bar of the
    // crowd (per thread, as each thread steps runtimes of its own).
    [ThreadStatic]
    private static Transform? cameraSeen;

    [ThreadStatic]
    private static long cameraSeenVersion;

    [ThreadStatic]
    private static Vector3 cameraSeenPosition;

    // The bar's and the camera's transform versions right after the last turn: while neither changes,
    // turning again would write the very same rotation.
    private Transform? turnedFor;
    private long turnedCameraVersion;
    private long turnedOwnVersion;

    protected override void OnFrame()
    {
        mainCamera = MainCamera();
        if (mainCamera is null)
        {
            return;
        }

        var cameraTransform = mainCamera.Transform;
        long cameraVersion = cameraTransform.Version;
        if (ReferenceEquals(turnedFor, cameraTransform) && cameraVersion == turnedCameraVersion && Transform.Version == turnedOwnVersion)
        {
            return;
        }

        // Looking at the camera and then turning half round, written to the transform once.
        var direction = CameraPosition(cameraTransform, cameraVersion) - Transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            // At the camera itself the bar turns half round every frame; nothing to remember.
            turnedFor = null;
            Transform.LocalRotation = Transform.LocalRotation * HalfTurn;
            return;
        }

        Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY) * HalfTurn;
        turnedFor = cameraTransform;
        turnedCameraVersion = cameraVersion;
        turnedOwnVersion = Transform.Version;
    }

    protected override void OnCopied(Component source) => turnedFor = null;

    private static Vector3 CameraPosition(Transform camera, long version)
    {
        if (!ReferenceEquals(cameraSeen, camera) || cameraSeenVersion != version)
        {
            cameraSeen = camera;
            cameraSeenVersion = version;
            cameraSeenPosition = camera.Position;
        }

        return cameraSeenPosition;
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
