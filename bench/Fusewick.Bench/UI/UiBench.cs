/*
 * Times three kinds of UI frame on pages with 3, 12 and 48 seats, and prints microseconds and
 * allocated bytes per frame. For each size Run builds a new Panel and lobby tree, updates it once,
 * and passes each case to Measure as a step, which is warmed up and then timed. The cases share
 * the panel, the tree and the running time, so each starts from the state the one before it left.
 * BuildLobby hands back the timer label so that the second case can edit it.
 */
using System.Diagnostics;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.Bench.UI;

/// <summary>
/// UI cost per frame for pages of the lobby's size and larger: a quiet frame (nothing changed),
/// a frame where one label's text changes (restyle and relayout), and building the draw list.
/// </summary>
static class UiBench
{
    public static void Run(int frames)
    {
        Console.WriteLine();
        Console.WriteLine($"{"elements",8} {"case",-16} {"us/frame",10} {"bytes/frame",12}");
        foreach (int seats in new[] { 3, 12, 48 })
        {
            var panel = new Panel(1920, 1080);
            var root = BuildLobby(seats, out var timer);
            panel.VisualTree.Add(root);
            // The first pass over the new tree happens here, so the quiet case starts from a page
            // that has already been updated.
            panel.Update(0);
            int count = root.Query().ToList().Count;
            var list = new UiDrawList();
            double now = 0;

            // The step advances now by 16 on each call, warm-up included, and the next case
            // carries on from there, so the panel's time never runs backwards.
            Measure(count, "quiet", frames, () => panel.Update(now += 16));
            int tick = 0;
            Measure(count, "text changes", frames, () =>
            {
                // Each call sets a text different from the last. The label starts as "01:30" and
                // tick 0 writes "01:29", so even the first call is a change.
                timer.Text = (tick++ % 2 == 0) ? "01:29" : "01:30";
                panel.Update(now += 16);
            });
            Measure(count, "draw list", frames, () => UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list));
        }
    }

    static void Measure(int elements, string name, int frames, Action frame)
    {
        Warmup.Run(frame);
        // Clears the warm-up's garbage, so that it is less likely to cause a collection inside the
        // timed loop.
        GC.Collect();
        // Counts this thread's allocations only; work a step hands to another thread would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1000 over frames: 30 ms for 600 frames prints 50.0 us.
        Console.WriteLine($"{elements,8} {name,-16} {clock.Elapsed.TotalMilliseconds * 1000.0 / frames,10:F1} {allocated / (double)frames,12:F0}");
    }

    /// <summary>A page shaped like the lobby: backgrounds, seats with name rows, ready buttons, level selector, buttons.</summary>
    static VisualElement BuildLobby(int seats, out Label timer)
    {
        // The seat's overflow stays visible because its name row is placed at top -14%, above the
        // seat's own box.
        var sheet = StyleSheet.Parse("""
            .seat { position: absolute; top: 0; height: 100%; overflow: visible; }
            .name { font-size: 60px; color: white; -vellum-text-outline-width: 1px; -vellum-text-align: middle-center; }
            .icon { position: absolute; background-color: rgba(0, 0, 0, 0); border-width: 0; }
            """);
        var root = new VisualElement { Name = "Root" };
        root.AddStyleSheet(sheet);
        root.Style.FlexGrow = 1;
        var container = Box("Container", 0, 0, 100, 100);
        container.Style.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        root.Add(container);
        for (int b = 0; b < 3; b++) container.Add(Box($"Background_{b}", 0, 0, 100, 100));
        var monkeys = Box("Monkeys", 14, 18, 72, 43);
        container.Add(monkeys);
        // Each seat makes six elements: the seat, its row, name and microphone, and a ready button
        // with its label. The ready button goes into the container, not the seat, so the
        // container's child list grows with the seats too.
        for (int s = 0; s < seats; s++)
        {
            // Seats share the width evenly: of 12, the one with s = 3 starts at 25% and is 8.33%
            // wide.
            var seat = Box($"Monkey{s + 1}", s * 100f / seats, 0, 100f / seats, 100);
            seat.AddToClassList("seat");
            var row = Box("NameRow", 0, -14, 100, 20);
            row.Add(new Label($"玩家{s + 1}") { Name = "Player_Name" });
            row[0].AddToClassList("name");
            var mic = new Button { Name = "Microphone" };
            mic.AddToClassList("icon");
            row.Add(mic);
            seat.Add(row);
            monkeys.Add(seat);
            var ready = new Button { Name = $"Ready{s + 1}" };
            ready.Add(new Label("READY") { Name = "Label" });
            container.Add(ready);
        }
        var level = Box("LevelBackground", 20, 76.5f, 60, 30);
        level.Add(new Label("关卡") { Name = "Label" });
        timer = new Label("01:30") { Name = "Level" };
        level.Add(timer);
        level.Add(new Button { Name = "Previous" });
        level.Add(new Button { Name = "Next" });
        container.Add(level);
        foreach (var n in new[] { "Start", "Leave", "TutorialBook", "Invite", "Options" })
        {
            var button = new Button { Name = n };
            button.AddToClassList("icon");
            button.Add(new Label(n));
            container.Add(button);
        }
        return root;
    }

    /// <summary>
    /// All four numbers are percentages of the parent, not pixels: left 14 with width 72 ends at
    /// 86%.
    /// </summary>
    static VisualElement Box(string name, float l, float t, float w, float h)
    {
        var e = new VisualElement { Name = name };
        e.Style.Position = Position.Absolute;
        e.Style.Left = Length.Percent(l);
        e.Style.Top = Length.Percent(t);
        e.Style.Width = Length.Percent(w);
        e.Style.Height = Length.Percent(h);
        return e;
    }
}
