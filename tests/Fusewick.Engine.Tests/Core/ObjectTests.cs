/*
 * Checks the lifetime of engine objects: deferred destruction, callback order, copying, templates
 * and finders. Each test opens a HeadlessHost before creating objects and moves time on by running
 * frames. Probe supplies a journal of callbacks to compare with the expected order, and Holder
 * supplies fields of different kinds to show what a copy shares, remaps or gets anew.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void Destroyed_objects_compare_equal_to_null_after_the_frame_ends()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Crate");
        var probe = go.AddComponent<Probe>();
        // Taken while the probe is alive, so the journal can be read later without going through
        // the destroyed component.
        var journal = probe.Journal;
        EngineObject.Destroy(go);
        Assert.True(go != null); // deferred until the end of the frame
        host.RunFrame();
        Assert.True(go == null);
        // Only the GameObject was passed to Destroy; its component goes with it. The variable
        // still holds a reference, so this relies on the engine's own comparison with null.
        Assert.True(probe == null);
        Assert.False(go);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Contains(":OnDestroy", journal);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("Fuse");
        EngineObject.Destroy(go, 0.5f);
        // At 0.1 seconds a frame, four frames make 0.4 of the 0.5 seconds and six make 0.6. The
        // fifth frame, right on the limit, is not checked.
        host.RunFrames(4);
        Assert.True(go != null);
        host.RunFrames(2);
        Assert.True(go == null);
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_then_start_before_update_and_waits_for_activation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("A");
        // Switched off before the component is added, so that Awake has to wait for activation.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        host.RunFrame();
        Assert.Empty(p.Journal);
        go.SetActive(true);
        // Awake and OnEnable run inside SetActive, with no frame in between; Start waits for the
        // next frame.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, p.Journal);
        host.RunFrame();
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate" }, p.Journal);
        p.Enabled = false;
        host.RunFrame();
        Assert.Equal(":OnDisable", p.Journal[^1]);
    }

    /// <summary>
    /// Lower numbers run first: -100, then a Probe without the attribute, then 100.
    /// </summary>
    [ExecutionOrder(-100)] public class Early : Probe { }
    [ExecutionOrder(100)] public class Late : Probe { }

    [Fact]
    public void Execution_order_decides_who_updates_first()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Created in the reverse of the expected order, so creation order cannot produce the right
        // result by chance.
        var late = new GameObject("L").AddComponent<Late>();
        var normal = new GameObject("N").AddComponent<Probe>();
        var early = new GameObject("E").AddComponent<Early>();
        late.Journal = normal.Journal = early.Journal = journal;
        late.Tag2 = "late"; normal.Tag2 = "normal"; early.Tag2 = "early";
        host.RunFrame();
        // Drops the first frame's notes, which include Start, and leaves one plain frame to
        // compare.
        journal.Clear();
        host.RunFrame();
        // LateUpdate begins only after all three have had Update, and follows the same order.
        Assert.Equal(new[] { "early:Update", "normal:Update", "late:Update", "early:LateUpdate", "normal:LateUpdate", "late:LateUpdate" }, journal);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        // The references fall into two groups: child and its Holder lie inside the copied tree and
        // must be swapped for their copies, while outside must stay the same object.
        holder.Target = child;
        holder.OtherTransform = outside.Transform;
        holder.Peer = childHolder;
        holder.Many.Add(child);
        holder.Many.Add(outside);
        holder.ByName["child"] = child;
        holder.ByName["outside"] = outside;
        holder.Seen.Add(child);
        holder.Seen.Add(outside);
        holder.Own.Count = 3;
        holder.Own.Marker = child;
        // A listener on the source only, so that HasListeners on the copy shows whether events
        // were carried over.
        holder.Changed += () => { };

        // Given a component, Instantiate copies its whole object with the children and returns the
        // matching component of the copy.
        var copy = EngineObject.Instantiate(holder);

        Assert.NotSame(holder, copy);
        var copyChild = copy.Transform.Find("Child")!.GameObject;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copy.Target);
        Assert.Same(copyChild.GetComponent<Holder>(), copy.Peer);
        Assert.Same(outside.Transform, copy.OtherTransform);
        Assert.NotSame(holder.Many, copy.Many);
        Assert.Equal(new[] { copyChild, outside }, copy.Many);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        Assert.NotSame(holder.ByName, copy.ByName);
        // The upper-case key is found only if the new dictionary keeps the case-insensitive
        // comparer of the source.
        Assert.Same(copyChild, copy.ByName["CHILD"]);
        Assert.Same(outside, copy.ByName["outside"]);
        Assert.NotSame(holder.Seen, copy.Seen);
        Assert.Equal(new EngineObject[] { copyChild, outside }.ToHashSet(), copy.Seen);
        Assert.Same(ReferenceEqualityComparer.Instance, copy.Seen.Comparer);
        Assert.NotSame(holder.Own, copy.Own);
        Assert.Equal(3, copy.Own.Count);
        Assert.Same(copyChild, copy.Own.Marker);
        // The two Tally fields differ only in their attribute: Own becomes a new object with its
        // Marker remapped, while Common stays the same instance.
        Assert.Same(holder.Common, copy.Common);
        Assert.False(copy.HasListeners);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
    }

    [Fact]
    public void Templates_never_run_and_their_copies_do()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Bomb");
        // The part is never deactivated itself; being under a template is enough to keep its probe
        // from running.
        var part = new GameObject("Part", template.Transform);
        var p = part.AddComponent<Probe>();
        host.RunFrame();
        Assert.Empty(p.Journal);
        // Even a search that includes inactive objects must not find the parts of a template.
        Assert.Null(EngineObject.FindObjectOfType<Probe>(includeInactive: true));

        var copy = EngineObject.Instantiate(template);
        var cp = copy.GetComponentInChildren<Probe>()!;
        host.RunFrame();
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate" }, cp.Journal);
        Assert.Empty(p.Journal);
    }

    [Fact]
    public void Finders_see_inactive_objects_only_when_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("Hidden");
        a.AddComponent<Probe>();
        a.SetActive(false);
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<Probe>(true));
    }
}
