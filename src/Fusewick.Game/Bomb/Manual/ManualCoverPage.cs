using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The front cover: the book's title, how to turn its pages, and what is inside.</summary>
public sealed class ManualCoverPage : ManualPage
{
    readonly IReadOnlyList<ManualPage> contents;

    public ManualCoverPage(IReadOnlyList<ManualPage> contents) => this.contents = contents;

    /// <summary>How the focused Blind player's view of the bomb lies against the Deaf player's.</summary>
    public const string SeatsNote = "盲人对准炸弹时看到的炸弹转了 90 度：聋人看到的左边是盲人的上边，聋人看到的前边是盲人的左边。";

    public override string Key => "cover_front";
    public override string Title => "拆弹手册";
    public override string Instruction => "";

    protected override void BuildBody(VisualElement body)
    {
        body.Add(Text("Subtitle", "给哑巴看的规则书", "manual-subtitle"));
        var list = Element("Contents", "manual-contents");
        list.Add(Text("Heading", "目录", "manual-instruction"));
        for (int i = 0; i < contents.Count; i++)
        {
            var line = Element("Line " + i, "manual-contents-line");
            line.Add(Text("Title", contents[i].Title, "manual-contents-title"));
            line.Add(Text("Number", "第 " + (i + 1) + " 页", "manual-contents-number"));
            list.Add(line);
        }
        body.Add(list);
        body.Add(Notes("Usage",
            "点击封面：拿起并打开手册。",
            "点击右边的书页：往后翻一页。",
            "点击左边的书页：往前翻一页。",
            "打开后点书页外面的书壳边缘：合上手册。",
            "查到答案后，用手势告诉队友。",
            SeatsNote));
    }
}
