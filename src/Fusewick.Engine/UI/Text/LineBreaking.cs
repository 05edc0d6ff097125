using System.Text;

namespace Fusewick.Engine.UI;

/// <summary>
/// Where a line may break: after spaces, and between CJK characters, except before closing
/// punctuation or after opening punctuation (so "，" never starts a line and "「" never ends one).
/// </summary>
public static class LineBreaking
{
    const string NoLineStart = "，。、．！？：；）」』】》〉〕｝］〗〙〛’”…‥ー々〻ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・!),.:;?]}%\u00BB\u203A";
    const string NoLineEnd = "（「『【《〈〔｛［〖〘〚‘“([{\u00AB\u2039";

    public static bool IsWide(Rune r)
    {
        int c = r.Value;
        return c is >= 0x1100 and <= 0x115F
            || c is >= 0x2E80 and <= 0x303E
            || c is >= 0x3041 and <= 0x33FF
            || c is >= 0x3400 and <= 0x4DBF
            || c is >= 0x4E00 and <= 0x9FFF
            || c is >= 0xA000 and <= 0xA4CF
            || c is >= 0xAC00 and <= 0xD7A3
            || c is >= 0xF900 and <= 0xFAFF
            || c is >= 0xFE30 and <= 0xFE4F
            || c is >= 0xFF00 and <= 0xFF60
            || c is >= 0xFFE0 and <= 0xFFE6
            || c is >= 0x20000 and <= 0x3FFFD;
    }

    public static bool IsSpace(Rune r) => r.Value is ' ' or '\t' or 0x3000;

    static bool In(string set, Rune r) => r.IsBmp && set.Contains((char)r.Value);

    public static bool ForbidsLineStart(Rune r) => In(NoLineStart, r);
    public static bool ForbidsLineEnd(Rune r) => In(NoLineEnd, r);

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(Rune before, Rune after)
    {
        if (ForbidsLineStart(after) || ForbidsLineEnd(before)) return false;
        if (IsSpace(before)) return !IsSpace(after);
        return IsWide(before) || IsWide(after);
    }
}
