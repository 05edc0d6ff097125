/*
 * Checks which flag picture a locale code leads to, both on a manifest and through the library,
 * which finds its manifest in Resources. The sample manifest mixes good entries with a duplicate,
 * a blank code and a missing picture, and the textures are told apart by name.
 */
using Fusewick.Engine;
using Fusewick.UI;

namespace Fusewick.Game.Tests.UI;

public class LanguageFlagLibraryTests
{
    static readonly Texture2D English = new(1, 1, "en flag");
    static readonly Texture2D FrenchOld = new(1, 1, "old fr flag");
    static readonly Texture2D French = new(1, 1, "fr flag");

    /// <summary>
    /// Order matters here: "fr" comes first with the old picture and again at the end with the new
    /// one, so the result shows which entry wins. Leaving out English takes away the fallback.
    /// </summary>
    static LanguageFlagManifest Manifest(bool withEnglish = true)
    {
        var entries = new List<LanguageFlagManifest.Entry>
        {
            new() { localeCode = "fr", flag = FrenchOld },
            new() { localeCode = "", flag = FrenchOld },
            new() { localeCode = "de", flag = null },
            new() { localeCode = "fr", flag = French },
        };
        if (withEnglish) entries.Add(new() { localeCode = "en", flag = English });
        return new LanguageFlagManifest { entries = entries.ToArray() };
    }

    [Theory]
    [InlineData("fr", "fr flag")]   // a later entry of the same code wins
    [InlineData("de", "en flag")]   // an entry without a picture is skipped
    [InlineData("ja", "en flag")]   // unknown code: English
    [InlineData("", "en flag")]
    [InlineData(null, "en flag")]
    public void A_locale_gets_its_own_flag_or_the_English_one(string? code, string expected)
    {
        using var host = new HeadlessHost();
        Resources.Register(LanguageFlagLibrary.ManifestResourcePath, () => Manifest());
        Assert.Equal(expected, LanguageFlagLibrary.GetFlag(code)?.Name);
        // Asks a manifest directly as well, so the rule is shown to hold without the library and
        // Resources.
        Assert.Equal(expected, Manifest().GetFlag(code)?.Name);
    }

    [Fact]
    public void Without_a_manifest_or_an_English_flag_there_is_no_flag()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Null(LanguageFlagLibrary.GetFlag("fr"));
        }
        using (var host = new HeadlessHost())
        {
            Resources.Register(LanguageFlagLibrary.ManifestResourcePath, () => Manifest(withEnglish: false));
            Assert.Null(LanguageFlagLibrary.GetFlag("ja"));
            // Without English only the fallback is lost; a code with its own picture still gets
            // it.
            Assert.Equal("fr flag", LanguageFlagLibrary.GetFlag("fr")?.Name);
        }
    }
}
