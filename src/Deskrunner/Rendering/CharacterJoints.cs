using System.Numerics;

namespace Deskrunner.Rendering;

/// <summary>Where the main joints of a posed character are, in its model space (metres, feet at the origin).</summary>
internal struct CharacterJoints
{
    public Vector3 Hip;
    public Vector3 Head;
    public Vector3 LeftHand, RightHand;
    public Vector3 LeftKnee, RightKnee;
    public Vector3 LeftFoot, RightFoot;
}
