using System.Numerics;

namespace Fusewick.Engine.Audio;

/// <summary>One voice of the software mixer as the main thread last described it.</summary>
public struct VoiceParams
{
    public AudioClip? Clip;
    public AudioMixerGroup? Group;

    /// <summary>Run in order on the voice's samples; the array is never changed once handed over.</summary>
    public ISampleFilter[]? Filters;

    public bool Loop;
    public float Volume;
    public float Pitch;

    /// <summary>0 plays flat (centred, no distance), 1 plays fully positioned.</summary>
    public float SpatialBlend;
    public Vector3 Position;
    public float MinDistance;
    public float MaxDistance;
    public AudioRolloffMode Rolloff;

    // Set through StartVoice/StopVoice only: a new generation restarts the voice at StartFrame.
    internal int Generation;
    internal bool Playing;
    internal double StartFrame;

    public static VoiceParams Defaults => new()
    {
        Volume = 1f,
        Pitch = 1f,
        MinDistance = 1f,
        MaxDistance = 500f,
    };
}

/// <summary>Where the ears are: position, the direction of the right ear, and the overall volume.</summary>
public struct ListenerParams
{
    public Vector3 Position;
    public Vector3 Right;
    public float Volume;

    public static ListenerParams Default => new() { Right = Vector3.UnitX, Volume = 1f };
}
