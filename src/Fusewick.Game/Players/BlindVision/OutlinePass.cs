/*
 * Draws the Blind player's outlines over a camera's picture, then the white overlay. ShouldRun
 * decides per camera and, through the feature, hands over the blit material that Record needs. On
 * one device Record first renders two mask textures, publishes them to the shader and limits the
 * blit to the area they cover; with several devices it blits without masks. Helper materials are
 * made on first use and kept in the pass.
 */
using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// Draws what the Blind player can make out in the dark: the silhouette mask
/// (<see cref="RenderingLayers.SilhouetteLayers"/>) and the detail mask (renderers with
/// <see cref="RenderingLayers.Detail"/>) feed the outline blit, then the renderers with
/// <see cref="RenderingLayers.WhiteOverlay"/> are drawn pure white on top.
/// </summary>
public sealed class OutlinePass : CustomRenderPass, IBlindVisionPass
{
    public const string PassName = "Blindness Outline Pass";
    /// <summary>
    /// All bits set, so every layer passes and the rendering layer alone picks the detail
    /// renderers.
    /// </summary>
    public const int BlindDetailLayerMask = -1;
    public const string OverlayMaterialName = "Blind White Overlay Runtime";
    public const string DetailDepthMaterialName = "Blind Detail Depth Runtime";

    /// <summary>The shader passes the masks draw with; the engine has a single pass per shader, kept for the record.</summary>
    [ProcessWide("a constant table")]
    public static readonly IReadOnlyList<string> ShaderTagIds = ["Forward", "ForwardOnly", "DefaultUnlit"];

    readonly OutlineRF? feature;
    Material? blitMaterial;
    Material? overlayMaterial;
    Material? silhouetteMaterial;
    Material? detailDepthMaterial;
    /// <summary>
    /// Each flag records that making was tried, not that it worked: after a missing shader the
    /// material stays null and is not looked up again.
    /// </summary>
    bool overlayMade, silhouetteMade, detailDepthMade;

    public OutlinePass(OutlineRF? feature = null) : base(PassName) => this.feature = feature;

    public Material? BlitMaterial => blitMaterial;

    public void Setup(Material? material) => blitMaterial = material;

    /// <summary>
    /// The feature runs the same camera test and calls Setup when it passes. Without a feature the
    /// caller must call Setup itself, or Record returns at once.
    /// </summary>
    public override bool ShouldRun(Camera camera) => feature is null ? ShouldRenderForCamera(camera) : feature.AddRenderPasses(camera);

    /// <summary>On one device, only the Blind player's camera while the Blind role is played; with several, every camera.</summary>
    public static bool ShouldRenderForCamera(Camera? camera)
    {
        if (!SinglePlayerMode.Enabled) return true;
        if (camera == null || SinglePlayerMode.GetCurrentRole() != PlayerRole.Blind) return false;
        var active = SinglePlayerMode.ActivePlayer;
        if (active != null && active!.Camera == camera) return true;
        // A camera that is not the active player's own can still qualify through the
        // PlayerController above it. With no live active player the current role falls back to the
        // last one set, so only the owner's role can match here.
        var owner = camera!.GetComponentInParent<PlayerController>(includeInactive: true);
        if (owner != null && active != null && ReferenceEquals(owner, active)) return true;
        return owner != null && owner!.PlayerRole == PlayerRole.Blind;
    }

