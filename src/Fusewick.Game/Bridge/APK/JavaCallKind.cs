namespace APK;

/// <summary>Which Java primitive failed; the platforms log each kind their own way.</summary>
public enum JavaCallKind
{
    Instance,
    InstanceWithResult,
    Static,
    StaticWithResult,
}
