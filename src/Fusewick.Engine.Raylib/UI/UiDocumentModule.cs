using Fusewick.Engine.Raylib.Text;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The desktop side of UI documents: resolves the UI font, gives the documents real text metrics,
/// and draws every document each frame through <see cref="UiRenderer.DrawDocuments"/>, over the cameras.
/// </summary>
public sealed class UiDocumentModule : IDesktopModule
{
    DesktopHost? host;

    /// <summary>Given the world, the UI font resource exists from now on (before the window opens and the first scene wakes).</summary>
    public UiDocumentModule(World? world = null)
    {
        if (world is not null) RegisterFont(world);
    }

    static void RegisterFont(World world)
    {
        if (!world.Resources.RegisteredPaths.Contains(FontLocator.UiFontResourcePath)) FontLocator.RegisterUiFont(world);
    }

    public UiRenderer? Renderer { get; private set; }
    public RaylibTextMeasurer? Text { get; private set; }
    /// <summary>The GPU side of the textures documents draw and draw into.</summary>
    public UiGpuTextures Textures { get; } = new();

    /// <summary>Above the canvases' default order, as documents are the menus.</summary>
    public int ScreenOrder => 100;

    public void OnWindowOpened(DesktopHost host)
    {
        this.host = host;
        Textures.SharedTargets = rt => host.Textures?.Target(rt);
        var world = host.World;
        RegisterFont(world);
        var font = world.Resources.Load<Font>(FontLocator.UiFontResourcePath);
        var cache = Path.Combine(world.App.DataFolder, "cache", "fonts");
        Text = new RaylibTextMeasurer(font, FontLocator.ShippedFallbacks(world.Resources.ContentRoot), () => FontLocator.SystemFallbacks(cache));
        Renderer = new UiRenderer(Text, Textures);
        UIDocumentSystem.Of(world).TextMeasurer = Text;
    }

    public void DrawScreen(ScreenFrame frame)
    {
        if (host is null || Renderer is null || host.World.IsDisposed) return;
        var system = UIDocumentSystem.Of(host.World);
        system.ScreenSize = new System.Numerics.Vector2(frame.Width, frame.Height);
        Renderer.DrawDocuments(host.World, frame.Width, frame.Height);
    }

    public void OnWindowClosing()
    {
        if (host is not null && !host.World.IsDisposed) UIDocumentSystem.Of(host.World).TextMeasurer = new FixedAdvanceMeasurer();
        Text?.Dispose();
        Textures.Collect(all: true);
        Renderer = null;
        Text = null;
    }
}
