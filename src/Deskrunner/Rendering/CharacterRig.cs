/*
 * Turns a pose and a time into placed body parts in two steps: Angles picks the joint angles, and
 * Build chains matrices from the hip outwards and writes one part per box or sphere. No state is
 * kept between calls, so the same pose and time give the same figure. Matrices multiply row-vector
 * style, with the leftmost applied first, so each joint is its own rotation, then its offset, then
 * its parent's frame. Torso, head and arms hang from the leaning torso frame, while the legs hang
 * from the hip directly and ignore the lean.
 */
using System.Numerics;

namespace Deskrunner.Rendering;

/// <summary>
/// Builds a person from boxes and spheres for a pose: torso, head with hair and eyes, two-part arms and legs,
/// hands and shoes. Model space is metres for a person <see cref="ModelHeight"/> tall, feet at the origin,
/// facing -Z; the caller scales it to the character's height.
/// </summary>
internal static class CharacterRig
{
    /// <summary>
    /// CullBounds derives the character's bounding sphere from this, with a radius of 0.8 × 1.75 =
    /// 1.4 m, so a new pose must keep its limbs within that.
    /// </summary>
    public const float ModelHeight = 1.75f;
    /// <summary>
    /// Room a caller's span should have. Build writes 20 parts, or 21 with long hair: 8 or 9 for
    /// the trunk and head, 3 per arm and 3 per leg. A span too short for them throws partway
    /// through.
    /// </summary>
    public const int MaxParts = 24;

    private const float ThighLength = 0.45f;
    private const float ShinLength = 0.42f;
    /// <summary>
    /// Must agree with the shoe box in Leg: its centre is 0.01 below the ankle and it is 0.08 tall,
    /// so its sole lies 0.05 down.
    /// </summary>
    private const float AnkleHeight = 0.05f;
    private const float HipHalfWidth = 0.095f;
    private const float ShoulderHalfWidth = 0.245f;
    /// <summary>
    /// Measured up from the hip joint in the torso's frame, not from the floor, as is NeckHeight.
    /// </summary>
    private const float ShoulderHeight = 0.5f;
    private const float NeckHeight = 0.54f;
    private const float UpperArmLength = 0.29f;
    private const float ForearmLength = 0.26f;

    /// <summary>Joint angles of <paramref name="pose"/> at game time <paramref name="time"/> (seconds).</summary>
    public static PoseAngles Angles(CharacterPose pose, float time)
    {
        // Radians. A positive shoulder or thigh angle swings the limb forward (-Z), a positive
        // raise moves the arm outwards, and knees fold back while elbows fold forward. Cases below
        // overwrite only what differs, so whatever they leave out keeps these values or zero.
        var a = new PoseAngles
        {
            LeftRaise = 0.1f,
            RightRaise = 0.1f,
            LeftElbow = 0.15f,
            RightElbow = 0.15f,
            LeftShoulder = 0.03f,
            RightShoulder = 0.03f,
            LegSpread = 0.03f,
        };
        switch (pose)
        {
            case CharacterPose.Walk:
                Stride(ref a, time, 1.7f, thighSwing: 0.45f, kneeLift: 0.5f, armSwing: 0.4f, elbow: 0.25f);
                break;
            case CharacterPose.Run:
                Stride(ref a, time, 2.8f, thighSwing: 0.8f, kneeLift: 1.1f, armSwing: 0.75f, elbow: 1.4f);
                a.Lean = 0.2f;
                // Uses the stride's 2.8 Hz, so the body rises once per step: highest with the
                // thighs farthest apart, lowest as they pass. Change both rates together.
                a.Lift = 0.05f * MathF.Abs(MathF.Sin(MathF.Tau * 2.8f * time));
                break;
            case CharacterPose.Sit:
            case CharacterPose.Copying:
                // Positive Z is behind the person, so the hips move back. Build works out the seat
                // height itself: with level thighs only shin and ankle count, about 0.47 m.
                a.HipZ = 0.1f;
                a.LeftThigh = a.RightThigh = MathF.PI / 2;
                a.LeftKnee = a.RightKnee = MathF.PI / 2;
                a.LegSpread = 0.06f;
                a.LeftShoulder = a.RightShoulder = 0.55f;
                a.LeftElbow = a.RightElbow = 0.9f;
                a.Lean = 0.05f;
                if (pose == CharacterPose.Copying)
                {
                    // Bent over the paper, the writing hand moving.
                    a.Lean = 0.28f;
                    a.HeadPitch = 0.35f;
                    a.RightShoulder = 0.75f;
                    // Swings between 0.73 and 1.17 rad four times a second.
                    a.RightElbow = 0.95f + 0.22f * MathF.Sin(MathF.Tau * 4f * time);
                }
                break;
            case CharacterPose.StandUp:
                // A fixed half-risen pose, not a blend over time: these angles put the hip near
                // 0.76 m, between about 0.47 seated and 0.92 standing.
                a.HipZ = 0.05f;
                a.LeftThigh = a.RightThigh = 0.85f;
                a.LeftKnee = a.RightKnee = 1.0f;
                a.Lean = 0.4f;
                a.LeftShoulder = a.RightShoulder = 0.3f;
                a.LeftElbow = a.RightElbow = 0.4f;
                break;
            case CharacterPose.Alert:
                // Pointing ahead with one arm, the other thrown up.
                a.RightShoulder = 1.55f;
                a.RightElbow = 0;
                a.RightRaise = 0;
                a.LeftShoulder = 2.7f;
                a.LeftRaise = 0.25f;
                a.LeftElbow = 0.3f;
                // Negative pitch tips the face up; positive values lower it.
                a.HeadPitch = -0.1f;
                break;
            case CharacterPose.Fail:
                // Slumped, head down, hands on the head.
                a.Lean = 0.35f;
                a.HeadPitch = 0.5f;
                a.LeftThigh = a.RightThigh = 0.2f;
                a.LeftKnee = a.RightKnee = 0.4f;
                a.LeftShoulder = a.RightShoulder = 2.4f;
                a.LeftRaise = a.RightRaise = 0.55f;
                a.LeftElbow = a.RightElbow = 2.0f;
                break;
            case CharacterPose.Complete:
                // Arms up, hopping for joy.
                var hop = MathF.Abs(MathF.Sin(MathF.Tau * 1.6f * time));
                a.Lift = 0.12f * hop;
                a.LeftShoulder = a.RightShoulder = 0.25f;
                a.LeftRaise = a.RightRaise = 2.6f;
                a.LeftElbow = a.RightElbow = 0.2f;
                // Legs are bent at the bottom of the hop and straight at its top, where hop is 1.
                a.LeftThigh = a.RightThigh = 0.25f * (1 - hop);
                a.LeftKnee = a.RightKnee = 0.5f * (1 - hop);
                break;
            default:
                // Standing at ease, breathing.
                a.Lean = 0.012f * MathF.Sin(MathF.Tau * 0.3f * time);
                break;
        }
        return a;
    }

