using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

/// <summary>
/// The set-up that runs while the window opens: it runs beside the caller, its host is the one that
/// runs, a failing one is thrown with its host disposed. The OpenGL check says no (and tests run
/// without a display), so no window opens.
/// </summary>
public class DesktopHostSetUpTests
{
    const string NoOpenGl = "no OpenGL for this test";

    static DesktopHostOptions Options() => new() { OpenGlCheck = Task.FromResult<string?>(NoOpenGl), MaxFrames = 1 };

    sealed class Marker : IDesktopModule { }

    [Fact]
    public void The_set_up_runs_on_its_own_thread_beside_the_window_and_the_host_it_made_reports_the_missing_OpenGL_once()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (level, text) =>
        {
            if (level == LogLevel.Error && text.StartsWith("[DesktopHost] The window could not be opened", StringComparison.Ordinal)) lock (lines) lines.Add(text);
        };
        Log.AddSink(sink);
        try
        {
            // The window waits for the OpenGL answer and only the set-up gives it: the two must run at
            // once. Were the set-up run after the window on this thread, the wait would time out.
            var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            var options = new DesktopHostOptions { OpenGlCheck = answer.Task.WaitAsync(TimeSpan.FromMinutes(2)), MaxFrames = 1 };
            int caller = Environment.CurrentManagedThreadId, setUpThread = caller;
            bool onPool = true;
            var marker = new Marker();
            using var host = DesktopHost.SetUpWhileWindowOpens(options, h =>
            {
                setUpThread = Environment.CurrentManagedThreadId;
                onPool = Thread.CurrentThread.IsThreadPoolThread;
                h.AddModule(marker);
                answer.SetResult(NoOpenGl);
            });

            // Its own thread, not the pool's: a pool task may be run inline by whoever waits for it.
            Assert.NotEqual(caller, setUpThread);
            Assert.False(onPool);
            Assert.Same(marker, host.GetModule<Marker>());
            Assert.Equal(OpenGlProbe.NoOpenGlExitCode, host.Run());
            Assert.Equal(0, host.FramesDrawn);
            // Where no display opens, that is the reason given, else the check's.
            var line = Assert.Single(lines);
            Assert.EndsWith("; the game needs a display with OpenGL 3.3", line);
            Assert.True(line.Contains(NoOpenGl) || line.Contains("DISPLAY is not set") || line.Contains("cannot be opened"), line);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_failing_set_up_is_thrown_to_the_caller_and_its_host_disposed()
    {
        DesktopHost? made = null;
        var e = Assert.Throws<InvalidOperationException>(() => DesktopHost.SetUpWhileWindowOpens(Options(), h =>
        {
            made = h;
            throw new InvalidOperationException("broken content");
        }));

        Assert.Equal("broken content", e.Message);
        Assert.NotNull(made);
        Assert.True(made!.World.IsDisposed);
    }
}
