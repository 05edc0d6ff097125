using System.Runtime.CompilerServices;
using AD.Tools;
using AdEvent;
using Fusewick.Audio;
using Fusewick.Bridge;
using Fusewick.Engine;
using Fusewick.UI;
using Pellick;
using Quillmere;
using Tandrel;

namespace Fusewick;

/// <summary>
/// Every piece of the game's static state, in one list that resets it with each new world, so a test
/// (or a second run in one process) never inherits the last world's singletons, handlers or caches.
/// A type that holds static mutable state puts its reset here; a static field that lives for the whole
/// process on purpose (a constant table, generated art) says so with <see cref="ProcessWideAttribute"/>.
/// The engine keeps its own list, <see cref="EngineStatics"/>.
/// </summary>
public static class GameStatics
{
    /// <summary>The owners of static state and how each one starts a new world.</summary>
    [field: ProcessWide("the list itself")]
    public static IReadOnlyList<(Type Owner, Action Reset)> Resets { get; } =
    [
        (typeof(GameManager), GameManager.ResetStatics),
        (typeof(GameNetworkManager), GameNetworkManager.ResetStatics),
        (typeof(GameSettings), GameSettings.ResetStatics),
        (typeof(DataManager), DataManager.ResetStatics),
        (typeof(MissionHandler), MissionHandler.ResetStatics),
        (typeof(SinglePlayerMode), SinglePlayerMode.ResetStatics),
        (typeof(CursorWrapper), CursorWrapper.ResetStatics),
        (typeof(BrailleUI), BrailleUI.ResetStatics),
        (typeof(UiLocaleTypography), UiLocaleTypography.ResetStatics),
        (typeof(UISoundToolkit), UISoundToolkit.ResetStatics),
        (typeof(LanguageFlagLibrary), LanguageFlagLibrary.ResetStatics),
        (typeof(UISoundPlayer), UISoundPlayer.ResetStatics),
        (typeof(GameAudioMixer), GameAudioMixer.ResetStatics),
        (typeof(LobbyVoiceRegistry), LobbyVoiceRegistry.ResetStatics),
        (typeof(MicrophoneVoiceInput), MicrophoneVoiceInput.ResetStatics),
        (typeof(InputTimer), InputTimer.ResetStatics),
        (typeof(InputCtrl), InputCtrl.ResetStatics),
        (typeof(TandrelSettings), TandrelSettings.ResetStatics),
        (typeof(UiTemplateRuntimeDumper), UiTemplateRuntimeDumper.ResetStatics),
        (typeof(RewardManager), RewardManager.ResetStatics),
        (typeof(ShowAdBase), ShowAdBase.ResetStatics),
        (typeof(AdEventManager), AdEventManager.ResetStatics),
        // Clears the platform event, then the command set-up subscribes to it again.
        (typeof(SetPlatform), SetPlatform.ResetStatics),
        (typeof(CmdManager), CmdManager.ResetStatics),
        (typeof(AutoAdSettings), AutoAdSettings.ResetStatics),
        (typeof(GameEntry), GameEntry.ResetStatics),
        (typeof(EyeManager), EyeManager.ResetStatics),
        (typeof(Fusewick.Content.Mission.Parts), Fusewick.Content.Mission.Parts.ResetStatics),
    ];

    // The game's types may be touched before or after the first world: hooking at load keeps the
    // list in force for every world the process makes from then on.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Install() => World.Created += _ => ResetAll();
#pragma warning restore CA2255

    static void ResetAll()
    {
        foreach (var (_, reset) in Resets) reset();
    }
}
