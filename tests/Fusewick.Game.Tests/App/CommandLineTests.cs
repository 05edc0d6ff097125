/*
 * Checks the two steps that settle how the game starts: parsing the argument array into
 * LaunchOptions, and choosing the data folder. TryParse reports through its return value, with the
 * options and an error text as out results, so the cases look at either the options or the
 * message. DataFolder.Resolve receives its environment lookup and home path as arguments, which
 * keeps the expected folders independent of the machine running the tests.
 */
using Fusewick.App;

namespace Fusewick.Game.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void A_full_command_line_sets_every_option()
    {
        // Mixes both spellings of a value, as the next argument and after an equals sign, so one
        // run covers each form.
        var args = new[] { "--data-dir", "/tmp/fw", "--windowed", "800x600", "--frames=300", "--screenshot", "out/smoke.png" };

        Assert.True(CommandLine.TryParse(args, 8, out var o, out var error), error);

        // Compares the whole object, so an option absent from the arguments, such as ShowHelp,
        // must keep its default.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "/tmp/fw", WindowWidth = 800, WindowHeight = 600, Frames = 300, ScreenshotPath = "out/smoke.png",
        }, o);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--help" }, true)]
    [InlineData(new[] { "-h" }, true)]
    [InlineData(new[] { "--screenshot", "a.PNG", "--help" }, true)]
    public void No_options_runs_with_defaults_and_help_is_recognised(string[] args, bool help)
    {
        Assert.True(CommandLine.TryParse(args, 8, out var o, out _));
        Assert.Equal(help, o.ShowHelp);
        Assert.Null(o.Frames);
        Assert.Null(o.WindowWidth);
        Assert.Null(o.DataDir);
    }

    /// <summary>
    /// Messages are matched by fragment. "--help" after "--frames" counts as a missing value, not
    /// as help, and 99999999999 is refused because it exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option \"--fullscreen\"")]
    [InlineData(new[] { "data" }, "unknown option \"data\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--help" }, "--frames needs a value")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-5" }, "not \"-5\"")]
    [InlineData(new[] { "--frames", "12abc" }, "not \"12abc\"")]
    [InlineData(new[] { "--frames", "99999999999" }, "whole number")]
    [InlineData(new[] { "--windowed", "1280" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "10x10" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "1280x720x3" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "+1280x720" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must end in .png")]
    [InlineData(new[] { "--help=yes" }, "takes no value")]
    public void A_bad_argument_is_refused_with_a_message_naming_it(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, 8, out _, out var error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/fusewick")]
    [InlineData(null, "", "/home/p", "/home/p/.config/fusewick")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.config/fusewick")]
    [InlineData(null, null, "/home/p", "/home/p/.config/fusewick")]
    public void The_data_folder_is_the_given_one_else_the_users_config_folder(string? dataDir, string? xdg, string home, string expected)
    {
        // The lookup answers for XDG_CONFIG_HOME alone. An empty or relative value falls through
        // to .config under the home folder.
        var folder = DataFolder.Resolve(dataDir, name => name == "XDG_CONFIG_HOME" ? xdg : null, home);
        Assert.Equal(expected, folder);
    }
}
