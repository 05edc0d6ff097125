/*
 * Builds the default emote profile in code and registers its builder under the path that
 * EmoteWheelTemplate loads. BuildDefault puts the profile together with the Category and Emote
 * helpers, which make a badge for each icon and store the texts as plain strings, so the words are
 * those UiTexts gives at the time of building. The order of the arrays decides which segment and
 * which of the keys 1 to 3 chooses an entry.
 */
using Fusewick.Engine;
using Sign = Fusewick.EmoteIcons.Sign;
using Fusewick.UI;

namespace Fusewick;

/// <summary>The emotes the Mute player's hands know, in three categories of three (keys 1 to 3 on each ring).</summary>
public static class EmotesProfiles
{
    public const string DefaultPath = "Emotes/Default Profile";

    static readonly Color Reply = new(0.2f, 0.62f, 0.36f, 1f);
    static readonly Color Point = new(0.22f, 0.45f, 0.82f, 1f);
    static readonly Color Greet = new(0.9f, 0.5f, 0.16f, 1f);
    /// <summary>
    /// Marks the refusing and halting emotes ("no", "wait") whatever the colour of their category.
    /// </summary>
    static readonly Color No = new(0.78f, 0.22f, 0.22f, 1f);

    public static void Register(ResourceRegistry resources) => resources.Register(DefaultPath, () => BuildDefault());

    static string T(string key, string fallback) => UiTexts.Get(key, fallback);

    public static EmotesProfile BuildDefault() => new()
    {
        categories = new[]
        {
            Category("Reply", T("ui.emote.reply", "回应"), Sign.Check, Reply,
                Emote("yes", T("ui.emote.yes", "好的"), Sign.Check, Reply, MuteHandPoses.RightThumbsUp, MuteHandPoses.RightRaised),
                Emote("no", T("ui.emote.no", "不对"), Sign.Cross, No, MuteHandPoses.RightWave, ""),
                Emote("great", T("ui.emote.great", "太棒了"), Sign.Star, Reply, MuteHandPoses.RightThumbsUp, MuteHandPoses.RightRaised, MuteHandPoses.LeftThumbsUp, MuteHandPoses.LeftRaised)),
            Category("Point", T("ui.emote.point", "指示"), Sign.Arrow, Point,
                Emote("here", T("ui.emote.here", "这里"), Sign.Arrow, Point, MuteHandPoses.RightPoint, MuteHandPoses.RightRaised),
                Emote("look", T("ui.emote.look", "看下面"), Sign.ArrowDown, Point, MuteHandPoses.RightPoint, ""),
                Emote("wait", T("ui.emote.wait", "等一下"), Sign.Exclaim, No, MuteHandPoses.RightWave, MuteHandPoses.RightRaised)),
            Category("Greet", T("ui.emote.greet", "招呼"), Sign.Wave, Greet,
                Emote("hello", T("ui.emote.hello", "你好"), Sign.Wave, Greet, MuteHandPoses.RightWave, MuteHandPoses.RightRaised),
                Emote("thanks", T("ui.emote.thanks", "谢谢"), Sign.Heart, Greet, MuteHandPoses.RightThumbsUp, ""),
                Emote("cheer", T("ui.emote.cheer", "加油"), Sign.Star, Greet, MuteHandPoses.RightThumbsUp, "", MuteHandPoses.LeftThumbsUp, "")),
        },
    };

    /// <summary>
    /// The name is the key of the category's decorations in EmotesWheel, so it has to differ
    /// between categories and is not translated; the label is what the player reads.
    /// </summary>
    static EmoteCategory Category(string name, string label, Sign sign, Color color, params Emote[] emotes) => new()
    {
        name = name, identifier = name, label = label, icon = EmoteIcons.Badge(sign, color, "Emote Category " + name), emotes = emotes,
    };

    /// <summary>
    /// Whether an emote is two-handed follows from the left finger state alone: "great" passes one
    /// and becomes two-handed, "yes" passes none and keeps both left strings empty. "cheer" gives a
    /// left finger state without a pose and still counts as two-handed.
    /// </summary>
    static Emote Emote(string id, string label, Sign sign, Color color, string right, string rightPose, string left = "", string leftPose = "") => new()
    {
        identifier = id, label = label, icon = EmoteIcons.Badge(sign, color, "Emote " + id),
        animation = right, rightHandParentAnimation = rightPose,
        twoHanded = left.Length > 0, twoHandAnimation = left, leftHandParentAnimation = leftPose,
    };
}
