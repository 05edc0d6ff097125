using static Fusewick.Content.Sounds.Dsp;

namespace Fusewick.Content.Sounds;

/// <summary>The sounds of the bomb, the modules and the book, built sample by sample from fixed seeds.</summary>
internal static class WorldSounds
{
    /// <summary>A crisp clockwork tick: a tiny noise click with a bright metallic ping.</summary>
    public static float[] Tick()
    {
        var rnd = new SynthRandom(101);
        var s = Seconds(0.07f);
        var hp = Biquad.HighPass(2500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float click = hp.Process(rnd.NextSigned()) * Env(t, 0.0002f, 0.0015f);
            float ping = 0.45f * MathF.Sin(TwoPi * 3150f * t) * Env(t, 0.0003f, 0.011f)
                       + 0.2f * MathF.Sin(TwoPi * 5230f * t) * Env(t, 0.0003f, 0.005f);
            float body = 0.3f * MathF.Sin(TwoPi * 1180f * t) * Env(t, 0.0005f, 0.008f);
            s[i] = click + ping + body;
        }
        return s;
    }

    /// <summary>A blast: a falling roar of filtered noise over a deep thump, then crackling debris.</summary>
    public static float[] Explosion()
    {
        var rnd = new SynthRandom(202);
        var s = Seconds(2.2f);
        var roar = new Biquad();
        var rumble = Biquad.LowPass(110f, 0.9f);
        var crackleFilter = Biquad.HighPass(1800f);
        float phase = 0, crackle = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            if (i % 32 == 0) roar.SetLowPass(150f + 7000f * MathF.Exp(-t / 0.22f), 0.8f);
            float noise = rnd.NextSigned();
            float body = roar.Process(noise) * Env(t, 0.002f, 0.55f);
            float low = 3.5f * rumble.Process(rnd.NextSigned()) * Env(t, 0.01f, 0.8f);
            float freq = 28f + 50f * MathF.Exp(-t / 0.12f);
            phase += TwoPi * freq / Rate;
            float thump = 0.9f * MathF.Sin(phase) * Env(t, 0.001f, 0.32f);

            // Sparse crackles thinning out as the debris settles.
            if (t > 0.04f && t < 1.6f && rnd.NextFloat() < 0.0009f * MathF.Exp(-t / 0.6f) * 3f)
                crackle = rnd.Range(0.3f, 0.9f) * (rnd.NextFloat() < 0.5f ? -1f : 1f);
            crackle *= 0.992f;
            float grit = crackleFilter.Process(crackle * rnd.NextFloat());

            float x = body + low + thump + 0.6f * grit;
            s[i] = MathF.Tanh(1.6f * x);
        }
        return s;
    }

    /// <summary>Relief: a bright rising chime that settles on a major chord.</summary>
    public static float[] Defuse()
    {
        var s = Seconds(1.3f);
        float[] notes = { 79, 84, 88, 91 };
        for (int n = 0; n < notes.Length; n++) AddBell(s, n * 0.09f, MidiToHz(notes[n]), 0.8f, n == notes.Length - 1 ? 0.55f : 0.35f);
        AddBell(s, 0.36f, MidiToHz(96), 0.35f, 0.5f);
        return s;
    }

    /// <summary>A short two-note blip: progress, but not done yet.</summary>
    public static float[] Step()
    {
        var s = Seconds(0.2f);
        AddBlip(s, 0f, MidiToHz(84), 0.08f);
        AddBlip(s, 0.065f, MidiToHz(88), 0.1f);
        return s;
    }

    /// <summary>A quick major arpeggio with a sparkle on top: this module is done.</summary>
    public static float[] Disarm()
    {
        var s = Seconds(0.7f);
        float[] notes = { 84, 88, 91, 96 };
        for (int n = 0; n < notes.Length; n++) AddBell(s, n * 0.05f, MidiToHz(notes[n]), 0.7f, 0.22f);
        return s;
    }

    /// <summary>A harsh, falling error buzz with a dull hit under it.</summary>
    public static float[] Damage()
    {
        var s = Seconds(0.5f);
        var lp = Biquad.LowPass(1900f, 1.2f);
        float p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float bend = 1f - 0.22f * t;
            p1 = Wrap(p1 + 98f * bend / Rate);
            p2 = Wrap(p2 + 104.5f * bend / Rate);
            p3 += TwoPi * (55f + 40f * MathF.Exp(-t / 0.05f)) / Rate;
            float buzz = (2f * p1 - 1f) + (2f * p2 - 1f);
            float env = Env(t, 0.004f, 0.3f) * (t < 0.32f ? 1f : MathF.Max(0f, 1f - (t - 0.32f) / 0.17f));
            float x = lp.Process(buzz) * env + 0.8f * MathF.Sin(p3) * Env(t, 0.001f, 0.07f);
            s[i] = MathF.Tanh(1.8f * x);
        }
        return s;
    }

    /// <summary>Wire cutters: a sharp metallic snip, a ringing wire, and the jaws closing.</summary>
    public static float[] Cut()
    {
        var rnd = new SynthRandom(707);
        var s = Seconds(0.26f);
        AddSnap(s, rnd, 0f, 1f, 3200f, new[] { 2870f, 4130f, 6520f, 8900f }, 0.045f);
        AddSnap(s, rnd, 0.032f, 0.45f, 2200f, new[] { 2350f, 3580f }, 0.02f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float vibrato = 1f + 0.01f * MathF.Sin(TwoPi * 31f * t);
            s[i] += 0.18f * MathF.Sin(TwoPi * 410f * vibrato * t) * Env(t, 0.001f, 0.06f);
        }
        return s;
    }

    /// <summary>A plastic key going down and coming back up.</summary>
    public static float[] Press()
    {
        var rnd = new SynthRandom(808);
        var s = Seconds(0.13f);
        var down = Biquad.BandPass(2100f, 1.4f);
        var up = Biquad.BandPass(3200f, 1.6f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rnd.NextSigned();
            phase += TwoPi * (125f + 60f * MathF.Exp(-t / 0.01f)) / Rate;
            float x = 1.6f * down.Process(n) * Env(t, 0.0003f, 0.003f)
                    + 0.55f * MathF.Sin(phase) * Env(t, 0.0008f, 0.022f)
                    + 0.9f * up.Process(n) * Env(t - 0.065f, 0.0003f, 0.0025f);
            s[i] = x;
        }
        return s;
    }

    /// <summary>A toggle switch: a brief scrape, then a hard snap into place.</summary>
    public static float[] Switch()
    {
        var rnd = new SynthRandom(909);
        var s = Seconds(0.14f);
        var scrape = Biquad.BandPass(5200f, 2f);
        var snap = Biquad.HighPass(1500f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rnd.NextSigned();
            float pre = t < 0.012f ? 0.25f * scrape.Process(n) * (t / 0.012f) : 0f;
            float ts = t - 0.012f;
            phase += TwoPi * 215f / Rate;
            float hit = ts < 0 ? 0f
                : snap.Process(n) * Env(ts, 0.0002f, 0.0022f)
                  + 0.3f * MathF.Sin(TwoPi * 1930f * ts) * Env(ts, 0.0003f, 0.014f)
                  + 0.45f * MathF.Sin(phase) * Env(ts, 0.0005f, 0.02f);
            s[i] = pre + hit;
        }
        return s;
    }

    /// <summary>Picking the manual up: a paper-and-cover rustle, then a soft thump in the hands.</summary>
    public static float[] TakeBook()
    {
        var rnd = new SynthRandom(1111);
        var s = Seconds(0.6f);
        AddRustle(s, rnd, 0f, 0.34f, 1400f, 3800f, 0.7f);
        AddThump(s, rnd, 0.3f, 95f, 0.9f);
        return s;
    }

    /// <summary>A page turning: a rising paper swish that ends in a light flap.</summary>
    public static float[] Flip()
    {
        var rnd = new SynthRandom(1212);
        var s = Seconds(0.42f);
        AddRustle(s, rnd, 0f, 0.3f, 900f, 3600f, 1f);
        AddThump(s, rnd, 0.28f, 180f, 0.25f);
        return s;
    }

    // ---- shared pieces ----

    internal static float Wrap(float p) => p - MathF.Floor(p);

    /// <summary>A bell-like tone (two-operator FM) starting at <paramref name="start"/> seconds.</summary>
    internal static void AddBell(float[] s, float start, float hz, float amp, float tau)
    {
        int from = At(start);
        for (int i = from; i < s.Length; i++)
        {
            float t = Time(i - from);
            float index = 1.4f * MathF.Exp(-t / 0.08f) + 0.3f;
            float mod = MathF.Sin(TwoPi * hz * 2f * t) * index;
            s[i] += amp * MathF.Sin(TwoPi * hz * t + mod) * Env(t, 0.002f, tau);
        }
    }

    internal static void AddBlip(float[] s, float start, float hz, float length)
    {
        int from = At(start);
        int to = Math.Min(s.Length, from + At(length));
        for (int i = from; i < to; i++)
        {
            float t = Time(i - from);
            float tone = MathF.Sin(TwoPi * hz * t) + 0.25f * MathF.Sin(3f * TwoPi * hz * t);
            float release = Math.Min(1f, (to - i) / (float)At(0.01f));
            s[i] += 0.6f * tone * Env(t, 0.002f, 0.05f) * release;
        }
    }

    static void AddSnap(float[] s, SynthRandom rnd, float start, float amp, float hpHz, float[] partials, float ring)
    {
        int from = At(start);
        var hp = Biquad.HighPass(hpHz);
        var phases = new float[partials.Length];
        for (int p = 0; p < phases.Length; p++) phases[p] = rnd.NextFloat() * TwoPi;
        for (int i = from; i < s.Length; i++)
        {
            float t = Time(i - from);
            float x = 1.3f * hp.Process(rnd.NextSigned()) * Env(t, 0.0001f, 0.0018f);
            for (int p = 0; p < partials.Length; p++)
                x += 0.22f / (p + 1) * MathF.Sin(TwoPi * partials[p] * t + phases[p]) * Env(t, 0.0002f, ring / (1f + 0.4f * p));
            s[i] += amp * x;
        }
    }

    /// <summary>Paper noise: band-passed, swept upward, with a grainy crackle in its level.</summary>
    internal static void AddRustle(float[] s, SynthRandom rnd, float start, float length, float fromHz, float toHz, float amp)
    {
        int from = At(start);
        int n = At(length);
        var band = new Biquad();
        float grain = 1f;
        for (int k = 0; k < n && from + k < s.Length; k++)
        {
            float u = k / (float)n;
            if (k % 32 == 0) band.SetBandPass(fromHz + (toHz - fromHz) * u * u, 1.1f);
            if (k % 96 == 0) grain = 0.45f + 0.55f * rnd.NextFloat() + (rnd.NextFloat() < 0.06f ? 0.8f : 0f);
            float shape = MathF.Sin(MathF.PI * u) * (0.4f + 0.6f * u);
            s[from + k] += amp * 2.2f * band.Process(rnd.NextSigned()) * shape * grain;
        }
    }

    /// <summary>A soft, low impact: filtered noise and a short falling sine.</summary>
    internal static void AddThump(float[] s, SynthRandom rnd, float start, float hz, float amp)
    {
        int from = At(start);
        var lp = Biquad.LowPass(hz * 3.5f, 0.8f);
        float phase = 0;
        for (int i = from; i < s.Length; i++)
        {
            float t = Time(i - from);
            phase += TwoPi * hz * (1f + 0.6f * MathF.Exp(-t / 0.015f)) / Rate;
            s[i] += amp * (MathF.Sin(phase) * Env(t, 0.002f, 0.05f) + 2.5f * lp.Process(rnd.NextSigned()) * Env(t, 0.001f, 0.03f));
        }
    }
}
