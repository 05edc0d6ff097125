using System.Diagnostics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// Finds the file behind the UI font: a file under content/fonts with the font's name, else a system
/// font that covers Chinese found through fontconfig, else none (the backend's built-in font, with one warning).
/// A face inside a .ttc collection is copied out to a single-face file in the cache folder.
/// </summary>
public static class FontLocator
{
    public const string UiFontResourcePath = "fonts/FZZZHONGJW";
    static readonly string[] Extensions = [".ttf", ".otf", ".ttc"];

    /// <summary>Registers the UI font resource of a world; it resolves once, on first load.</summary>
    public static void RegisterUiFont(World world)
    {
        var contentRoot = world.Resources.ContentRoot;
        var cache = Path.Combine(world.App.DataFolder, "cache", "fonts");
        world.Resources.Register(UiFontResourcePath, () => Resolve("FZZZHONGJW", contentRoot, cache));
    }

    public static Font Resolve(string name, string contentRoot, string cacheFolder)
    {
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(contentRoot, "fonts", name + ext);
            if (File.Exists(file)) return Prepare(name, file, 0, cacheFolder) ?? Fallback(name);
        }
        var found = QueryFontconfig();
        if (found is { } f)
        {
            Log.Info($"[FontLocator] UI font \"{name}\" is not in content/fonts; using the system font {f.File} (face {f.Index})");
            return Prepare(name, f.File, f.Index, cacheFolder) ?? Fallback(name);
        }
        return Fallback(name);
    }

    static Font Fallback(string name)
    {
        Log.Warning($"[FontLocator] No font that can show Chinese was found for \"{name}\" (content/fonts or fontconfig); text uses the built-in font and Chinese shows as boxes");
        return new Font(name);
    }

    static Font? Prepare(string name, string file, int index, string cacheFolder)
    {
        try
        {
            if (!file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otc", StringComparison.OrdinalIgnoreCase))
                return new Font(name, file);
            var target = Path.Combine(cacheFolder, $"{Path.GetFileNameWithoutExtension(file)}-{index}.ttf");
            var source = new FileInfo(file);
            if (!File.Exists(target) || File.GetLastWriteTimeUtc(target) < source.LastWriteTimeUtc)
            {
                Directory.CreateDirectory(cacheFolder);
                var face = OpenTypeFile.ExtractFace(File.ReadAllBytes(file), index);
                var temp = target + ".tmp";
                File.WriteAllBytes(temp, face);
                File.Move(temp, target, overwrite: true);
            }
            return new Font(name, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"[FontLocator] Could not use the font file {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>A plain sans-serif system font for the codepoints the UI font lacks (Latin, symbols), or null.</summary>
    public static Font? ResolveFallback(string cacheFolder)
    {
        var output = Run("fc-match", "-f", "%{file}\t%{index}\n", "sans-serif:lang=en");
        if (output is null) return null;
        var parts = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Split('\t');
        if (parts is null || parts.Length < 2 || !File.Exists(parts[0])) return null;
        return Prepare("fallback", parts[0], int.TryParse(parts[1], out var i) ? i : 0, cacheFolder);
    }

    /// <summary>fontconfig's best font for simplified Chinese, when it really covers Chinese.</summary>
    static (string File, int Index)? QueryFontconfig()
    {
        // TrueType outlines first: the rasterizer draws some CFF punctuation (，（）！) of the CJK collections wrongly.
        var trueType = Run("fc-list", ":lang=zh:fontformat=TrueType", "-f", "%{file}\t%{index}\n");
        if (trueType is not null)
            foreach (var line in trueType.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal))
            {
                var parts = line.Split('\t');
                if (parts.Length >= 2 && File.Exists(parts[0])) return (parts[0], int.TryParse(parts[1], out var i) ? i : 0);
            }
        foreach (var pattern in new[] { "sans-serif:lang=zh-cn", ":lang=zh-cn", ":lang=zh" })
        {
            var output = Run("fc-match", "-f", "%{file}\t%{index}\t%{lang}\n", pattern);
            if (output is null) return null;
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('\t');
                if (parts.Length < 3 || !File.Exists(parts[0])) continue;
                if (!parts[2].Split('|').Any(l => l.StartsWith("zh", StringComparison.Ordinal))) continue;
                return (parts[0], int.TryParse(parts[1], out var i) ? i : 0);
            }
        }
        var list = Run("fc-list", ":lang=zh", "-f", "%{file}\t%{index}\n");
        if (list is null) return null;
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal))
        {
            var parts = line.Split('\t');
            if (parts.Length >= 2 && File.Exists(parts[0])) return (parts[0], int.TryParse(parts[1], out var i) ? i : 0);
        }
        return null;
    }

    static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
