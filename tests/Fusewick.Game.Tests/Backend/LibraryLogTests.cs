/*
 * Checks the two bridges that carry library messages into the game's log. LiteNetLogBridge is fed
 * directly and its output read from the host's log lines, while AlsaLogBridge is tested only
 * through Format, which fills a C format string from a short list of machine words.
 */
using System.Runtime.InteropServices;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.Raylib;
using LiteNetLib;

namespace Fusewick.Game.Tests.Backend;

/// <summary>The libraries' own messages reach the game's log at a fitting level, repeats thinned out.</summary>
public sealed class LibraryLogTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_bad_datagram_flood_gives_one_warning_then_only_the_tenfold_counts()
    {
        var bridge = new LiteNetLogBridge();
        // Of 1000 equal messages only the 1st, 10th, 100th and 1000th get through, and the
        // library's Error arrives as a Warning.
        for (int i = 0; i < 1000; i++) bridge.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        bridge.WriteNet(NetLogLevel.Trace, "[NM] peer {0} connected", 7);

        Assert.Equal(new[]
        {
            (LogLevel.Warning, "[LiteNetLib] [NM] DataReceived: bad!"),
            (LogLevel.Warning, "[LiteNetLib] [NM] DataReceived: bad! (seen 10 times)"),
            (LogLevel.Warning, "[LiteNetLib] [NM] DataReceived: bad! (seen 100 times)"),
            (LogLevel.Warning, "[LiteNetLib] [NM] DataReceived: bad! (seen 1000 times)"),
            (LogLevel.Info, "[LiteNetLib] [NM] peer 7 connected"),
        }, host.LogLines.Where(l => l.Text.StartsWith("[LiteNetLib]")));
    }

    [Fact]
    public void Alsa_formats_are_filled_from_whole_word_arguments_and_other_conversions_are_left_as_they_are()
    {
        // The %s conversion needs the address of a zero-terminated string, so the text lives in
        // unmanaged memory, where it stays put until it is freed below.
        var text = Marshal.StringToCoTaskMemUTF8("card");
        try
        {
            // The escaped percent sign uses up no argument, so the fourth word is left over and
            // ignored.
            Assert.Equal("cannot find card 'card' (index -3, 0x1f, 100%)", AlsaLogBridge.Format("cannot find card '%s' (index %d, 0x%x, 100%%)", [text, -3, 0x1f, 0]));
            Assert.Equal("Invalid card index 97, name (null)", AlsaLogBridge.Format("Invalid card index %ld, name %s", [97, 0, 0, 0]));
            // A double is not in the words read: the format is kept from there on.
            Assert.Equal("rate 48000 near %.2f Hz", AlsaLogBridge.Format("rate %u near %.2f Hz", [48000, 0, 0, 0]));
            // Four words fill four conversions; the fifth has none left and stays as written.
            Assert.Equal("card card card card %s", AlsaLogBridge.Format("%s %s %s %s %s", [text, text, text, text]));
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }
}
