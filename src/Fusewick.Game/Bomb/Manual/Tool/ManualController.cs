using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Tool;

/// <summary>
/// Lays a built book's sheets out as turned (flipped over to the other side of the binding) or not,
/// and swings the current sheet through a turn by <see cref="selectedProgress"/>.
/// </summary>
public sealed class ManualController : Behaviour
{
    public const string LocalizedTable = "Manual Pages";
    public const string CoverEntry = "cover_front";
    static readonly Quaternion Turned = Quaternion.Euler(0f, 0f, 180f);

    public Manual? manual;
    int currentPaper;
    public TurningDirection turningDirection;
    /// <summary>How far the current sheet has swung, 0 (lying unturned) to 1 (turned over).</summary>
    public float selectedProgress;
    public ILocalizedTextureTable? localizationSettings;

    public int CurrentPaperIndex => currentPaper;

    protected override void Awake() => manual = GetComponent<Manual>();

    /// <summary>A new locale: the cover picture its table has for it goes to the log.</summary>
    public void OnLocaleChanged(ManualLocale locale)
    {
        var texture = localizationSettings?.GetTexture(LocalizedTable, CoverEntry, locale);
        Log.Info("[ManualController] Cover for " + locale + ": " + (texture?.Name ?? "none"));
    }

    public void SetPaperIndex(int index)
    {
        currentPaper = Math.Clamp(index, 0, manual?.TotalCount ?? 0);
        UpdatePapers();
    }

    public void ResetToFirstPage()
    {
        currentPaper = 0;
        UpdatePapers();
    }

    /// <summary>Moves the current sheet without laying anything out; the count may leave the book until the next set.</summary>
    public void TurnPaper(int offset) => currentPaper += offset;

    public void UpdatePapers()
    {
        if (manual is null) return;
        var papers = manual.Papers;
        int turned = Math.Clamp(currentPaper, 0, papers.Count);
        for (int i = 0; i < turned; i++)
        {
            if (papers[i] == null) continue;
            papers[i].Transform.LocalPosition = ManualUtility.PaperPositionFlipped(manual.PaperPosition(i));
            papers[i].Transform.LocalRotation = Turned;
        }
        for (int i = turned; i < papers.Count; i++)
        {
            if (papers[i] == null) continue;
            papers[i].Transform.LocalPosition = manual.PaperPosition(i);
            papers[i].Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public Transform? GetPaperByIndex(int index)
    {
        if (manual is null || index < 0 || index >= manual.Papers.Count) return null;
        var paper = manual.Papers[index];
        return paper != null ? paper.Transform : null;
    }

    /// <summary>
    /// Swings the current sheet: the first share of the progress lifts it from its place on the binding to
    /// upright, the rest lays it over onto the turned side. Nothing happens past the last sheet.
    /// </summary>
    public void UpdateCurrentPaper()
    {
        if (manual is null || currentPaper == manual.TotalCount) return;
        var paper = GetPaperByIndex(currentPaper);
        if (paper is null) return;
        float r = manual.BindingRadius;
        float theta0 = ManualUtility.PaperOffsetAngleDegrees(manual.PaperPosition(currentPaper).Y, r);
        float a = Math.Clamp((90f - theta0) / 180f, 1e-4f, 1f - 1e-4f);
        float q = Math.Clamp(float.IsFinite(selectedProgress) ? selectedProgress : 0f, 0f, 1f);
        float phi = q <= a ? q * 90f / a : 90f + (q - a) * 90f / (1f - a);
        paper.LocalRotation = Quaternion.Euler(0f, 0f, phi);
        float angle = (theta0 + phi) * Mathx.Deg2Rad;
        paper.LocalPosition = new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
    }
}
