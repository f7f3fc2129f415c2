using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// A cylinder of one band of sides and two flat caps, standing on y = 0, 1 high and 1 across: what a wheel or a
/// post needs. The library's own cylinder cuts its sides into eight bands that a flat-sided shape never shows, and
/// a software rasteriser shades every one of their vertices: on the town's wheels that was most of a frame.
/// </summary>
internal static class LeanCylinder
{
    public const int Slices = 16;

    // Sides: two triangles a slice; each cap: one a slice.
    public const int Triangles = Slices * 4;

    public static unsafe Mesh Build()
    {
        var vertices = Triangles * 3;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = Triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        };
        var v = 0;
        void Put(float x, float y, float z, float nx, float ny, float nz, float u, float w)
        {
            mesh.Vertices[v * 3] = x;
            mesh.Vertices[v * 3 + 1] = y;
            mesh.Vertices[v * 3 + 2] = z;
            mesh.Normals[v * 3] = nx;
            mesh.Normals[v * 3 + 1] = ny;
            mesh.Normals[v * 3 + 2] = nz;
            mesh.TexCoords[v * 2] = u;
            mesh.TexCoords[v * 2 + 1] = w;
            v++;
        }

        const float r = 0.5f;
        for (var i = 0; i < Slices; i++)
        {
            var a0 = 2 * MathF.PI * i / Slices;
            var a1 = 2 * MathF.PI * (i + 1) / Slices;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            float u0 = (float)i / Slices, u1 = (float)(i + 1) / Slices;
            // Counter-clockwise seen from outside, as the library winds its meshes.
            Put(r * s0, 0, r * c0, s0, 0, c0, u0, 1);
            Put(r * s1, 0, r * c1, s1, 0, c1, u1, 1);
            Put(r * s1, 1, r * c1, s1, 0, c1, u1, 0);
            Put(r * s0, 0, r * c0, s0, 0, c0, u0, 1);
            Put(r * s1, 1, r * c1, s1, 0, c1, u1, 0);
            Put(r * s0, 1, r * c0, s0, 0, c0, u0, 0);
            // Top cap, seen from above; bottom cap, seen from below.
            Put(0, 1, 0, 0, 1, 0, 0.5f, 0.5f);
            Put(r * s0, 1, r * c0, 0, 1, 0, 0.5f + s0 / 2, 0.5f + c0 / 2);
            Put(r * s1, 1, r * c1, 0, 1, 0, 0.5f + s1 / 2, 0.5f + c1 / 2);
            Put(0, 0, 0, 0, -1, 0, 0.5f, 0.5f);
            Put(r * s1, 0, r * c1, 0, -1, 0, 0.5f + s1 / 2, 0.5f + c1 / 2);
            Put(r * s0, 0, r * c0, 0, -1, 0, 0.5f + s0 / 2, 0.5f + c0 / 2);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
