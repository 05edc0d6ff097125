using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's meshes, one Raylib mesh per sub-mesh. A mesh is uploaded on
/// first draw and again when its version changes; destroyed or long-unused meshes are unloaded.
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    const int UnusedFramesBeforeUnload = 600;

    sealed class Entry
    {
        public int Version;
        public RlMesh?[] Parts = Array.Empty<RlMesh?>();
        public int LastUsed;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded sub-mesh, or null when it has no triangles.</summary>
    public RlMesh? Get(Mesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Parts = new RlMesh?[mesh.SubMeshCount];
            for (int s = 0; s < entry.Parts.Length; s++) entry.Parts[s] = Upload(mesh, s);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = frame;
        return subMesh < entry.Parts.Length ? entry.Parts[subMesh] : null;
    }

    /// <summary>Once a frame: drops what was destroyed or has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        List<Mesh>? stale = null;
        foreach (var (mesh, entry) in entries)
            if (mesh.IsDestroyed || frame - entry.LastUsed > UnusedFramesBeforeUnload) (stale ??= new()).Add(mesh);
        if (stale is null) return;
        foreach (var mesh in stale)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    static RlMesh? Upload(Mesh mesh, int subMesh)
    {
        var g = MeshGeometry.Build(mesh, subMesh);
        if (g.TriangleCount == 0) return null;
        var m = new RlMesh
        {
            VertexCount = g.VertexCount,
            TriangleCount = g.TriangleCount,
            Vertices = Copy(g.Positions),
            Normals = Copy(g.Normals),
            TexCoords = Copy(g.TexCoords),
            Colors = g.Colors is null ? null : Copy(g.Colors),
            Indices = g.Indices is null ? null : Copy(g.Indices),
        };
        Rl.UploadMesh(ref m, false);
        if (m.VaoId == 0)
        {
            Log.Warning($"[GpuMeshes] Mesh \"{mesh.Name}\" could not be uploaded");
            Rl.UnloadMesh(m);
            return null;
        }
        return m;
    }

    // Raylib frees the CPU arrays itself when the mesh is unloaded, so they come from its allocator.
    static T* Copy<T>(T[] source) where T : unmanaged
    {
        var target = (T*)Rl.MemAlloc((uint)(source.Length * sizeof(T)));
        source.AsSpan().CopyTo(new Span<T>(target, source.Length));
        return target;
    }

    static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
            if (part is { } m) Rl.UnloadMesh(m);
        entry.Parts = Array.Empty<RlMesh?>();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
    }
}
