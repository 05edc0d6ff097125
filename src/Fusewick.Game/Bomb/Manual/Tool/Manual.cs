/*
 * Generates a book as scene objects and keeps what other code needs to move its sheets. Build
 * throws the old book away, makes a new root, takes two faces per sheet from the content in book
 * order and sets each sheet on the binding's curve through ManualUtility. A sheet's index in the
 * generated list is also the index PaperPosition takes, and ManualController relies on that match
 * when it turns sheets. The content must be filled before Build, since the counts and positions
 * are computed from it on each read.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Tool;

/// <summary>
/// Builds a book out of generated sheet meshes: a cover, the page sheets and a back cover, each a thin
/// box hinged on the binding at x = 0 and carrying two pictures, stacked on the binding's curve.
/// Nothing in the game uses it; the mission's book is the game's own <see cref="global::Manual"/>.
/// </summary>
public sealed class Manual : Behaviour
{

    public ManualContent? content;
    public ManualController? controller;
    public bool shouldGeneratePhysics;
    public bool generateColliders;
    public string physicsColliderTag = "Untagged";
    [SharedByCopies] public ManualPaperSettings coverSettings = new();
    [SharedByCopies] public ManualPaperSettings pageSettings = new();
    [SharedByCopies] public ManualBindingSettings bindingSettings = new();
    public GameObject? rootObject;
    List<GameObject> generatedPapers = new();

    public IReadOnlyList<GameObject> Papers => generatedPapers;

    /// <summary>
    /// Two faces make one sheet and the division is whole, so five page pictures count as two
    /// sheets; without content the counts are 0.
    /// </summary>
    public int CoverCount => (content?.coverPages.Count ?? 0) / 2;
    public int PageCount => (content?.paperPages.Count ?? 0) / 2;
    public int TotalCount => CoverCount + PageCount;
    public float CoverThickness => coverSettings.thickness;
    public float PageThickness => pageSettings.thickness;
    public float BindingRadius => bindingSettings.radius;
    public float TotalThickness => CoverThickness * CoverCount + PageThickness * PageCount;

    /// <summary>
    /// Index 0 is the top of the stack. Two covers and three pages, all 0.002 thick on a radius of
    /// 0.02, put sheet 0 at y = 0.004, x ≈ 0.0196, and sheet 4 at y = -0.004.
    /// </summary>
    public Vector3 PaperPosition(int index) =>
        ManualUtility.PaperPosition(index, TotalCount, TotalThickness, CoverThickness, PageThickness, BindingRadius);

    /// <summary>
    /// The list is emptied along with the root, so Papers does not go on handing out sheets of a
    /// destroyed book.
    /// </summary>
    public void Clear()
    {
        if (rootObject != null) DestroyImmediate(rootObject);
        rootObject = null;
        generatedPapers.Clear();
    }

    public void Build()
    {
        Clear();
        var root = new GameObject("Root", Transform) { Layer = GameObject.Layer };
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        rootObject = root;

        var faces = content?.FacesInOrder() ?? new List<Sprite?>();
        int total = TotalCount;
        for (int i = 0; i < total; i++)
        {
            bool cover = i == 0 || i == total - 1;
            var settings = cover ? coverSettings : pageSettings;
            // With four cover and six page faces, sheet 0 takes faces 0 and 1 and sheet 4 takes 8
            // and 9, the back cover's pair.
            var sheet = BuildPaper(cover ? "Cover" : "Page", settings, At(faces, 2 * i), At(faces, 2 * i + 1));
            sheet.Transform.LocalPosition = PaperPosition(i);
            generatedPapers.Add(sheet);
        }

        if (shouldGeneratePhysics && generateColliders)
            for (int i = 0; i < total; i++)
            {
                var settings = i == 0 || i == total - 1 ? coverSettings : pageSettings;
                var sheet = generatedPapers[i];
                sheet.Tag = physicsColliderTag;
                var box = sheet.AddComponent<BoxCollider>();
                // The mesh starts at the hinge instead of being centred on it, so the box is moved
                // out by half the width to cover it.
                box.Center = new Vector3(settings.width / 2f, 0, 0);
                box.Size = new Vector3(settings.width, settings.thickness, settings.height);
            }
    }

    static Sprite? At(List<Sprite?> faces, int i) => i < faces.Count ? faces[i] : null;

    /// <summary>
    /// Needs rootObject to be set already; the caller places the sheet.
    /// </summary>
    GameObject BuildPaper(string name, ManualPaperSettings settings, Sprite? first, Sprite? second)
    {
        var sheet = new GameObject(name, rootObject!.Transform) { Layer = rootObject.Layer };
        var renderer = sheet.AddComponent<MeshRenderer>();
        renderer.Mesh = PaperMesh(settings.width, settings.height, settings.thickness);
        renderer.SharedMaterials = [settings.material, settings.material, settings.material];
        SetImage(renderer, 0, first);
        SetImage(renderer, 1, second);
        sheet.Transform.LocalRotation = Quaternion.Identity;
        return sheet;
    }

    /// <summary>
    /// The picture goes in a property block for one slot, so sheets sharing a material can differ.
    /// A null sprite leaves the slot as the material draws it.
    /// </summary>
    static void SetImage(Renderer renderer, int slot, Sprite? sprite)
    {
        if (sprite is null) return;
        var block = new MaterialPropertyBlock();
        block.SetTexture(GameShaderNames.Texture, sprite.Texture);
        renderer.SetPropertyBlock(block, slot);
    }

    /// <summary>
    /// A box from the binding edge (x = 0) out to x = width, thickness high and height deep: its top face
    /// is sub-mesh 0, its bottom face sub-mesh 1 and its four edges sub-mesh 2.
    /// </summary>
    public static Mesh PaperMesh(float width, float height, float thickness)
    {
        float t = thickness / 2f, h = height / 2f, w = width;
        // Each side has its own four corners, because shared ones would blend the normals across
        // edges and could not carry separate picture coordinates.
        Vector3[] v =
        [
            // bottom: once the sheet is turned over it reads from the outer edge to the binding
            new(0, -t, h), new(0, -t, -h), new(w, -t, -h), new(w, -t, h),
            // top
            new(0, t, -h), new(0, t, h), new(w, t, h), new(w, t, -h),
            // z = -height/2
            new(0, -t, -h), new(0, t, -h), new(w, t, -h), new(w, -t, -h),
            // z = +height/2
            new(w, -t, h), new(w, t, h), new(0, t, h), new(0, -t, h),
            // binding, x = 0
            new(0, -t, h), new(0, t, h), new(0, t, -h), new(0, -t, -h),
            // outer edge, x = width
            new(w, -t, -h), new(w, t, -h), new(w, t, h), new(w, -t, h),
        ];
        var uv = new Vector2[24];
        // u runs from 1 at the binding to 0 at the outer edge, so the picture is not mirrored
        // after the half turn about z.
        Vector2[] bottom = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
        Vector2[] other = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        for (int i = 0; i < 24; i++) uv[i] = i < 4 ? bottom[i] : other[i % 4];

        var mesh = new Mesh("Paper") { Vertices = v };
        mesh.Uv = uv;
        mesh.SubMeshCount = 3;
        // The top's corners start at 4 and the bottom's at 0; this order matches the slots
        // BuildPaper gives the first and second face.
        mesh.SetTriangles(Quad(4), 0);
        mesh.SetTriangles(Quad(0), 1);
        mesh.SetTriangles([.. Quad(8), .. Quad(12), .. Quad(16), .. Quad(20)], 2);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Two triangles over four consecutive corners: 4 gives 4, 5, 6 and 6, 7, 4. The corner order
    /// decides which way the side faces.
    /// </summary>
    static int[] Quad(int k) => [k, k + 1, k + 2, k + 2, k + 3, k];

    /// <summary>
    /// Either way content ends up as a newly added component, whose four empty cover faces already
    /// count as two covers.
    /// </summary>
    public void BuildContentComponent()
    {
        var child = Transform.Find("Content");
        if (child != null)
        {
            content = child.GameObject.AddComponent<ManualContent>();
            return;
        }
        var go = new GameObject("Content", Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        content = go.AddComponent<ManualContent>();
    }

    public void BuildControllerComponent() => controller = GetComponent<ManualController>() ?? GameObject.AddComponent<ManualController>();
}
