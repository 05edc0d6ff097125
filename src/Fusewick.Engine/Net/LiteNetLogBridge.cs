using System.Globalization;
using LiteNetLib;

namespace Fusewick.Engine.Net;

/// <summary>
/// The UDP library's own messages go through the game's log instead of the console: a bad datagram
/// from the network is worth one line, not one per packet. Its errors are about traffic the game
/// survives, so they log as warnings.
/// </summary>
public sealed class LiteNetLogBridge : INetLogger
{
    readonly RepeatFilter repeats = new();

    public static void Install() => NetDebug.Logger = new LiteNetLogBridge();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args is { Length: > 0 } ? SafeFormat(str, args) : str;
        var kind = level is NetLogLevel.Error or NetLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
        // Repeats are judged by the message's own text, before its arguments are put in.
        repeats.Write(kind, str, "[LiteNetLib] " + text);
    }

    static string SafeFormat(string format, object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
