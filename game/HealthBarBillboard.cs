using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Keeps an enemy's health bar facing the main camera. In a crowd the turn is worked out ahead, on
/// the worker that poses the enemy's model once the frame's movement is done (see <see cref="TurnAhead"/>),
/// and taken at the bar's turn next frame when neither the camera's position nor any transform above
/// the bar has changed since.
/// </summary>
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

    // Where the camera stood at the last turn: while it moves every frame (a game played, not a crowd
    // watched), a turn worked out ahead would never be taken, so none is.
    private Vector3 turnedCameraPosition;
    private bool cameraStill;

    // The turn worked out ahead: the local rotation the turn writes, for this camera at this position
    // and the bar's transforms at this version.
    private Transform? aheadCamera;
    private Vector3 aheadCameraPosition;
    private long aheadOwnVersion;
    private Quaternion aheadLocalRotation;

    // The bar's transform and its parent as of the last turn, for asking for them ahead of the next
    // one: a hint only, so a parent changed since costs one wasted fetch.
    private Transform? ownSeen;
    private Transform? parentSeen;

    protected override void PrefetchFrame(bool near)
    {
        if (!near)
        {
            // This object's fields run past the two lines the frame loop asks for; the turn reads and
            // writes the bar's transform, and its version walks up to the parent.
            PrefetchObject(this, 3);
            PrefetchObject(ownSeen, 3);
            PrefetchObject(parentSeen);
        }
    }

    protected override void OnFrame()
    {
        mainCamera = MainCamera();
        if (mainCamera is null)
        {
            return;
        }

        var own = Transform;
        ownSeen = own;
        parentSeen = own.Parent;
        var cameraTransform = mainCamera.Transform;
        long cameraVersion = cameraTransform.Version;
        long ownVersion = own.Version;
        if (ReferenceEquals(turnedFor, cameraTransform) && cameraVersion == turnedCameraVersion && ownVersion == turnedOwnVersion)
        {
            return;
        }

        var cameraPosition = CameraPosition(cameraTransform, cameraVersion);
        cameraStill = ReferenceEquals(turnedFor, cameraTransform) && SameBits(cameraPosition, turnedCameraPosition);
        turnedCameraPosition = cameraPosition;
        var ahead = aheadCamera;
        aheadCamera = null;
        if (ReferenceEquals(ahead, cameraTransform) && ownVersion == aheadOwnVersion && SameBits(cameraPosition, aheadCameraPosition))
        {
            // What the turn below would write: the inputs are the very ones it was worked out from.
            own.LocalRotation = aheadLocalRotation;
        }
        else
        {
            // Looking at the camera and then turning half round, written to the transform once.
            var direction = cameraPosition - own.Position;
            if (direction.LengthSquared() < 1e-10f)
            {
                // At the camera itself the bar turns half round every frame; nothing to remember.
                turnedFor = null;
                own.LocalRotation = own.LocalRotation * HalfTurn;
                return;
            }

            own.Rotation = MathX.LookRotation(direction, Vector3.UnitY) * HalfTurn;
        }

        turnedFor = cameraTransform;
        turnedCameraVersion = cameraVersion;
        turnedOwnVersion = own.Version;
    }

    /// <summary>
    /// Works out the turn the next <see cref="OnFrame"/> would make if nothing moves before it: on a
    /// worker, while nothing writes this bar's transforms, its ancestors' or the camera's (only the
    /// bar's own fields are written). <paramref name="own"/> is the bar's transform, kept by the caller so
    /// the bar's object need not be fetched. The next turn takes it only if its inputs still match bit for bit.
    /// </summary>
    internal void TurnAhead(Transform own)
    {
        aheadCamera = null;
        if (!cameraStill || mainCamera is not { IsGone: false } camera)
        {
            return;
        }

        if (own.Parent is not { } parent)
        {
            return;
        }

        var cameraTransform = camera.Transform;
        var cameraPosition = cameraTransform.Position;
        var direction = cameraPosition - own.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        // The rotation setter's own steps under a parent: the parent's world rotation undone.
        aheadLocalRotation = Quaternion.Inverse(parent.Rotation) * (MathX.LookRotation(direction, Vector3.UnitY) * HalfTurn);
        aheadCameraPosition = cameraPosition;
        aheadOwnVersion = own.Version;
        aheadCamera = cameraTransform;
    }

    protected override void OnCopied(Component source)
    {
        turnedFor = null;
        ownSeen = null;
        parentSeen = null;
        aheadCamera = null;
        cameraStill = false;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static Vector3 CameraPosition(Transform camera, long version)
    {
        if (camera.Parent is null)
        {
            // A camera at the root holds its position as it is: no walk to save, and no thread-local look-up.
            return camera.LocalPosition;
        }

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
