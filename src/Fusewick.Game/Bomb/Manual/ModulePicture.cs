using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>
/// A module drawn from its own template, from above and turned as the Deaf player sees it from the
/// seat: the module's +x on the left, its +z (the seat's side) at the bottom. Every shown part is a
/// patch of its own colour over its footprint, higher parts over lower ones, round parts round; so a
/// page and its module cannot be told apart, and a change to a module shows on its page.
/// </summary>
public static class ModulePicture
{
    public const string PictureName = "Module Picture";
    public const string PartClass = "manual-module-part";
    const int Bands = 7;

    /// <summary>One part as drawn: its name, its colour, its footprint in the picture (top-left origin) and its top's height.</summary>
    public readonly record struct Part(string Name, Color Colour, Rect Place, float Top, bool Round);

    /// <summary>The picture of the template at <paramref name="path"/>, <paramref name="size"/> units square; empty when there is none.</summary>
    public static VisualElement Build(string path, float size)
    {
        var picture = new VisualElement { Name = PictureName, PickingMode = PickingMode.Ignore };
        picture.AddToClassList("manual-module-picture");
        picture.Style.Width = size;
        picture.Style.Height = size;
        var template = World.HasCurrent && World.Current.Resources.Exists(path) ? World.Current.Resources.Load<GameObject>(path) : null;
        if (template == null)
        {
            Log.Warning("[Manual] No module template \"" + path + "\" to draw its page's picture from.");
            return picture;
        }
        foreach (var part in Parts(template, size)) picture.Add(Draw(part));
        return picture;
    }

    /// <summary>The template's shown parts, lowest first, fitted into a square of <paramref name="size"/>.</summary>
    public static List<Part> Parts(GameObject template, float size)
    {
        var root = template.Transform;
        var toRoot = root.WorldToLocal;
        var found = new List<(MeshRenderer Renderer, Vector3 Min, Vector3 Max)>();
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Mesh is { } mesh && Shown(r.Transform, root))
            {
                var (min, max) = Footprint(mesh.Bounds, r.Transform.LocalToWorld * toRoot);
                found.Add((r, min, max));
            }
        AddSymbolTiles(template, toRoot, found);
        var parts = new List<Part>();
        if (found.Count == 0) return parts;
        var low = found.Select(f => f.Min).Aggregate(Vector3.Min);
        var high = found.Select(f => f.Max).Aggregate(Vector3.Max);
        float scale = size / MathF.Max(high.X - low.X, high.Z - low.Z);
        // Centred in the square whichever side is the longer.
        float padX = (size - (high.X - low.X) * scale) / 2f, padZ = (size - (high.Z - low.Z) * scale) / 2f;
        foreach (var (r, min, max) in found.OrderBy(f => f.Max.Y))
        {
            var place = new Rect(padX + (high.X - max.X) * scale, padZ + (min.Z - low.Z) * scale, (max.X - min.X) * scale, (max.Z - min.Z) * scale);
            var colour = r.SharedMaterial?.Color ?? Color.Gray;
            parts.Add(new Part(r.GameObject.Name, colour with { A = 1f }, place, max.Y, r.Mesh!.Vertices.Length > 24));
        }
        return parts;
    }

    /// <summary>
    /// The symbol module shows its tiles only once it deals them: they are drawn blank in their four
    /// slots round the knob, the first one with its lit frame.
    /// </summary>
    static void AddSymbolTiles(GameObject template, Matrix4x4 toRoot, List<(MeshRenderer, Vector3, Vector3)> found)
    {
        if (template.GetComponent<BombSymbolModule>() is not { } module || module.PossibleSymbols.Count == 0 || module.Knob == null) return;
        var tile = module.PossibleSymbols[0].Transform.GetChild(0);
        var marks = new List<MeshRenderer>();
        if (tile.GetComponent<MeshRenderer>() is { } face) marks.Add(face);
        var frame = tile.Find(BombSymbolModule.ChosenFrameName);
        var knob = Vector3.Transform(module.Knob.Position, toRoot);
        Vector3[] slots = [Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX];
        for (int s = 0; s < slots.Length; s++)
        {
            var parts = s == 0 && frame != null ? marks.Concat(frame.GetComponentsInChildren<MeshRenderer>(true)) : marks;
            foreach (var r in parts)
            {
                var (min, max) = Footprint(r.Mesh!.Bounds, r.Transform.LocalToWorld * toRoot);
                var shift = Flat(knob) + slots[s] * BombSymbolModule.TileSlotRadius - Flat(Vector3.Transform(tile.Position, toRoot));
                found.Add((r, min + shift, max + shift));
            }
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static bool Shown(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (!at.GameObject.ActiveSelf) return false;
            if (at == root) return true;
        }
        return true;
    }

    static (Vector3 Min, Vector3 Max) Footprint(Bounds b, Matrix4x4 toRoot)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, toRoot);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    static VisualElement Draw(Part part)
    {
        var e = new VisualElement { Name = part.Name, PickingMode = PickingMode.Ignore };
        e.AddToClassList(PartClass);
        var s = e.Style;
        s.Position = Position.Absolute;
        s.Left = part.Place.XMin;
        s.Top = part.Place.YMin;
        s.Width = part.Place.Width;
        s.Height = part.Place.Height;
        if (!part.Round)
        {
            s.BackgroundColor = part.Colour;
            return e;
        }
        // A round part as bands of a disc: the page's UI draws rectangles only.
        for (int i = 0; i < Bands; i++)
        {
            float y = (i + 0.5f) / Bands * 2f - 1f, half = MathF.Sqrt(1f - y * y) / 2f;
            var band = new VisualElement { PickingMode = PickingMode.Ignore };
            band.Style.Position = Position.Absolute;
            band.Style.Left = Length.Percent((0.5f - half) * 100f);
            band.Style.Width = Length.Percent(half * 200f);
            band.Style.Top = Length.Percent(100f * i / Bands);
            band.Style.Height = Length.Percent(100f / Bands + 0.5f);
            band.Style.BackgroundColor = part.Colour;
            e.Add(band);
        }
        return e;
    }
}
