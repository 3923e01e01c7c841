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

    // A turn worked out ahead with the crowd's (see HealthBarCrowd), for the camera and versions it was worked out from.
    private HealthBarCrowd? crowd;
    private bool prepared;
    private Transform? preparedFor;
    private long preparedCameraVersion;
    private long preparedOwnVersion;
    private Quaternion preparedLocal;

    /// <summary>This bar's place in its runtime's crowd of bars; -1 when not listed.</summary>
    internal int CrowdSlot { get; set; } = -1;

    protected override void OnEnabled()
    {
        crowd ??= HealthBarCrowd.For(Runtime);
        crowd.Add(this);
    }

    protected override void OnDisabled() => crowd?.Remove(this);

    protected override void OnFrame()
    {
        mainCamera = MainCamera();
        if (mainCamera is null)
        {
            return;
        }

        var cameraTransform = mainCamera.Transform;
        long cameraVersion = cameraTransform.Version;
        crowd?.PrepareOnce(cameraTransform, cameraVersion);
        long ownVersion = Transform.Version;
        if (ReferenceEquals(turnedFor, cameraTransform) && cameraVersion == turnedCameraVersion && ownVersion == turnedOwnVersion)
        {
            return;
        }

        if (prepared && ReferenceEquals(preparedFor, cameraTransform) && cameraVersion == preparedCameraVersion && ownVersion == preparedOwnVersion)
        {
            // Worked out from exactly what stands now: the same rotation the lines below would write.
            prepared = false;
            Transform.LocalRotation = preparedLocal;
        }
        else
        {
            prepared = false;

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
        }

        turnedFor = cameraTransform;
        turnedCameraVersion = cameraVersion;
        turnedOwnVersion = Transform.Version;
    }

    protected override void OnCopied(Component source)
    {
        turnedFor = null;
        crowd = null;
        prepared = false;
        preparedFor = null;
        CrowdSlot = -1;
    }

    /// <summary>
    /// On a worker, with the other bars: the turn this bar would make now, kept with what it was
    /// worked out from. Reads transforms only, writes only this bar's fields.
    /// </summary>
    internal void Prepare(Transform cameraTransform, long cameraVersion, Vector3 cameraPosition)
    {
        var transform = Transform;
        long ownVersion = transform.Version;
        prepared = false;
        if (ReferenceEquals(turnedFor, cameraTransform) && cameraVersion == turnedCameraVersion && ownVersion == turnedOwnVersion)
        {
            return;
        }

        var direction = cameraPosition - transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        // As the rotation's setter works out the local rotation from the world one.
        var rotation = MathX.LookRotation(direction, Vector3.UnitY) * HalfTurn;
        preparedLocal = transform.Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * rotation : rotation;
        preparedFor = cameraTransform;
        preparedCameraVersion = cameraVersion;
        preparedOwnVersion = ownVersion;
        prepared = true;
    }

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
