/*
 * Checks the two static BombScreen methods that turn numbers into the timer and mistake texts,
 * with no host needed.
 */
using Fusewick;

namespace Fusewick.Game.Tests.Bombs;

public class BombScreenTests
{
    /// <summary>
    /// Minutes do not roll over into hours: 6000 s / 60 = 100 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(90, "01:30")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    public void The_timer_shows_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, BombScreen.FormatTimer(seconds));

    /// <summary>
    /// Mistakes made come first, without the trailing 40, and stop at the total: 5 of 2 gives two
    /// marks.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(-2, 1, "")]
    [InlineData(3, 0, "<color=#F1002640>X</color><color=#F1002640>X</color><color=#F1002640>X</color>")]
    [InlineData(3, 1, "<color=#F10026>X</color><color=#F1002640>X</color><color=#F1002640>X</color>")]
    [InlineData(2, 5, "<color=#F10026>X</color><color=#F10026>X</color>")]
    public void One_mark_per_allowed_mistake(int total, int made, string text) => Assert.Equal(text, BombScreen.FormatMistakes(total, made));
}
