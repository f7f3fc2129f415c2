/*
 * Builds one desk as a small hierarchy: the desk object holds top, legs, sheet and chair, and a
 * seated pupil hangs under the chair, so moving the desk moves everything. Parts are placed in
 * local coordinates with the floor at y = 0. Only the top gets a collider, stretched down to stand
 * for the whole desk. The pupil's looks are computed from the pupil number, so the same number
 * gives the same figure in every build.
 */
using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>A pupil's desk with its chair, an exam sheet, and optionally the pupil sitting at it.</summary>
public static class DeskPrefab
{
    private static readonly Material DeskTop = new("DeskTop", Color.FromBytes(196, 150, 98));
    private static readonly Material Metal = new("DeskLegs", Color.FromBytes(90, 96, 110));
    private static readonly Material Seat = new("ChairSeat", Color.FromBytes(64, 110, 170));
    private static readonly Material Paper = new("ExamSheet", Color.FromBytes(250, 250, 244));

    /// <summary>
    /// Picked by pupil number modulo the array length, so adding or removing a colour changes which
    /// shirt many pupils wear.
    /// </summary>
    private static readonly Color[] Shirts =
    {
        Color.FromBytes(214, 84, 72), Color.FromBytes(88, 168, 96), Color.FromBytes(236, 196, 72),
        Color.FromBytes(150, 100, 200), Color.FromBytes(72, 170, 190), Color.FromBytes(230, 130, 60),
        Color.FromBytes(120, 120, 130), Color.FromBytes(200, 90, 150),
    };

    /// <summary>
    /// The pupil number matters only when seated is true and must not be negative, since the
    /// remainder would then index outside Shirts.
    /// </summary>
    public static GameObject Build(Scene scene, string name, Vector3 deskPosition, int pupil, bool seated)
    {
        var desk = scene.CreateObject(name);
        desk.Transform.Position = deskPosition;
        var top = Shapes.Box(scene, "Top", desk, new Vector3(0, 0.74f, 0), new Vector3(1.2f, 0.06f, 0.7f), DeskTop);
        // The desk stops the detection ray low down; pupils and chairs do not.
        top.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.75f, 0.7f);
        // Relative to the top at 0.74, this puts the collider's centre at 0.37; with a height of
        // 0.75 it reaches from the floor to about 0.745.
        top.GetComponent<BoxCollider>()!.Center = new Vector3(0, -0.37f, 0);
        for (var i = 0; i < 4; i++)
        {
            // The parity of i picks the side and its half picks front or back: 0 and 1 are the
            // chair-side legs, 2 and 3 the blackboard-side ones.
            var x = i % 2 == 0 ? -0.54f : 0.54f;
            var z = i < 2 ? -0.28f : 0.28f;
            Shapes.Box(scene, "Leg" + i, desk, new Vector3(x, 0.36f, z), new Vector3(0.05f, 0.72f, 0.05f), Metal);
        }
        Shapes.Box(scene, "Sheet", desk, new Vector3(0.1f, 0.775f, 0.02f), new Vector3(0.32f, 0.01f, 0.42f), Paper);

        var chair = scene.CreateObject("Chair", desk);
        chair.Transform.LocalPosition = new Vector3(0, 0, -ClassroomLayout.ChairBehindDesk);
        Shapes.Box(scene, "Seat", chair, new Vector3(0, 0.44f, 0), new Vector3(0.46f, 0.05f, 0.44f), Seat);
        Shapes.Box(scene, "Back", chair, new Vector3(0, 0.72f, -0.21f), new Vector3(0.46f, 0.5f, 0.04f), Seat);
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.2f : 0.2f;
            var z = i < 2 ? -0.19f : 0.19f;
            Shapes.Box(scene, "ChairLeg" + i, chair, new Vector3(x, 0.21f, z), new Vector3(0.04f, 0.42f, 0.04f), Metal);
        }

        if (seated)
        {
            var pupilObject = scene.CreateObject("Pupil", chair);
            // Pupils face the blackboard (+Z); a model's forward axis is -Z.
            pupilObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var model = pupilObject.AddComponent<CharacterModel>();
            // Pupil 4 gets shirt 4, height 1.55, short hair and the lighter hair colour; pupil 9
            // wraps to shirt 1 with height 1.5, long dark hair. A full combination repeats after
            // 24 numbers.
            model.Shirt = Shirts[pupil % Shirts.Length];
            model.Height = 1.5f + (pupil % 3) * 0.05f;
            model.LongHair = pupil % 2 == 1;
            model.Hair = pupil % 3 == 0 ? Color.FromBytes(30, 24, 20) : Color.FromBytes(120, 80, 40);
            var pupilAnimator = pupilObject.AddComponent<Animator>();
            pupilAnimator.SetBool("sit", true);
            pupilAnimator.SetBool("writing", true);
        }
        return desk;
    }
}
