using System.Collections;
using Fusewick.Engine;

namespace Quillmere;

/// <summary>
/// The framework's play-time notice. The desktop has no age check to wait for, so it is done at
/// once and, like the phone version, then loads the scene after the boot scene in the build.
/// </summary>
public sealed class AntiAddictionComponent : Behaviour
{
    int bootBuildIndex = -1;

    /// <summary>Scene data: whether finishing loads the next scene of the build.</summary>
    public bool LoadsNextScene { get; set; } = true;

    public bool LoadingPanelVisible { get; private set; } = true;
    public bool LogCanvasVisible { get; private set; } = true;
    public bool IsFinished { get; private set; }

    public void HideLoadingPanel() => LoadingPanelVisible = false;
    public void HideLogCanvas() => LogCanvasVisible = false;

    protected override void Awake() => bootBuildIndex = GameObject.Scene?.BuildIndex ?? -1;

    protected override void Start() => StartRoutine(Finish());

    IEnumerator Finish()
    {
        // To the end of this frame, so every boot object has started and the ad layer is set up first;
        // the next scene then comes in at the start of the next frame, without an empty frame between.
        yield return new WaitForEndOfFrame();
        IsFinished = true;
        if (!LoadsNextScene) yield break;
        int next = bootBuildIndex + 1;
        if (SceneManager.GetSceneNameByBuildIndex(next) is null)
        {
            Log.Warning($"[AntiAddictionComponent] No scene after build index {bootBuildIndex}; staying here");
            yield break;
        }
        SceneManager.LoadSceneAsync(next);
    }
}
