/*
 * Places the wheel's segments and icons and turns a screen point back into a segment index.
 * BuildDecorations makes one ring of inactive decorations for the categories and one per category,
 * and LayOut puts each icon at the angle SegmentCentreAngle gives. SegmentAt uses that same angle
 * function through SegmentAtAngle, so drawing and picking agree as long as both go through it.
 * List position, segment index and profile index are the same number throughout.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;

namespace Fusewick;

/// <summary>Where the segments and their icons sit, and which segment the pointer is on.</summary>
public sealed partial class EmotesWheel
{
    /// <summary>Degrees counter-clockwise from the screen's right: the centre of segment i of n.</summary>
    public static float SegmentCentreAngle(int i, int n)
    {
        // For n = 3 the offset is 30, so the centres are 90 (top), 210 and 330 degrees. For n = 4
        // the offset is 90 and they are 135, 225, 315 and 405; values past 360 are allowed, since
        // the comparison in SegmentAtAngle wraps them.
        if (n <= 0) return 0f;
        float offset = n % 2 == 0 ? 90f : 90f / n;
        return 360f / n * i + 180f / n + offset;
    }

    /// <summary>The icons' distance from the centre as a fraction of the wheel's width.</summary>
    public static float IconRadius(int n)
    {
        // Up to 8 segments the radius stays at 0.325; from there it grows to about 0.399 at 12 and
        // then stays, which gives crowded icons more room.
        if (n < 8) return 0.325f;
        float t = 0.55f * Math.Clamp((n - 8) / 4f, 0f, 1f);
        return 0.325f + 0.135f * t;
    }

    /// <summary>
    /// The size is a share of the straight distance between neighbouring icon centres, capped at
    /// 210. Six segments give 0.72 * 2 * 260 * sin(30°) = 187.2; three would give about 324 and are
    /// cut to 210.
    /// </summary>
    public static float IconSize(int n)
    {
        float r = IconRadius(n);
        int m = Math.Max(1, n);
        // One segment has no neighbour to keep clear of; the chord formula would give it no size.
        if (m == 1) return 210f;
        float p = n < 8 ? IconLayoutPadding : 0.98f;
        return MathF.Min(p * 2f * (r * WheelOpenSize) * MathF.Sin(MathF.PI / m), 210f);
    }

    /// <summary>The segment of n whose centre is nearest the angle, if within half a segment; else -1.</summary>
    public static int SegmentAtAngle(float degrees, int n)
    {
        if (n <= 0) return -1;
        int best = -1;
        float bestDiff = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // Wrapping the difference makes -30 from Atan2 match a centre at 330.
            float diff = MathF.Abs(WrapDegrees(degrees - SegmentCentreAngle(i, n)));
            // The strict comparison gives a point exactly between two segments to the lower index:
            // 150 degrees with n = 3 yields 0.
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = i;
            }
        }
        return bestDiff <= 180f / n ? best : -1;
    }

    static float WrapDegrees(float d)
    {
        // The remainder keeps the sign of d and lies within one turn, so a single correction is
        // enough: -350 becomes 10.
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    void DestroyDecorations()
    {
        // Tweens are stopped before the objects go, since they write to the icons' scale.
        foreach (var tween in decorScaleMotions.Values) tween.Kill();
        decorScaleMotions.Clear();
        foreach (var list in decors.Values)
            foreach (var d in list)
                if (d != null) Destroy(d);
        decors.Clear();
        decorIcons.Clear();
    }

    /// <summary>
    /// Keeps the objects and their icon entries for the next opening, unlike DestroyDecorations.
    /// </summary>
    void HideAllDecorations()
    {
        foreach (var (decor, tween) in decorScaleMotions) tween.Kill();
        decorScaleMotions.Clear();
        foreach (var list in decors.Values)
            foreach (var d in list)
                if (d != null && d.ActiveSelf) d.SetActive(false);
    }

    void BuildDecorations()
    {
        if (profile is null || background == null || backgroundDecorPrefab == null) return;
        var categories = profile.categories;
        BuildRing(CategoriesKey, categories.Select(c => (c.icon, c.label)).ToArray());
        foreach (var category in categories)
        {
            // The category ring is already stored under this key, and a second ring with it would
            // replace that one.
            if (category.name == CategoriesKey)
            {
                Log.Warning("[EmotesWheel] A category may not be named \"" + CategoriesKey + "\"; it is left out.");
                continue;
            }
            BuildRing(category.name, category.emotes.Select(e => (e.icon, e.label)).ToArray());
        }
    }

    void BuildRing(string key, (Sprite? Icon, string Label)[] entries)
    {
        var list = new List<GameObject>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            var decor = Instantiate(backgroundDecorPrefab!, background!.Transform);
            decor.Name = key + " " + i;
            LayOut(decor, SegmentCentreAngle(i, entries.Length), entries.Length, entries[i].Icon, entries[i].Label);
            list.Add(decor);
            // Decorations wait inactive until ShowCurrentView switches on the ring whose key is
            // current.
            decor.SetActive(false);
        }
        decors[key] = list;
    }

    void LayOut(GameObject decor, float angle, int n, Sprite? iconSprite, string label)
    {
        decor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A prefab without a child gets no decorIcons entry, so it can still be picked by its ring
        // segment but has no icon to scale.
        if (decor.Transform.ChildCount == 0) return;
        var icon = decor.Transform.GetChild(0);
        if (icon.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        decorIcons[decor] = icon;
        float r = IconRadius(n) * WheelOpenSize;
        float size = IconSize(n);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        // Canvas rectangles do not turn with their parent, so the turned position is worked out here.
        float rad = angle * MathF.PI / 180f;
        // With three segments r is 0.325 * 800 = 260, so the first icon, at 90 degrees, sits at
        // (0, 260).
        rect.AnchoredPosition = new Vector2(r * MathF.Cos(rad), r * MathF.Sin(rad));
        // Cancels the decoration's own rotation so the icon stays upright.
        icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        var face = icon.GameObject.GetComponent<EmoteIconFace>() ?? icon.GameObject.AddComponent<EmoteIconFace>();
        face.sprite = iconSprite;
        face.label = label;
        // An icon with a sprite is made transparent here because the document draws it; one
        // without is filled with the missing colour, as the skin shows no box for it.
        if (icon.GameObject.GetComponent<Image>() is { } image) image.Color = iconSprite is null ? MissingIconColor : new Color(1f, 1f, 1f, 0f);
        icon.LocalScale = Vector3.One;
    }

    /// <summary>The segment of the view on show under the mouse, or -1.</summary>
    public int SegmentUnderPointer()
    {
        if (Mouse.Current is not { } mouse) return -1;
        return SegmentAt(mouse.Position);
    }

    /// <summary>
    /// Icons are tested first, the last one winning where they overlap, and only then the ring by
    /// distance and angle. An icon therefore still counts where its corners reach beyond its
    /// segment.
    /// </summary>
    public int SegmentAt(Vector2 screenPoint)
    {
        if (background == null) return -1;
        var canvas = background.RootCanvas;
        Camera? eventCamera = canvas is not null && canvas.RenderMode != RenderMode.ScreenSpaceOverlay ? canvas.WorldCamera : null;
        var view = CurrentViewDecorations;
        for (int i = view.Count - 1; i >= 0; i--)
        {
            if (view[i] == null || !decorIcons.TryGetValue(view[i], out var icon) || icon == null) continue;
            if (icon.GameObject.GetComponent<RectTransform>() is { } rect && RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, eventCamera))
                return i;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, screenPoint, eventCamera, out var local)) return -1;
        float width = background.LocalRect.Width;
        // A closed wheel has no width, and 0 / 0 would give NaN, which passes both distance checks
        // below.
        if (width <= 0f) return -1;
        // As a fraction of the current width, the ring's limits follow the wheel while it grows;
        // at 800 wide they lie 120 and 400 units from the centre.
        float distance = local.Length() / width;
        if (distance < InnerRadiusNormalized || distance > OuterRadiusNormalized) return -1;
        float angle = MathF.Atan2(local.Y, local.X) * 180f / MathF.PI;
        return SegmentAtAngle(angle, view.Count);
    }
}
