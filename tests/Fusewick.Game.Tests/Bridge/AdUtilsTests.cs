/*
 * Checks two text helpers: SetColor puts a colour tag around a text, and Log writes a message and
 * returns it.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Bridge;

public class AdUtilsTests
{
    /// <summary>
    /// Channels run red, green, blue, alpha and are cut, not rounded: 0.5 * 255 = 127.5 gives 7F.
    /// Values outside 0 to 1 are clamped, and NaN becomes 00.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, "00FFFFFF")]
    [InlineData(0.5f, 0f, 0f, 1f, "7F0000FF")]
    [InlineData(1f, 0f, 1f, 1f, "FF00FFFF")]
    [InlineData(0.999f, 0.004f, 0.0627f, 0f, "FE010F00")]
    [InlineData(2f, -1f, float.NaN, 1f, "FF0000FF")]
    public void SetColor_wraps_text_in_colour_markup_with_truncated_channels(float r, float g, float b, float a, string digits) =>
        Assert.Equal($"<color=#{digits}>abc</color>", AdUtils.SetColor("abc", new Color(r, g, b, a)));

    [Fact]
    public void Log_writes_the_message_and_hands_it_back()
    {
        using var host = new HeadlessHost();
        Assert.Equal("[Test] hello", AdUtils.Log("[Test] hello"));
        Assert.Contains((LogLevel.Info, "[Test] hello"), host.LogLines);
    }
}
