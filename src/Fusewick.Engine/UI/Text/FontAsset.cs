/*
 * Holds the settings for rasterizing one font into atlases. CreateFontAsset checks the arguments
 * and is the only way to get an instance, as the constructor is private; it rasterizes nothing
 * itself. Apart from the multi-atlas flag, the settings declared here are fixed once the asset
 * exists.
 */
namespace Fusewick.Engine.UI;

public enum GlyphRenderMode { Bitmap, Sdf }
public enum AtlasPopulationMode { Static, Dynamic }

/// <summary>
/// A run-time font asset: how glyphs of a font are rasterized into atlases.
/// The atlas starts empty and is filled with the glyphs text actually shows.
/// </summary>
public sealed class FontAsset : EngineObject
{
    FontAsset(Font font) => SourceFont = font;

    public Font SourceFont { get; }
    /// <summary>
    /// The starting values here and below don't survive creation: CreateFontAsset sets each of them
    /// from its arguments.
    /// </summary>
    public int SamplingPointSize { get; private init; } = 90;
    public int AtlasPadding { get; private init; } = 9;
    public GlyphRenderMode RenderMode { get; private init; } = GlyphRenderMode.Sdf;
    public int AtlasWidth { get; private init; } = 2048;
    public int AtlasHeight { get; private init; } = 2048;
    public AtlasPopulationMode PopulationMode { get; private init; } = AtlasPopulationMode.Dynamic;
    public bool IsMultiAtlasTexturesEnabled { get; set; }

    public static FontAsset CreateFontAsset(Font font, int samplingPointSize, int atlasPadding, GlyphRenderMode renderMode,
        int atlasWidth, int atlasHeight, AtlasPopulationMode populationMode = AtlasPopulationMode.Dynamic, bool enableMultiAtlasSupport = true)
    {
        ArgumentNullException.ThrowIfNull(font);
        // Checked only at creation; the asset keeps its reference if the font is destroyed later.
        if (font.IsDestroyed) throw new ArgumentException("The font was destroyed", nameof(font));
        // Accepts 1 to 512; the padding below may be 0 to 64 and each atlas side 64 to 8192, ends
        // included.
        if (samplingPointSize <= 0 || samplingPointSize > 512) throw new ArgumentOutOfRangeException(nameof(samplingPointSize));
        if (atlasPadding < 0 || atlasPadding > 64) throw new ArgumentOutOfRangeException(nameof(atlasPadding));
        if (atlasWidth < 64 || atlasHeight < 64 || atlasWidth > 8192 || atlasHeight > 8192) throw new ArgumentOutOfRangeException(nameof(atlasWidth));
        return new FontAsset(font)
        {
            Name = font.Name,
            SamplingPointSize = samplingPointSize,
            AtlasPadding = atlasPadding,
            RenderMode = renderMode,
            AtlasWidth = atlasWidth,
            AtlasHeight = atlasHeight,
            PopulationMode = populationMode,
            IsMultiAtlasTexturesEnabled = enableMultiAtlasSupport,
        };
    }
}
