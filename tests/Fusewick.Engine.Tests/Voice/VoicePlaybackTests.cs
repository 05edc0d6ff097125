/*
 * Feeds decoded frames straight into a playback component, without network or codec, to check
 * which it queues and which it skips. No host frame runs, so nothing drains the queue and the
 * counts depend on the calls alone. xUnit builds a new instance for each case, so host and
 * playback start fresh.
 */
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

public sealed class VoicePlaybackTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly VoicePlayback playback;

    public VoicePlaybackTests()
    {
        var go = new GameObject("Voice");
        go.AddComponent<VoiceComponent>();
        playback = go.AddComponent<VoicePlayback>();
    }

    public void Dispose() => host.Dispose();

    static DecodedVoiceFrame Frame(int index) => new(index, 0, 0, new float[VoiceCodec.SamplesPerFrame]);

    /// <summary>
    /// In the second case, 1 arrives after 2 and the 2 then repeats, so two of five are skipped. A
    /// far larger step back, from 101 to 0, counts as a restart.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 0)]
    [InlineData(new[] { 0, 2, 1, 2, 3 }, 2)]       // late and repeated frames would play out of order
    [InlineData(new[] { 100, 101, 0, 1 }, 0)]      // a sender that started over is heard again
    public void Late_and_repeated_frames_are_skipped(int[] indices, int skipped)
    {
        foreach (int i in indices) playback.Queue(Frame(i));
        Assert.Equal(skipped, playback.FramesSkipped);
        Assert.Equal(indices.Length - skipped, playback.FramesQueued);
        Assert.True(playback.Source!.IsPlaying);
    }

    [Fact]
    public void A_queue_that_is_not_drained_stops_at_a_fifth_of_a_second()
    {
        for (int i = 0; i < 20; i++) playback.Queue(Frame(i));
        Assert.Equal(10, playback.FramesQueued);
        Assert.Equal(10, playback.FramesSkipped);
        Assert.Equal(VoicePlayback.MaxBufferedSeconds, playback.BufferedSeconds, 5);
        // Queued measures what lay ahead of the last accepted frame: nine frames of 20 ms, not
        // ten.
        Assert.Equal(0.18f, playback.Latency.Queued, 5);
    }
}
