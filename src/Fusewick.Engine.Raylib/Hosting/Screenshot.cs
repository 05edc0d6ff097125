using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Fusewick.Engine.Raylib;

/// <summary>Writes what has been drawn this frame (before it is shown) as a PNG file.</summary>
public static class Screenshot
{
    public static bool Write(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Anything still batched must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (!Rl.ExportImage(image, full))
                {
                    Log.Error($"[Screenshot] Could not write \"{full}\"");
                    return false;
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
            Log.Info($"[Screenshot] Wrote \"{full}\"");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Screenshot] Could not write \"{path}\": {e.Message}");
            return false;
        }
    }
}
