using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Bench.Replay;

/// <summary>The game's recorded frame against the replay's first frame: pixel by pixel, and side by side in one picture.</summary>
static unsafe class Pictures
{
    /// <summary>How many of the pixels differ at all, and the largest difference of one channel (0-255).</summary>
    public sealed record Comparison(int Width, int Height, long Differing, int Largest)
    {
        public override string ToString() => Differing == 0
            ? $"all {Width}x{Height} pixels equal"
            : $"{Differing} of {(long)Width * Height} pixels differ, by at most {Largest}";
    }

    public static Comparison Compare(string game, string replay, string sideBySide)
    {
        var a = Rl.LoadImage(game);
        var b = Rl.LoadImage(replay);
        Rl.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) return new Comparison(a.Width, a.Height, (long)a.Width * a.Height, 255);
            var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
            var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
            long differing = 0;
            int largest = 0;
            for (int i = 0; i < pa.Length; i += 4)
            {
                int d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
                if (d == 0) continue;
                differing++;
                largest = Math.Max(largest, d);
            }
            WriteSideBySide(a, b, sideBySide);
            return new Comparison(a.Width, a.Height, differing, largest);
        }
        finally
        {
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
    }

    // Half size, the game on the left, the replay on the right.
    static void WriteSideBySide(Image a, Image b, string path)
    {
        const int gap = 8;
        var both = Rl.GenImageColor(a.Width * 2 + gap, a.Height, Color.White);
        Rl.ImageDraw(ref both, a, new Rectangle(0, 0, a.Width, a.Height), new Rectangle(0, 0, a.Width, a.Height), Color.White);
        Rl.ImageDraw(ref both, b, new Rectangle(0, 0, b.Width, b.Height), new Rectangle(a.Width + gap, 0, b.Width, b.Height), Color.White);
        Rl.ImageResize(ref both, both.Width / 2, both.Height / 2);
        Rl.ExportImage(both, path);
        Rl.UnloadImage(both);
    }
}
