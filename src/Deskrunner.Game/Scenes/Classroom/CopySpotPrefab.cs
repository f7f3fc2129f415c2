using System.Numerics;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Classroom;

/// <summary>
/// A seat's copying spot beside a classmate: the "chair" volume the student arrives in, with the child layout
/// the student controller addresses: child 0 a glow on the floor, child 1 the clipboard whose child 0 holds the
/// three copying marks. Shown only while its seat is chosen.
/// </summary>
public static class CopySpotPrefab
{
    private static readonly Material Glow = new("CopyGlow", Color.FromBytes(255, 214, 90, 200));
    private static readonly Material Board = new("Clipboard", Color.FromBytes(150, 104, 60));
    private static readonly Material Sheet = new("ClipboardSheet", Color.FromBytes(252, 252, 246));
    private static readonly Material Mark = new("CopyMark", Color.FromBytes(40, 70, 200));

    public static GameObject Build(Scene scene, int seat)
    {
        var spot = scene.CreateObject("CopySpot" + (seat + 1));
        spot.Tag = "chair";
        spot.Transform.Position = ClassroomLayout.CopySpots[seat];
        var volume = spot.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.1f, 3f, 0.1f);
        volume.Center = new Vector3(0, 1.5f, 0);

        Shapes.Mesh(scene, "Glow", spot, MeshShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.9f, 0.02f, 0.9f), Glow)
            .SetActive(false);
        var clipboard = scene.CreateObject("Clipboard", spot);
        clipboard.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        // The sheet comes first: the copying marks are found as child 0 of the clipboard.
        var marks = Shapes.Box(scene, "Sheet", clipboard, new Vector3(0, -0.02f, -0.02f), new Vector3(0.28f, 0.34f, 0.01f), Sheet);
        Shapes.Box(scene, "Board", clipboard, Vector3.Zero, new Vector3(0.34f, 0.44f, 0.03f), Board);
        for (var i = 0; i < 3; i++)
            Shapes.Box(scene, "Mark" + (i + 1), marks, new Vector3(0, 0.1f - i * 0.1f, -0.01f), new Vector3(0.2f, 0.035f, 0.01f), Mark)
                .SetActive(false);
        clipboard.SetActive(false);
        spot.SetActive(false);
        return spot;
    }
}
