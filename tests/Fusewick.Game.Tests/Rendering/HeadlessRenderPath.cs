using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.Game.Tests.Rendering;

/// <summary>
/// What the desktop renderer does each frame before it touches the GPU: the cameras that show,
/// their passes recorded again, and each document's draw list built again only when it changed.
/// </summary>
internal sealed class HeadlessRenderPath
{
    static readonly int Points = Enum.GetValues<RenderPassEvent>().Length;

    readonly FrameCameras cameras = new();
    readonly List<RenderPassContext> recorded = new();
    readonly Dictionary<UIDocument, UiDrawList> lists = new(ReferenceEqualityComparer.Instance);

    /// <summary>How often each document's list was built, by the document's object name.</summary>
    public readonly Dictionary<string, int> Builds = new();

    public FrameCameras Cameras => cameras;
    public int PassesRecorded { get; private set; }
    public int BuildCount { get; private set; }

    public void Frame(World world)
    {
        cameras.Collect(world);
        var pipeline = RenderPipeline.Of(world);
        var drawn = cameras.Drawn;
        for (int i = 0; i < drawn.Count; i++)
            for (int p = 0; p < Points; p++)
            {
                recorded.Clear();
                pipeline.RecordReusing(drawn[i], (RenderPassEvent)p, recorded);
                foreach (var context in recorded)
                {
                    PassesRecorded++;
                    var commands = context.Commands;
                    for (int c = 0; c < commands.Count; c++)
                        if (commands[c].Kind == RenderCommandKind.ReleaseTemporary) commands[c].Texture!.Release();
                }
            }
        var docs = UIDocumentSystem.Of(world).DocumentsBySortOrder;
        for (int i = 0; i < docs.Count; i++)
        {
            var doc = docs[i];
            if (doc == null || doc.Panel is not { } panel) continue;
            if (!lists.TryGetValue(doc, out var list)) lists[doc] = list = new UiDrawList();
            panel.ValidateLayout();
            if (list.IsCurrentFor(panel)) continue;
            UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list);
            BuildCount++;
            var name = doc.GameObject.Name;
            Builds[name] = Builds.TryGetValue(name, out int n) ? n + 1 : 1;
        }
    }
}
