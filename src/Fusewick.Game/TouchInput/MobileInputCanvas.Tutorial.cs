/*
 * Runs a nine-step guide for mission 0, driven by a routine and the Continue button together. The
 * routine waits, collects the cable facts the texts need, marks the guide as shown and opens step
 * 0. From then on Continue advances the shared step index, while the routine checks each frame
 * whether the player has done what steps 4, 5 and 7 ask and then reveals the button. Setting the
 * index to -1 hides the panel and lets the routine finish. BindTutorial must have found the panel
 * and its text before a start is accepted.
 */
using System.Collections;
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

/// <summary>The first-level cable tutorial: shown once per installation, step by step over the three roles.</summary>
public sealed partial class MobileInputCanvas
{
    public const string FirstMissionTutorialShownKey = "Tutorial.FirstMissionCable.Shown";
    public const float FirstMissionTutorialDelaySeconds = 3.0f;
    const string SkippedWarning = "[FirstMissionTutorial] Cable tutorial skipped because cable module info was not ready.";

    GameObject? tutorialPanel;
    MobileInputLabel? tutorialText;
    Button? tutorialContinueButton;
    BombCableModule? tutorialCableModule;
    Routine? tutorialRoutine;
    /// <summary>
    /// -1 means no step is on show, and it is also what ends the routine's loop.
    /// </summary>
    int tutorialStepIndex = -1;
    int tutorialCableAmount;
    string tutorialLightColor = "";
    string tutorialCableColor = "";

    public int TutorialStepIndex => tutorialStepIndex;
    /// <summary>
    /// Already true during the opening delay, when the step index is still -1.
    /// </summary>
    public bool TutorialRunning => tutorialRoutine is not null;
    public GameObject? TutorialPanel => tutorialPanel;
    public MobileInputLabel? TutorialText => tutorialText;
    public Button? TutorialContinueButton => tutorialContinueButton;

    /// <summary>Whether the step on show waits for a click on the overlay: its Continue, or the role button it names.</summary>
    public bool TutorialWaitsOnOverlay =>
        tutorialStepIndex >= 0 && tutorialPanel != null && tutorialPanel.ActiveSelf
        && (tutorialStepIndex is 4 or 7 || (tutorialContinueButton != null && tutorialContinueButton.GameObject.ActiveSelf && tutorialContinueButton.Interactable));

    void BindTutorial()
    {
        var panel = Transform.Find("TutorialPanel");
        if (panel == null) return;
        tutorialPanel = panel.GameObject;
        tutorialText = FindInside(panel, "TutorialText")?.GetComponent<MobileInputLabel>();
        tutorialContinueButton = FindInside(panel, "Continue")?.GetComponent<Button>();
        if (tutorialContinueButton != null)
        {
            // Removing first keeps a single listener when binding runs again; two would make one
            // click skip a step.
            tutorialContinueButton.OnClick.RemoveListener(AdvanceTutorial);
            tutorialContinueButton.OnClick.AddListener(AdvanceTutorial);
        }
        tutorialPanel.SetActive(false);
    }

    void UnbindTutorial()
    {
        if (tutorialContinueButton != null) tutorialContinueButton.OnClick.RemoveListener(AdvanceTutorial);
    }

    void TryStartFirstMissionTutorial()
    {
        // One routine at a time, since two would poll and change the same step index.
        if (tutorialRoutine is not null || MissionHandler.MissionId != 0) return;
        if (PlayerPrefs.GetInt(FirstMissionTutorialShownKey, 0) != 0) return;
        if (tutorialPanel == null || tutorialText == null) return;
        tutorialRoutine = StartRoutine(FirstMissionTutorialRoutine());
    }

    IEnumerator FirstMissionTutorialRoutine()
    {
        tutorialPanel!.SetActive(false);
        yield return new WaitForSeconds(FirstMissionTutorialDelaySeconds);

        bool ready = TryResolveCableInfo();
        float waited = 0f;
        // Polls about every 0.1 seconds for up to roughly 5 seconds, as the cable module may not
        // have its facts yet.
        while (!ready && waited < 5f)
        {
            waited += 0.1f;
            yield return new WaitForSeconds(0.1f);
            ready = TryResolveCableInfo();
        }
        if (!ready)
        {
            Log.Warning(SkippedWarning);
            // The shown flag is still unset here, so clearing the routine lets a later start try
            // again.
            tutorialRoutine = null;
            yield break;
        }

        // Saved before the first step appears, so a player who quits halfway does not get the
        // guide again.
        PlayerPrefs.SetInt(FirstMissionTutorialShownKey, 1);
        PlayerPrefs.Save();
        tutorialStepIndex = 0;
        ShowTutorialStep(0);

        while (tutorialStepIndex >= 0)
        {
            var role = SinglePlayerMode.GetCurrentRole();
            // These steps wait for an action in the game: a switch to Mute, an open manual, a
            // switch to Deaf. The others already show Continue or end at once.
            bool show = tutorialStepIndex switch
            {
                4 => role == PlayerRole.Mute,
                5 => IsManualOpen(),
                7 => role == PlayerRole.Deaf,
                _ => false,
            };
            // Only ever reveals: closing the manual again during step 5 leaves Continue in place.
            if (show) SetContinueVisible(true);
            yield return null;
        }
        tutorialRoutine = null;
    }

