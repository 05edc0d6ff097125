using Fusewick.Engine;

namespace APK;

/// <summary>The desktop has no phone behind it: every way into Java fails the same way.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    public static readonly DesktopJavaBridge Instance = new();

    DesktopJavaBridge() { }

    public IJavaObject GetCurrentActivity() => throw new NativeLayerUnavailableException();

    /// <summary>The world's bridge when the host gave one, else the desktop's.</summary>
    public static IJavaBridge Current =>
        World.HasCurrent ? World.Current.Services.Get<IJavaBridge>() ?? Instance : Instance;
}
