namespace Fusewick.Engine;

/// <summary>
/// The cameras one frame draws: the rendering cameras by depth (equal depths in creation order),
/// less any screen camera whose whole picture a later screen camera clears over. A room's stand-in
/// camera stays enabled (and the main camera) under the player's own, but costs nothing to draw.
/// Reused from frame to frame.
/// </summary>
public sealed class FrameCameras
{
    readonly List<Camera> rendering = new();
    readonly List<Camera> drawn = new();

    /// <summary>Every rendering camera, by depth.</summary>
    public IReadOnlyList<Camera> Rendering => rendering;

    /// <summary>The cameras whose pictures show, by depth.</summary>
    public IReadOnlyList<Camera> Drawn => drawn;

    public void Collect(World world)
    {
        rendering.Clear();
        drawn.Clear();
        foreach (var c in world.EnumerateObjects<Camera>(includeInactive: false))
        {
            if (!c.IsRendering) continue;
            int at = rendering.Count;
            while (at > 0 && rendering[at - 1].Depth > c.Depth) at--;
            rendering.Insert(at, c);
        }
        for (int i = 0; i < rendering.Count; i++)
            if (!IsCoveredByLater(i)) drawn.Add(rendering[i]);
    }

    bool IsCoveredByLater(int index)
    {
        if (rendering[index].TargetTexture is not null) return false;
        for (int j = index + 1; j < rendering.Count; j++)
        {
            var later = rendering[j];
            if (later.TargetTexture is null && later.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && CoversTarget(later.Rect))
                return true;
        }
        return false;
    }

    static bool CoversTarget(Rect r) => r.X <= 0 && r.Y <= 0 && r.X + r.Width >= 1 && r.Y + r.Height >= 1;
}