    public override void Record(RenderPassContext context)
    {
        if (blitMaterial == null) return;
        bool singleDevice = SinglePlayerMode.Enabled;
        var volume = BlindnessVolume.Current;
        bool hasVolume = volume is not null && volume.IsActive();
        // On one device the outline is drawn even without an active volume, with thickness 1 and
        // white; with several, the volume is required.
        if (!singleDevice && !hasVolume) return;

        float thickness = hasVolume ? volume!.outlineThickness.Value : 1f;
        var color = hasVolume ? volume!.outlineColor.Value : Color.White;
        // The shader declares thickness and colour under two names each, so both are kept equal.
        blitMaterial.SetFloat(GameShaderNames.OutlineThickness, thickness);
        blitMaterial.SetFloat("_Outline_Thickness", thickness);
        blitMaterial.SetColor(GameShaderNames.OutlineColor, color);
        blitMaterial.SetColor("_Outline_Color", color);

        RenderTexture? silhouette = null, detail = null;
        Rect? area = null;
        if (singleDevice)
        {
            silhouette = RenderMask(context, GameShaderNames.BlindSilhouetteMask, RenderTextureFormat.Default,
                RenderingLayers.SilhouetteLayers, uint.MaxValue, SilhouetteMaterial());
            context.SetGlobalTexture(GameShaderNames.SilhouetteMask, silhouette);
            blitMaterial.SetFloat(GameShaderNames.UseSilhouetteMask, 1f);
            detail = RenderMask(context, GameShaderNames.BlindDetailMaskTexture, RenderTextureFormat.RFloat,
                BlindDetailLayerMask, RenderingLayers.Detail, DetailDepthMaterial());
            context.SetGlobalTexture(GameShaderNames.BlindDetailMask, detail);
            blitMaterial.SetFloat(GameShaderNames.UseBlindDetailMask, 1f);
            // RenderMask leaves its texture as the target, so this must come before the blits.
            context.SetTarget(null);
            // Edges show only where a mask was drawn, out to the shader's farthest tap: the rest of
            // the picture is copied as it stands instead of running the outline on every pixel.
            float reach = MathF.Ceiling(MathF.Max(thickness, 0.5f)) + 2f;
            // Thickness 1.5 gives a reach of 2 + 2 = 4; anything up to 0.5 counts as 0.5 and gives
            // 1 + 2 = 3.
            area = Union(context.ScreenArea(RenderingLayers.SilhouetteLayers, uint.MaxValue, reach),
                context.ScreenArea(BlindDetailLayerMask, RenderingLayers.Detail, reach));
        }
        else
        {
            blitMaterial.SetFloat(GameShaderNames.UseSilhouetteMask, 0f);
            blitMaterial.SetFloat(GameShaderNames.UseBlindDetailMask, 0f);
        }

        // Null means no masks were made, so the whole picture is blitted. An empty rectangle is
        // not null and still takes the first branch.
        if (area is { } part) context.Blit(blitMaterial, part);
        else context.Blit(blitMaterial);
        // Drawn after the blit so the outline does not cover the white.
        if (OverlayMaterial() is { } overlay)
            context.DrawRenderers(~0, RenderingLayers.WhiteOverlay, overlay);

        // The blit reads both masks through the globals, so they are released only after the
        // drawing is done.
        if (detail is not null) context.ReleaseTemporary(detail);
        if (silhouette is not null) context.ReleaseTemporary(silhouette);
    }

    static Rect Union(Rect a, Rect b)
    {
        // An empty rectangle is left out, since its corners would stretch the result: an empty one
        // at 0,0 joined with 100 to 200 would give 0 to 200.
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        return Rect.MinMaxRect(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
    }

    static RenderTexture RenderMask(RenderPassContext context, string name, RenderTextureFormat format, int layerMask, uint renderingLayerMask, Material? material)
    {
        var texture = context.GetTemporary(name, format, FilterMode.Point);
        context.SetTarget(texture);
        // Without a material the mask stays plain black. The caller owns the returned texture and
        // must release it.
        context.Clear(Color.Black, depth: true);
        if (material != null) context.DrawRenderers(layerMask, renderingLayerMask, material);
        return texture;
    }

    Material? OverlayMaterial()
    {
        if (overlayMade) return overlayMaterial;
        overlayMade = true;
        var shader = BlindVisionShaders.Find(BlindVisionShaders.WhiteOverlay) ?? BlindVisionShaders.Unlit;
        if (shader is null) return null;
        overlayMaterial = new Material(shader) { Name = OverlayMaterialName, RenderQueue = 5000 };
        BlindVisionShaders.SetWhite(overlayMaterial);
        // The fallback unlit shader may not declare these, so each is checked before it is set.
        if (shader.HasProperty(ShaderNames.ZWrite)) overlayMaterial.SetFloat(ShaderNames.ZWrite, 0f);
        if (shader.HasProperty(ShaderNames.Cull)) overlayMaterial.SetFloat(ShaderNames.Cull, 0f);
        return overlayMaterial;
    }

    /// <summary>The scene's hand material when there is one, else one made once from the hand shader.</summary>
    Material? SilhouetteMaterial()
    {
        // Looked up on each call, ahead of the cached material, so a hand material that appears
        // later takes over.
        var blindeds = EngineObject.FindObjectOfType<Blindeds>(includeInactive: true);
        if (blindeds != null && blindeds!.HandBlindedMaterial != null) return blindeds.HandBlindedMaterial;
        if (silhouetteMade) return silhouetteMaterial;
        silhouetteMade = true;
        var shader = BlindVisionShaders.Find(BlindVisionShaders.BlindableHand) ?? BlindVisionShaders.Unlit;
        if (shader is null) return null;
        silhouetteMaterial = new Material(shader);
        BlindVisionShaders.SetWhite(silhouetteMaterial);
        return silhouetteMaterial;
    }

    Material? DetailDepthMaterial()
    {
        if (!detailDepthMade)
        {
            detailDepthMade = true;
            if (BlindVisionShaders.Find(BlindVisionShaders.DetailDepth) is { } shader)
                detailDepthMaterial = new Material(shader) { Name = DetailDepthMaterialName };
        }
        // Without the depth shader the detail mask is drawn with the silhouette material instead.
        return detailDepthMaterial ?? SilhouetteMaterial();
    }
}
