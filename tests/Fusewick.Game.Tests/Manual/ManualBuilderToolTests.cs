/*
 * Checks the book-building tool from its formulas up to a working book. The first tests take the
 * ManualUtility numbers alone, the next look at the sheet mesh and the objects Build makes, and
 * the rest move sheets through the controller. Tests that make objects start a HeadlessHost first.
 * Those that turn sheets then keep to one order: MakeBook for settings and faces, Build for the
 * sheets, BuildControllerComponent, and one frame before the controller is used.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Tool;
using ToolManual = Fusewick.Tool.Manual;

namespace Fusewick.Game.Tests.Manual;

public class ManualBuilderToolTests
{
    const float Cover = 0.004f, Page = 0.001f;

    [Theory]
    [InlineData(0, 0.0045f)]
    [InlineData(1, 0.002f)]
    [InlineData(2, 0.001f)]
    [InlineData(3, 0f)]
    [InlineData(5, -0.002f)]
    [InlineData(6, -0.0045f)]
    public void Covers_lie_outermost_and_pages_stack_between_them(int index, float expected)
    {
        // Two covers and five pages, 0.013 thick: symmetric about the middle of the stack.
        float total = 2 * Cover + 5 * Page;
        // Half the stack is 0.0065. The front cover's middle is half a cover below the top, 0.0065
        // - 0.002 = 0.0045, and the first page's is 0.0065 - 0.004 - 0.0005 = 0.002. Each further
        // page is 0.001 lower, which brings index 3 to zero.
        Assert.Equal(expected, ManualUtility.PaperVertical(index, 7, total, Cover, Page), 6);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0.3f, 2f)]
    [InlineData(-0.01f, 0.02f)]
    [InlineData(0.005f, 0.05f)]
    public void Every_binding_edge_lies_on_the_binding_curve_whatever_its_radius(float vertical, float radius)
    {
        // The edge is a point on a circle about the binding, so the horizontal offset is the root
        // of radius² - vertical². A vertical of 0.3 on radius 1 gives about 0.954.
        float horizontal = ManualUtility.PaperHorizontal(vertical, radius);
        Assert.Equal(radius, MathF.Sqrt(horizontal * horizontal + vertical * vertical), 5);
        float angle = ManualUtility.PaperOffsetAngle(vertical, radius);
        // The angle is the arcsine of vertical / radius, not of vertical alone; only a unit radius
        // makes the two agree.
        Assert.Equal(vertical, MathF.Sin(angle) * radius, 5);
        Assert.Equal(angle * 57.29578f, ManualUtility.PaperOffsetAngleDegrees(vertical, radius), 4);
        // With the unit radius the offset is the plain cos(asin(v)).
        if (radius == 1f) Assert.Equal(MathF.Cos(MathF.Asin(vertical)), horizontal, 6);
    }

    /// <summary>
    /// These heights lie outside the circle, where a plain root or arcsine gives NaN, and the last
    /// row would divide by zero. Only finiteness is asked for, not a certain value.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.02f)]
    [InlineData(-3f, 1f)]
    [InlineData(0.1f, 0f)]
    public void A_stack_thicker_than_its_binding_stays_finite(float vertical, float radius)
    {
        Assert.True(float.IsFinite(ManualUtility.PaperHorizontal(vertical, radius)));
        Assert.True(float.IsFinite(ManualUtility.PaperOffsetAngle(vertical, radius)));
    }

    [Fact]
    public void Building_makes_a_cover_the_pages_and_a_back_cover_with_the_faces_in_book_order()
    {
        using var host = new HeadlessHost();
        var (book, faces) = MakeBook(pages: 3);
        book.Build();

        // The count takes in both covers: 3 pages + 2.
        Assert.Equal(5, book.TotalCount);
        Assert.Equal(["Cover", "Page", "Page", "Page", "Cover"], book.Papers.Select(p => p.Name));
        Assert.Same(book.rootObject!.Transform, book.Papers[0].Transform.Parent);
        // Front cover outside and inside, the six page faces, then the back cover's two.
        var expected = new[] { faces[0], faces[1], faces[4], faces[5], faces[6], faces[7], faces[8], faces[9], faces[2], faces[3] };
        for (int i = 0; i < 5; i++)
        {
            // Paper i shows entries 2i and 2i + 1. Paper 1 shows faces 4 and 5, because the first
            // four faces belong to the covers, and the back cover takes faces 2 and 3.
            Assert.Same(expected[2 * i].Texture, SlotTexture(book.Papers[i], 0));
            Assert.Same(expected[2 * i + 1].Texture, SlotTexture(book.Papers[i], 1));
            Assert.Equal(book.PaperPosition(i), book.Papers[i].Transform.LocalPosition);
        }
        Assert.Equal(2 * 0.004f + 3 * 0.001f, book.TotalThickness, 6);
        Assert.All(book.Papers, p => Assert.Null(p.GetComponent<BoxCollider>()));

        // A second build replaces the first at once.
        var firstRoot = book.rootObject;
        // The flags change between the two builds, so the second also shows that tags and
        // colliders follow the settings of the moment.
        book.shouldGeneratePhysics = book.generateColliders = true;
        book.physicsColliderTag = "Paper";
        book.Build();
        // No frame has run since Build, so a destroy put off to the end of the frame would fail
        // here.
        Assert.True(firstRoot!.IsDestroyed);
        // Five rather than ten: the list of papers is started anew, not added to.
        Assert.Equal(5, book.Papers.Count);
        Assert.All(book.Papers, p => Assert.Equal("Paper", p.Tag));
        Assert.All(book.Papers, p => Assert.NotNull(p.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void A_sheet_is_a_box_from_its_binding_with_outward_faces_in_three_parts()
    {
        using var host = new HeadlessHost();
        var mesh = ToolManual.PaperMesh(0.2f, 0.3f, 0.01f);
        // Six faces with four corners of their own, so neighbouring faces can have different
        // normals and picture coordinates.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(6, mesh.GetTriangles(0).Length);
        Assert.Equal(6, mesh.GetTriangles(1).Length);
        // The third part holds the four narrow sides: 4 sides × 2 triangles × 3 indices.
        Assert.Equal(24, mesh.GetTriangles(2).Length);
        var b = mesh.Bounds;
        // X starts at zero, so the sheet's origin is its binding edge and a rotation swings it
        // about that edge. Thickness and height are centred on the origin.
        Assert.Equal(new Vector3(0, -0.005f, -0.15f), b.Min);
        Assert.Equal(new Vector3(0.2f, 0.005f, 0.15f), b.Max);

        var v = mesh.VertexData;
        var centre = new Vector3(0.1f, 0, 0);
        for (int s = 0; s < 3; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t < tris.Length; t += 3)
            {
                // In a box, the way from the centre to a triangle's middle points outward, so a
                // positive dot product means the winding makes the face look outward.
                var n = Mesh.FaceNormal(v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
                var mid = (v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
                Assert.True(Vector3.Dot(n, mid - centre) > 0, $"sub-mesh {s} triangle {t / 3} faces inward");
            }
        }
        Assert.True(mesh.NormalData[mesh.GetTriangles(0)[0]].Y > 0.99f);
        Assert.True(mesh.NormalData[mesh.GetTriangles(1)[0]].Y < -0.99f);
        // The corners are checked one by one, because a mirrored or turned picture would pass all
        // the checks above.
        Assert.Equal(new Vector2[] { new(1, 1), new(1, 0), new(0, 0), new(0, 1) }, mesh.UvData[..4].ToArray());
        Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, mesh.UvData[4..8].ToArray());
    }

    [Fact]
    public void The_controller_turns_sheets_over_the_binding_and_keeps_its_index_in_the_book()
    {
        using var host = new HeadlessHost();
        var (book, _) = MakeBook(pages: 2);
        book.Build();
        book.BuildControllerComponent();
        var controller = book.controller!;
        host.RunFrames(1);
        // The controller has its book by the time one frame has run.
        Assert.Same(book, controller.manual);

        controller.SetPaperIndex(2);
        for (int i = 0; i < 4; i++)
        {
            var t = book.Papers[i].Transform;
            if (i < 2)
            {
                // A half turn about Z through the binding takes (x, y) to (-x, -y), so a turned
                // sheet's position is the negated one.
                Assert.Equal(-book.PaperPosition(i), t.LocalPosition);
                // The dot product of two rotations is the cosine of half the angle between them,
                // so 0.9999 allows about 1.6 degrees. The absolute value is needed because q and
                // -q are the same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Euler(0, 0, 180), t.LocalRotation)) > 0.9999f);
            }
            else
            {
                Assert.Equal(book.PaperPosition(i), t.LocalPosition);
                Assert.Equal(Quaternion.Identity, t.LocalRotation);
            }
        }
        // The index counts turned sheets, so its upper end is 4, one past the last sheet's own
        // index.
        controller.SetPaperIndex(99);
        Assert.Equal(4, controller.CurrentPaperIndex);
        controller.SetPaperIndex(-1);
        Assert.Equal(0, controller.CurrentPaperIndex);
        controller.SetPaperIndex(3);
        controller.ResetToFirstPage();
        Assert.Equal(0, controller.CurrentPaperIndex);
        Assert.All(book.Papers, p => Assert.Equal(Quaternion.Identity, p.Transform.LocalRotation));
    }

    [Fact]
    public void A_turn_pushed_past_either_end_swings_nothing_and_lays_out_what_there_is()
    {
        using var host = new HeadlessHost();
        var (book, _) = MakeBook(pages: 1);
        book.Build();
        book.BuildControllerComponent();
        host.RunFrames(1);
        var controller = book.controller!;
        // Positions and rotations are copied out as values, so later moves cannot change what is
        // compared.
        var before = book.Papers.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToArray();

        foreach (var offset in new[] { -5, 12 })
        {
            // Both offsets start from the first page; otherwise the second would be added to the
            // index left by the first.
            controller.ResetToFirstPage();
            controller.TurnPaper(offset);
            // Half progress would visibly swing a sheet if the index pointed at one.
            controller.selectedProgress = 0.5f;
            controller.UpdateCurrentPaper();
            Assert.Equal(before, book.Papers.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)));
            Assert.Null(controller.GetPaperByIndex(controller.CurrentPaperIndex));
            controller.UpdatePapers();
        }
        // The last offset was 12, past the end, so UpdatePapers turns all three sheets: two covers
        // and one page.
        Assert.Equal(3, book.Papers.Count(p => MathF.Abs(Quaternion.Dot(Quaternion.Euler(0, 0, 180), p.Transform.LocalRotation)) > 0.9999f));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f)]
    public void Swinging_the_current_sheet_runs_from_its_place_through_upright_to_the_turned_side(float radius)
    {
        using var host = new HeadlessHost();
        var (book, _) = MakeBook(pages: 2);
        book.bindingSettings.radius = radius;
        book.Build();
        book.BuildControllerComponent();
        host.RunFrames(1);
        var controller = book.controller!;
        controller.SetPaperIndex(1);
        var sheet = book.Papers[1].Transform;

        controller.selectedProgress = 0f;
        controller.UpdateCurrentPaper();
        AssertNear(book.PaperPosition(1), sheet.LocalPosition);

        float theta0 = ManualUtility.PaperOffsetAngleDegrees(book.PaperPosition(1).Y, radius);
        // The binding edge starts at theta0 and sweeps 180 degrees, so it is upright when theta0 +
        // 180 × progress = 90. A height of 0.0005 on radius 0.02 gives theta0 of about 1.43 and
        // progress of about 0.492, slightly under half.
        controller.selectedProgress = (90f - theta0) / 180f;
        controller.UpdateCurrentPaper();
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Euler(0, 0, 90), sheet.LocalRotation)) > 0.9999f);

        controller.selectedProgress = 1f;
        controller.UpdateCurrentPaper();
        AssertNear(-book.PaperPosition(1), sheet.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Euler(0, 0, 180), sheet.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Content_and_controller_are_found_or_made_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Book");
        // A bare child is placed beforehand, so the builder has to put its component on this
        // object and not make a second Content.
        var existing = new GameObject("Content", go.Transform);
        var book = go.AddComponent<ToolManual>();
        book.BuildContentComponent();
        Assert.Same(existing, book.content!.GameObject);
        // New content has its four cover faces as slots from the start, but no page faces.
        Assert.Equal(4, book.content.CoverPages.Count);
        Assert.Empty(book.content.PaperPages);
        book.BuildControllerComponent();
        var controller = book.controller;
        book.BuildControllerComponent();
        Assert.Same(controller, book.controller);
        Assert.Single(go.GetComponents<ManualController>());
        Assert.Equal("Untagged", book.physicsColliderTag);
    }

    [Fact]
    public void A_colour_texture_is_one_pixel_of_that_colour()
    {
        using var host = new HeadlessHost();
        var texture = ManualEditorUtility.ColorTexture(new Color(1f, 0.5f, 0f));
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        // Compared as 8-bit channels, since a byte cannot hold 0.5 exactly.
        Assert.Equal(new Color(1f, 0.5f, 0f).R8, texture.GetPixel(0, 0).R8);
        Assert.Equal(new Color(1f, 0.5f, 0f).G8, texture.GetPixel(0, 0).G8);
    }

    /// <summary>
    /// Makes a book that is ready but not built, so a test can still change settings before calling
    /// Build. The faces come back in order, four for the covers and then two for each page: 3 pages
    /// make 10.
    /// </summary>
    static (ToolManual Book, List<Sprite> Faces) MakeBook(int pages)
    {
        var go = new GameObject("Built Book");
        var book = go.AddComponent<ToolManual>();
        book.coverSettings = new ManualPaperSettings { width = 0.21f, height = 0.3f, thickness = 0.004f };
        book.pageSettings = new ManualPaperSettings { width = 0.2f, height = 0.28f, thickness = 0.001f };
        book.bindingSettings = new ManualBindingSettings { radius = 0.02f };
        // This has to come before the faces are set, because it supplies the content they are
        // stored in.
        book.BuildContentComponent();
        var faces = Enumerable.Range(0, 4 + 2 * pages).Select(i => Sprite.Create(new Texture2D(1, 1, "Face " + i))).ToList();
        book.content!.coverPages = faces.Take(4).Cast<Sprite?>().ToList();
        book.content.paperPages = faces.Skip(4).Cast<Sprite?>().ToList();
        return (book, faces);
    }

    static Texture? SlotTexture(GameObject go, int slot)
    {
        var block = new MaterialPropertyBlock();
        go.GetComponent<MeshRenderer>()!.GetPropertyBlock(block, slot);
        return block.GetTexture(GameShaderNames.Texture);
    }

    /// <summary>
    /// Swung positions go through sine and cosine, so they are compared by distance and not for
    /// exact equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
