using Fusewick.Engine;

namespace Quillmere;

/// <summary>The eye-rest reminder panel; the game only switches it on and off.</summary>
public sealed class EyeManager : Behaviour
{
    static EyeManager? instance;

    internal static void ResetStatics() => instance = null;

    public static EyeManager? Instance => instance == null ? null : instance;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