    private static void Stride(ref PoseAngles a, float time, float hertz, float thighSwing, float kneeLift, float armSwing, float elbow)
    {
        // One cycle is two steps, so 1.7 Hz gives 3.4 steps a second.
        var phase = MathF.Tau * hertz * time;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        a.LeftThigh = thighSwing * s;
        a.RightThigh = -thighSwing * s;
        // The knee folds while its leg swings through, and is nearly straight when the foot lands.
        a.LeftKnee = 0.12f + kneeLift * MathF.Max(0, c);
        a.RightKnee = 0.12f + kneeLift * MathF.Max(0, -c);
        // Each arm swings against the leg on its own side.
        a.LeftShoulder = -armSwing * s;
        a.RightShoulder = armSwing * s;
        a.LeftElbow = a.RightElbow = elbow;
        a.LeftRaise = a.RightRaise = 0.08f;
    }

    /// <summary>Height of the hip joint above a foot for the given leg angles.</summary>
    public static float LegReach(float thigh, float knee, float spread) =>
        MathF.Cos(spread) * (ThighLength * MathF.Cos(thigh) + ShinLength * MathF.Cos(thigh - knee)) + AnkleHeight;

    /// <summary>Writes the posed parts into <paramref name="parts"/> and returns how many there are.</summary>
    public static int Build(in PoseAngles a, bool longHair, Span<CharacterPart> parts, out CharacterJoints joints)
    {
        var n = 0;
        joints = default;
        // The leg reaching lower carries the body, so its sole rests on the ground and the other
        // foot hangs above it. Lift is added afterwards, which is what takes both feet off the
        // floor.
        var hipHeight = MathF.Max(LegReach(a.LeftThigh, a.LeftKnee, a.LegSpread), LegReach(a.RightThigh, a.RightKnee, a.LegSpread));
        var hip = Matrix4x4.CreateTranslation(0, hipHeight + a.Lift, a.HipZ);
        joints.Hip = hip.Translation;

        parts[n++] = Part(false, new Vector3(0.34f, 0.16f, 0.22f), new Vector3(0, 0.02f, 0), hip, PartColor.Legs);

        var torso = Matrix4x4.CreateRotationX(-a.Lean) * hip;
        parts[n++] = Part(false, new Vector3(0.38f, 0.5f, 0.22f), new Vector3(0, 0.29f, 0), torso, PartColor.Shirt);

        // Pitch turns the head about the neck before the torso's frame is applied, so it adds to
        // the lean.
        var head = Matrix4x4.CreateRotationX(-a.HeadPitch) * Matrix4x4.CreateTranslation(0, NeckHeight, 0) * torso;
        parts[n++] = Part(false, new Vector3(0.1f, 0.08f, 0.1f), new Vector3(0, 0.02f, 0), head, PartColor.Skin);
        parts[n++] = Part(true, new Vector3(0.25f), new Vector3(0, 0.15f, 0), head, PartColor.Skin);
        // Slightly larger than the skull and shifted up and back, which leaves the face uncovered.
        parts[n++] = Part(true, new Vector3(0.272f, 0.17f, 0.275f), new Vector3(0, 0.2f, 0.012f), head, PartColor.Hair);
        parts[n++] = Part(false, new Vector3(0.25f, 0.17f, 0.12f), new Vector3(0, 0.14f, 0.066f), head, PartColor.Hair);
        if (longHair) parts[n++] = Part(false, new Vector3(0.27f, 0.36f, 0.08f), new Vector3(0, 0.03f, 0.1f), head, PartColor.Hair);
        parts[n++] = Part(true, new Vector3(0.036f), new Vector3(-0.046f, 0.155f, -0.112f), head, PartColor.Eye);
        parts[n++] = Part(true, new Vector3(0.036f), new Vector3(0.046f, 0.155f, -0.112f), head, PartColor.Eye);
        joints.Head = Vector3.Transform(new Vector3(0, 0.15f, 0), head);

        n = Arm(parts, n, -1, a.LeftShoulder, a.LeftRaise, a.LeftElbow, torso, out joints.LeftHand);
        n = Arm(parts, n, 1, a.RightShoulder, a.RightRaise, a.RightElbow, torso, out joints.RightHand);
        n = Leg(parts, n, -1, a.LeftThigh, a.LeftKnee, a.LegSpread, hip, out joints.LeftKnee, out joints.LeftFoot);
        n = Leg(parts, n, 1, a.RightThigh, a.RightKnee, a.LegSpread, hip, out joints.RightKnee, out joints.RightFoot);
        return n;
    }

