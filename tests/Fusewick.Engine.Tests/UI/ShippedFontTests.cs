/*
 * Compares the characters found in the repository's content and sources with those the shipped
 * font files map, and checks the order in which faces are consulted for a glyph. FindRoot locates
 * the checkout and ShownCodepoints scans it, so the first test reads real files from disk and can
 * fail after a text edit alone. The second test builds a measurer from the primary face, the
 * shipped fallbacks and a counting callback that stands for the system's fonts.
 */
using System.Text;
using Fusewick.Engine.Raylib.Text;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

/// <summary>The fonts in content/fonts: they must show every character the game can put on screen.</summary>
public class ShippedFontTests
{
    static readonly string Root = FindRoot();
    static string Fonts => Path.Combine(Root, "content", "fonts");

    /// <summary>
    /// Climbs from the test binaries' folder until a directory holds the solution file, so it works
    /// from any build output depth inside the checkout. Outside one it throws, and as it fills a
    /// static field, the tests of this class then fail.
    /// </summary>
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fusewick.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>The same sources scripts/subset-fonts.py reads: the content's text files and the C# sources.</summary>
    static SortedSet<int> ShownCodepoints()
    {
        var suffixes = new[] { ".cs", ".vellum", ".vss", ".json", ".txt", ".tsv" };
        // Tables of characters, not texts the game shows.
        var notShown = new[] { "src/Fusewick.Engine/UI/Text/LineBreaking.cs" };
        // The second argument is a count: 0x7F - 0x20 = 95 characters, from the space to 0x7E.
        // They are required whether or not a scanned file has them, so the scan below only adds
        // values above 0x7E.
        var result = new SortedSet<int>(Enumerable.Range(0x20, 0x7F - 0x20));
        foreach (var folder in new[] { "content", "src" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, folder), "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');
                var parts = relative.Split('/');
                if (!suffixes.Contains(Path.GetExtension(file)) || parts.Contains("bin") || parts.Contains("obj") || parts.Contains("fonts") || notShown.Contains(relative)) continue;
                // Walking by rune keeps a surrogate pair as one code point. Controls, format
                // characters and line or paragraph separators are left out, so no face has to map
                // them.
                foreach (var r in File.ReadAllText(file).EnumerateRunes())
                    if (r.Value > 0x7E && !Rune.IsControl(r) && Rune.GetUnicodeCategory(r) is not (System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator))
                        result.Add(r.Value);
            }
        return result;
    }

    [Fact]
    public void The_shipped_faces_together_cover_every_character_the_game_shows_each_with_its_licence()
    {
        // The union over the faces is what counts; a single face may lack characters as long as
        // another has them.
        var covered = new HashSet<int>();
        foreach (var face in FontLocator.ShippedFaces)
        {
            var file = Path.Combine(Fonts, face);
            covered.UnionWith(OpenTypeFile.MappedCodepoints(File.ReadAllBytes(file)));
            Assert.True(File.Exists(Path.ChangeExtension(file, ".LICENSE.txt")), $"{face} has no licence beside it");
        }
        var missing = ShownCodepoints().Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToArray();
        Assert.True(missing.Length == 0, "run scripts/subset-fonts.py; the shipped fonts lack " + string.Join(", ", missing));
    }

    [Fact]
    public void Digits_come_from_the_latin_face_and_the_system_is_asked_only_for_what_no_shipped_face_has()
    {
        var primary = FontLocator.Resolve("FZZZHONGJW", Path.Combine(Root, "content"), Path.Combine(Path.GetTempPath(), "unused"));
        Assert.Equal(Path.Combine(Fonts, FontLocator.ShippedFaces[0]), primary.FilePath);
        int asked = 0;
        using var text = new RaylibTextMeasurer(primary, FontLocator.ShippedFallbacks(Path.Combine(Root, "content")), () =>
        {
            asked++;
            return [];
        });
        var atlas = text.AtlasFor(null);
        // The primary face has no "1" of its own, so its success in the chain below shows that a
        // shipped fallback supplies the digit.
        Assert.False(atlas.Covers('1'));
        foreach (var r in "关卡 1：准备就绪！".EnumerateRunes()) Assert.True(atlas.CoversInChain(r.Value), r.ToString());
        Assert.Equal(0, asked);

        Assert.False(atlas.CoversInChain(0x1F600));
        // A second missing character must not call the callback again: the empty answer to the
        // first is kept, so the count stays at 1.
        Assert.False(atlas.CoversInChain(0x1F601));
        Assert.Equal(1, asked);
    }
}
