/*
 * Turns the argument list into an immutable options record, one argument at a time. The loop
 * splits off an inline "=value", handles the help switch, rejects unknown names, takes the value
 * from the same or the next argument, then checks it by option. Failures go through one helper
 * that sets the message and returns false, so parsing stops at the first bad argument. Null in the
 * record means the option was not given, which leaves the default to the caller.
 */
using System.Globalization;

namespace Fusewick.App;

/// <summary>The executable's options, as given on the command line.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    /// <summary>
    /// The parser sets width and height together from one --windowed, so after parsing both are
    /// null or both are within the side limits.
    /// </summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>1-based campaign level to play straight into.</summary>
    public int? MissionLevel { get; init; }
    public bool ShowHelp { get; init; }
}

/// <summary>Parses the command line; a bad argument gives a message meant for the user, never an exception.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: Fusewick [options]

          --data-dir DIR     keep preferences and logs in DIR
                             (default: $XDG_CONFIG_HOME/fusewick, else ~/.config/fusewick)
          --windowed WxH     open the window at W by H pixels (default 1280x720)
          --frames N         quit after N frames
          --screenshot FILE  write the last frame to FILE (.png)
          --mission N        host a game and start campaign level N at once
          --help             show this text
        """;

    const int MinSide = 64, MaxSide = 16384;

    /// <summary>Reads <paramref name="args"/>; <paramref name="campaignLevels"/> is how many levels --mission may name.</summary>
    public static bool TryParse(IReadOnlyList<string> args, int campaignLevels, out LaunchOptions options, out string error)
    {
        // Each accepted option replaces the record with a changed copy, so a repeated option keeps
        // its last value. After a failure the record holds what was read up to then.
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // "--frames=5" has its first '=' at 8 and splits into "--frames" and "5"; later '='
            // signs stay in the value. "--=x" has it at 2, so it stays whole and is reported as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (name is "--help" or "-h")
            {
                if (inline is not null) return Fail($"{name} takes no value", out error);
                options = options with { ShowHelp = true };
                continue;
            }
            if (name is not ("--data-dir" or "--windowed" or "--frames" or "--screenshot" or "--mission"))
                return Fail($"unknown option \"{arg}\"", out error);

            string value;
            if (inline is not null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{name} needs a value", out error);
            // Catches "--frames=" as well as an empty separate argument.
            if (value.Length == 0) return Fail($"{name} needs a value", out error);

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--windowed":
                    if (!TryParseSize(value, out int w, out int h))
                        return Fail($"--windowed wants WIDTHxHEIGHT between {MinSide} and {MaxSide}, like 1280x720, not \"{value}\"", out error);
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits alone: signs, spaces and separators fail, and
                    // so does a number too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames wants a whole number of at least 1, not \"{value}\"", out error);
                    options = options with { Frames = n };
                    break;
                case "--mission":
                    // Checked before the number, or the message below would offer levels from 1 to
                    // 0.
                    if (campaignLevels < 1)
                        return Fail("--mission has no level to start: the campaign's level files are missing", out error);
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || level > campaignLevels)
                        return Fail($"--mission wants a level number from 1 to {campaignLevels}, not \"{value}\"", out error);
                    options = options with { MissionLevel = level };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes PNG: the file name must end in .png, not \"{value}\"", out error);
                    options = options with { ScreenshotPath = value };
                    break;
            }
        }
        return true;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // "1280x" gives an empty second part, which fails to parse, and "1x2x3" gives three parts.
        // On failure the out values may be partly filled.
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }

    static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
