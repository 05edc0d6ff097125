using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.ManualBook;

/// <summary>
/// The manual book: a networked root that the Mute player presses, its sound list, and the book
/// itself (<see cref="global::Manual"/>) with a hard back, the cover and the template sheet. The
/// spine runs along x through the root; pages open to ±z, the first page on the +z side. A page's
/// top edge is at −x.
/// </summary>
public static class ManualBookTemplate
{
    public const string PaperShaderName = "Fusewick/Manual Paper";

    /// <summary>Page size: along the spine (x) and across (z); the pictures have the same proportions.</summary>
    public const float PageHeight = 0.56f;
    public const float PageWidth = PageHeight * ManualPage.Width / ManualPage.Height;
    public const float SheetThickness = 0.003f;
    public static readonly Vector3 SheetSpacing = new(0f, 0.004f, 0f);
    const float BoardMargin = 0.015f;
    const float BoardThickness = 0.012f;
    /// <summary>The book's underside below its root.</summary>
    public const float BookBase = 0.086f;

    /// <summary>Where the closed book lies on its table, in the room (the middle of the back board).</summary>
    public static Vector3 RestingFootprintCentre =>
        ManualInteractable.RestingPosition + Vector3.Transform(new Vector3(0, 0, (PageWidth + BoardMargin) / 2f),
            Quaternion.Euler(ManualInteractable.RestingAngles));

    public static void Register(ResourceRegistry resources, string path)
    {
        resources.Register(path, () => Build(resources, path));
        ManualPageImages.Register(resources);
    }

    public static GameObject Build(ResourceRegistry resources, string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<NetworkObject>();
        var audio = root.AddComponent<NetworkAudioSource>();
        audio.SoundList = resources.Load<SoundList>(AudioResources.ManualBookSounds);
        var interactable = root.AddComponent<ManualInteractable>();
        interactable.NetworkedAudio = audio;
        root.Transform.Position = ManualInteractable.RestingPosition;
        root.Transform.EulerAngles = ManualInteractable.RestingAngles;

        var bookObject = new GameObject("Manual", root.Transform);
        bookObject.Transform.LocalPosition = new Vector3(0, -BookBase + BoardThickness, 0);
        var manual = bookObject.AddComponent<Manual>();
        manual.Pages = ManualPageCatalog.Pages.Select(p => p.Key).ToList();
        manual.Cover = ManualPageCatalog.Cover.Key;
        interactable.Manual = manual;
        int sheets = (manual.Pages.Count + 1) / 2;

        var paper = PaperMaterial(new Color(0.96f, 0.94f, 0.88f));
        var board = Lit(new Color(0.55f, 0.12f, 0.1f));

        var back = new GameObject("Back", bookObject.Transform);
        float boardLength = PageHeight + 2 * BoardMargin, boardWidth = PageWidth + BoardMargin;
        var backCentre = new Vector3(0, -BoardThickness / 2f, boardWidth / 2f);
        Draw(back, MeshBuilder.Cube(new Vector3(boardLength, BoardThickness, boardWidth), "Back"), board);
        back.Transform.LocalPosition = backCentre;
        AddBox(back, Vector3.Zero, new Vector3(boardLength, BoardThickness, boardWidth));

        // The cover turns about the spine at half the stack's height: open it lies beside the back board,
        // closed it lies on top of the stack with its printed face up.
        float stackTop = SheetSpacing.Y * sheets + SheetThickness / 2f;
        var cover = new GameObject("Cover", bookObject.Transform);
        cover.Transform.LocalPosition = new Vector3(0, stackTop / 2f, 0);
        var coverMesh = CoverMesh(boardLength, boardWidth, BoardThickness, -stackTop / 2f);
        var coverRenderer = Draw(cover, coverMesh, PaperMaterial(Color.White));
        coverRenderer.SharedMaterials = [PaperMaterial(Color.White), board];
        AddBox(cover, new Vector3(0, -stackTop / 2f - BoardThickness / 2f, -boardWidth / 2f), new Vector3(boardLength, BoardThickness, boardWidth));
        cover.Transform.LocalEulerAngles = Manual.CoverClosedAngles;
        manual.CoverObject = cover;

        var sheet = new GameObject("Paper", bookObject.Transform);
        sheet.Transform.LocalPosition = SheetSpacing;
        var sheetRenderer = Draw(sheet, SheetMesh(PageHeight, PageWidth, SheetThickness), paper);
        sheetRenderer.SharedMaterials = [paper, paper];
        AddBox(sheet, new Vector3(0, 0, PageWidth / 2f), new Vector3(PageHeight, SheetThickness, PageWidth));
        manual.PaperObject = sheet;
        return root;
    }

