/*
 * Builds the walking form of the player as one object tree and hands back its script, ready wired.
 * The root carries the physics body, collider, animator, footstep source and scripts, while
 * everything visible hangs below a child in nested pivots: hips carry the legs and torso, and the
 * torso carries the head and arms, so turning a pivot carries along all that hangs from it. The
 * sounds and the landing ring are further children of the root, passed to the script through its
 * fields. The finished robot is switched off before it is returned, so the caller must activate it
 * to bring it into play.
 */
using System.Numerics;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// The robot form of the player's vehicle: a walker about three and a half metres tall built from boxes in the
/// chosen car's paint, named "Robot" and tagged "Player", on an upright simulated body (a capsule) so that it
/// stands on the ground, is stopped by walls and buildings and knocks into the traffic. Its limbs hang from pivots
/// that <see cref="RobotPoser"/> swings from the animation parameters; its feet stand at the object's origin and it
/// faces -Z as every model does.
/// </summary>
public static class RobotPrefab
{
    public const string Tag = "Player";
    /// <summary>
    /// Sizes the capsule only; the model's measurements are written out separately, so a change
    /// here does not rescale the boxes.
    /// </summary>
    public const float Height = 3.6f;
    public const float Radius = 0.9f;
    public const float Mass = 2500f;

    private static readonly Material Steel = new("RobotSteel", Color.FromBytes(120, 126, 138));
    private static readonly Material Joint = new("RobotJoint", Color.FromBytes(46, 48, 56));
    private static readonly Material Eyes = new("RobotEyes", Color.FromBytes(120, 230, 255));

    /// <summary>The robot standing at <paramref name="ground"/>, painted <paramref name="paint"/>, hidden until a switch shows it.</summary>
    public static PlayerRobotScript Build(Scene scene, Vector3 ground, Material paint)
    {
        var robot = scene.CreateObject(ObjectNames.Robot);
        robot.Tag = Tag;
        // No lift is needed, as the origin lies at the soles: hips 1.55, leg pivot -0.1, foot
        // centre -1.38 and half its thickness -0.09 add up to -0.02.
        robot.Transform.Position = ground;

        var body = robot.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Mass = Mass;
        // Keeps knocks from tipping the capsule over.
        body.FreezeRotation = true;
        body.LinearDamping = 2f;
        var capsule = robot.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        // Raised by half its height, 1.8, because the origin is at the feet and not at the middle.
        capsule.Center = new Vector3(0, Height / 2, 0);

        robot.AddComponent<Animator>();
        var footsteps = robot.AddComponent<AudioSource>();
        footsteps.Clip = SoundBank.Footstep;

        var model = scene.CreateObject("Model", robot);
        var hips = Pivot(scene, "Hips", model, new Vector3(0, 1.55f, 0));
        Shapes.Box(scene, "Pelvis", hips, Vector3.Zero, new Vector3(1.2f, 0.4f, 0.7f), Joint);
        foreach (var side in new[] { -1f, 1f })
        {
            // Negative X is the left side, since the robot faces -Z. The leg's boxes sit below the
            // pivot, the thigh's top exactly at it, so the leg swings from the hip.
            var leg = Pivot(scene, side < 0 ? "LegL" : "LegR", hips, new Vector3(side * 0.42f, -0.1f, 0));
            Shapes.Box(scene, "Thigh", leg, new Vector3(0, -0.4f, 0), new Vector3(0.5f, 0.8f, 0.6f), paint);
            // Spans -0.75 to -1.35, overlapping the thigh's end at -0.8 so that no gap shows.
            Shapes.Box(scene, "Shin", leg, new Vector3(0, -1.05f, 0.02f), new Vector3(0.45f, 0.6f, 0.55f), Steel);
            // A quarter turn about Z lays the cylinder's 0.25 length across the robot, like a
            // car's wheel.
            Shapes.Mesh(scene, "Wheel", leg, MeshShape.Cylinder, new Vector3(side * 0.3f, -0.95f, 0), new Vector3(0.6f, 0.25f, 0.6f), Joint)
                .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Shapes.Box(scene, "Foot", leg, new Vector3(0, -1.38f, -0.12f), new Vector3(0.55f, 0.18f, 0.85f), Joint);
        }

        var torso = Pivot(scene, "Torso", hips, new Vector3(0, 0.2f, 0));
        Shapes.Box(scene, "Chest", torso, new Vector3(0, 0.75f, 0), new Vector3(1.6f, 1.2f, 0.9f), paint);
        // The chest's front is at -0.45; this plate spans -0.44 to -0.50, so it stands proud of
        // the paint.
        Shapes.Box(scene, "Grille", torso, new Vector3(0, 0.55f, -0.47f), new Vector3(1.1f, 0.35f, 0.06f), Joint);
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(scene, "Headlight", torso, new Vector3(side * 0.62f, 0.95f, -0.47f), new Vector3(0.26f, 0.18f, 0.06f), Eyes);
        var head = Pivot(scene, "Head", torso, new Vector3(0, 1.45f, 0));
        Shapes.Box(scene, "Helmet", head, new Vector3(0, 0.25f, 0), new Vector3(0.6f, 0.55f, 0.6f), paint);
        Shapes.Box(scene, "Visor", head, new Vector3(0, 0.28f, -0.31f), new Vector3(0.44f, 0.14f, 0.04f), Eyes);
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Pivot(scene, side < 0 ? "ArmL" : "ArmR", torso, new Vector3(side * 1.0f, 1.2f, 0));
            Shapes.Box(scene, "Shoulder", arm, new Vector3(side * 0.1f, 0, 0), new Vector3(0.55f, 0.5f, 0.7f), paint);
            Shapes.Box(scene, "UpperArm", arm, new Vector3(0, -0.55f, 0), new Vector3(0.36f, 0.7f, 0.4f), Steel);
            Shapes.Box(scene, "Fist", arm, new Vector3(0, -1.05f, 0), new Vector3(0.46f, 0.4f, 0.46f), Joint);
        }

