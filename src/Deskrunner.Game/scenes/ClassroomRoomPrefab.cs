using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The exam room: floor, walls with windows onto the town, the blackboard and the teacher's desk. Units are
/// metres; the room spans x -6..6 and z -8..4, the blackboard wall at z = -8.
/// </summary>
public static class ClassroomRoomPrefab
{
    private static readonly Material Floor = new("Floor", Color.FromBytes(176, 134, 96),
        new Texture("FloorBoards", TexturePattern.Stripes, Color.FromBytes(176, 134, 96), Color.FromBytes(150, 110, 78)));
    private static readonly Material Wall = new("Wall", Color.FromBytes(232, 222, 196));
    private static readonly Material Board = new("Blackboard", Color.FromBytes(34, 70, 52));
    private static readonly Material Wood = new("Wood", Color.FromBytes(132, 88, 52));
    private static readonly Material Frame = new("WindowFrame", Color.FromBytes(240, 240, 240));

    public static GameObject Build(Scene scene, Material building)
    {
        var room = scene.CreateObject("Classroom");
        Shapes.Mesh(scene, "Floor", room, MeshShape.Plane, new Vector3(0, 0, -2), new Vector3(12, 0, 12), Floor);
        Shapes.Box(scene, "BackWall", room, new Vector3(0, 1.75f, -8.1f), new Vector3(12, 3.5f, 0.2f), Wall);
        Shapes.Box(scene, "LeftWall", room, new Vector3(-6.1f, 1.75f, -2), new Vector3(0.2f, 3.5f, 12), Wall);
        Shapes.Box(scene, "Blackboard", room, new Vector3(0, 1.7f, -7.95f), new Vector3(4.5f, 1.4f, 0.08f), Board);
        Shapes.Box(scene, "TeacherDesk", room, new Vector3(2.6f, 0.4f, -6.4f), new Vector3(1.6f, 0.8f, 0.8f), Wood);

        // The right wall has windows; the town outside shows the day or night building texture.
        Shapes.Box(scene, "RightWallLow", room, new Vector3(6.1f, 0.5f, -2), new Vector3(0.2f, 1f, 12), Wall);
        Shapes.Box(scene, "RightWallHigh", room, new Vector3(6.1f, 3.1f, -2), new Vector3(0.2f, 0.8f, 12), Wall);
        for (var i = 0; i < 4; i++)
            Shapes.Box(scene, "WindowPost" + i, room, new Vector3(6.1f, 1.85f, -7.5f + i * 3.6f), new Vector3(0.22f, 1.7f, 0.3f), Frame);
        for (var i = 0; i < 5; i++)
        {
            var height = 6f + (i * 7 % 5) * 2f;
            Shapes.Box(scene, "Building" + i, room, new Vector3(14f + (i % 2) * 4, height / 2, -12f + i * 4.5f),
                new Vector3(4, height, 4), building);
        }
        return room;
    }
}
