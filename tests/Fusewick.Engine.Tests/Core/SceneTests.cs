/*
 * Checks scene loading: which objects survive, and how the new scene's callbacks interleave with
 * the routine that waits for the load. Scenes are registered on the host's world as callbacks that
 * build their objects, and one journal shared by the routine and the scene's probe records the
 * order.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_loaded_scenes_objects_are_started_before_the_waiting_routine_resumes_and_persistent_objects_survive()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.Scenes.Register("Menu", 1, _ =>
        {
            var go = new GameObject("MenuThing");
            // Kept inactive until the journal and tag are set; otherwise Awake and OnEnable would
            // be noted in the probe's own list without the tag.
            go.SetActive(false);
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.Tag2 = "menu";
            go.SetActive(true);
        });
        var keeper = new GameObject("Keeper");
        var runner = keeper.AddComponent<RoutineRunner>();
        // The runner lives on this object, so keeping it is what lets the routine resume after the
        // old objects are gone.
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("Doomed");
        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;

        IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync("Menu")!;
            journal.Add("requested");
            yield return op;
            journal.Add("resumed");
        }
        runner.Run(Load());
        host.RunFrames(2);

        // Only the first six notes are compared, because callbacks after the resume add more to
        // the same journal.
        Assert.Equal(new[] { "requested", "menu:Awake", "menu:OnEnable", "menu:Start", "menu:Update", "resumed" }, journal.Take(6));
        Assert.True(doomed == null);
        Assert.True(keeper != null);
        Assert.Equal("Menu", loaded?.Name);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("MenuThing"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_and_nothing_changes()
    {
        using var host = new HeadlessHost();
        var stays = new GameObject("Stays");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        host.RunFrame();
        Assert.True(stays != null);
        Assert.Contains(host.Errors, e => e.Contains("Nowhere"));
    }
}
