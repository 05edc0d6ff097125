using System.Collections;
using System.Text;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The little screen on the bomb's lid: the countdown as minutes and seconds, one mark per allowed
/// mistake, and a red blink on every mistake. It keeps no game state; the bomb tells it what to show.
/// </summary>
public sealed class BombScreen : Behaviour
{
    public const string MistakeColorFull = "#F10026";
    public const string MistakeColorDim = "#F1002640";

    Routine? flashRoutine;
    int lastTimer = 90;
    int lastTotalMistakes;
    int lastMistakesMade;

    /// <summary>What the timer line shows now.</summary>
    public string TimerText { get; private set; } = FormatTimer(90);
    /// <summary>The mistake marks as rich text.</summary>
    public string MistakesText { get; private set; } = "";
    /// <summary>True while the red overlay is shown.</summary>
    public bool FlashVisible { get; private set; }
    /// <summary>How many times a mistake started the blinking.</summary>
    public int FlashCount { get; private set; }

    public int LastTimer => lastTimer;
    public int LastTotalMistakes => lastTotalMistakes;
    public int LastMistakesMade => lastMistakesMade;

    /// <summary>Raised whenever the shown text or the overlay changes, so a view can redraw.</summary>
    public event Action? Changed;

    public void UpdateTimerLabel(int timer)
    {
        lastTimer = timer;
        TimerText = FormatTimer(timer);
        Changed?.Invoke();
    }

    public void UpdateHealthBar(int totalMistakes, int mistakesMade)
    {
        lastTotalMistakes = totalMistakes;
        lastMistakesMade = mistakesMade;
        MistakesText = FormatMistakes(totalMistakes, mistakesMade);
        Changed?.Invoke();
    }

    public void FlashDamage()
    {
        if (flashRoutine is not null) StopRoutine(flashRoutine);
        FlashCount++;
        flashRoutine = StartRoutine(Flash());
    }

    public void ClearDamageFlash()
    {
        if (flashRoutine is not null) StopRoutine(flashRoutine);
        flashRoutine = null;
        SetFlash(false);
    }

    IEnumerator Flash()
    {
        for (int k = 0; k < 3; k++)
        {
            SetFlash(true);
            yield return new WaitForSeconds(0.3f);
            SetFlash(false);
            if (k < 2) yield return new WaitForSeconds(0.15f);
        }
        flashRoutine = null;
    }

    void SetFlash(bool visible)
    {
        FlashVisible = visible;
        Changed?.Invoke();
    }

    protected override void OnDestroy() => ClearDamageFlash();

    /// <summary>Minutes are never capped: 6000 s shows 100:00.</summary>
    public static string FormatTimer(int timer)
    {
        int minutes = timer / 60, seconds = timer % 60;
        var m = timer < 600 ? "0" + minutes : minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = seconds <= 9 ? "0" + seconds : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    public static string FormatMistakes(int totalMistakes, int mistakesMade)
    {
        if (totalMistakes <= 0) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < totalMistakes; i++)
            sb.Append("<color=").Append(i < mistakesMade ? MistakeColorFull : MistakeColorDim).Append(">X</color>");
        return sb.ToString();
    }
}
