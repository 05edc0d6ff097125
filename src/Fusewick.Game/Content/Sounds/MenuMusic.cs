/*
 * Synthesizes the menu loop in code; GameSoundBank calls Render for its two-channel "Menu Music"
 * recipe and applies no edge fades to the result. Render first adds pad, bass and drums bar by bar
 * into a left and a right buffer. The arpeggio goes into a second pair, so that the echo touches
 * it alone, and is then mixed in. All voices write through Put, which adds to what is there and
 * wraps past the end. One random generator runs through drums and arpeggio in turn, so the order
 * of these calls is part of the tune.
 */
using Fusewick.Engine;
using static Fusewick.Content.Sounds.Dsp;

namespace Fusewick.Content.Sounds;

/// <summary>
/// The menu's music: eight bars of a sneaky minor groove at 100 beats a minute, in stereo.
/// Every note and the echo are written round the end of the buffer back to its start,
/// so the loop has no seam.
/// </summary>
internal static class MenuMusic
{
    const int StepsPerBar = 16;
    const int Bars = 8;
    const int StepFrames = Rate * 60 / 100 / 4; // a sixteenth at 100 bpm: 7200 frames
    /// <summary>
    /// Frames per channel: 7200 * 16 * 8 = 921600, or 19.2 seconds. The interleaved result holds
    /// twice as many floats.
    /// </summary>
    const int Length = StepFrames * StepsPerBar * Bars;

