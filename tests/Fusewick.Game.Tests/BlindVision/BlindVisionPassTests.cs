/*
 * Checks the two camera passes of the Blind vision, bubble and outline, by reading the commands
 * they record instead of comparing pixels. A typical test makes a player, makes it the active one,
 * adds a volume, records the camera and then examines the command list by pass name. The outline
 * list is read by position, so its order is part of what is tested. A second class runs the
 * outline pass where only some of the shaders exist.
 */
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

public sealed class BlindVisionPassTests : IDisposable
{
    readonly BlindVisionWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Tells whose camera is recorded; NoPlayer stands for a scene camera that has no player above
    /// it.
    /// </summary>
    public enum CameraOwner { BlindPlayer, DeafPlayer, NoPlayer }

    [Theory]
    [InlineData(PlayerRole.Blind, CameraOwner.BlindPlayer, true)]
    [InlineData(PlayerRole.Blind, CameraOwner.DeafPlayer, false)]
    [InlineData(PlayerRole.Blind, CameraOwner.NoPlayer, false)]
    [InlineData(PlayerRole.Deaf, CameraOwner.BlindPlayer, false)]
    [InlineData(PlayerRole.Deaf, CameraOwner.DeafPlayer, false)]
    [InlineData(PlayerRole.Mute, CameraOwner.BlindPlayer, false)]
    [InlineData(PlayerRole.None, CameraOwner.BlindPlayer, false)]
    public void Only_the_Blind_players_camera_sees_the_vision_while_the_Blind_role_is_played(PlayerRole active, CameraOwner owner, bool expected)
    {
        // All three players and the scene camera exist in every case, so the filter has to pick
        // the right camera among several.
        var blind = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        var deaf = BlindVisionWorld.MakePlayer(PlayerRole.Deaf);
        var mute = BlindVisionWorld.MakePlayer(PlayerRole.Mute);
        var scene = new GameObject("Mission Camera").AddComponent<Camera>();
        BlindVisionWorld.MakeVolume();
        // PlayerRole.None falls to the default and leaves no active player.
        SinglePlayerMode.SetActivePlayer(active switch
        {
            PlayerRole.Blind => blind.Player,
            PlayerRole.Deaf => deaf.Player,
            PlayerRole.Mute => mute.Player,
            _ => null,
        });
        var camera = owner switch
        {
            CameraOwner.BlindPlayer => blind.Camera,
            CameraOwner.DeafPlayer => deaf.Camera,
            _ => scene,
        };

        Assert.Equal(expected, OutlinePass.ShouldRenderForCamera(camera));
        // A missing name means the pass was not recorded for the camera, whereas an empty list
        // means it was recorded and drew nothing.
        var recorded = BlindVisionWorld.Record(camera);
        // Neither pass draws for a camera the filter refuses, even with the volume component on.
        Assert.Equal(expected, recorded.ContainsKey(OutlinePass.PassName));
        Assert.Equal(expected, recorded.ContainsKey(BubblePass.PassName));
    }

    [Fact]
    public void No_camera_passes_the_filter()
    {
        // The Blind role is active, so the missing camera is the only ground for refusal.
        SinglePlayerMode.SetActivePlayer(BlindVisionWorld.MakePlayer(PlayerRole.Blind).Player);
        Assert.False(OutlinePass.ShouldRenderForCamera(null));
    }

    [Fact]
    public void The_outline_pass_draws_both_masks_then_the_outline_then_the_white_overlay_and_releases_the_masks()
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        BlindVisionWorld.MakeVolume();

        var c = BlindVisionWorld.Record(camera)[OutlinePass.PassName];

        // The positions used below follow from this order: 0 to 3 make the silhouette mask, 4 to 7
        // the detail mask, 8 to 10 draw on the camera's picture, and 11 and 12 release the masks.
        Assert.Equal(new[]
        {
            RenderCommandKind.SetTarget, RenderCommandKind.Clear, RenderCommandKind.DrawRenderers, RenderCommandKind.SetGlobalTexture,
            RenderCommandKind.SetTarget, RenderCommandKind.Clear, RenderCommandKind.DrawRenderers, RenderCommandKind.SetGlobalTexture,
            RenderCommandKind.SetTarget, RenderCommandKind.Blit, RenderCommandKind.DrawRenderers,
            RenderCommandKind.ReleaseTemporary, RenderCommandKind.ReleaseTemporary,
        }, c.Select(k => k.Kind));

