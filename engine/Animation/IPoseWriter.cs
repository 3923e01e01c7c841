namespace MarketBrawl.Engine;

/// <summary>
/// Writes a pose worked out while its animator stepped (queued with
/// <see cref="AnimationSystem.QueuePoseWrite"/>), once every animator of the frame has stepped.
/// Writers run on several threads at once: each writes only its own transforms' local poses and its
/// own fields, reads no other object's transforms, touches no other engine state, and does not throw.
/// </summary>
public interface IPoseWriter
{
    void WritePose();
}
