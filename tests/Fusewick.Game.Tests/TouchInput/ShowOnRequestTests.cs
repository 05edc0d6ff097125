/*
 * Runs hideable controls in a headless world and checks when the library's manager deactivates and
 * reactivates their objects, depending on whether their key is asked for. Each test makes a
 * TouchWorld, registers a scene whose callback builds the controls, and then steps frames by hand.
 * The controls exist only after the first frame that follows the load, so the tests read them
 * after that. Readers ask for a key during their update, and the active flag of the control's
 * object tells what the manager decided.
 */
using Fusewick.Engine;
using Tandrel;
using TouchState = Tandrel.InputState;

namespace Fusewick.Game.Tests.TouchInput;

public class ShowOnRequestTests
{
    /// <summary>
    /// Its Release posts nothing, unlike HideableProbe's, so hiding it leaves no entry under its
    /// key.
    /// </summary>
    sealed class SilentHideable : DisplayableInputBase
    {
        public override string InputKey { get; set; } = "Silent";
        public override void Release() { }
    }

    /// <summary>Loads a scene built by the test, so the manager collects its controls as it does in the game.</summary>
    static void LoadScene(TouchWorld w, string name, Action build)
    {
        // Registration happens once per name, so a second call with the same name would load the
        // scene with the first callback. The current scene count serves as the next free build
        // index.
        if (!w.Host.World.Scenes.Exists(name)) w.Host.World.Scenes.Register(name, w.Host.World.Scenes.SceneCountInBuild, _ => build());
        SceneManager.LoadSceneAsync(name);
    }

    static T Hideable<T>(string name) where T : DisplayableInputBase, new()
    {
        var control = new GameObject(name).AddComponent<T>();
        control.autoHide = true;
        return control;
    }

    [Fact]
    public void An_auto_hide_control_shows_while_its_key_is_asked_for_and_hides_two_frames_after()
    {
        using var w = new TouchWorld();
        HideableProbe? control = null;
        int askUntil = 4;
        LoadScene(w, "Pad", () =>
        {
            control = Hideable<HideableProbe>("Button");
            // Past frame 4 the && stops before GetButton, so the key is really not asked for any
            // more.
            new GameObject("Game").AddComponent<Reader>().Ask = () => Time.FrameCount <= askUntil && InputCtrl.GetButton("Hideable");
        });
        var shown = new List<bool>();
        // The entries stand for frames 1 to 7: the last ask is in frame 4, the control is still
        // shown in frame 5, and it is hidden from frame 6.
        for (int i = 0; i < 7; i++)
        {
            w.Host.RunFrame();
            shown.Add(control!.GameObject.ActiveSelf);
        }

        // Hidden at the first frame (its let-go gives the key an entry), asked for from frame 2 to 4.
        Assert.Equal(new[] { false, false, true, true, true, false, false }, shown);
        Assert.Equal(2, control!.Releases);   // hidden twice, each time posting its let-go
    }

    [Fact]
    public void A_control_whose_key_never_had_a_post_stays_hidden_however_often_it_is_asked_for()
    {
        using var w = new TouchWorld();
        SilentHideable? control = null;
        LoadScene(w, "Pad", () =>
        {
            control = Hideable<SilentHideable>("Silent");
            new GameObject("Game").AddComponent<Reader>().Ask = () => InputCtrl.GetButton("Silent");
        });
        w.Host.RunFrames(6);

        Assert.False(control!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_show_on_request_off_the_manager_neither_hides_nor_shows()
    {
        using var w = new TouchWorld();
        // autoHide stays true on the control, so this setting alone decides the outcome.
        w.Host.World.Resources.RegisterInstance("TandrelSettings", new TandrelSettings { displayWhenRequest = false });
        HideableProbe? control = null;
        LoadScene(w, "Pad", () => control = Hideable<HideableProbe>("Button"));
        w.Host.RunFrames(4);

        Assert.True(control!.GameObject.ActiveSelf);
        Assert.Equal(0, control.Releases);
    }

    [Fact]
    public void A_key_asked_for_in_the_last_frame_of_a_scene_keeps_the_next_scenes_controls_shown()
    {
        using var w = new TouchWorld();
        var probe = new GameObject("Poster").AddComponent<Probe>();
        probe.key = "Hideable";
        // Poster and asker must outlive the load, or the key would lose its post and its reader
        // with the old scene.
        EngineObject.DontDestroyOnLoad(probe.GameObject);
        var asker = new GameObject("Asker").AddComponent<Reader>();
        asker.Ask = () => InputCtrl.IsPressed("Hideable");
        EngineObject.DontDestroyOnLoad(asker.GameObject);
        probe.PostNow(TouchState.Input, true);
        w.Host.RunFrames(2);

        // Silenced, so that the single direct call below is the only ask the next scene can
        // inherit.
        asker.Ask = () => null;
        HideableProbe? next = null;
        LoadScene(w, "Next", () => next = Hideable<HideableProbe>("Button"));
        InputCtrl.IsPressed("Hideable");   // the last ask of the old scene
        w.Host.RunFrame();

        Assert.True(next!.GameObject.ActiveSelf);
        // Nobody has asked since, so the grace lasts one frame and the control is hidden now.
        w.Host.RunFrame();
        Assert.False(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void Controls_of_an_unloaded_scene_leave_the_manager_at_the_next_load()
    {
        using var w = new TouchWorld();
        LoadScene(w, "A", () => Hideable<HideableProbe>("Button"));
        w.Host.RunFrame();
        var manager = GameObject.Find("Tandrel")!.GetComponent<InvokeManager>()!;
        Assert.Single(manager.Known);

        // Scene B has no controls, so anything left in Known would be the destroyed button of
        // scene A.
        LoadScene(w, "B", () => { });
        w.Host.RunFrame();
        Assert.Empty(manager.Known);
        Assert.Empty(w.Host.Errors);
    }
}
