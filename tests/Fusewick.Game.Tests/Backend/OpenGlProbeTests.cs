/*
 * Runs the OpenGL probe against small shell scripts instead of a real window test, so each way a
 * child can end is produced on demand. Shell builds the start info, Ask turns the child's exit
 * into null for yes or a reason for no, and Bounded puts a time limit on a check. The scripts need
 * /bin/sh.
 */
using System.Diagnostics;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

/// <summary>The probe's reading of its child and of its check: a crash or a hang there is an answer, never the game's end.</summary>
public class OpenGlProbeTests
{
    static ProcessStartInfo Shell(string script)
    {
        // Redirecting the streams requires UseShellExecute to be false; Process.Start throws
        // otherwise.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // ArgumentList hands the whole script over as one argument, so its quotes and spaces need
        // no escaping.
        psi.ArgumentList.Add(script);
        return psi;
    }

    [Theory]
    [InlineData("exit 0", null)]
    [InlineData("echo 'GLFW: Failed to create context' >&2; exit 10", "no window with an OpenGL 3.3 context could be opened")]
    [InlineData("kill -SEGV $$", "opening a test window crashed (signal 11)")]
    [InlineData("exit 7", "opening a test window failed (status 7)")]
    public async Task The_child_answers_by_its_exit(string script, string? reason)
    {
        Assert.Equal(reason, await OpenGlProbe.Ask(Shell(script)));
    }

    [Fact]
    public async Task A_check_that_does_not_answer_in_time_is_a_no_and_one_that_does_is_passed_on()
    {
        // This task is never completed, so only the 50 ms limit can end the wait.
        var never = new TaskCompletionSource<string?>();
        Assert.Equal("the OpenGL check did not finish", await OpenGlProbe.Bounded(never.Task, TimeSpan.FromMilliseconds(50)));
        Assert.Equal("no GLX", await OpenGlProbe.Bounded(Task.FromResult<string?>("no GLX"), TimeSpan.FromSeconds(20)));
        Assert.Null(await OpenGlProbe.Bounded(Task.FromResult<string?>(null), TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task A_child_that_fails_once_is_asked_again()
    {
        var mark = Path.Combine(Path.GetTempPath(), "fusewick-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Crashes the first time (a display still resetting), answers yes the second.
            Assert.Null(await OpenGlProbe.Ask(Shell($"if [ -e '{mark}' ]; then exit 0; fi; touch '{mark}'; kill -SEGV $$")));
            // A null answer alone could come from a single good run; the file shows that the
            // crashing branch ran first.
            Assert.True(File.Exists(mark));
        }
        finally
        {
            File.Delete(mark);
        }
    }
}
