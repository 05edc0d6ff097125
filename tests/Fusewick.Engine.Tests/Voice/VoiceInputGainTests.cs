/*
 * Checks that the input gain belongs to the current world: it scales frames before FrameReady
 * hands them out, and a new world starts at 1.
 */
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

public class VoiceInputGainTests
{
    sealed class Input : VoiceInputBase
    {
        public float[]? Heard;
        public Input() => FrameReady += (_, samples) => Heard = samples;
        public void Say(params float[] samples) => ProcessFrame(0, samples);
    }

    [Fact]
    public void A_world_scales_its_frames_by_its_own_gain_and_the_next_world_starts_at_one()
    {
        using (new HeadlessHost())
        {
            var input = new GameObject("Microphone").AddComponent<Input>();
            VoiceInputGain.Of(World.Current).Value = 2f;
            input.Say(0.25f, -0.5f);
            Assert.Equal(new[] { 0.5f, -1f }, input.Heard);
        }
        // Created only after the first host is disposed, so a gain of 2 here would have leaked
        // between worlds.
        using var next = new HeadlessHost();
        Assert.Equal(1f, VoiceInputGain.Of(World.Current).Value);
    }
}
