/*
 * Presents the mission report on either the Win or the Lose sheet. Setup reads the report, picks
 * the sheet by grade, styles it from code, stacks its layers, then starts the scrolling pattern
 * and the paper's entrance and wires the back button. Styling and stacking run at once and again
 * shortly after from a scheduled callback, so those helpers have to be repeatable. Free stops the
 * animations and unsubscribes the button, which lets the next Setup wire the sheet it shows.
 * Elements are looked up by name, and a missing one is skipped.
 */
using System.Globalization;
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

/// <summary>
/// The report after a mission: a win or lose sheet on a scrolling pattern with level, time,
/// mistakes and the grade stamp; Back returns everyone to the lobby, not ready.
/// </summary>
public sealed class ReportSubUI : Behaviour, MenuController.IMenuSubUI
{
    public const float LosePaperFrameAnimDuration = 0.44f;
    public const float PaperScaleAnimDuration = 2.0f;
    public const float PaperScaleRiseDuration = 0.7f;
    /// <summary>
    /// Applied over the whole settling time, not per second: the bounce ends at exp(-3.2), about 4%
    /// of its first height.
    /// </summary>
    public const float PaperScaleBounceDamping = 3.2f;
    /// <summary>
    /// Full swings per second, so the first low point comes about 0.23 s after the peak.
    /// </summary>
    public const float PaperScaleBounceFrequency = 2.2f;
    public const long PaperScaleAnimIntervalMs = 16;
    const float PaperPeakGrowth = 0.08f;

    /// <summary>
    /// An empty array means not loaded yet.
    /// </summary>
    public Sprite?[] losePaperAnimationFrames = Array.Empty<Sprite?>();
    public Texture? reportBackgroundTexture, reportPatternTexture, reportWinPaperTexture, gradeWinTexture, gradeLoseTexture;

    UIDocument? document;
    Button? goBackButton;
    /// <summary>
    /// Guards against subscribing the click handler twice when Setup runs again without Free in
    /// between.
    /// </summary>
    bool isWired;
    VisualElement? animatedPaperContainer;
    ScheduledItem? paperScaleAnimation;
    float paperScaleAnimTime;
    [CopiedPerInstance] readonly ScrollingPatternBackgroundAnimator backgroundScrollAnimator = new();
    [CopiedPerInstance] readonly SpriteSequenceBackgroundAnimator paperFrameAnimator = new();
    /// <summary>
    /// Shared with the scroll animator, which needs three entries to scroll on both axes. Null
    /// entries are allowed and are skipped when tiles are placed.
    /// </summary>
    VisualElement?[] reportPatternCopies = new VisualElement?[3];

    static readonly Color TitleColor = new(0.17f, 0.08f, 0.23f, 1f);
    static readonly Color CaptionColor = new(0.18f, 0.08f, 0.23f, 1f);
    static readonly Color ValueColor = new(0.12f, 0.07f, 0.18f, 1f);

    public bool IsWired => isWired;
    /// <summary>
    /// Covers only the scaling, so it turns false after about two seconds even though the losing
    /// paper's frames go on looping.
    /// </summary>
    public bool IsPaperAnimating => paperScaleAnimation is { IsActive: true };
    public ScrollingPatternBackgroundAnimator BackgroundScroll => backgroundScrollAnimator;
    public SpriteSequenceBackgroundAnimator PaperFrames => paperFrameAnimator;

    protected override void Awake() => document = GetComponent<UIDocument>();

    public void Setup()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        UiLocaleTypography.RefreshDocument(document);
        // Has to precede the styling below, which reads these texture fields.
        LoadReportTextures();
        var report = MissionHandler.Report;
        if (IsEmptyReport(report)) return;

        // Only grade A counts as a win; every other grade gets the Lose sheet.
        bool isWin = report.Grade.Value == ReportGrade.A.Value;
        var sheets = root.Q("ReportRoot") ?? root;
        var win = sheets.Q("Win");
        var lose = sheets.Q("Lose");
        // May be null when the sheet or its container is missing. The calls below accept that:
        // styling and stacking do nothing and neither animation starts.
        var container = (isWin ? win : lose)?.Q("Container");
        SetDisplayed(win, false);
        SetDisplayed(lose, false);
        SetDisplayed(isWin ? win : lose, true);

