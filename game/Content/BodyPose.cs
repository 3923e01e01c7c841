/*
 * Holds a humanoid pose as plain numbers, so that two poses can be mixed before any joint is
 * written. HumanoidRig evaluates one for the animator's current state and, during a transition,
 * another for the next state, then blends them with Lerp by the transition's progress.
 */
namespace MarketBrawl.Game;

/// <summary>Joint angles in radians (pitch forward is negative for arms raised in front) and offsets in units.</summary>
internal struct BodyPose
{
    public float TorsoPitch;
    public float TorsoYaw;
    public float TorsoRoll;
    public float Bob;
    public float HeadPitch;
    public float HeadYaw;
    public float LeftArmPitch;
    public float LeftArmRoll;
    public float RightArmPitch;
    public float RightArmRoll;
    public float LeftLegPitch;
    public float RightLegPitch;

    /// <summary>The whole figure tipping backwards about its feet, 0 standing to 1 lying.</summary>
    public float Fallen;

    /// <summary>
    /// Angles blend as plain numbers with no wrap-around, and t is not clamped: from -1 to 1 at t =
    /// 0.25 gives -0.5.
    /// </summary>
    public static BodyPose Lerp(in BodyPose a, in BodyPose b, float t)
    {
        // Left unassigned on purpose of the language's check: a new field without its own line
        // below stops the build.
        BodyPose p;
        p.TorsoPitch = a.TorsoPitch + (b.TorsoPitch - a.TorsoPitch) * t;
        p.TorsoYaw = a.TorsoYaw + (b.TorsoYaw - a.TorsoYaw) * t;
        p.TorsoRoll = a.TorsoRoll + (b.TorsoRoll - a.TorsoRoll) * t;
        p.Bob = a.Bob + (b.Bob - a.Bob) * t;
        p.HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t;
        p.HeadYaw = a.HeadYaw + (b.HeadYaw - a.HeadYaw) * t;
        p.LeftArmPitch = a.LeftArmPitch + (b.LeftArmPitch - a.LeftArmPitch) * t;
        p.LeftArmRoll = a.LeftArmRoll + (b.LeftArmRoll - a.LeftArmRoll) * t;
        p.RightArmPitch = a.RightArmPitch + (b.RightArmPitch - a.RightArmPitch) * t;
        p.RightArmRoll = a.RightArmRoll + (b.RightArmRoll - a.RightArmRoll) * t;
        p.LeftLegPitch = a.LeftLegPitch + (b.LeftLegPitch - a.LeftLegPitch) * t;
        p.RightLegPitch = a.RightLegPitch + (b.RightLegPitch - a.RightLegPitch) * t;
        p.Fallen = a.Fallen + (b.Fallen - a.Fallen) * t;
        return p;
    }
}
