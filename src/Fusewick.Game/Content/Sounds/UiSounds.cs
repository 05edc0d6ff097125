using static Fusewick.Content.Sounds.Dsp;

namespace Fusewick.Content.Sounds;

/// <summary>The interface's own sounds: soft, short and never louder than the world.</summary>
internal static class UiSounds
{
    /// <summary>A clean, round click.</summary>
    public static float[] ButtonClick()
    {
        var rnd = new SynthRandom(1313);
        var s = Seconds(0.07f);
        var hp = Biquad.HighPass(4000f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            phase += TwoPi * (900f + 1100f * MathF.Exp(-t / 0.006f)) / Rate;
            s[i] = MathF.Sin(phase) * Env(t, 0.0008f, 0.012f) + 0.35f * hp.Process(rnd.NextSigned()) * Env(t, 0.0001f, 0.0012f);
        }
        return s;
    }

    /// <summary>A faint, high blip as the pointer passes over a button.</summary>
    public static float[] ButtonHover()
    {
        var s = Seconds(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            s[i] = MathF.Sin(TwoPi * 2400f * t) * Env(t, 0.003f, 0.01f);
        }
        return s;
    }

    /// <summary>A quick paper flick ending on a light click: the tutorial's page buttons.</summary>
    public static float[] PageFlipClick()
    {
        var rnd = new SynthRandom(1414);
        var s = Seconds(0.24f);
        WorldSounds.AddRustle(s, rnd, 0f, 0.16f, 2200f, 4800f, 0.9f);
        var click = ButtonClick();
        int at = At(0.15f);
        for (int i = 0; i < click.Length && at + i < s.Length; i++) s[at + i] += 0.35f * click[i];
        return s;
    }

    /// <summary>The tutorial book opening or closing: a swish of pages and the cover landing.</summary>
    public static float[] TutorialBook()
    {
        var rnd = new SynthRandom(1515);
        var s = Seconds(0.5f);
        WorldSounds.AddRustle(s, rnd, 0f, 0.22f, 600f, 2600f, 0.8f);
        WorldSounds.AddThump(s, rnd, 0.2f, 110f, 0.8f);
        WorldSounds.AddRustle(s, rnd, 0.22f, 0.2f, 3000f, 2000f, 0.2f);
        return s;
    }
}