        StyleReportLayout(root);
        StyleReportContainer(container, isWin, report);
        // This second pass captures the container, outcome and report of this Setup. It also puts
        // the pattern and its copies back to 0, 0, 100%, and the next scroll tick places them as
        // tiles again.
        root.Schedule.Execute(() =>
        {
            StyleReportLayout(root);
            StyleReportContainer(container, isWin, report);
            reportPatternCopies = EnsurePatternCopies(container?.Q("Background2"), reportPatternCopies);
            ApplyReportLayering(container, isWin, reportPatternCopies);
        }).StartingIn(2);
        // Must follow the styling, because the copies take over the background image that the
        // pattern has at this moment.
        reportPatternCopies = EnsurePatternCopies(container?.Q("Background2"), reportPatternCopies);
        ApplyReportLayering(container, isWin, reportPatternCopies);
        backgroundScrollAnimator.Start(container?.Q("Background2"), reportPatternCopies);
        StartPaperScaleAnimation(container, isWin);

        // Borrows the prefab from the sibling lobby page only when none is registered, and does so
        // before the spawn request below.
        if (LobbyVoiceRegistry.VoiceChatPrefab == null)
        {
            var lobby = Transform.Parent?.Find("Lobby UI")?.GameObject.GetComponent<LobbySubUI>();
            if (lobby != null && lobby.VoiceChatPrefab != null) LobbyVoiceRegistry.VoiceChatPrefab = lobby.VoiceChatPrefab;
        }
        LobbyVoiceRegistry.EnsureSpawnedForLobbyPlayers();