    private static int Arm(Span<CharacterPart> parts, int n, int side, float swing, float raise, float elbowBend,
        in Matrix4x4 torso, out Vector3 hand)
    {
        // Side is -1 for left and 1 for right; it mirrors both the offset and the raise, so equal
        // angles give a symmetrical pose.
        var shoulder = Matrix4x4.CreateRotationX(swing) * Matrix4x4.CreateRotationZ(side * raise) *
                       Matrix4x4.CreateTranslation(side * ShoulderHalfWidth, ShoulderHeight, 0) * torso;
        // Centred half a length below the joint, so the box's top end stays at the shoulder as it
        // turns. Forearm, thigh and shin do likewise.
        parts[n++] = Part(false, new Vector3(0.1f, UpperArmLength, 0.11f), new Vector3(0, -UpperArmLength / 2, 0), shoulder, PartColor.Shirt);
        var elbow = Matrix4x4.CreateRotationX(elbowBend) * Matrix4x4.CreateTranslation(0, -UpperArmLength, 0) * shoulder;
        parts[n++] = Part(false, new Vector3(0.085f, ForearmLength, 0.09f), new Vector3(0, -ForearmLength / 2, 0), elbow, PartColor.Skin);
        parts[n++] = Part(true, new Vector3(0.1f), new Vector3(0, -ForearmLength - 0.03f, 0), elbow, PartColor.Skin);
        hand = Vector3.Transform(new Vector3(0, -ForearmLength - 0.03f, 0), elbow);
        return n;
    }

    private static int Leg(Span<CharacterPart> parts, int n, int side, float thigh, float kneeBend, float spread,
        in Matrix4x4 hip, out Vector3 knee, out Vector3 foot)
    {
        // LegReach repeats this chain as plain trigonometry; a change to the rotations or lengths
        // here has to be made there too, or feet sink or float.
        var hipJoint = Matrix4x4.CreateRotationX(thigh) * Matrix4x4.CreateRotationZ(side * spread) *
                       Matrix4x4.CreateTranslation(side * HipHalfWidth, 0, 0) * hip;
        parts[n++] = Part(false, new Vector3(0.15f, ThighLength, 0.16f), new Vector3(0, -ThighLength / 2, 0), hipJoint, PartColor.Legs);
        var kneeJoint = Matrix4x4.CreateRotationX(-kneeBend) * Matrix4x4.CreateTranslation(0, -ThighLength, 0) * hipJoint;
        parts[n++] = Part(false, new Vector3(0.12f, ShinLength, 0.13f), new Vector3(0, -ShinLength / 2, 0), kneeJoint, PartColor.Legs);
        // The foot stays level with the ground whatever the leg does.
        var ankle = Matrix4x4.CreateRotationX(kneeBend - thigh) * Matrix4x4.CreateTranslation(0, -ShinLength, 0) * kneeJoint;
        parts[n++] = Part(false, new Vector3(0.12f, 0.08f, 0.25f), new Vector3(0, -0.01f, -0.06f), ankle, PartColor.Shoe);
        knee = kneeJoint.Translation;
        // The point on the sole under the ankle, not the ankle itself.
        foot = Vector3.Transform(new Vector3(0, -AnkleHeight, 0), ankle);
        return n;
    }

    /// <summary>
    /// Scaling comes first so that offset stays in metres within the joint's frame; after the
    /// translation it would stretch the offset too.
    /// </summary>
    private static CharacterPart Part(bool sphere, Vector3 size, Vector3 offset, in Matrix4x4 frame, PartColor color) =>
        new(sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * frame, color);
}
