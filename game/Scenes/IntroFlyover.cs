using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The intro: the main camera glides from high above the square down to its place behind the
/// player, then the run starts through <see cref="CameraStart.StartGamePlay"/> and the follow camera
/// takes over from where the glide ended.
/// </summary>
public sealed class IntroFlyover : Component
{
    public CameraStart? cameraStart;
    public Vector3[] path = Array.Empty<Vector3>();
    public Vector3 startLookAt;
    public Transform? endLookAt;
    public float duration = 4f;

    private float elapsed;
    private bool finished;

    /// <summary>Whether the glide has ended and the run was started.</summary>
    public bool Finished => finished;

    protected override void OnStart() => Place(0f);

    protected override void OnFrame()
    {
        if (finished)
        {
            return;
        }

        elapsed += Time.Delta;
        float t = duration > 0f ? MathX.Clamp01(elapsed / duration) : 1f;
        Place(t);
        if (t >= 1f)
        {
            finished = true;
            Enabled = false;
            cameraStart?.StartGamePlay();
        }
    }

    private void Place(float t)
    {
        if (path.Length == 0)
        {
            return;
        }

        // Ease in and out along the polyline of the path.
        float eased = t * t * (3f - 2f * t);
        float scaled = eased * (path.Length - 1);
        int segment = Math.Min((int)scaled, path.Length - 2);
        var position = path.Length == 1 ? path[0] : Vector3.Lerp(path[segment], path[segment + 1], scaled - segment);
        var end = endLookAt is { } target ? target.Position : startLookAt;
        var look = Vector3.Lerp(startLookAt, end, eased);
        Transform.Position = position;
        Transform.LookAt(look);
    }
}
