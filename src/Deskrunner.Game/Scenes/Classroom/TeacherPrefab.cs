/*
 * Assembles the patrolling teacher and a level's checkpoints from platform components, and keeps
 * no state besides one shared material. Build makes the body and its path first, then the signs
 * over her head, then the laser, wiring the objects into her scripts along the way, and returns
 * the handles in Parts. BuildCheckpoints puts the stops on the same line. Both take their
 * distances from ClassroomLevelDesign, so they need the same level number, or the ends of the
 * patrol and the stops can part.
 */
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
/// The patrolling teacher with her laser. The laser object carries the laser volume (a sheet across the room at
/// standing height, 1.0 to 2.6 m, so a seated pupil is below it) and the sweeping ray with its beam.
/// </summary>
public static class TeacherPrefab
{
    private static readonly Material CheckpointMark = new("CheckpointMark", Color.FromBytes(220, 60, 60, 150));

    /// <summary>
    /// TurningSign is wired to no script in Build, so a caller that wants it shown has to use this
    /// handle.
    /// </summary>
    public sealed record Parts(GameObject Teacher, TeacherScript Script, TeacherController Controller,
        GameObject Laser, LaserDetection LaserDetection, RotationAndRayCast Ray, GameObject WarningSign, GameObject HitMarker,
        GameObject TurningSign);

