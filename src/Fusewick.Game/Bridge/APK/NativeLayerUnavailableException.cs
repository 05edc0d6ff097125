namespace APK;

/// <summary>Thrown by a bridge that has no Java layer behind it.</summary>
public sealed class NativeLayerUnavailableException : Exception
{
    public NativeLayerUnavailableException() : base("no native layer") { }
    public NativeLayerUnavailableException(string message) : base(message) { }
    public NativeLayerUnavailableException(string message, Exception inner) : base(message, inner) { }
}
