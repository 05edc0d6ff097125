using Fusewick.Engine;

namespace Tandrel;

/// <summary>The library's settings asset, the resource "TandrelSettings".</summary>
internal sealed class TandrelSettings : EngineObject
{
    public const string ResourceName = "TandrelSettings";

    static TandrelSettings? instance;

    /// <summary>Whether the show-on-request mechanism runs at all.</summary>
    public bool displayWhenRequest = true;

    internal static void ResetStatics() => instance = null;

    public TandrelSettings() => Name = ResourceName;

    /// <summary>The cached asset, else the resource; null while there is none (tried again next time).</summary>
    public static TandrelSettings? Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed) return instance;
            instance = Resources.Load<TandrelSettings>(ResourceName);
            return instance;
        }
    }

    /// <summary>What the manager acts on: the asset's value, or the value at construction without one.</summary>
    public static bool DisplayWhenRequestEnabled => Instance?.displayWhenRequest ?? true;
}