    public static Parts Build(Scene scene, int level)
    {
        var teacher = scene.CreateObject("Teacher");
        // For level 1 the path starts at x = -4.2 + 0.6 = -3.6, and the speed set below is 2 * 4.2
        // / 9.5, about 0.88 m/s.
        var patrol = new WaypointPath("Patrol", ClassroomLevelDesign.Patrol(level));
        teacher.Transform.Position = patrol.First;
        // A centre at half the height puts the capsule's foot on the floor. The radius is also
        // part of ClassroomLevelDesign.CheckpointReach, which has to change with it.
        var body = teacher.AddComponent<CapsuleCollider>();
        body.Radius = 0.25f;
        body.Height = 1.7f;
        body.Center = new Vector3(0, 0.85f, 0);
        // Kinematic, because the path mover places her; forces must not push her off the line.
        teacher.AddComponent<Rigidbody>().IsKinematic = true;
        var animator = teacher.AddComponent<Animator>();
        animator.SetBool("walk", true);
        var mover = teacher.AddComponent<PathMover>();
        mover.Path = patrol;
        mover.Speed = ClassroomLevelDesign.TeacherSpeed(level);
        mover.EndMode = PathEndMode.Loop;
        mover.TurnSpeed = 360;
        mover.StartOnAwake = true;
        var model = teacher.AddComponent<CharacterModel>();
        model.Height = 1.78f;
        model.Shirt = Color.FromBytes(120, 40, 60);
        model.Legs = Color.FromBytes(40, 40, 48);
        model.Hair = Color.FromBytes(90, 90, 96);
        model.LongHair = true;

        var script = teacher.AddComponent<TeacherScript>();
        var controller = teacher.AddComponent<TeacherController>();

        // One parent for the three signs, above the 1.78 m model, so that turning this transform
        // turns them together.
        var billboard = scene.CreateObject("Billboard", teacher);
        billboard.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
        var warning = scene.CreateObject("WarningSign", billboard);
        var sign = warning.AddComponent<WorldSprite>();
        sign.Text = "!";
        sign.Size = 0.55f;
        sign.Color = Color.FromBytes(230, 40, 40);
        warning.SetActive(false);
        // Amber where the red sign comes: she is about to stop and look round.
        var turning = scene.CreateObject("TurningSign", billboard);
        var soon = turning.AddComponent<WorldSprite>();
        soon.Text = "!";
        soon.Size = 0.45f;
        soon.Color = Color.FromBytes(255, 184, 28);
        turning.SetActive(false);
        var hitMarker = scene.CreateObject("HitMarker", billboard);
        // Set to the side because the two "!" signs both sit at the billboard's origin; the star
        // can then show next to either.
        hitMarker.Transform.LocalPosition = new Vector3(0.45f, 0, 0);
        var star = hitMarker.AddComponent<WorldSprite>();
        star.Text = "*";
        star.Size = 0.35f;
        star.Color = Color.FromBytes(255, 200, 40);
        hitMarker.SetActive(false);
        script.image = billboard.Transform;
        script.WarningImage = warning;
        controller.sprite = hitMarker;

        var laser = scene.CreateObject("TeacherLaser", teacher);
        laser.Transform.LocalPosition = new Vector3(0, 1.45f, -0.35f);
        laser.AddComponent<Rigidbody>().IsKinematic = true;
        var sheet = laser.AddComponent<BoxCollider>();
        sheet.IsTrigger = true;
        // In the teacher's space the depth is -0.35 - 9.5 ± 11, so z runs from 1.15 to -20.85:
        // nearly the whole sheet lies ahead of her, forward being -Z. The height is 1.45 + 0.35 ±
        // 0.8.
        sheet.Size = new Vector3(28, 1.6f, 22);
        sheet.Center = new Vector3(0, 0.35f, -9.5f);
        var detection = laser.AddComponent<LaserDetection>();
        // The sheet's collider sits on the laser and the beam's space hangs under this pivot, so
        // turning the pivot swings the beam and leaves the sheet where it is.
        var pivot = scene.CreateObject("LaserPivot", laser);
        // The beam's points run along +Z of its space, so that space is turned to look along the pivot's forward.
        var beamSpace = scene.CreateObject("BeamSpace", pivot);
        beamSpace.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var beam = laser.AddComponent<LineRenderer>();
        beam.Space = beamSpace.Transform;
        beam.Color = Color.FromBytes(255, 40, 40);
        beam.Width = 0.05f;
        beam.SetPosition(0, Vector3.Zero);
        // After the half turn this point lies at z = -6 in the pivot's space, six units ahead.
        beam.SetPosition(1, new Vector3(0, 0, 6));
        var caught = laser.AddComponent<CaughtBeam>();
        caught.beam = beam;
        caught.laserDetection = detection;
        var ray = laser.AddComponent<RotationAndRayCast>();
        ray.rayCastObject = pivot.Transform;
        ray.teachercontroller = controller;
        ray.laserDetection = detection;
        // Sheet, ray and beam sit on this object or below it, so this one switch turns them off
        // together.
        laser.SetActive(false);
        script.raycastObject = laser;

        for (var i = 0; i < ClassroomLayout.AlertSpots.Length; i++)
        {
            // Made without a parent, so the spots keep their places in the room while she walks.
            var spot = scene.CreateObject("AlertSpot" + (i + 1));
            spot.Transform.Position = ClassroomLayout.AlertSpots[i];
            controller.enemy.Add(spot);
        }
        return new Parts(teacher, script, controller, laser, detection, ray, warning, hitMarker, turning);
    }

    /// <summary>The level's checkpoints: small volumes on the patrol line, each marked on the floor.</summary>
    public static void BuildCheckpoints(Scene scene, GameObject levelObject, int level)
    {
        var points = ClassroomLevelDesign.Checkpoints(level);
        for (var i = 0; i < points.Length; i++)
        {
            var checkpoint = scene.CreateObject("CheckPoint" + (i + 1), levelObject);
            checkpoint.Tag = "TeacherCheckPoint";
            checkpoint.Transform.Position = points[i];
            var volume = checkpoint.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            // Half of this width, 0.1, plus her radius of 0.25 gives the 0.35 of CheckpointReach,
            // from which FirstWalk works out the time to the first inspection.
            volume.Size = new Vector3(0.2f, 2f, 0.2f);
            volume.Center = new Vector3(0, 1, 0);
            Shapes.Mesh(scene, "Mark", checkpoint, MeshShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(1.1f, 0.02f, 1.1f), CheckpointMark);
        }
    }
}
