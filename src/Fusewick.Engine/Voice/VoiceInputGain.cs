namespace Fusewick.Engine.Voice;

/// <summary>
/// The linear gain a world's voice inputs apply to every captured frame: 1 until the game's settings
/// set it, and fresh with each world.
/// </summary>
public sealed class VoiceInputGain
{
    public float Value { get; set; } = 1f;

    public static VoiceInputGain Of(World world) => world.Services.GetOrAdd(() => new VoiceInputGain());
}
