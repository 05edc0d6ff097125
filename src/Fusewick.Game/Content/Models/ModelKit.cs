using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Models;

/// <summary>
/// Puts a model together from coloured primitives and bakes it into one mesh whose vertex colours
/// carry the paint, so a whole seat, monkey or dashboard costs a single draw with one white material.
/// Positions and angles are in the model's own frame (degrees, applied Z, X, then Y).
/// With an outline set, each part after it also gets the menus' dark ink line round its silhouette.
/// </summary>
internal sealed class ModelKit
{
    readonly List<(Mesh Mesh, Matrix4x4 Transform)> parts = new();
    float outline;
    Color ink;

    public int PartCount => parts.Count;

    /// <summary>Parts added from here on are drawn with an ink line <paramref name="thickness"/> wide; 0 stops it.</summary>
    public ModelKit Outline(float thickness, Color color)
    {
        outline = thickness;
        ink = color;
        return this;
    }

    public ModelKit Add(Mesh mesh, Color color, Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var colours = new Color[mesh.VertexCount];
        Array.Fill(colours, color);
        mesh.Colors = colours;
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(euler))
            * Matrix4x4.CreateTranslation(position);
        Place(mesh, m);
        return this;
    }

    void Place(Mesh mesh, Matrix4x4 m)
    {
        parts.Add((mesh, m));
        if (outline > 0f) parts.Add((Hull(mesh, m, outline, ink), Matrix4x4.Identity));
    }

    /// <summary>
    /// The part blown up along its normals and turned inside out: only its far side draws, a rim
    /// of ink round the part. Its normals all point up so the rim takes one even shade.
    /// </summary>
    static Mesh Hull(Mesh mesh, Matrix4x4 m, float thickness, Color color)
    {
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var b = new MeshBuilder();
        var vs = mesh.VertexData;
        var ns = mesh.NormalData;
        for (int i = 0; i < vs.Length; i++)
        {
            var n = ns.Length > 0 ? Vector3.TransformNormal(ns[i], normalMatrix) : Vector3.Zero;
            var push = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) * thickness : Vector3.Zero;
            b.AddVertex(Vector3.Transform(vs[i], m) + push, Vector3.UnitY, Vector2.Zero, color);
        }
        // Inside out, unless a mirroring matrix has already turned the part's winding round.
        bool mirrored = m.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangleData(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (mirrored) b.AddTriangle(tris[t], tris[t + 1], tris[t + 2]);
                else b.AddTriangle(tris[t], tris[t + 2], tris[t + 1]);
            }
        }
        return b.Build(mesh.Name + " Outline");
    }

    public ModelKit Box(Vector3 position, Vector3 size, Color color, Vector3 euler = default) =>
        Add(MeshBuilder.Cube(size), color, position, euler);

    /// <summary>A box with rounded edges; the radius is cut down to what the box can hold.</summary>
    public ModelKit Rounded(Vector3 position, Vector3 size, float radius, Color color, Vector3 euler = default, int steps = 2) =>
        Add(MeshBuilder.RoundedBox(size, radius, steps), color, position, euler);

    /// <summary>A sphere stretched to <paramref name="radii"/> along its own axes.</summary>
    public ModelKit Ball(Vector3 position, Vector3 radii, Color color, Vector3 euler = default, int segments = 14, int rings = 9) =>
        Add(MeshBuilder.Sphere(1f, segments, rings), color, position, euler, radii);

    public ModelKit Ball(Vector3 position, float radius, Color color, int segments = 14, int rings = 9) =>
        Ball(position, new Vector3(radius), color, default, segments, rings);

    /// <summary>An upright cylinder (along its own Y) turned by <paramref name="euler"/>.</summary>
    public ModelKit Rod(Vector3 position, float radius, float length, Color color, Vector3 euler = default, int segments = 12) =>
        Add(MeshBuilder.Cylinder(radius, length, segments), color, position, euler);

    /// <summary>A cylinder with round ends: a limb or a finger from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public ModelKit Limb(Vector3 from, Vector3 to, float radius, Color color, int segments = 10)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-5f) return Ball(from, radius, color, segments, 6);
        var turn = Quaternion.FromToRotation(Vector3.UnitY, along / length);
        var m = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) / 2f);
        var rod = MeshBuilder.Cylinder(radius, length, segments);
        var colours = new Color[rod.VertexCount];
        Array.Fill(colours, color);
        rod.Colors = colours;
        Place(rod, m);
        Ball(from, radius, color, segments, 6);
        return Ball(to, radius, color, segments, 6);
    }

    /// <summary>A ring of tube lying on its own XZ plane; a sweep under 360 degrees makes an arc.</summary>
    public ModelKit Ring(Vector3 position, float radius, float tube, Color color, Vector3 euler = default, float sweep = 360f, int segments = 24) =>
        Add(MeshBuilder.Torus(radius, tube, sweep, segments, 8), color, position, euler);

    /// <summary>A flat rectangle facing <paramref name="normal"/>.</summary>
    public ModelKit Panel(Vector3 position, Vector3 normal, Vector3 up, float width, float height, Color color)
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, normal, up, width, height);
        return Add(b.Build("Panel"), color, position);
    }

    public Mesh Build(string name) => MeshBuilder.Combine(parts, name: name);

    /// <summary>Bakes the model onto <paramref name="go"/> with a plain lit white material.</summary>
    public MeshRenderer Attach(GameObject go, string name, Material? material = null)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Build(name);
        renderer.SharedMaterial = material ?? new Material(Shader.Find(Shader.StandardName)!) { Name = name, Color = Color.White };
        return renderer;
    }
}
