/*
 * Covers the two layers a voice packet passes through: the frame format that carries index, time,
 * latency and payload, and the Opus codec that fills the payload. The format tests compare exact
 * bytes, so changing a field's width or order breaks them along with compatibility between peers.
 * The codec tests check loudness and return values instead, since Opus is lossy.
 */
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

public class VoiceFrameTests
{
    /// <summary>
    /// The range is 0 to 0.2 s, clamped at both ends. Within it the value is cut down, not rounded:
    /// 0.1 / 0.2 * 255 = 127.5 is sent as 127 and reads back as about 0.0996.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 255, 0.2f)]
    [InlineData(0.2f, 255, 0.2f)]
    [InlineData(-0.01f, 0, 0f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.1f, 127, 127 / 255f * 0.2f)]
    public void Latency_is_truncated_to_255_steps_of_a_fifth_of_a_second(float seconds, int wire, float readBack)
    {
        Assert.Equal(wire, VoiceFrame.EncodeLatency(seconds));
        Assert.Equal(readBack, VoiceFrame.DecodeLatency((byte)wire), 5);
    }

    [Fact]
    public void Header_layout_is_little_endian_and_fifteen_bytes()
    {
        var frame = new VoiceFrame(0x01020304, 1.5, 0.25f, new byte[] { 0xAA, 0xBB });
        var bytes = frame.ToArray();
        // The header is 4 bytes of index, 8 of time, 1 of latency and 2 of payload length, 15 in
        // all; two payload bytes make 17.
        Assert.Equal(17, bytes.Length);
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, bytes[..4]);
        Assert.Equal(BitConverter.GetBytes(1.5), bytes[4..12]);
        Assert.Equal(255, bytes[12]);
        Assert.Equal(new byte[] { 2, 0, 0xAA, 0xBB }, bytes[13..]);
        Assert.Equal(15, new VoiceFrame(1, 0, 0, ReadOnlyMemory<byte>.Empty).ToArray().Length);
    }

    [Fact]
    public void A_payload_running_past_the_message_is_refused()
    {
        var bytes = new VoiceFrame(7, 2.0, 0.05f, new byte[] { 1, 2, 3 }).ToArray();
        Assert.True(VoiceFrame.TryRead(bytes, out var back, out int used));
        Assert.Equal(18, used);
        Assert.Equal(7, back.Index);
        Assert.Equal(new byte[] { 1, 2, 3 }, back.Payload.ToArray());
        // The whole message has 18 bytes. Cutting it to 17 leaves a header that promises one
        // payload byte too many, and cutting it to 10 breaks the header itself.
        Assert.False(VoiceFrame.TryRead(bytes.AsSpan(0, 17), out _, out _));
        Assert.False(VoiceFrame.TryRead(bytes.AsSpan(0, 10), out _, out _));
    }

    [Fact]
    public void Opus_round_trip_keeps_a_tone_audible_and_empty_packets_are_silence()
    {
        var codec = new VoiceCodec();
        var tone = new float[VoiceCodec.SamplesPerFrame];
        var output = new float[VoiceCodec.SamplesPerFrame];
        double energy = 0;
        for (int frame = 0; frame < 5; frame++)
        {
            // The phase runs on across frames, so the codec hears one unbroken tone without a jump
            // at each frame's start.
            for (int i = 0; i < tone.Length; i++)
                tone[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * (frame * tone.Length + i) / VoiceCodec.SampleRate);
            var packet = codec.Encode(tone).ToArray();
            Assert.InRange(packet.Length, 1, 1275);
            Assert.Equal(VoiceCodec.SamplesPerFrame, codec.Decode(packet, output));
            // Only the fifth frame is measured, once the codec has had earlier ones to settle. The
            // input's mean square is 0.3² / 2 = 0.045, well above the 0.01 asked for.
            if (frame == 4) energy = output.Sum(s => (double)s * s) / output.Length;
        }
        Assert.True(energy > 0.01, $"decoded energy {energy}");
        codec.Decode(ReadOnlySpan<byte>.Empty, output);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Random_packets_never_throw_out_of_the_decoder_and_the_ones_that_fail_say_so()
    {
        var codec = new VoiceCodec();
        var output = new float[VoiceCodec.SamplesPerFrame];
        // A fixed seed gives the same packets on each run, which keeps the range for the failure
        // count meaningful.
        var random = new Random(5000);
        int failed = 0;
        for (int i = 0; i < 5000; i++)
        {
            var packet = new byte[random.Next(1, 400)];
            random.NextBytes(packet);
            int n = codec.Decode(packet, output);
            if (n < 0) failed++;
            else Assert.InRange(n, 1, VoiceCodec.SamplesPerFrame);
        }
        Assert.InRange(failed, 1000, 4999); // most garbage is refused by the decoder itself
    }
}
