using System.Diagnostics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// Finds the files behind the UI font. The game ships its own faces in content/fonts (a CJK face, then a
/// Latin one for what it lacks); the system's fonts, found through fontconfig, come last and only when a
/// character is in none of them. A face inside a .ttc collection is copied out to a single-face file in the cache folder.
/// </summary>
public static class FontLocator
{
    public const string UiFontResourcePath = "fonts/FZZZHONGJW";
    static readonly string[] Extensions = [".ttf", ".otf", ".ttc"];
    /// <summary>The shipped faces in fallback order; scripts/subset-fonts.py makes them.</summary>
    public static readonly string[] ShippedFaces = ["DroidSansFallback.ttf", "DejaVuSans.ttf"];

    /// <summary>Registers the UI font resource of a world; it resolves once, on first load.</summary>
    public static void RegisterUiFont(World world)
    {
        var contentRoot = world.Resources.ContentRoot;
        var cache = Path.Combine(world.App.DataFolder, "cache", "fonts");
        world.Resources.Register(UiFontResourcePath, () => Resolve("FZZZHONGJW", contentRoot, cache));
    }

    /// <summary>The UI font: a file named after it in content/fonts, else the first shipped face, else a system CJK font.</summary>
    public static Font Resolve(string name, string contentRoot, string cacheFolder)
    {
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(contentRoot, "fonts", name + ext);
            if (File.Exists(file)) return Prepare(name, file, 0, cacheFolder) ?? Fallback(name);
        }
        var shipped = Path.Combine(contentRoot, "fonts", ShippedFaces[0]);
        if (File.Exists(shipped)) return new Font(name, shipped);
        Log.Warning($"[FontLocator] The game's font {shipped} is missing; looking for a system font");
        var found = QueryFontconfig();
        if (found is { } f)
        {
            Log.Info($"[FontLocator] UI font \"{name}\" is not in content/fonts; using the system font {f.File} (face {f.Index})");
            return Prepare(name, f.File, f.Index, cacheFolder) ?? Fallback(name);
        }
        return Fallback(name);
    }

    /// <summary>The shipped faces after the first, for the characters the UI font lacks.</summary>
    public static List<Font> ShippedFallbacks(string contentRoot)
    {
        var fonts = new List<Font>();
        foreach (var face in ShippedFaces.Skip(1))
        {
            var file = Path.Combine(contentRoot, "fonts", face);
            if (File.Exists(file)) fonts.Add(new Font(Path.GetFileNameWithoutExtension(face), file));
            else Log.Warning($"[FontLocator] The game's font {file} is missing; the system's fonts stand in for it");
        }
        return fonts;
    }

    /// <summary>The system's CJK and sans-serif fonts, the last stop for a character no shipped face has.</summary>
    public static List<Font> SystemFallbacks(string cacheFolder)
    {
        var fonts = new List<Font>();
        if (QueryFontconfig() is { } cjk && Prepare("system-cjk", cjk.File, cjk.Index, cacheFolder) is { } c) fonts.Add(c);
        if (ResolveSystemSans(cacheFolder) is { } sans) fonts.Add(sans);
        Log.Info($"[FontLocator] System fallback fonts: {(fonts.Count == 0 ? "none" : string.Join(", ", fonts.Select(f => f.FilePath)))}");
        return fonts;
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

    /// <summary>A plain sans-serif system font, or null.</summary>
    static Font? ResolveSystemSans(string cacheFolder)
    {
        var output = Run("fc-match", "-f", "%{file}\t%{index}\n", "sans-serif:lang=en");
        if (output is null) return null;
        var parts = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Split('\t');
        if (parts is null || parts.Length < 2 || !File.Exists(parts[0])) return null;
        return Prepare("system-sans", parts[0], int.TryParse(parts[1], out var i) ? i : 0, cacheFolder);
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
