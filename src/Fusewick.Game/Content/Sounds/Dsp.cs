/*
 * Gives the sound builders a filter and the sample arithmetic they share, at one fixed rate. A
 * Biquad is made by one of its factories and then fed samples in order through Process, as each
 * output depends on the two before it. The Dsp helpers convert times and pitches, shape envelopes
 * and finish buffers in place. GameSoundBank finishes mono clips with RemoveDc, then Normalize,
 * then FadeEdges, since removing the offset changes the peak.
 */
namespace Fusewick.Content.Sounds;

/// <summary>Second-order filter (the usual cookbook forms), processed one sample at a time.</summary>
internal struct Biquad
{
    float b0, b1, b2, a1, a2;
    /// <summary>
    /// The last two inputs and outputs. As this is a mutable struct, a copy carries its own history
    /// from then on, so keep one variable per signal.
    /// </summary>
    float x1, x2, y1, y2;

    public static Biquad LowPass(float hz, float q = 0.7071f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.7071f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q = 1f) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    /// <summary>
    /// Replaces the coefficients but keeps the history, so the cutoff can be moved while a sound is
    /// running.
    /// </summary>
    public void SetLowPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    static void Prepare(float hz, float q, out float cos, out float alpha)
    {
        // The clamp holds the frequency between 10 and 21600 Hz, below half the sample rate, where
        // the formulas would break down. The floor on q below avoids a division by zero.
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * Math.Max(q, 0.05f));
    }

    void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>Sample-level helpers for the sound builders.</summary>
internal static class Dsp
{
    public const int Rate = 48000;
    public const float TwoPi = 2f * MathF.PI;

    public static float[] Seconds(float seconds) => new float[(int)(seconds * Rate)];

    public static float Time(int i) => i / (float)Rate;

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>Exponential decay with time constant <paramref name="tau"/>, after a short linear attack.</summary>
    public static float Env(float t, float attack, float tau)
    {
        // Negative times are silent, so a caller can pass t minus a start time to delay a hit. A
        // zero attack skips the ramp without dividing by it, but tau must not be zero.
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 81 gives 880. Fractions of a note work as
    /// detuning.
    /// </summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Scales to the given peak; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        foreach (ref var s in samples) s *= k;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops on a click.</summary>
    public static void FadeEdges(Span<float> samples, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        // Capped to the buffer, so on a very short clip the two fades may overlap and multiply.
        // The default fade-in is 48 samples with gains 0, 1/48, 2/48 and so on.
        int fadeIn = Math.Min(samples.Length, At(inSeconds));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(samples.Length, At(outSeconds));
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Removes any constant offset (thumps leave some).</summary>
    public static void RemoveDc(Span<float> samples)
    {
        float y = 0, xPrev = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            // A constant input of 1 comes out as 1, 0.9995, 0.9990 and so on, fading over about
            // 2000 samples (42 ms) rather than vanishing at once.
            y = x - xPrev + 0.9995f * y;
            xPrev = x;
            samples[i] = y;
        }
    }
}