        var silhouette = c[0].Texture!;
        Assert.Equal(("_BlindSilhouetteMask", RenderTextureFormat.Default, FilterMode.Point), (silhouette.Name, silhouette.Format, silhouette.FilterMode));
        Assert.Equal((camera.PixelWidth, camera.PixelHeight, 24), (silhouette.Width, silhouette.Height, silhouette.DepthBits));
        Assert.Equal((Color.Black, true), (c[1].ClearColor, c[1].ClearDepth));
        // 384 is 128 + 256, so only layers 7 and 8 are drawn, whatever their rendering layers.
        Assert.Equal((384, uint.MaxValue), (c[2].LayerMask, c[2].RenderingLayerMask));
        Assert.Equal(BlindVisionShaders.BlindableHand, c[2].Material!.Shader.Name);
        // The texture is published to shaders under a global name that differs from its own name.
        Assert.Equal(("_SilhouetteMask", silhouette), (c[3].Name, c[3].Texture));

        var detail = c[4].Texture!;
        Assert.Equal(("_BlindDetailMaskTexture", RenderTextureFormat.RFloat), (detail.Name, detail.Format));
        Assert.Equal((Color.Black, true), (c[5].ClearColor, c[5].ClearDepth));
        // Here the filter is the other way round: -1 has every bit set and admits all layers,
        // while 512 keeps only renderers with rendering layer bit 9.
        Assert.Equal((-1, 512u), (c[6].LayerMask, c[6].RenderingLayerMask));
        Assert.Equal(OutlinePass.DetailDepthMaterialName, c[6].Material!.Name);
        Assert.Equal(("_BlindDetailMask", detail), (c[7].Name, c[7].Texture));

