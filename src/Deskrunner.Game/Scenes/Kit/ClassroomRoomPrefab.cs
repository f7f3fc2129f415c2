/*
 * Assembles the static room under one "Classroom" object: shell, blackboard, teacher's desk,
 * window wall and the building blocks beyond it. Build makes every piece through Shapes and hands
 * the ones that must stop rays to Solid, which gives them a collider of the same size. Positions
 * along Z lean on ClassroomLayout.FrontZ, so the front wall, board and chalk move together. Ground
 * and building materials come from the LevelLook passed in, while the rest are static and shared
 * by every room built.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// The exam room, cut away at the back so the camera looks in: floor, side walls (windows onto the town on the
/// +X side, the player's left), the front wall with the blackboard, and the teacher's desk.
/// </summary>
public static class ClassroomRoomPrefab
{
    private static readonly Material Floor = new("Floor", Color.FromBytes(176, 134, 96),
        new Texture("FloorBoards", TexturePattern.Stripes, Color.FromBytes(182, 140, 100), Color.FromBytes(160, 120, 84)));
    private static readonly Material Wall = new("Wall", Color.FromBytes(236, 226, 200));
    private static readonly Material WallTrim = new("WallTrim", Color.FromBytes(120, 150, 170));
    private static readonly Material Board = new("Blackboard", Color.FromBytes(34, 74, 56));
    private static readonly Material Chalk = new("Chalk", Color.FromBytes(230, 236, 230));
    private static readonly Material Wood = new("Wood", Color.FromBytes(132, 88, 52));
    private static readonly Material Frame = new("WindowFrame", Color.FromBytes(244, 244, 244));

    /// <summary>
    /// Distance from the centre line to the inner face of a side wall; the 0.2 thick walls are
    /// centred 0.1 further out.
    /// </summary>
    public const float HalfWidth = 6.5f;
    public const float Height = 3.6f;

    public static GameObject Build(Scene scene, LevelLook look)
    {
        var room = scene.CreateObject("Classroom");
        var building = look.Building;
        // The ground lies 0.02 below the floor, because two planes at the same height would
        // flicker where they overlap.
        Shapes.Mesh(scene, "Ground", room, MeshShape.Plane, new Vector3(0, -0.02f, 6), new Vector3(80, 0, 60), look.Ground);
        Shapes.Mesh(scene, "Floor", room, MeshShape.Plane, new Vector3(0, 0, 0.5f), new Vector3(2 * HalfWidth, 0, 15), Floor);
        // Centred 0.1 past FrontZ with a depth of 0.2, so the inner face lies exactly on FrontZ;
        // the extra 0.4 of width covers the ends of both side walls.
        Solid(Shapes.Box(scene, "FrontWall", room, new Vector3(0, Height / 2, ClassroomLayout.FrontZ + 0.1f), new Vector3(2 * HalfWidth + 0.4f, Height, 0.2f), Wall));
        Solid(Shapes.Box(scene, "LeftWall", room, new Vector3(-HalfWidth - 0.1f, Height / 2, 0.5f), new Vector3(0.2f, Height, 15), Wall));
        Shapes.Box(scene, "LeftTrim", room, new Vector3(-HalfWidth + 0.01f, 0.9f, 0.5f), new Vector3(0.04f, 0.12f, 15), WallTrim);
        Shapes.Box(scene, "Blackboard", room, new Vector3(0, 1.9f, ClassroomLayout.FrontZ - 0.03f), new Vector3(5.2f, 1.5f, 0.06f), Board);
        // The board's face is at FrontZ - 0.06 and the chalk, 0.02 thick, spans FrontZ - 0.08 to
        // FrontZ - 0.06, so it rests on the board without sinking into it.
        Shapes.Box(scene, "ChalkLine1", room, new Vector3(-1.2f, 2.2f, ClassroomLayout.FrontZ - 0.07f), new Vector3(2.2f, 0.05f, 0.02f), Chalk);
        Shapes.Box(scene, "ChalkLine2", room, new Vector3(-0.8f, 1.9f, ClassroomLayout.FrontZ - 0.07f), new Vector3(3.0f, 0.05f, 0.02f), Chalk);
        Shapes.Box(scene, "ChalkLine3", room, new Vector3(-1.5f, 1.6f, ClassroomLayout.FrontZ - 0.07f), new Vector3(1.6f, 0.05f, 0.02f), Chalk);
        Solid(Shapes.Box(scene, "TeacherDesk", room, new Vector3(3.4f, 0.4f, 6.6f), new Vector3(1.8f, 0.8f, 0.8f), Wood));

        // The +X wall is low with tall windows, so the town outside shows its day or night look.
        Solid(Shapes.Box(scene, "RightWallLow", room, new Vector3(HalfWidth + 0.1f, 0.5f, 0.5f), new Vector3(0.2f, 1f, 15), Wall));
        // Low wall ends at y = 1 and this strip starts at y = 3, leaving the window opening
        // between; only the low part gets a collider.
        Shapes.Box(scene, "RightWallHigh", room, new Vector3(HalfWidth + 0.1f, Height - 0.3f, 0.5f), new Vector3(0.2f, 0.6f, 15), Wall);
        for (var i = 0; i < 5; i++)
            Shapes.Box(scene, "WindowPost" + i, room, new Vector3(HalfWidth + 0.1f, 2.15f, -6.5f + i * 3.5f), new Vector3(0.24f, 2.3f, 0.25f), Frame);
        for (var i = 0; i < 6; i++)
        {
            // Scatters the heights without randomness, so the skyline is the same in every build:
            // i = 0 to 5 gives 7, 12, 17, 9.5, 14.5 and 7. Half the height is used as Y to stand
            // the block on zero.
            var height = 7f + (i * 7 % 5) * 2.5f;
            Shapes.Box(scene, "Building" + i, room, new Vector3(13f + (i % 2) * 5, height / 2, -6f + i * 4.5f),
                new Vector3(4.5f, height, 4), building);
        }
        for (var i = 0; i < 4; i++)
        {
            var height = 9f + i * 3;
            Shapes.Box(scene, "FarBuilding" + i, room, new Vector3(-8f + i * 6f, height / 2, 16f + (i % 2) * 3), new Vector3(5, height, 4), building);
        }
        return room;
    }

    /// <summary>Walls and furniture stop the detection ray.</summary>
    private static void Solid(GameObject go)
    {
        // The object must already carry a MeshRenderer, as those from Shapes do; its size is
        // copied once, so a later resize would not reach the collider.
        var renderer = go.GetComponent<MeshRenderer>()!;
        go.AddComponent<BoxCollider>().Size = renderer.Size;
    }
}
