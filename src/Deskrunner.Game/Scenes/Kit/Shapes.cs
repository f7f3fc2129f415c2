/*
 * Creates a named object carrying a MeshRenderer, with Box as the shortcut for the commonest
 * shape; position is relative to the parent.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>Builds visible shapes for scene data.</summary>
public static class Shapes
{
    public static GameObject Mesh(Scene scene, string name, GameObject? parent, MeshShape shape, Vector3 position,
        Vector3 size, Material material)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // Size goes to the renderer and not the transform's scale, so children are not stretched
        // and a collider can copy it.
        renderer.Size = size;
        renderer.Material = material;
        return go;
    }

    public static GameObject Box(Scene scene, string name, GameObject? parent, Vector3 position, Vector3 size, Material material) =>
        Mesh(scene, name, parent, MeshShape.Box, position, size, material);
}
