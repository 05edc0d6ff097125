/*
 * Checks GlxCheck at two levels: the pure reading of a version string, and the whole question put
 * to a display. For the latter an Xvfb server is started per case, with or without its GLX
 * extension, and killed when the case ends. Where the check cannot be asked or Xvfb is not
 * installed, the test returns early and passes without having checked anything.
 */
using System.Diagnostics;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

/// <summary>The in-process OpenGL check: every way the display can say no comes back as a reason.</summary>
public class GlxCheckTests
{
    /// <summary>
    /// A null reason means the version is accepted. "10.1" guards against comparing text or single
    /// digits, while "4" has no minor number and the ES string does not start with one, so both are
    /// quoted back as unreadable.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", null)]
    [InlineData("3.3.0 NVIDIA 535.104.05", null)]
    [InlineData("10.1", null)]
    [InlineData("3.2 Mesa 22.3.6", "the driver gives OpenGL 3.2 only")]
    [InlineData("2.1 Mesa 22.3.6", "the driver gives OpenGL 2.1 only")]
    [InlineData("OpenGL ES 3.2 Mesa", "the OpenGL 3.3 context reported the version \"OpenGL ES 3.2 Mesa\"")]
    [InlineData("4", "the OpenGL 3.3 context reported the version \"4\"")]
    [InlineData("", "the OpenGL 3.3 context reported no version")]
    [InlineData(null, "the OpenGL 3.3 context reported no version")]
    public void The_version_string_must_say_three_three_or_later(string? version, string? reason)
    {
        Assert.Equal(reason, GlxCheck.VersionReason(version));
    }

    [Fact]
    public void A_display_that_does_not_open_is_a_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        var outcome = GlxCheck.Ask(":64999", out var reason);
        // CannotAsk is no verdict on the display, so there is nothing to compare.
        if (outcome == GlxCheck.Outcome.CannotAsk) return;
        Assert.Equal(GlxCheck.Outcome.No, outcome);
        Assert.Equal("display \":64999\" cannot be opened", reason);
    }

    /// <summary>Against a real X server; the window smoke runs check the same through the game.</summary>
    [Theory]
    [InlineData("-extension GLX", true, GlxCheck.Outcome.No, "the display has no GLX")]
    [InlineData("-extension GLX", false, GlxCheck.Outcome.No, "the display has no GLX")]
    [InlineData("", true, GlxCheck.Outcome.Yes, null)]
    [InlineData("", false, GlxCheck.Outcome.Yes, null)]
    public void A_server_answers_without_ending_the_process(string serverOptions, bool rendererQuery, GlxCheck.Outcome expected, string? reason)
    {
        using var server = XServer.TryStart(serverOptions);
        if (server is null) return;
        Assert.Equal(expected, GlxCheck.Ask(server.Display, out var said, rendererQuery));
        Assert.Equal(reason, said);
    }

    sealed class XServer : IDisposable
    {
        readonly Process process;

        XServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>An Xvfb of its own, on a display number it picks itself; null where there is none.</summary>
        public static XServer? TryStart(string options)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Display number goes to descriptor 1, the redirected standard output. The options are
            // split at blanks, so an empty string adds no argument and a single option cannot
            // contain a blank.
            foreach (var a in $"-displayfd 1 -nolisten tcp -screen 0 64x64x24 {options}".Split(' ', StringSplitOptions.RemoveEmptyEntries))
                psi.ArgumentList.Add(a);
            Process? p;
            try { p = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception) { return null; }
            if (p is null) return null;
            // Error output is read and dropped, because a server writing to a full pipe that
            // nobody reads would block.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            // A server that exits early closes the stream and gives a null line, which is treated
            // like a timeout: the test fails loudly instead of being skipped.
            if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
            {
                p.Kill();
                p.Dispose();
                throw new InvalidOperationException("Xvfb started but named no display");
            }
            return new XServer(p, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            try { process.Kill(); process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
