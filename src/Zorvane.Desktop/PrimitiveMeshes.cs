using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// One GPU mesh per built-in shape, made once when the window opens, with the offset that centres it as
/// <see cref="PrimitiveShape"/> describes (a few generated meshes start at y = 0).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[6];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[6];

    public PrimitiveMeshes()
    {
        Set(PrimitiveShape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveShape.Sphere, Raylib.GenMeshSphere(0.5f, 14, 24), Matrix4x4.Identity);
        Set(PrimitiveShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 24), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveShape.Capsule, GenCapsule(0.5f, 0.5f, 8, 24), Matrix4x4.Identity);
        Set(PrimitiveShape.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        Set(PrimitiveShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
    }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    /// <summary>Local offset of the shape's mesh (applied before the object's own placement).</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveShape shape) => ref _offsets[(int)shape];

    private void Set(PrimitiveShape shape, Mesh mesh, Matrix4x4 offset)
    {
        _meshes[(int)shape] = mesh;
        _offsets[(int)shape] = offset;
    }

    /// <summary>
    /// A capsule along +Y, centred: two hemispheres of <paramref name="radius"/> joined by a cylinder of
    /// 2 × <paramref name="halfLength"/>. Each triangle is wound to face along its outward normal, the same way the
    /// library's own meshes face.
    /// </summary>
    private static Mesh GenCapsule(float radius, float halfLength, int ringsPerHalf, int slices)
    {
        int ringCount = 2 * (ringsPerHalf + 1);
        int perRing = slices + 1;
        var positions = new Vector3[ringCount * perRing];
        var normals = new Vector3[positions.Length];
        for (int ring = 0; ring < ringCount; ring++)
        {
            bool top = ring <= ringsPerHalf;
            int k = top ? ring : ring - (ringsPerHalf + 1);
            // Top half: latitude from the pole (90°) down to the equator; bottom half: equator down to the pole.
            float latitude = top
                ? MathF.PI / 2f * (1f - k / (float)ringsPerHalf)
                : -MathF.PI / 2f * (k / (float)ringsPerHalf);
            float y = MathF.Sin(latitude);
            float r = MathF.Cos(latitude);
            for (int s = 0; s <= slices; s++)
            {
                float a = MathF.Tau * s / slices;
                var n = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
                int v = ring * perRing + s;
                normals[v] = n;
                positions[v] = n * radius + new Vector3(0f, top ? halfLength : -halfLength, 0f);
            }
        }

        var indices = new List<ushort>();
        void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f) return; // pole fans collapse to points
            Vector3 outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }
        for (int ring = 0; ring < ringCount - 1; ring++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = ring * perRing + s, b = a + 1, c = a + perRing, d = c + 1;
                Triangle(a, c, b);
                Triangle(b, c, d);
            }
        }

        var mesh = new Mesh(positions.Length, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<float> vertexData = mesh.VerticesAs<float>();
        Span<float> normalData = mesh.NormalsAs<float>();
        for (int i = 0; i < positions.Length; i++)
        {
            vertexData[i * 3] = positions[i].X;
            vertexData[i * 3 + 1] = positions[i].Y;
            vertexData[i * 3 + 2] = positions[i].Z;
            normalData[i * 3] = normals[i].X;
            normalData[i * 3 + 1] = normals[i].Y;
            normalData[i * 3 + 2] = normals[i].Z;
        }
        indices.ToArray().AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
