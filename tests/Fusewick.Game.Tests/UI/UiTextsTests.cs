/*
 * Checks the table of Chinese UI texts, both for the keys it holds and for the fallback given when
 * a key is missing. The constructor gives the host an in-memory preference store before a test
 * calls GameSettings.Initialize, and xUnit builds a new instance for each case, so no case sees
 * another's settings.
 */
using Fusewick.Engine;
using Fusewick.UI;

namespace Fusewick.Game.Tests.UI;

public sealed class UiTextsTests : IDisposable
{
    readonly HeadlessHost host = new();

    public UiTextsTests() => host.World.Services.Set(PreferenceStore.InMemory());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("ui.lobby.start", "开始")]
    [InlineData("ui.lobby.invite", "邀请")]
    [InlineData("ui.lobby.level", "关卡")]
    [InlineData("ui.lobby.ready", "已准备")]
    [InlineData("ui.lobby.unready", "准备就绪")]
    [InlineData("ui.lobby.blind", "盲人")]
    [InlineData("ui.lobby.deaf", "聋人")]
    [InlineData("ui.lobby.mute", "哑巴")]
    [InlineData("ui.options.graphics.low", "低")]
    [InlineData("ui.options.graphics.medium", "中")]
    [InlineData("ui.options.graphics.high", "高")]
    [InlineData("ui.options.window.fullscreen", "全屏")]
    [InlineData("ui.options.window.windowed", "窗口")]
    [InlineData("ui.report.title", "报告")]
    [InlineData("ui.report.level", "关卡")]
    [InlineData("ui.report.time", "时间")]
    [InlineData("ui.report.mistakes", "失误")]
    [InlineData("ui.report.back", "返回大厅")]
    public void Every_table_key_gives_its_Chinese_text(string key, string text)
    {
        GameSettings.Initialize();
        Assert.Equal(text, UiTexts.Get(key, "fallback"));
    }

    /// <summary>
    /// Keys must match exactly: a change of case or a trailing space already leads to the fallback.
    /// </summary>
    [Theory]
    [InlineData("ui.lobby.missing")]
    [InlineData("UI.LOBBY.READY")]
    [InlineData("ui.lobby.ready ")]
    [InlineData("")]
    public void A_key_the_table_lacks_gives_the_fallback(string key)
    {
        GameSettings.Initialize();
        Assert.Equal("Ready", UiTexts.Get(key, "Ready"));
        // Equals the number of rows in the test above, so a new key needs a row there and a higher
        // count here.
        Assert.Equal(18, UiTexts.Keys.Count());
    }
}