    /// <summary>
    /// A sheet lying on the xz plane, spine at z = 0: sub-mesh 1 is its top face (the even page), sub-mesh 0
    /// its underside (the odd page, read once the sheet is turned over) and its edges, which show the margin.
    /// </summary>
    public static Mesh SheetMesh(float height, float width, float thickness)
    {
        float hx = height / 2f, hy = thickness / 2f;
        var b = new MeshBuilder();
        Face(b, new(-hx, -hy, 0), new(-hx, -hy, width), new(hx, -hy, width), new(hx, -hy, 0), -Vector3.UnitY,
            new(1, 1), new(0, 1), new(0, 0), new(1, 0));
        Edges(b, new Vector3(-hx, -hy, 0), new Vector3(hx, hy, width), new Vector2(0.02f, 0.02f));
        b.BeginSubMesh();
        Face(b, new(-hx, hy, 0), new(-hx, hy, width), new(hx, hy, width), new(hx, hy, 0), Vector3.UnitY,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build("Paper");
    }

    /// <summary>The cover board: sub-mesh 0 its printed face (−y, up once closed), sub-mesh 1 the rest.</summary>
    static Mesh CoverMesh(float length, float width, float thickness, float top)
    {
        float hx = length / 2f, bottom = top - thickness;
        var b = new MeshBuilder();
        // Closed, the board is turned over about x: its far edge (z = −width) lands on the book's outer edge.
        Face(b, new(-hx, bottom, 0), new(-hx, bottom, -width), new(hx, bottom, -width), new(hx, bottom, 0), -Vector3.UnitY,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        b.BeginSubMesh();
        Face(b, new(-hx, top, 0), new(-hx, top, -width), new(hx, top, -width), new(hx, top, 0), Vector3.UnitY,
            new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        Edges(b, new Vector3(-hx, bottom, -width), new Vector3(hx, top, 0), new Vector2(0.5f, 0.5f));
        return b.Build("Cover");
    }

    /// <summary>The four side faces of a box, all sampling one point of the picture.</summary>
    static void Edges(MeshBuilder b, Vector3 min, Vector3 max, Vector2 uv)
    {
        Face(b, new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitX, uv, uv, uv, uv);
        Face(b, new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), Vector3.UnitX, uv, uv, uv, uv);
        Face(b, new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, min.Z), -Vector3.UnitZ, uv, uv, uv, uv);
        Face(b, new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), Vector3.UnitZ, uv, uv, uv, uv);
    }

    /// <summary>A quad of four corners in order round its edge, wound so that it faces <paramref name="normal"/>.</summary>
    static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int k = b.AddVertex(p0, normal, uv0);
        b.AddVertex(p1, normal, uv1);
        b.AddVertex(p2, normal, uv2);
        b.AddVertex(p3, normal, uv3);
        if (Vector3.Dot(Mesh.FaceNormal(p0, p1, p2), normal) >= 0)
        {
            b.AddTriangle(k, k + 1, k + 2);
            b.AddTriangle(k + 2, k + 3, k);
        }
        else
        {
            b.AddTriangle(k, k + 2, k + 1);
            b.AddTriangle(k + 2, k, k + 3);
        }
    }

    static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    static void AddBox(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    static Material Lit(Color color) => new(Shader.Find(Shader.StandardName)!) { Color = color };

    /// <summary>Paper that shows the picture in "_Texture"; plain paper until a picture is put on.</summary>
    static Material PaperMaterial(Color tint)
    {
        var library = ShaderLibrary.Current;
        var shader = library.Find(PaperShaderName) ?? library.Register(new Shader(PaperShaderName,
        [
            ShaderProperty.Texture(GameShaderNames.Texture),
            ShaderProperty.Color(ShaderNames.BaseColor, Color.White),
            ShaderProperty.Color(ShaderNames.Color, Color.White),
        ]));
        return new Material(shader) { Name = "Manual Paper", Color = tint };
    }
}