    // Bar chords (MIDI notes): Am Am F F C G Am E.
    [ProcessWide("the tune's constant table")]
    static readonly int[] Roots = { 45, 45, 41, 41, 48, 43, 45, 40 };
    /// <summary>
    /// One entry per bar, as in Roots, so both tables must have Bars entries. Each chord needs
    /// three notes, lowest first: Arpeggio indexes all three and repeats the first an octave up.
    /// </summary>
    [ProcessWide("the tune's constant table")]
    static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 57, 60, 65 },
        new[] { 55, 60, 64 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 56, 59, 64 },
    };

    public const float Seconds = (float)Length / Rate;

    /// <summary>Interleaved stereo samples of one loop.</summary>
    public static float[] Render()
    {
        var left = new float[Length];
        var right = new float[Length];
        // The seed is constant, so every render draws the same sequence. Rim and Hat draw once per
        // frame, so changing their length or number shifts every later draw, including which
        // arpeggio steps are left out.
        var rnd = new SynthRandom(4242);

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * StepsPerBar * StepFrames;
            Pad(left, right, barStart, Chords[bar]);
            Bass(left, right, barStart, Roots[bar]);
            Drums(left, right, rnd, barStart, bar);
        }

        var arpL = new float[Length];
        var arpR = new float[Length];
        Arpeggio(arpL, arpR, rnd);
        // The delay is three sixteenths, 21600 frames or 0.45 seconds, which keeps the repeats on
        // the step grid.
        Echo(arpL, arpR, StepFrames * 3, 0.38f);
        for (int i = 0; i < Length; i++)
        {
            left[i] += arpL[i];
            right[i] += arpR[i];
        }

        var stereo = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            // Tanh bends summed peaks smoothly below 1 instead of clipping them. Normalizing the
            // interleaved buffer afterwards uses one gain for both channels, so their balance
            // holds.
            stereo[2 * i] = MathF.Tanh(left[i]);
            stereo[2 * i + 1] = MathF.Tanh(right[i]);
        }
        Normalize(stereo, 0.55f);
        return stereo;
    }

    /// <summary>
    /// The index may run past the end but must not be negative, as the remainder would be negative
    /// too.
    /// </summary>
    static void Put(float[] buffer, int index, float value) => buffer[index % Length] += value;

    /// <summary>
    /// Each chord note is two filtered saws, one tuned slightly flat on the left and one slightly
    /// sharp on the right, which widens the sound. Different starting phases keep the voices from
    /// lining up.
    /// </summary>
    static void Pad(float[] left, float[] right, int start, int[] chord)
    {
        int hold = StepsPerBar * StepFrames;
        // The note outlasts its bar, so its fade overlaps the next chord's rise; the last bar's
        // tail lands on the first.
        int total = hold + At(0.6f);
        for (int n = 0; n < chord.Length; n++)
        {
            float hz = MidiToHz(chord[n]);
            for (int d = 0; d < 2; d++)
            {
                float detuned = hz * (d == 0 ? 0.9965f : 1.0035f);
                var lp = Biquad.LowPass(1100f, 0.6f);
                var lp2 = Biquad.LowPass(1600f, 0.6f);
                float phase = n * 0.21f + d * 0.5f;
                for (int k = 0; k < total; k++)
                {
                    phase = WorldSounds.Wrap(phase + detuned / Rate);
                    float env = Math.Min(1f, k / (float)At(0.35f));
                    // Falls in a straight line from full level at the bar's end to zero at total.
                    if (k > hold) env *= 1f - (k - hold) / (float)(total - hold);
                    float x = lp2.Process(lp.Process(2f * phase - 1f)) * env * 0.05f;
                    Put(d == 0 ? left : right, start + k, x);
                }
            }
        }
    }

    static void Bass(float[] left, float[] right, int start, int root)
    {
        int[] steps = { 0, 3, 6, 8, 10, 11, 14 };
        int[] offsets = { 0, 0, 12, 0, 7, 5, 12 };
        for (int k = 0; k < steps.Length; k++)
        {
            // A note lasts until the next one starts, and the last until the bar ends: from step
            // 14 to 16, 14400 frames.
            int next = k + 1 < steps.Length ? steps[k + 1] : StepsPerBar;
            int length = (next - steps[k]) * StepFrames;
            float hz = MidiToHz(root + offsets[k]);
            // Filters keep state between samples, so each note gets a fresh one.
            var lp = Biquad.LowPass(700f, 0.9f);
            float phase = 0;
            int at = start + steps[k] * StepFrames;
            for (int i = 0; i < length; i++)
            {
                float t = Time(i);
                phase = WorldSounds.Wrap(phase + hz / Rate);
                float tri = 1f - 4f * MathF.Abs(phase - 0.5f);
                // Brings the note down to almost nothing at its last frame, so the cut to the next
                // one does not click.
                float release = Math.Min(1f, (length - i) / (float)At(0.015f));
                float x = lp.Process(tri + 0.3f * MathF.Sin(TwoPi * phase * 2f)) * Env(t, 0.003f, 0.22f) * release * 0.32f;
                Put(left, at + i, x);
                Put(right, at + i, x);
            }
        }
    }

    static void Drums(float[] left, float[] right, SynthRandom rnd, int start, int bar)
    {
        for (int step = 0; step < StepsPerBar; step++)
        {
            int at = start + step * StepFrames;
            if (step == 0 || step == 8 || (step == 10 && bar % 2 == 1)) Kick(left, right, at);
            if (step == 4 || step == 12) Rim(left, right, rnd, at);
            // Even steps always get a hat, louder on the off-beats (2, 6, 10, 14). Odd steps get a
            // faint one when a draw falls below 0.3.
            if (step % 2 == 0) Hat(left, right, rnd, at, step % 4 == 2 ? 0.07f : 0.035f, 0.018f);
            else if (rnd.NextFloat() < 0.3f) Hat(left, right, rnd, at, 0.02f, 0.01f);
        }
        // A closing fill on the last four steps, rising through 0.5, 0.62, 0.74 and 0.86. On step
        // 12 it adds to the regular rim.
        if (bar == Bars - 1)
            for (int step = 12; step < 16; step++) Rim(left, right, rnd, start + step * StepFrames, 0.5f + 0.12f * (step - 12));
    }

    static void Kick(float[] left, float[] right, int at)
    {
        float phase = 0;
        for (int i = 0; i < At(0.3f); i++)
        {
            float t = Time(i);
            // The pitch drops from 135 Hz towards 45 Hz, so the phase is summed frame by frame;
            // multiplying the current pitch by the time would bend it wrongly.
            phase += TwoPi * (45f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
            float x = 0.55f * MathF.Sin(phase) * Env(t, 0.001f, 0.11f);
            Put(left, at + i, x);
            Put(right, at + i, x);
        }
    }

    static void Rim(float[] left, float[] right, SynthRandom rnd, int at, float amp = 0.6f)
    {
        var bp = Biquad.BandPass(1900f, 1.3f);
        for (int i = 0; i < At(0.15f); i++)
        {
            float t = Time(i);
            float x = amp * (0.5f * bp.Process(rnd.NextSigned()) * Env(t, 0.001f, 0.05f)
                           + 0.18f * MathF.Sin(TwoPi * 190f * t) * Env(t, 0.001f, 0.03f));
            Put(left, at + i, x * 0.9f);
            Put(right, at + i, x);
        }
    }

    static void Hat(float[] left, float[] right, SynthRandom rnd, int at, float amp, float tau)
    {
        var hp = Biquad.HighPass(7500f);
        for (int i = 0; i < At(0.08f); i++)
        {
            float x = amp * hp.Process(rnd.NextSigned()) * Env(Time(i), 0.0005f, tau);
            Put(left, at + i, x);
            Put(right, at + i, x * 0.8f);
        }
    }

    static void Arpeggio(float[] left, float[] right, SynthRandom rnd)
    {
        int[] pattern = { 0, 2, 1, 2, 0, 2, 1, 3, 0, 2, 1, 2, 3, 2, 1, 2 };
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            for (int step = 0; step < StepsPerBar; step++)
            {
                // Leave gaps so the line breathes, never on the downbeat.
                if (step != 0 && rnd.NextFloat() < 0.22f) continue;
                int degree = pattern[step];
                // Degree 3 is the lowest chord note an octave up, and the whole line sits an
                // octave above the pad. In bar 0, degrees 0 to 3 give notes 69, 72, 76 and 81.
                int note = (degree < 3 ? chord[degree] : chord[0] + 12) + 12;
                float velocity = step % 4 == 0 ? 0.16f : 0.1f + 0.04f * rnd.NextFloat();
                float pan = 0.5f + 0.35f * MathF.Sin(step * 0.9f + bar);
                Pluck(left, right, (bar * StepsPerBar + step) * StepFrames, MidiToHz(note), velocity, pan);
            }
        }
    }

    static void Pluck(float[] left, float[] right, int at, float hz, float amp, float pan)
    {
        // The squares of the two gains add up to 1, so loudness stays even across positions. A pan
        // of 0.5 gives both sides about 0.707.
        float gl = MathF.Cos(pan * MathF.PI / 2f), gr = MathF.Sin(pan * MathF.PI / 2f);
        for (int i = 0; i < At(0.4f); i++)
        {
            float t = Time(i);
            // A sine bends the carrier's phase, strongly at first and fading quickly, so the pluck
            // starts bright and turns mellow.
            float mod = MathF.Sin(TwoPi * hz * t) * 1.1f * MathF.Exp(-t / 0.05f);
            float x = amp * MathF.Sin(TwoPi * hz * t + mod) * Env(t, 0.002f, 0.11f);
            Put(left, at + i, x * gl);
            Put(right, at + i, x * gr);
        }
    }

    /// <summary>A ping-pong echo run twice round the loop, so its tail at the end feeds the start.</summary>
    static void Echo(float[] left, float[] right, int delay, float feedback)
    {
        var dryL = (float[])left.Clone();
        var dryR = (float[])right.Clone();
        var wetL = new float[Length];
        var wetR = new float[Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Length; i++)
            {
                // Adding Length keeps the index positive for the first delay frames, which read
                // from the loop's end. In the first pass the wet signal there is still zero; the
                // second pass finds it filled.
                int j = (i - delay + Length) % Length;
                // Left echoes into right and back.
                wetL[i] = (dryR[j] + wetR[j]) * feedback;
                // A pluck of 1 on the left comes back as 0.38 on the right, then 0.1444 on the
                // left, before the 0.7 mix.
                wetR[i] = (dryL[j] + wetL[j]) * feedback;
            }
        }
        for (int i = 0; i < Length; i++)
        {
            left[i] += 0.7f * wetL[i];
            right[i] += 0.7f * wetR[i];
        }
    }
}