        robot.AddComponent<RobotPoser>();
        var script = robot.AddComponent<PlayerRobotScript>();
        script.jumpAudioSoure = Voice(scene, robot, "JumpSound", SoundBank.RobotJump);
        script.hitAudioSource = Voice(scene, robot, "LandingSound", SoundBank.RobotLanding);
        script.AttackAudioSource = Voice(scene, robot, "AttackSound", SoundBank.RobotAttack);
        var ring = scene.CreateObject("LandingRing", robot);
        var ringEffect = ring.AddComponent<ParticleEffect>();
        ringEffect.Kind = ParticleKind.Ring;
        ringEffect.Color = Color.FromBytes(255, 220, 150);
        ringEffect.Size = 9f;
        ringEffect.Duration = 0.7f;
        // Keeps the ring from playing by itself when the robot is activated.
        ringEffect.PlayOnAwake = false;
        script.ringParticle = ring;
        // Comes last, once every child and script field is in place; switching off the root hides
        // the whole tree.
        robot.SetActive(false);
        return script;
    }

    /// <summary>
    /// An empty joint with no mesh; its position is relative to the parent, so moving one shifts
    /// everything hung from it.
    /// </summary>
    private static GameObject Pivot(Scene scene, string name, GameObject parent, Vector3 at)
    {
        var pivot = scene.CreateObject(name, parent);
        pivot.Transform.LocalPosition = at;
        return pivot;
    }

    /// <summary>
    /// Gives each sound a child with its own source, so its clip stays set and does not displace
    /// the footsteps on the root.
    /// </summary>
    private static AudioSource Voice(Scene scene, GameObject robot, string name, AudioClip clip)
    {
        var source = scene.CreateObject(name, robot).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
