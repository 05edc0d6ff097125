using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// A mark a player reads off the bomb: the box it is drawn in (a renderer's mesh bounds in its own
/// frame, or a cell's size), named for the failure messages.
/// </summary>
internal sealed record Mark(string Name, Transform Frame, Vector3 Centre, Vector3 Size)
{
    public static Mark Of(string name, MeshRenderer r) => new(name, r.Transform, r.Mesh!.Bounds.Center, r.Mesh.Bounds.Size);

    /// <summary>A 3 by 3 grid over the box's broad face, through its middle, just inside its edges.</summary>
    public IEnumerable<Vector3> SightPoints()
    {
        int thin = Size.X <= Size.Y && Size.X <= Size.Z ? 0 : Size.Y <= Size.Z ? 1 : 2;
        int u = thin == 0 ? 1 : 0, v = thin == 2 ? 1 : 2;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var offset = Vector3.Zero;
                offset[u] = 0.4f * i * Size[u];
                offset[v] = 0.4f * j * Size[v];
                yield return Frame.TransformPoint(Centre + offset);
            }
    }

    /// <summary>How tall the box stands on the screen, in pixels.</summary>
    public float ScreenHeight(Camera camera)
    {
        var (low, high) = ScreenBox(camera);
        return high.Y - low.Y;
    }

    /// <summary>The screen rectangle the box covers, in pixels: its lowest and its highest corner.</summary>
    public (Vector2 Low, Vector2 High) ScreenBox(Camera camera)
    {
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * Size;
            var p = camera.WorldToScreenPoint(Frame.TransformPoint(Centre + corner));
            low = Vector2.Min(low, new Vector2(p.X, p.Y));
            high = Vector2.Max(high, new Vector2(p.X, p.Y));
        }
        return (low, high);
    }
}

/// <summary>Sight lines against the drawn boxes of the bomb: what stands between an eye and a point.</summary>
internal static class Sight
{
    /// <summary>The first renderer whose box the segment from <paramref name="eye"/> to <paramref name="point"/> passes through, or null.</summary>
    public static MeshRenderer? Blocker(Vector3 eye, Vector3 point, IReadOnlyList<MeshRenderer> boxes, Func<MeshRenderer, bool> ignore)
    {
        foreach (var r in boxes)
        {
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Mesh is null || ignore(r)) continue;
            var toLocal = r.Transform.WorldToLocal;
            var a = Vector3.Transform(eye, toLocal);
            var b = Vector3.Transform(point, toLocal);
            if (Crosses(a, b, r.Mesh.Bounds.Min, r.Mesh.Bounds.Max)) return r;
        }
        return null;
    }

    /// <summary>The renderer whose box a ray from <paramref name="eye"/> along <paramref name="direction"/> enters first, or null.</summary>
    public static MeshRenderer? Nearest(Vector3 eye, Vector3 direction, IEnumerable<MeshRenderer> boxes)
    {
        MeshRenderer? nearest = null;
        float best = float.MaxValue;
        var far = eye + Vector3.Normalize(direction) * 10f;
        foreach (var r in boxes)
        {
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Mesh is null) continue;
            var toLocal = r.Transform.WorldToLocal;
            // A point's share of the way along the segment is the same in every frame the transform maps to.
            var enter = Entry(Vector3.Transform(eye, toLocal), Vector3.Transform(far, toLocal), r.Mesh.Bounds.Min, r.Mesh.Bounds.Max, 1f);
            if (enter is float t && t < best) (best, nearest) = (t, r);
        }
        return nearest;
    }

    // The slab test on the part of the segment short of its end, so a mark lying on a face is not hidden by it.
    static bool Crosses(Vector3 a, Vector3 b, Vector3 min, Vector3 max) => Entry(a, b, min, max, 0.995f) is not null;

    /// <summary>Where, as a share of the segment up to <paramref name="end"/>, it enters the box; null if it misses.</summary>
    static float? Entry(Vector3 a, Vector3 b, Vector3 min, Vector3 max, float end)
    {
        float enter = 0f, leave = end;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return null;
        }
        return enter;
    }
}
