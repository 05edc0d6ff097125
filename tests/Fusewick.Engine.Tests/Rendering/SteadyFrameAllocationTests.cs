/*
 * Guards the rule that a settled frame costs no managed memory. A test builds its scene, panel or
 * log sink first, then hands one frame's work as a delegate to BytesOver, which warms it up,
 * measures it and returns the bytes that must be zero. Because BytesOver runs the delegate 250
 * times by default, the counts checked afterwards (250, 251, 4 * 250) follow from that number and
 * must change with it. Those counts also prove that the measured work really ran, as an idle frame
 * would pass the zero check too. Only the calling thread is measured, so work moved to another
 * thread would go unseen.
 */
using System.Numerics;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.Rendering;

/// <summary>
/// A steady frame allocates nothing, so a mission never collects garbage. Each case sets up one
/// piece of the frame in a headless world, warms it up, then counts what this thread allocates
/// over many frames of it.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host, and
    /// Dispose ends it before another test of this class starts.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The least this thread allocates over a quarter of <paramref name="frames"/>, in four runs of them.</summary>
    static long BytesOver(Action frame, int frames = 200)
    {
        // Long enough that first-call work (type loads, lazily made lists) is done before counting.
        for (int i = 0; i < 50; i++) frame();
        // The runtime's process-wide cast cache grows on whichever thread misses it next, once other
        // threads have filled it, so one run may allocate once; a fault allocates in every run.
        long least = long.MaxValue;
        // With the default of 200, each run is 50 frames, and with the warm-up the delegate runs
        // 50 + 4 * 50 = 250 times. Pass at least 4 frames, since the integer division below would
        // otherwise give runs with no frames in them.
        for (int run = 0; run < 4; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames / 4; i++) frame();
            // Keeping the minimum drops a cost that falls in one run only: runs of 0, 64, 0 and 0
            // bytes give 0, while 24 bytes in each of 50 frames give 1200 in all four runs and so
            // 1200 here.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// Its four hooks share one counter, so a frame that calls each of them once adds 4. A skipped
    /// or doubled hook then shows in the total.
    /// </summary>
    sealed class QuietSystem : IWorldSystem
    {
        public int Hooks;
        public void OnFrameStart() => Hooks++;
        public void OnAfterLateUpdate() => Hooks++;
        public void OnRender() => Hooks++;
        public void OnEndOfFrame() => Hooks++;
    }

    sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
    }

    /// <summary>
    /// Records a whole mask-and-overlay pass, so that taking a temporary, drawing, setting a
    /// global, blitting and releasing are all covered by one count. The order matters to the test
    /// below, which expects the first command to set the mask as target and the last to release it.
    /// </summary>
    sealed class MaskPass() : CustomRenderPass("Mask")
    {
        /// <summary>
        /// Must be set before the pass is recorded, because the blit uses it without a null check.
        /// </summary>
        public Material? Overlay;

        public override void Record(RenderPassContext context)
        {
            var mask = context.GetTemporary("_Mask", RenderTextureFormat.RFloat);
            context.SetTarget(mask);
            context.Clear(Color.Black);
            context.DrawRenderers(layerMask: 384, overrideMaterial: Overlay);
            context.SetGlobalTexture("_Mask", mask);
            // The target goes back to null before the blit, so the overlay is not drawn into the
            // mask it may read through the global texture.
            context.SetTarget(null);
            context.Blit(Overlay!);
            context.ReleaseTemporary(mask);
        }
    }

    static Shader LitShader() => new("Lit", [new ShaderProperty("_BaseColor", ShaderPropertyType.Color, Vector4.One)]);

    static MeshRenderer Crate(string name, Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube();
        r.SharedMaterials = [material, material];
        return r;
    }

    /// <summary>
    /// Three systems and twenty behaviours are used so that a cost per system or per object would
    /// add up. The delegate for RunFrame is made once, before the counting starts.
    /// </summary>
    [Fact]
    public void Frames_with_world_systems_and_updating_behaviours_allocate_nothing()
    {
        var systems = new[] { new QuietSystem(), new QuietSystem(), new QuietSystem() };
        foreach (var s in systems) host.World.AddSystem(s);
        for (int i = 0; i < 20; i++) new GameObject("Spinner " + i).AddComponent<Spinner>();

        Assert.Equal(0, BytesOver(host.RunFrame));
        // Four hooks in each of the 50 warm-up and 200 counted frames make 1000 calls per system.
        Assert.All(systems, s => Assert.Equal(4 * 250, s.Hooks));
    }

    [Fact]
    public void Finding_cameras_renderers_and_their_materials_allocates_nothing()
    {
        var material = new Material(LitShader());
        for (int i = 0; i < 10; i++) Crate("Crate " + i, material);
        new GameObject("Player Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Counts what the loops find, so that the zero below cannot come from queries that
        // returned nothing.
        int seen = 0;

        long bytes = BytesOver(() =>
        {
            // The loops run inside the measured delegate on purpose: a boxed enumerator or a list
            // copied for each query would show up as bytes.
            foreach (var camera in host.World.EnumerateObjects<Camera>(includeInactive: false))
                if (camera.IsRendering) seen++;
            foreach (var r in host.World.EnumerateObjects<MeshRenderer>(includeInactive: false))
                for (int s = 0; s < r.Mesh!.SubMeshCount; s++)
                    if (r.MaterialForSubMesh(s) is not null && r.SharedMaterialAt(0) is not null) seen++;
            if (Camera.Main is not null) seen++;
        });

        Assert.Equal(0, bytes);
        Assert.True(seen > 0);
    }

    /// <summary>
    /// The lambda checks its results inside the measured frames, so these assertions must not
    /// allocate when they pass.
    /// </summary>
    [Fact]
    public void Recording_passes_again_each_frame_allocates_nothing_and_hands_the_same_temporary_back()
    {
        var camera = new GameObject("Blind Camera").AddComponent<Camera>();
        var pass = new MaskPass { Overlay = new Material(LitShader()) };
        RenderPipeline.Of(host.World).AddPass(pass);
        var recorded = new List<RenderPassContext>();
        RenderTexture? first = null;

        long bytes = BytesOver(() =>
        {
            // Emptied without giving up its storage, so that index 0 is this frame's recording and
            // the list does not grow from frame to frame.
            recorded.Clear();
            RenderPipeline.Of(host.World).RecordReusing(camera, RenderPassEvent.AfterPostProcessing, recorded);
            var commands = recorded[0].Commands;
            // The first command carries the mask because asking for the temporary adds no command
            // of its own; setting the target is what comes first.
            var mask = commands[0].Texture!;
            // The very first warm-up frame fixes the texture that all later frames are compared
            // with. Without the releases at the end of the lambda, the mask could not be free for
            // the next recording to take again.
            first ??= mask;
            Assert.Same(first, mask);
            Assert.False(mask.IsReleased);
            // What the backend does with a released temporary.
            for (int i = 0; i < commands.Count; i++)
                if (commands[i].Kind == RenderCommandKind.ReleaseTemporary) commands[i].Texture!.Release();
        });

        Assert.Equal(0, bytes);
        Assert.Equal(RenderCommandKind.SetTarget, recorded[0].Commands[0].Kind);
        Assert.Equal(RenderCommandKind.ReleaseTemporary, recorded[0].Commands[^1].Kind);
    }

    [Fact]
    public void A_steady_document_with_a_ticking_scheduler_allocates_nothing_and_keeps_its_draw_list()
    {
        var go = new GameObject("Manual Page");
        var doc = go.AddComponent<UIDocument>();
        doc.PanelSettings = new PanelSettings { TargetTexture = new RenderTexture(864, 1200, 0) };
        // The escaped angle brackets become a colour tag once the template is parsed, so the label
        // holds rich text and "Cables" is drawn as a piece of its own.
        doc.SourceTemplate = UiTemplate.Parse("<ui:Vellum><ui:Label name=\"title\" text=\"&lt;color=#F10026&gt;Cables&lt;/color&gt; and wires\" /><ui:VisualElement name=\"box\" /></ui:Vellum>", "Page");
        // One frame runs before the root element is read, so that the document has built its tree
        // by then.
        host.RunFrame();
        var box = doc.RootVisualElement!.Q("box")!;
        box.Style.Width = 40;
        box.Style.BackgroundColor = Color.Red;
        // Writes the same values again and again, as page views do.
        box.Schedule.Execute(() => { box.Style.Width = 40; box.Style.BackgroundColor = Color.Red; }).Every(10);
        var list = new UiDrawList();
        int builds = 0;

        long bytes = BytesOver(() =>
        {
            host.RunFrame();
            var panel = doc.Panel!;
            panel.ValidateLayout();
            // The list starts out empty, so the first warm-up frame builds it. From then on this
            // returns early, as long as rewriting equal style values does not mark the panel as
            // changed.
            if (list.IsCurrentFor(panel)) return;
            UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list);
            builds++;
        });

        Assert.Equal(0, bytes);
        // A second build would mean that something in a steady page had made the list stale.
        Assert.Equal(1, builds);
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Text && c.Text.ToString() == "Cables");
    }

    [Fact]
    public void Building_a_draw_list_of_coloured_text_again_allocates_nothing()
    {
        var panel = new Panel(400, 300);
        var label = new Label("<color=#F10026>X</color> marks and <color=#00FF00>green</color> ticks\nover two lines");
        panel.VisualTree.Add(label);
        panel.ValidateLayout();
        var list = new UiDrawList();

        Assert.Equal(0, BytesOver(() => UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list)));
        // Colour changes and the line break cut the text into pieces, such as "X", " marks and "
        // and "green", so a list with fewer than four text commands has lost some of them.
        Assert.True(list.Commands.Count(c => c.Kind == UiDrawKind.Text) >= 4);
    }

    [Fact]
    public void A_label_whose_text_changes_each_frame_lays_out_and_builds_again_without_allocating()
    {
        // As the bomb's clock: its texts are made once, and each tick lays one of them out anew.
        var panel = new Panel(400, 300);
        var label = new Label("00:00");
        panel.VisualTree.Add(label);
        // The sixty strings, "02:00" to "02:59", are made before the counting, so only layout and
        // drawing are measured.
        var texts = Enumerable.Range(0, 60).Select(s => $"02:{s:00}").ToArray();
        var list = new UiDrawList();
        int shown = 0;

        long bytes = BytesOver(() =>
        {
            label.Text = texts[shown++ % texts.Length];
            panel.ValidateLayout();
            UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list);
        });

        Assert.Equal(0, bytes);
        // After 250 frames shown is 250, and 249 % 60 = 9, so the list must hold "02:09". This
        // shows that the rebuild used the newest text and not an earlier one.
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Text && c.Text.ToString() == texts[(shown - 1) % texts.Length]);
    }

    sealed class Counter : Behaviour
    {
        public int Enables, Disables, Ends;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void Start() => StartRoutine(AtEndOfFrames());

        System.Collections.IEnumerator AtEndOfFrames()
        {
            // One wait object is yielded again and again, because a new one for each frame would
            // itself be an allocation.
            var end = new WaitForEndOfFrame();
            while (true)
            {
                yield return end;
                Ends++;
            }
        }
    }

    [Fact]
    public void Switching_objects_on_and_off_and_routines_at_the_end_of_frames_allocate_nothing()
    {
        var sound = new GameObject("Sound");
        // The second counter sits on a child of the object being switched, so its counts show that
        // activation passes down the hierarchy.
        var counters = new[] { sound.AddComponent<Counter>(), new GameObject("Child", sound.Transform).AddComponent<Counter>() };
        new GameObject("Clock").AddComponent<Counter>();
        host.RunFrame();

        long bytes = BytesOver(() =>
        {
            sound.SetActive(false);
            sound.SetActive(true);
            host.RunFrame();
        });

        Assert.Equal(0, bytes);
        // One enable comes from the setup before the counting and 250 from the switching, while
        // there are only 250 disables.
        Assert.All(counters, c => Assert.Equal(251, c.Enables));
        Assert.All(counters, c => Assert.Equal(250, c.Disables));
        // The setup frame ends once and the 250 measured ones follow. The maximum is taken because
        // the counters under "Sound" are switched off in every frame, while the one on "Clock" is
        // left running.
        Assert.Equal(251, EngineObject.FindObjectsOfType<Counter>().Max(c => c.Ends));
    }

    sealed class CountingSink : ILogSink
    {
        public long Chars;
        public void Write(LogLevel level, ReadOnlySpan<char> text) => Chars += text.Length;
    }

    [Fact]
    public void An_interpolated_log_line_reaches_a_sink_of_characters_without_a_string()
    {
        var sink = new CountingSink();
        Log.AddSink(sink);
        // The host keeps no copy of info lines: it would make a string of each.
        host.KeepsInfoLines = false;
        try
        {
            uint timer = 600;
            bool active = true;
            long bytes = BytesOver(() =>
            {
                timer--;
                // The holes hold numbers, a string and an enum, so boxing any of the values or
                // building the finished text as a string would be counted.
                Log.Info($"[BombCountdown] Tick timer={timer} elapsed={600 - timer} active={(active ? "True" : "False")} level={LogLevel.Warning}");
            });
            Assert.Equal(0, bytes);
            // Asks for more than 60 characters a line on average over 250 lines, which fails if
            // lines are dropped or cut short. The timer only falls from 600 to 350, so it does not
            // wrap.
            Assert.True(sink.Chars > 250 * 60);
        }
        finally
        {
            // The log is static and would keep the sink beyond this test, so it is taken out even
            // when an assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Collecting_the_canvases_draw_list_allocates_nothing()
    {
        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<Engine.Canvas.Canvas>();
        for (int i = 0; i < 6; i++)
        {
            var image = new GameObject("Button " + i, canvasObject.Transform).AddComponent<Engine.Canvas.Image>();
            image.Color = Color.White;
        }
        host.RunFrame();
        var items = new List<CanvasDrawItem>();

        Assert.Equal(0, BytesOver(() => CanvasSystem.Ensure().CollectDrawList(items)));
        // The same list was passed 250 times and still holds one item per image, so collecting
        // must replace the old items and not append to them.
        Assert.Equal(6, items.Count);
    }

    [Fact]
    public void An_animator_playing_a_looping_clip_allocates_nothing()
    {
        var root = new GameObject("Hand");
        new GameObject("Finger", root.Transform);
        var controller = new AnimatorController();
        // The curve finds its target by the child's name, "Finger", and the clip loops, so the
        // animator still has a pose to work out in the last frames.
        controller.BaseLayer.AddState("Wave", new AnimationClip("Wave", loop: true)
            .AddCurve(new PoseCurve("Finger", PoseChannel.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, Vector3.UnitY), new Keyframe(1f, Vector3.Zero))));
        root.AddComponent<Animator>().Controller = controller;

        Assert.Equal(0, BytesOver(host.RunFrame));
    }
}
