using Fusewick.Engine.Voice;

namespace Fusewick.Engine;

/// <summary>
/// The engine's static state that belongs to one world, reset as each new world is made, before the
/// game hears of it. Every other static field of the engine is <see cref="ProcessWideAttribute"/>.
/// </summary>
public static class EngineStatics
{
    /// <summary>The owners of the engine's per-world statics and how each one starts a new world.</summary>
    [field: ProcessWide("the list itself")]
    public static IReadOnlyList<(Type Owner, Action Reset)> Resets { get; } =
    [
        (typeof(VoiceNetworkProvider), VoiceNetworkProvider.ResetStatics),
    ];

    internal static void ResetAll()
    {
        foreach (var (_, reset) in Resets) reset();
    }
}