        // A null target is the camera's own picture, so the outline goes there and not into a
        // mask.
        Assert.Null(c[8].Texture);
        Assert.Same(world.Pipeline.Outline.material, c[9].Material);
        Assert.Null(c[9].Texture);
        // Again all layers pass, and only rendering layer bit 8, which is 256, selects what turns
        // white.
        Assert.Equal((-1, 256u), (c[10].LayerMask, c[10].RenderingLayerMask));
        var overlay = c[10].Material!;
        Assert.Equal((OutlinePass.OverlayMaterialName, 5000), (overlay.Name, overlay.RenderQueue));
        // Zero for _ZWrite and _Cull turns depth writing and culling off, as RenderState reads
        // these switches.
        Assert.Equal((Color.White, 0f, 0f), (overlay.GetColor("_BaseColor"), overlay.GetFloat("_ZWrite"), overlay.GetFloat("_Cull")));
        // The range takes in every queue from 0 up, so opaque and transparent renderers are both
        // covered.
        Assert.Equal((0, int.MaxValue), (c[10].MinQueue, c[10].MaxQueue));
        // The masks are released in the reverse of the order they were made in.
        Assert.Equal(new[] { detail, silhouette }, c.Skip(11).Select(k => k.Texture));
    }

    [Fact]
    public void The_outline_material_takes_the_volumes_thickness_and_colour_under_both_names_and_turns_both_masks_on()
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        var volume = BlindVisionWorld.MakeVolume();
        // This is the object the pass draws with. Its values are set during recording, so they
        // must be read after Record.
        var material = world.Pipeline.Outline.material!;

        BlindVisionWorld.Record(camera);
        Assert.Equal((2.5f, 2.5f), (material.GetFloat("_OutlineThickness"), material.GetFloat("_Outline_Thickness")));
        Assert.Equal((volume.outlineColor.Value, volume.outlineColor.Value), (material.GetColor("_OutlineColor"), material.GetColor("_Outline_Color")));
        Assert.Equal((1f, 1f), (material.GetFloat("_UseSilhouetteMask"), material.GetFloat("_UseBlindDetailMask")));

        // On the one device the outline runs on without the component, thin and white.
        volume.Active = false;
        Assert.True(BlindVisionWorld.Record(camera).ContainsKey(OutlinePass.PassName));
        Assert.Equal((1f, 1f), (material.GetFloat("_OutlineThickness"), material.GetFloat("_Outline_Thickness")));
        Assert.Equal((Color.White, Color.White), (material.GetColor("_OutlineColor"), material.GetColor("_Outline_Color")));
    }

    [Theory]
    [InlineData(2f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(2f, false, false)]
    public void The_bubble_blits_the_volumes_values_only_with_an_active_component_and_a_power(float power, bool active, bool blits)
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        BlindVisionWorld.MakeVolume(power, active);

        var recorded = BlindVisionWorld.Record(camera);

        // The lookup throws if the name is missing, so it also shows that the bubble pass is
        // recorded even when it draws nothing.
        var bubble = recorded[BubblePass.PassName];
        var onPicture = PictureBlits(bubble);
        Assert.Equal(blits ? 1 : 0, onPicture.Length);
        // When the bubble is off there must be no command at all, not even work on a texture of
        // its own.
        if (!blits) Assert.Empty(bubble);
        // A zero power turns the bubble off while the outline still runs.
        Assert.Contains(recorded[OutlinePass.PassName], c => c.Kind == RenderCommandKind.Blit);
        if (!blits) return;
        var material = onPicture[0].Material!;
        Assert.Same(world.Pipeline.Bubble.material, material);
        // The remap limits 0.4 and 0.9 are the ones MakeVolume sets.
        Assert.Equal((power, 0.4f, 0.9f), (material.GetFloat("_Power"), material.GetFloat("_RemapMin"), material.GetFloat("_RemapMax")));
    }

    [Fact]
    public void The_bubble_needs_a_volume_in_the_scene()
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        Assert.Empty(BlindVisionWorld.Record(camera)[BubblePass.PassName]);
    }

    [Fact]
    public void Without_blit_materials_on_the_features_neither_pass_draws()
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        BlindVisionWorld.MakeVolume();
        // The materials are removed after installing, so both passes are still in the pipeline and
        // recorded, but with empty lists.
        world.Pipeline.Bubble.material = null;
        world.Pipeline.Outline.material = null;

        var recorded = BlindVisionWorld.Record(camera);
        Assert.Empty(recorded[BubblePass.PassName]);
        Assert.Empty(recorded[OutlinePass.PassName]);
    }

    [Fact]
    public void The_scenes_hand_material_draws_the_silhouette_mask()
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        var blindeds = new GameObject("Blindeds").AddComponent<Blindeds>();
        blindeds.HandBlindedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Name = "Hand" };
        // The object is inactive, so the pass must find the hand material without relying on
        // active objects only.
        blindeds.GameObject.SetActive(false);

        var c = BlindVisionWorld.Record(camera)[OutlinePass.PassName];
        Assert.Same(blindeds.HandBlindedMaterial, c[2].Material);
    }

    [Fact]
    public void Installing_twice_adds_each_pass_once_bubble_first()
    {
        // The BlindVisionWorld constructor has already installed the pipeline once, so this is the
        // second time.
        BlindVisionPipeline.Install(world.Host.World);
        Assert.Equal(new[] { BubblePass.PassName, OutlinePass.PassName }, RenderPipeline.Current.Passes.Select(p => p.Name));
        Assert.All(RenderPipeline.Current.Passes, p => Assert.Equal(RenderPassEvent.AfterPostProcessing, p.InjectionPoint));
    }

    /// <summary>The blits that replace the camera's picture (the others draw into a pass's own texture).</summary>
    internal static RenderCommand[] PictureBlits(IReadOnlyList<RenderCommand> commands) =>
        commands.Where(c => c.Kind == RenderCommandKind.Blit && c.Texture is null).ToArray();

    /// <summary>
    /// The first circle lies in the middle; the others cross an edge. The circle reaches 0.162 of
    /// the height from its centre, so 0.97 passes the top and 0.1 the bottom, and the area has to
    /// be cut to the picture.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.02f, 0.97f)]
    [InlineData(0.9f, 0.1f)]
    public void The_bubble_draws_its_exact_part_over_a_square_holding_the_circle_out_to_full_darkness(float x, float y)
    {
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);
        var volume = BlindVisionWorld.MakeVolume();
        // The globals are set directly, which allows any circle without a camera projection.
        Shader.SetGlobalFloat("_BlindFocusActive", 1f);
        Shader.SetGlobalFloat("_MaskScreenRadius", 0.18f);
        Shader.SetGlobalVector("_MaskScreenPosition", new System.Numerics.Vector4(x, y, 0f, 0f));

        var bubble = BlindVisionWorld.Record(camera)[BubblePass.PassName];
        // Only the exact part carries an Area; Single fails if it is missing or drawn twice.
        var near = Assert.Single(bubble, c => c.Kind == RenderCommandKind.Blit && c.Area is not null);
        var area = near.Area!.Value;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= w && area.Y + area.Height <= h, $"{area} leaves the picture");
        // Every pixel short of full darkness (radii below the remap's end) must lie inside it.
        float reach = 0.18f * volume.bubbleRemapMax.Value * h;
        // The reach is 0.18 * 0.9 = 0.162 of the height, about 117 pixels at 720. It is used on
        // both axes, so the circle is round in pixels, and 72 points on its rim are tried, one
        // every 5 degrees.
        for (int i = 0; i < 360; i += 5)
        {
            float px = x * w + reach * MathF.Cos(i * MathF.PI / 180f), py = y * h + reach * MathF.Sin(i * MathF.PI / 180f);
            // Points beyond the picture are skipped, since the area is not allowed to reach them.
            if (px < 0 || py < 0 || px > w || py > h) continue;
            Assert.True(px >= area.X && px <= area.X + area.Width && py >= area.Y && py <= area.Y + area.Height, $"({px}, {py}) is outside {area}");
        }
        // However many blits prepare textures, only one may replace the picture.
        Assert.Single(PictureBlits(bubble));

        // Without a focus the whole view is dark: nothing is drawn exactly.
        Shader.SetGlobalFloat("_BlindFocusActive", 0f);
        Assert.DoesNotContain(BlindVisionWorld.Record(camera)[BubblePass.PassName], c => c.Area is not null);
    }
}

