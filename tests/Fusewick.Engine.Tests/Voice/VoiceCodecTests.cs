/*
 * Checks that VoiceCodec recovers from a packet it cannot decode: the frames after it must equal,
 * sample for sample, what a new decoder makes of them. SpokenPackets encodes a gliding tone, and
 * Heard runs packets through a given decoder and joins the output. The main test plays six good
 * packets, one bad one and six more; the second leaves out the bad one and expects a difference,
 * which proves that the comparison can tell.
 */
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

/// <summary>What a listener hears after a peer's packet that does not decode.</summary>
public class VoiceCodecTests
{
    /// <summary>A spoken tone that glides, so every frame leans on the decoder's memory of the one before.</summary>
    internal static byte[][] SpokenPackets(int frames)
    {
        // One encoder makes all the frames, so the packets form a continuous stream.
        var speaker = new VoiceCodec();
        var samples = new float[VoiceCodec.SamplesPerFrame];
        var packets = new byte[frames][];
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // Time runs on across frames, so the tone does not jump where one frame meets the
                // next.
                float t = (f * samples.Length + i) / (float)VoiceCodec.SampleRate;
                // The phase grows with 220t + 400t², so the pitch starts at 220 Hz and rises by
                // 800 Hz a second.
                samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * (220 + 400 * t) * t);
            }
            packets[f] = speaker.Encode(samples).ToArray();
        }
        return packets;
    }

    internal static float[] Heard(VoiceCodec listener, IEnumerable<byte[]> packets)
    {
        var heard = new List<float>();
        var output = new float[VoiceCodec.SamplesPerFrame];
        foreach (var packet in packets)
        {
            int n = listener.Decode(packet, output);
            Assert.True(n > 0, "a good packet did not decode");
            // The output buffer is used again for the next packet, so the n decoded samples are
            // copied out.
            heard.AddRange(output.AsSpan(0, n).ToArray());
        }
        return heard.ToArray();
    }

    /// <summary>
    /// Draws packets of 8 to 199 bytes until one is refused. Each try gets a new decoder, so the
    /// result depends on the bytes alone, and the seed makes the choice repeatable.
    /// </summary>
    static byte[] FirstRandomPacketThatFails(int seed)
    {
        var random = new Random(seed);
        var output = new float[VoiceCodec.SamplesPerFrame];
        while (true)
        {
            var packet = new byte[random.Next(8, 200)];
            random.NextBytes(packet);
            if (new VoiceCodec().Decode(packet, output) < 0) return packet;
        }
    }

    public static TheoryData<string> BadPackets => new() { "all ones", "no frames", "random 1", "random 2", "random 3" };

    /// <summary>
    /// The seed for the random kinds is the character code of the last digit: "random 1" gives 49,
    /// "random 2" gives 50.
    /// </summary>
    static byte[] BadPacket(string kind) => kind switch
    {
        "all ones" => Enumerable.Repeat((byte)0xFF, 40).ToArray(),
        "no frames" => [0x03, 0x00],
        _ => FirstRandomPacketThatFails(kind[^1]),
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void After_a_packet_that_does_not_decode_the_voice_plays_as_a_fresh_decoder_plays_it(string kind)
    {
        var packets = SpokenPackets(12);
        var listener = new VoiceCodec();
        // Fills the decoder with memory of earlier frames, which the bad packet must wipe out.
        Heard(listener, packets[..6]);

        Assert.Equal(-1, listener.Decode(BadPacket(kind), new float[VoiceCodec.SamplesPerFrame]));

        var expected = Heard(new VoiceCodec(), packets[6..]);
        Assert.Equal(expected, Heard(listener, packets[6..]));
    }

    [Fact]
    public void A_decoder_that_heard_the_frames_before_plays_the_next_ones_otherwise_than_a_fresh_one()
    {
        // Why the test above can tell: what a decoder kept from earlier frames changes what it plays.
        var packets = SpokenPackets(12);
        var listener = new VoiceCodec();
        Heard(listener, packets[..6]);
        Assert.NotEqual(Heard(new VoiceCodec(), packets[6..]), Heard(listener, packets[6..]));
    }
}
