using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// Everything the game gives the engine before the first frame: its scenes in build order,
/// and the code-built resources. The executable and the game tests both start here.
/// </summary>
public static class GameContent
{
    public const string BootScene = "Boot";

    /// <summary>Registers the scenes and resources; with <paramref name="disk"/>, generated art and sound are kept there.</summary>
    public static void Register(World world, Content.GeneratedAssetCache? disk = null)
    {
        var scenes = world.Scenes;
        scenes.Register(BootScene, 0, BootScenes.BuildBoot);
        scenes.Register(Scenes.LAUNCH, 1, BootScenes.BuildLaunch);
        scenes.Register(Scenes.MENU, 2, RoomScenes.BuildMenu);
        scenes.Register(Scenes.MISSION, 3, RoomScenes.BuildMission);
        Content.Sounds.AudioResources.Register(world.Resources, disk);
        world.Services.Set<IGameSound>(new Audio.GameSound());
        Content.MissionContent.Register(world.Resources, disk);
        Tandrel.TandrelResources.Register(world);
        Graphics.BlindVisionPipeline.Install(world);
        MobileInputTemplate.Register(world.Resources);
        EmoteWheelTemplate.Register(world.Resources);
        var ahead = new UI.Art.PicturesAhead();
        world.Services.Set(ahead);
        UI.Art.MenuResources.Register(world.Resources, disk, ahead);
    }

    /// <summary>Registers the content and queues the boot scene, as the executable does.</summary>
    public static void Start(World world)
    {
        var disk = Content.GeneratedAssetCache.InDataFolder(world.App);
        disk.DropUnused();
        Register(world, disk);
        // The largest generated asset, not wanted before the menu: read (or made) while the window opens.
        Content.Sounds.GameSoundBank.Prefetch("Menu Music", disk);
        // The menu's first frames' pictures, painted on two threads of their own meanwhile.
        bool tutorialOpens = PlayerPrefs.For(world).GetInt(UI.MenuController.InitialTutorialShownKey, 0) == 0;
        world.Services.Get<UI.Art.PicturesAhead>()?.Start(UI.Art.MenuResources.FirstFramePictures(tutorialOpens), 2);
        // The book's shown-flag is saved as it opens.
        if (tutorialOpens) PreferenceStore.PrepareWriterAhead();
        // The executable sets up while its window opens: what the menu's first frame reads is read now.
        MenuPanels.Prefetch(world.Resources);
        // The on-screen control library comes up before the first scene.
        Tandrel.InputCtrl.Init();
        // The developers' UI dump looks for its marker once the first scene is up.
        Pellick.UiTemplateRuntimeDumper.InstallStartupHook(world);
        world.Scenes.LoadAsync(0);
    }
}