        // The button belongs to the sheet being shown. The flag is set even when no button was
        // found, so the search is repeated only after Free.
        if (!isWired)
        {
            goBackButton = container?.Q<Button>("GoBack");
            if (goBackButton is not null) goBackButton.Clicked += Button_GoBack;
            isWired = true;
        }
    }

    /// <summary>
    /// All four values must match. A real mission that ended with grade F, no time and no mistakes
    /// still has an id other than -1 and is shown.
    /// </summary>
    static bool IsEmptyReport(ReportData r) =>
        r.MissionId == -1 && r.TimeElapsed == 0 && r.MistakesDone == 0 && r.Grade.Value == ReportGrade.F.Value;

    /// <summary>
    /// The animations stop even if no button was ever wired. A second call finds isWired false and
    /// leaves the button alone.
    /// </summary>
    public void Free()
    {
        StopPaperAnimations();
        backgroundScrollAnimator.Stop();
        if (!isWired) return;
        if (goBackButton is not null) goBackButton.Clicked -= Button_GoBack;
        goBackButton = null;
        isWired = false;
    }

    /// <summary>
    /// The readiness reset and the state change are independent: if the lobby handler or the game
    /// manager is absent, that step is skipped and the other still runs.
    /// </summary>
    public void Button_GoBack()
    {
        ADManager.Instance.ShowBlackAd();
        var lobby = LobbyHandler.Handler;
        if (lobby != null) lobby.PlayerResetReadynessServerRpc();
        if (GameManager.Singleton is { } game) game.State = GameState.Lobby;
    }

    /// <summary>
    /// Results go back into the fields, so the next call hands in what is already there. If the
    /// frames cannot be loaded the array stays empty, which makes the next Setup try again and the
    /// frame animator stay idle.
    /// </summary>
    void LoadReportTextures()
    {
        reportBackgroundTexture = LoadTextureIfNeeded(reportBackgroundTexture, "Background Gradient2");
        reportPatternTexture = LoadTextureIfNeeded(reportPatternTexture, "LobbyBackground2");
        reportWinPaperTexture = LoadTextureIfNeeded(reportWinPaperTexture, "Grade Paper Win Template");
        gradeWinTexture = LoadTextureIfNeeded(gradeWinTexture, "A+");
        gradeLoseTexture = LoadTextureIfNeeded(gradeLoseTexture, "F-");
        // Loaded when a report first shows, not with the menu.
        if (losePaperAnimationFrames.Length == 0)
            losePaperAnimationFrames = Resources.Load<Sprite?[]>(Art.MenuResources.LoseFramesPath) ?? Array.Empty<Sprite?>();
    }

    public static Texture? LoadTextureIfNeeded(Texture? texture, string name) => TextureOrLoad(texture, name, "ReportSubUI", "report");

    // ---- texts

    public static string GetLevelDisplayText()
    {
        int id = MissionHandler.Report.MissionId;
        return id < 0 ? "—" : (id + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes never roll over into hours: 125 gives "2:05"
    /// and 3661 gives "61:01".
    /// </summary>
    public static string FormatElapsedTime(uint seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", seconds / 60, seconds % 60);

    // ---- layout

    static void StyleReportLayout(VisualElement root)
    {
        root.Style.BackgroundColor = new Color(0.947f, 0.584f, 0.205f, 1f);
        root.Style.Overflow = Overflow.Hidden;
        root.Style.FlexGrow = 1;
        // ToList makes a separate list, so the named sheets can be added to it. A sheet that is
        // also a direct child is then listed twice, which only sets the same values again.
        var boxes = root.Children().ToList();
        foreach (var name in new[] { "ReportRoot", "Win", "Lose" })
            if (root.Q(name) is { } e) boxes.Add(e);
        foreach (var e in boxes)
        {
            SetAbsolutePercent(e, 0, 0, 100, 100);
            e.Style.Overflow = Overflow.Hidden;
        }
    }

    void StyleReportContainer(VisualElement? container, bool isWin, ReportData report)
    {
        if (container is null) return;
        SetAbsolutePercent(container, 0, 0, 100, 100);
        container.Style.Overflow = Overflow.Hidden;
        container.Style.BackgroundColor = Color.Clear;
        container.PickingMode = PickingMode.Position;
        StyleBackgroundLayer(container.Q("Background"), reportBackgroundTexture);
        StylePatternLayer(container.Q("Background2"));
        StylePaperContainer(container, isWin);
        StyleReportFields(container, report, isWin);
    }

    static void StyleBackgroundLayer(VisualElement? element, Texture? texture)
    {
        SetAbsolutePercent(element, 0, 0, 100, 100);
        Layer(element, texture);
    }

    void StylePatternLayer(VisualElement? element)
    {
        StyleBackgroundLayer(element, reportPatternTexture);
        // Same opacity as in EnsurePatternCopies. Change both together, or the tiles will differ
        // visibly as they scroll.
        if (element is not null) element.Style.Opacity = 0.96f;
    }

    void StylePaperContainer(VisualElement container, bool isWin)
    {
        var paperContainer = container.Q(isWin ? "PaperContainerWin" : "PaperContainerLose");
        if (paperContainer is null) return;
        var paper = paperContainer.Q("Paper");
        if (isWin)
        {
            // Centred: 32% remains on either side of the 36% width.
            SetAbsolutePercent(paperContainer, 32, 1.5f, 36, 97);
            paperContainer.Style.Overflow = Overflow.Visible;
            SetAbsolutePercent(paper, 0, 0, 100, 100);
            if (paper is not null)
                paper.Style.BackgroundImage = reportWinPaperTexture != null ? Background.FromTexture(reportWinPaperTexture) : StyleKeyword.Null;
        }
        else
        {
            // Also centred, with 29.8% on either side. The paper is 150% high and starts at -50%,
            // so its top third lies above the container and is clipped, while its bottom edge
            // meets the container's. No picture is set here because the frame animator supplies
            // it, and the second styling pass therefore leaves the current frame alone.
            SetAbsolutePercent(paperContainer, 29.8f, 0, 40.4f, 100);
            paperContainer.Style.Overflow = Overflow.Hidden;
            SetAbsolutePercent(paper, 0, -50, 100, 150);
        }
        paperContainer.Style.BackgroundColor = Color.Clear;
        if (paper is not null)
        {
            paper.Style.BackgroundColor = Color.Clear;
            paper.PickingMode = PickingMode.Ignore;
        }
    }

    void StyleReportFields(VisualElement container, ReportData report, bool isWin)
    {
        if (container.Q<Label>("Title") is { } title)
        {
            SetAbsolutePercent(title, 14, 6.5f, 72, 13.5f);
            title.Text = UiTexts.Get("ui.report.title", "REPORT");
            StyleText(title, 124, TitleColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        // Tops are 12 apart and rows are 10.5 high, leaving a gap of 1.5. Texts are resolved each
        // time this runs, so a changed language shows at the next Setup.
        var rows = new (string Row, string Caption, string Value, float Top, string Key, string Fallback, string Text)[]
        {
            ("LevelRow", "Level_Label", "Level_Value", 29.5f, "ui.report.level", "LEVEL", GetLevelDisplayText()),
            ("TimeRow", "Time_Label", "Time_Value", 41.5f, "ui.report.time", "TIME", FormatElapsedTime(report.TimeElapsed)),
            ("MistakesRow", "Mistakes_Label", "Mistakes_Value", 53.5f, "ui.report.mistakes", "MISTAKES", report.MistakesDone.ToString(CultureInfo.InvariantCulture)),
        };
        // Row, caption and value are looked up separately, so one missing element does not stop
        // the others from being filled. The caption takes the left 50% and the value the right
        // 47%.
        foreach (var r in rows)
        {
            if (container.Q(r.Row) is { } row)
            {
                SetAbsolutePercent(row, 18.5f, r.Top, 66, 10.5f);
                row.Style.Overflow = Overflow.Visible;
                row.Style.BackgroundColor = Color.Clear;
            }
            if (container.Q<Label>(r.Caption) is { } caption)
            {
                SetAbsolutePercent(caption, 0, 0, 50, 100);
                caption.Text = UiTexts.Get(r.Key, r.Fallback);
                StyleText(caption, 58, CaptionColor, TextAnchor.MiddleLeft, FontStyle.Bold);
            }
            if (container.Q<Label>(r.Value) is { } value)
            {
                SetAbsolutePercent(value, 53, 0, 47, 100);
                value.Text = r.Text;
                StyleText(value, 64, ValueColor, TextAnchor.MiddleRight, FontStyle.Bold);
            }
        }
        if (container.Q<Button>("GoBack") is { } back)
        {
            StyleTransparentTextButton(back);
            SetAbsolutePercent(back, 30, 89.3f, 40, 9.2f);
            back.Text = UiTexts.Get("ui.report.back", "BACK TO LOBBY");
            StyleText(back, 52, CaptionColor, TextAnchor.MiddleCenter, FontStyle.Bold);
            back.BringToFront();
        }
        if (container.Q("Grade") is { } grade)
        {
            grade.RemoveFromClassList(VisualElement.DisabledClassName);
            if (isWin) SetAbsolutePercent(grade, 50, 70, 38, 16);
            else SetAbsolutePercent(grade, 55, 63, 32, 28);
            grade.Style.BackgroundColor = Color.Clear;
            Picture(grade, isWin ? gradeWinTexture : gradeLoseTexture);
            grade.Style.Rotate = -12f;
            grade.PickingMode = PickingMode.Ignore;
        }
    }

    // ---- the pattern's copies and the stacking

    public static VisualElement?[] EnsurePatternCopies(VisualElement? pattern, VisualElement?[] copies)
    {
        var parent = pattern?.Parent;
        if (pattern is null || parent is null) return copies;
        for (int i = 0; i < 3; i++)
        {
            string name = i == 0 ? "Background2_Copy" : $"Background2_Copy_{i + 1}";
            var copy = copies[i];
            // A held copy is reused only under the same parent. After a switch between the Win and
            // Lose sheets the parent differs, so the copy is searched for by name there and
            // created only if absent. This keeps repeated calls from piling up elements.
            if (copy is null || !ReferenceEquals(copy.Parent, parent))
            {
                copy = parent.Children().FirstOrDefault(c => c.Name == name);
                if (copy is null)
                {
                    copy = new VisualElement { Name = name, PickingMode = PickingMode.Ignore };
                    // Copies go directly after the pattern: with the pattern at index 1 they land
                    // at 2, 3 and 4. The minimum keeps the index within the child list.
                    parent.Insert(Math.Min(parent.IndexOf(pattern) + i + 1, parent.ChildCount), copy);
                }
                copies[i] = copy;
            }
            copy.PickingMode = PickingMode.Ignore;
            SetAbsolutePercent(copy, 0, 0, 100, 100);
            copy.Style.BackgroundColor = Color.Clear;
            copy.Style.BackgroundImage = pattern.Style.BackgroundImage;
            copy.Style.BackgroundScaleMode = ScaleMode.StretchToFill;
            copy.Style.Opacity = 0.96f;
        }
        return copies;
    }

    /// <summary>
    /// Each BringToFront puts its element above the earlier ones, so the order of calls is the
    /// stacking order: backdrop, pattern, copies, paper, back button. Moving the copies after the
    /// paper would cover it.
    /// </summary>
    static void ApplyReportLayering(VisualElement? container, bool isWin, VisualElement?[] copies)
    {
        if (container is null) return;
        container.Q("Background")?.SendToBack();
        container.Q("Background2")?.BringToFront();
        foreach (var c in copies) c?.BringToFront();
        container.Q(isWin ? "PaperContainerWin" : "PaperContainerLose")?.BringToFront();
        container.Q("GoBack")?.BringToFront();
    }

    // ---- the paper's entrance

    void StartPaperScaleAnimation(VisualElement? container, bool isWin)
    {
        StopPaperAnimations();
        var paperContainer = container?.Q(isWin ? "PaperContainerWin" : "PaperContainerLose");
        animatedPaperContainer = paperContainer;
        if (paperContainer is null) return;
        paperContainer.Style.TransformOrigin = TransformOrigin.Center;
        paperScaleAnimTime = 0;
        paperContainer.Style.Scale = Vector2.One;
        // Looping, so the frames continue after the scaling ends, until StopPaperAnimations. The
        // container cannot be null here, since paperContainer was found inside it.
        if (!isWin) paperFrameAnimator.Start(container!.Q("Paper"), losePaperAnimationFrames, LosePaperFrameAnimDuration, true);
        paperScaleAnimation = paperContainer.Schedule.Execute(AnimatePaperScale).Every(PaperScaleAnimIntervalMs);
    }

    void AnimatePaperScale()
    {
        var paper = animatedPaperContainer;
        if (paper is null) return;
        paperScaleAnimTime += 0.016f;
        float s = EvaluatePaperScale(paperScaleAnimTime);
        paper.Style.Scale = new Vector2(s, s);
        // Reached after about 125 ticks. The curve is then still near 1.002, so the scale is set
        // to exactly one. Clearing the container marks the entrance as finished.
        if (paperScaleAnimTime / PaperScaleAnimDuration >= 1f)
        {
            paperScaleAnimation?.Pause();
            paperScaleAnimation = null;
            paper.Style.Scale = Vector2.One;
            animatedPaperContainer = null;
        }
    }

    /// <summary>
    /// Resets the scale because a stop in mid-bounce would otherwise leave the paper enlarged or
    /// shrunk.
    /// </summary>
    void StopPaperAnimations()
    {
        paperScaleAnimation?.Pause();
        paperScaleAnimation = null;
        paperFrameAnimator.Stop();
        if (animatedPaperContainer is not null) animatedPaperContainer.Style.Scale = Vector2.One;
        animatedPaperContainer = null;
    }

    /// <summary>Rises to 1.08 in 0.7 s (ease-out cubic), then settles back in a damped bounce.</summary>
    public static float EvaluatePaperScale(float time)
    {
        if (time <= PaperScaleRiseDuration)
        {
            // k runs from 1 down to 0. At 0.35 s it is 0.5, so e = 1 - 0.125 = 0.875 and the scale
            // is 1.07. The clamp keeps a negative time at scale 1.
            float k = 1f - time / PaperScaleRiseDuration;
            float e = Math.Clamp(1f - k * k * k, 0f, 1f);
            return 1f + PaperPeakGrowth * e;
        }
        float u = time - PaperScaleRiseDuration;
        float rest = PaperScaleAnimDuration - PaperScaleRiseDuration;
        // At u = 0 both factors are 1, giving 1.08, so the curve joins the rise without a jump. At
        // u = 0.227 the cosine is -1 and the decay about 0.57, which dips the scale to roughly
        // 0.954.
        return 1f + PaperPeakGrowth * MathF.Exp(-PaperScaleBounceDamping * u / rest) * MathF.Cos(2f * MathF.PI * PaperScaleBounceFrequency * u);
    }
}