/// <summary>A world whose game ships only some of the vision's shaders.</summary>
public sealed class BlindVisionFallbackTests : IDisposable
{
    /// <summary>
    /// A bare host is used because BlindVisionWorld would install the full pipeline by default.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_the_detail_depth_shader_the_detail_mask_is_drawn_with_the_silhouette_material_and_the_overlay_is_unlit_white()
    {
        var library = ShaderLibrary.Of(host.World);
        // Only the hand shader is added, so the detail depth shader cannot be found and the pass
        // has to fall back.
        library.Register(new Shader(BlindVisionShaders.BlindableHand, [ShaderProperty.Color("_BaseColor", Color.White)]));
        var pass = new OutlinePass();
        pass.Setup(new Material(library.Find(Shader.UnlitName)!));
        RenderPipeline.Current.AddPass(pass);
        var (player, camera) = BlindVisionWorld.MakePlayer(PlayerRole.Blind);
        SinglePlayerMode.SetActivePlayer(player);

        // Only this pass was added, so Single holds. There is no volume either, which the outline
        // does not need.
        var c = Assert.Single(RenderPipeline.Current.Record(camera, RenderPassEvent.AfterPostProcessing)).Commands;
        Assert.Equal(BlindVisionShaders.BlindableHand, c[2].Material!.Shader.Name);
        // Positions 2 and 6 are the silhouette and detail draws, and both must use one and the
        // same material object.
        Assert.Same(c[2].Material, c[6].Material);
        var overlay = c[10].Material!;
        Assert.Equal((Shader.UnlitName, OutlinePass.OverlayMaterialName, 5000), (overlay.Shader.Name, overlay.Name, overlay.RenderQueue));
        // The unlit shader is given its white through _Color, where the full overlay uses
        // _BaseColor.
        Assert.Equal(Color.White, overlay.GetColor("_Color"));
        Assert.False(overlay.Values.Has("_ZWrite"));
        // Falling back is a normal path and must not log a warning.
        Assert.Empty(host.Warnings);
    }
}
