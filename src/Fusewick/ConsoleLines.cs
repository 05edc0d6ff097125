using Fusewick.Bridge;
using Fusewick.Engine;

namespace Fusewick.App;

/// <summary>
/// Which log lines the console shows as well as the log file: the game's own warnings and errors.
/// The window, sound and network libraries and the ad layer talk a lot about things a player can do
/// nothing with; their lines, and every information line, stay in the file.
/// </summary>
public static class ConsoleLines
{
    static readonly string[] LibraryTags = ["[Raylib]", "[ALSA]", "[LiteNetLib]"];

    public static bool Shows(LogLevel level, ReadOnlySpan<char> text)
        => level != LogLevel.Info && !StartsWithAny(text, LibraryTags) && !StartsWithAny(text, BridgeLog.Tags);

    static bool StartsWithAny(ReadOnlySpan<char> text, string[] tags)
    {
        foreach (var tag in tags)
            if (text.StartsWith(tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
