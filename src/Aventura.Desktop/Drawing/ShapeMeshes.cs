using System.Numerics;
using Aventura.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// One GPU mesh per shape, each unit-sized and centred. raylib's cylinder and cone stand on y = 0,
/// so they carry a local offset; raylib has no capsule, so it is built here. Each round shape also comes
/// in two lighter meshes with fewer segments, for when it is small on screen (<see cref="DetailFor"/>).
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    /// <summary>Fine, medium, coarse and tiny: the meshes of a round shape, from most segments to fewest.</summary>
    public const int Details = 4;

    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private readonly Mesh[][] meshes = [new Mesh[ShapeCount], new Mesh[ShapeCount], new Mesh[ShapeCount], new Mesh[ShapeCount]];
    private readonly Matrix4x4[] local = new Matrix4x4[ShapeCount];
    private readonly bool[] round = new bool[ShapeCount];

    public ShapeMeshes()
    {
        var down = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Set(MeshShape.Cube, Matrix4x4.Identity, GenMeshCube(1f, 1f, 1f));
        // Fine 24 segments round, medium 18, coarse 12, tiny 6; every lighter mesh's corners lie on the true shape.
        Set(MeshShape.Sphere, Matrix4x4.Identity, GenMeshSphere(0.5f, 16, 24), GenMeshSphere(0.5f, 12, 18), GenMeshSphere(0.5f, 8, 12), GenMeshSphere(0.5f, 4, 6));
        Set(MeshShape.Cylinder, down, GenMeshCylinder(0.5f, 1f, 24), GenMeshCylinder(0.5f, 1f, 18), GenMeshCylinder(0.5f, 1f, 12), GenMeshCylinder(0.5f, 1f, 6));
        Set(MeshShape.Capsule, Matrix4x4.Identity, BuildCapsule(0.25f, 0.25f, 24, 8), BuildCapsule(0.25f, 0.25f, 18, 6), BuildCapsule(0.25f, 0.25f, 12, 4), BuildCapsule(0.25f, 0.25f, 6, 2));
        Set(MeshShape.Cone, down, GenMeshCone(0.5f, 1f, 24), GenMeshCone(0.5f, 1f, 18), GenMeshCone(0.5f, 1f, 12), GenMeshCone(0.5f, 1f, 6));
        Set(MeshShape.Plane, Matrix4x4.Identity, GenMeshPlane(1f, 1f, 1, 1));
        Set(MeshShape.Prism, Matrix4x4.Identity, Upload(Prism()));
        Set(MeshShape.Drape, Matrix4x4.Identity, Upload(Drape()), Upload(Drape(8, 24)), Upload(Drape(5, 24)), Upload(Drape(3, 12)));
    }

    /// <summary>Whether the shape is round: it has lighter meshes besides its fine one.</summary>
    public bool IsRound(MeshShape shape) => round[(int)shape];

    /// <summary>
    /// The mesh to draw a round thing with, 0 the fine one, when its largest side is <paramref name="size"/> world
    /// units and its nearest point <paramref name="distance"/> away; <paramref name="pixelsPerUnit"/> is what one
    /// world unit spans on screen one unit in front of the camera. A polygon of n sides lies up to
    /// 1 − cos(π/n) of the radius inside its circle: spanning under 128 pixels, the medium outline (18 sides)
    /// is at most 0.4 pixel inside the fine one (24 sides); under 32 pixels, the coarse one (12 sides) 0.4
    /// pixel; under 8 pixels, the tiny one (6 sides) 0.5 pixel. The picture stays as it was, with a half, a
    /// quarter and a sixteenth of the triangles.
    /// </summary>
    public static int DetailFor(float size, float distance, float pixelsPerUnit)
    {
        var span = size * pixelsPerUnit;
        if (span >= 128f * distance)
            return 0;
        if (span >= 32f * distance)
            return 1;
        return span >= 8f * distance ? 2 : 3;
    }

    /// <summary>
    /// The detail a round part of a merged mesh is drawn at when the mesh is drawn at <paramref name="detail"/>
    /// for its largest round part, <paramref name="largest"/> across: each step lighter than the mesh's detail
    /// spans under a quarter of what the step before allows, so a part a quarter of the largest's size or
    /// less can take the next lighter mesh, never lighter than it would be given on its own at the mesh's
    /// nearest point. At the fine detail the mesh may be arbitrarily near, so every part stays fine.
    /// </summary>
    public static int PartDetail(int detail, float partSize, float largest)
    {
        if (detail == 0 || partSize <= 0f)
            return detail;
        for (var quarter = partSize * 4f; quarter <= largest && detail < Details - 1; quarter *= 4f)
            detail++;
        return detail;
    }

    /// <summary>A flat-shaded mesh given as triangles: three corners each, with the face's normal.</summary>
    internal readonly record struct Triangles(Vector3[] Vertices, Vector3[] Normals);

    /// <summary>
    /// The wedge: tip at (0, y, 0.5), base corners at (±0.5, y, −0.5), for y = ±0.5. Each triangle is wound
    /// counter-clockwise seen from outside, like raylib's own meshes.
    /// </summary>
    internal static Triangles Prism()
    {
        Vector3 Tip(float y) => new(0f, y, 0.5f);
        Vector3 Left(float y) => new(-0.5f, y, -0.5f);
        Vector3 Right(float y) => new(0.5f, y, -0.5f);
        const float top = 0.5f, bottom = -0.5f;
        (Vector3[] Corners, Vector3 Normal)[] faces =
        [
            ([Tip(top), Left(top), Right(top)], Vector3.UnitY),
            ([Tip(bottom), Left(bottom), Right(bottom)], -Vector3.UnitY),
            ([Tip(top), Tip(bottom), Right(bottom), Right(top)], Vector3.Normalize(new Vector3(1f, 0f, 0.5f))),
            ([Left(top), Left(bottom), Tip(bottom), Tip(top)], Vector3.Normalize(new Vector3(-1f, 0f, 0.5f))),
            ([Right(top), Right(bottom), Left(bottom), Left(top)], -Vector3.UnitZ),
        ];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var (corners, normal) in faces)
        {
            for (var k = 1; k + 1 < corners.Length; k++)
            {
                Vector3 a = corners[0], b = corners[k], c = corners[k + 1];
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f)
                    (b, c) = (c, b);
                vertices.AddRange([a, b, c]);
                normals.AddRange([normal, normal, normal]);
            }
        }
        return new Triangles([.. vertices], [.. normals]);
    }

    /// <summary>How many folds the drape falls in, and how deep they are at its bottom edge (a share of its radius).</summary>
    internal const int DrapeFolds = 4;

    internal const float DrapeFoldDepth = 0.14f;

    /// <summary>
    /// The drape: rows from the top edge down, columns from one edge round the back to the other. Each
    /// face is there twice, wound and lit once for the outside and once for the inside, so the cloth shows
    /// from behind and from within; the normals are smooth, so the folds shade softly.
    /// </summary>
    internal static Triangles Drape(int rows = 10, int columns = 32)
    {
        static Vector3 At(float v, float theta)
        {
            var fold = 1f - DrapeFoldDepth * v * (1f - MathF.Cos(2f * DrapeFolds * theta)) / 2f;
            var r = (0.25f + 0.25f * v) * fold;
            return new Vector3(r * MathF.Sin(theta), 0.5f - v, -r * MathF.Cos(theta));
        }
        static Vector3 Outward(float v, float theta)
        {
            const float h = 1e-3f;
            var n = Vector3.Normalize(Vector3.Cross(At(v + h, theta) - At(v - h, theta), At(v, theta + h) - At(v, theta - h)));
            var p = At(v, theta);
            return Vector3.Dot(n, new Vector3(p.X, 0f, p.Z)) < 0f ? -n : n;
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        void Face((float V, float T) a, (float V, float T) b, (float V, float T) c)
        {
            (float V, float T)[] corners = [a, b, c];
            var pa = At(a.V, a.T);
            var outside = Vector3.Dot(Vector3.Cross(At(b.V, b.T) - pa, At(c.V, c.T) - pa), Outward(a.V, a.T)) > 0f;
            foreach (var side in new[] { 1f, -1f })
            {
                // The outside keeps the corners' order when it already faces out; the inside takes the other.
                var order = (side > 0f) == outside ? new[] { 0, 1, 2 } : [0, 2, 1];
                foreach (var k in order)
                {
                    vertices.Add(At(corners[k].V, corners[k].T));
                    normals.Add(side * Outward(corners[k].V, corners[k].T));
                }
            }
        }
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                float v0 = i / (float)rows, v1 = (i + 1) / (float)rows;
                float t0 = MathF.PI * (j / (float)columns - 0.5f), t1 = MathF.PI * ((j + 1) / (float)columns - 0.5f);
                Face((v0, t0), (v1, t0), (v1, t1));
                Face((v0, t0), (v1, t1), (v0, t1));
            }
        }
        return new Triangles([.. vertices], [.. normals]);
    }

    private static unsafe Mesh Upload(Triangles triangles)
    {
        var mesh = new Mesh(triangles.Vertices.Length, triangles.Vertices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        triangles.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        triangles.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public Mesh this[MeshShape shape] => meshes[0][(int)shape];

    /// <summary>The shape's mesh at a detail (0 fine); a shape that is not round has one mesh for all.</summary>
    public Mesh this[MeshShape shape, int detail] => meshes[detail][(int)shape];

    private readonly Indexed?[][] indexed = [new Indexed?[ShapeCount], new Indexed?[ShapeCount], new Indexed?[ShapeCount], new Indexed?[ShapeCount]];

    /// <summary>A shape's corners, each once, and its triangles as indices into them.</summary>
    internal sealed record Indexed(Vector3[] Vertices, Vector3[] Normals, ushort[] Indices);

    /// <summary>
    /// The shape as shared corners and triangles, placed like the drawn mesh (its local offset applied):
    /// what merged meshes copy. Corners with the same place and normal are stored once, and the triangles
    /// that fold to a line or a point (round shapes have them at their poles) are left out: they draw nothing.
    /// </summary>
    public Indexed Shared(MeshShape shape, int detail = 0)
    {
        if (indexed[detail][(int)shape] is { } known)
            return known;
        if (detail > 0 && !IsRound(shape))
            return indexed[detail][(int)shape] = Shared(shape);
        return indexed[detail][(int)shape] = Index(meshes[detail][(int)shape], local[(int)shape]);
    }

    private static unsafe Indexed Index(Mesh mesh, Matrix4x4 offset)
    {
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var count = mesh.Indices == null ? mesh.VertexCount : mesh.TriangleCount * 3;
        var corners = new Dictionary<(Vector3, Vector3), ushort>();
        var vertices = new List<Vector3>();
        var cornerNormals = new List<Vector3>();
        var indices = new List<ushort>(count);
        Span<ushort> triangle = stackalloc ushort[3];
        for (var i = 0; i + 2 < count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices == null ? i + k : mesh.Indices[i + k];
                var key = (positions[v], normals[v]);
                if (!corners.TryGetValue(key, out var at))
                {
                    at = (ushort)vertices.Count;
                    corners[key] = at;
                    vertices.Add(Vector3.Transform(positions[v], offset));
                    cornerNormals.Add(normals[v]);
                }
                triangle[k] = at;
            }
            var (a, b, c) = (vertices[triangle[0]], vertices[triangle[1]], vertices[triangle[2]]);
            if (Vector3.Cross(b - a, c - a).LengthSquared() <= 1e-12f)
                continue;
            indices.AddRange(triangle);
        }
        return new Indexed([.. vertices], [.. cornerNormals], [.. indices]);
    }

    private readonly (Vector3 Min, Vector3 Max)?[] extents = new (Vector3, Vector3)?[ShapeCount];

    /// <summary>The box round the shape's corners at every detail, placed like the drawn mesh, in its object's axes.</summary>
    public (Vector3 Min, Vector3 Max) Extent(MeshShape shape)
    {
        if (extents[(int)shape] is { } known)
            return known;
        var (low, high) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var detail = 0; detail < Details; detail++)
        {
            foreach (var v in Shared(shape, detail).Vertices)
            {
                low = Vector3.Min(low, v);
                high = Vector3.Max(high, v);
            }
        }
        extents[(int)shape] = (low, high);
        return (low, high);
    }

    /// <summary>Places the raw mesh so that it is centred on its object.</summary>
    public Matrix4x4 Local(MeshShape shape) => local[(int)shape];

    /// <summary>A shape's meshes, fine first; one alone serves every detail.</summary>
    private void Set(MeshShape shape, Matrix4x4 offset, params Mesh[] byDetail)
    {
        for (var detail = 0; detail < Details; detail++)
            meshes[detail][(int)shape] = byDetail[Math.Min(detail, byDetail.Length - 1)];
        round[(int)shape] = byDetail.Length > 1;
        local[(int)shape] = offset;
    }

    /// <summary>A capsule along y: hemispheres of <paramref name="radius"/> at ±<paramref name="halfSpan"/>.</summary>
    private static unsafe Mesh BuildCapsule(float radius, float halfSpan, int slices, int hemisphereRings)
    {
        var rings = 2 * (hemisphereRings + 1);
        var columns = slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            var upper = ring <= hemisphereRings;
            var step = upper ? ring : ring - 1;
            var phi = MathF.PI * step / (2 * hemisphereRings);
            var centreY = upper ? halfSpan : -halfSpan;
            for (var column = 0; column < columns; column++)
            {
                var theta = 2f * MathF.PI * column / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                normals[v] = n;
                vertices[v] = n * radius + new Vector3(0f, centreY, 0f);
                uvs[v] = new Vector2((float)column / slices, (float)ring / (rings - 1));
                v++;
            }
        }
        var i = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var column = 0; column < slices; column++)
            {
                var a = (ushort)(ring * columns + column);
                var b = (ushort)(a + columns);
                // Counter-clockwise seen from outside, like raylib's own meshes.
                indices[i++] = a;
                indices[i++] = (ushort)(a + 1);
                indices[i++] = b;
                indices[i++] = (ushort)(a + 1);
                indices[i++] = (ushort)(b + 1);
                indices[i++] = b;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < ShapeCount; i++)
            for (var detail = 0; detail < (round[i] ? Details : 1); detail++)
                UnloadMesh(meshes[detail][i]);
    }
}
