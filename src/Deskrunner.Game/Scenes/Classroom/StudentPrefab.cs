using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Classroom;

/// <summary>
/// The student, tagged "girl". Her object is scaled down so that her collider's centre reads (0, 5, 0) seated and
/// (0, 19, 0) standing in her own units: that is 0.4 m and 1.5 m above the floor, below and inside the laser.
/// </summary>
public static class StudentPrefab
{
    public const float UnitsPerMetre = 12.5f;
    public const float RunSpeed = 3.2f;

    public static GameObject Build(Scene scene)
    {
        var student = scene.CreateObject("Student");
        student.Tag = "girl";
        student.Transform.Position = ClassroomLayout.OwnChair;
        student.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        student.Transform.LocalScale = new Vector3(1 / UnitsPerMetre);

        var capsule = student.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.24f * UnitsPerMetre;
        capsule.Height = 0.96f * UnitsPerMetre;
        capsule.Center = PlayerScript.SeatedColliderCentre;
        student.AddComponent<Rigidbody>().IsKinematic = true;

        var animator = student.AddComponent<Animator>();
        animator.SetBool("sit", true);
        var mover = student.AddComponent<PathMover>();
        mover.Speed = RunSpeed;
        mover.TurnSpeed = 900;
        mover.EndMode = PathEndMode.Stop;

        var model = student.AddComponent<CharacterModel>();
        model.Height = 1.55f * UnitsPerMetre;
        model.Shirt = Color.FromBytes(240, 120, 160);
        model.Legs = Color.FromBytes(40, 50, 110);
        model.Hair = Color.FromBytes(60, 36, 24);
        model.LongHair = true;
        // Standing still only happens at a classmate's desk, where she crouches to copy.
        model.CopiesWhenIdle = true;
        return student;
    }
}
