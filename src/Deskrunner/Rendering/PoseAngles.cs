namespace Deskrunner.Rendering;

/// <summary>
/// Joint angles (radians) and body placement of one pose at one moment; the hips' height follows from the legs
/// so that the lower foot stands on the ground. Swings are positive forward, raises
/// positive away from the body, bends positive the way the joint folds.
/// </summary>
internal struct PoseAngles
{
    public float HipZ;
    public float Lift;
    public float Lean;
    public float HeadPitch;
    public float LeftThigh, RightThigh;
    public float LeftKnee, RightKnee;
    public float LegSpread;
    public float LeftShoulder, RightShoulder;
    public float LeftRaise, RightRaise;
    public float LeftElbow, RightElbow;
}