    /// <summary>
    /// Takes the facts from the module found in the scene and reports ready only when the count is
    /// positive and both colours have text, because steps 2, 6 and 8 put them into their sentences.
    /// </summary>
    bool TryResolveCableInfo()
    {
        tutorialCableModule = FindObjectOfType<BombCableModule>();
        if (tutorialCableModule == null) return false;
        if (!tutorialCableModule.TryGetTutorialInfo(out var count, out var light, out var cable)) return false;
        tutorialCableAmount = count;
        tutorialLightColor = light ?? "";
        tutorialCableColor = cable ?? "";
        return tutorialCableAmount > 0 && tutorialLightColor.Length > 0 && tutorialCableColor.Length > 0;
    }

    static bool IsManualOpen()
    {
        foreach (var book in FindObjectsOfType<ManualInteractable>())
            if (book.IsOpen) return true;
        return false;
    }

    /// <summary>The Continue button: the next step, or the end after the last one.</summary>
    public void AdvanceTutorial()
    {
        // Without this guard a press after the end would raise -1 to 0 and open the first step
        // again.
        if (tutorialStepIndex < 0) return;
        tutorialStepIndex++;
        ShowTutorialStep(tutorialStepIndex);
    }

    /// <summary>
    /// Hides the panel at once; the routine notices the index when it next resumes and then clears
    /// itself.
    /// </summary>
    public void EndTutorial()
    {
        tutorialStepIndex = -1;
        if (tutorialPanel != null) tutorialPanel.SetActive(false);
    }

    /// <summary>
    /// May change the step index itself: step 3 moves it to 4, and a step without a text ends the
    /// guide.
    /// </summary>
    void ShowTutorialStep(int step)
    {
        switch (step)
        {
            case 0: ShowText("你好,\n欢迎来到拆弹教程", true); break;
            case 1: ShowText("你可以通过右边的按钮来切换角色,\n现在你是聋子,\n你的任务是查看屏幕上的炸弹信息和箱子里的炸弹谜题", true); break;
            case 2: ShowText($"可以看到现在箱子中有一个线缆模块,\n它是由{tutorialCableAmount}条线缆和{tutorialLightColor}色灯泡组成的炸弹模块", true); break;
            // Index 3 lasts only for this call. Continue on step 2 makes it 3, the text appears
            // without a button, and 4 is the value the routine polls, so step 4 needs no case of
            // its own.
            case 3:
                ShowText("现在点击右边的哑巴角色按钮,切换到哑巴", false);
                // The routine shows Continue once Mute has control; that press goes on to step 5.
                tutorialStepIndex = 4;
                break;
            case 5: ShowText("哑巴的面前有一本拆弹手册,我们打开手册", false); break;
            case 6: ShowText($"可以看到\n当前由{tutorialCableAmount}条线缆和{tutorialLightColor}色灯泡组成的炸弹模块需要剪断的是{tutorialCableColor}色的线缆", true); break;
            case 7: ShowText("现在切换回聋子角色", false); break;
            case 8: ShowText("确认了" + tutorialCableColor + "色线缆位置后就可以切换到盲人角色进行手动拆弹了,\n祝你好运", true); break;
            // Continue on step 8 makes the index 9, which lands here and resets it to -1.
            default: EndTutorial(); break;
        }
    }

    void ShowText(string text, bool continueVisible)
    {
        if (tutorialText != null) tutorialText.text = text;
        if (tutorialPanel != null) tutorialPanel.SetActive(true);
        SetContinueVisible(continueVisible);
    }

    /// <summary>
    /// The routine calls this every frame once its condition holds, so the active flag is written
    /// only when it differs.
    /// </summary>
    void SetContinueVisible(bool visible)
    {
        if (tutorialContinueButton == null) return;
        if (tutorialContinueButton.GameObject.ActiveSelf != visible) tutorialContinueButton.GameObject.SetActive(visible);
        tutorialContinueButton.Interactable = visible;
    }
}
