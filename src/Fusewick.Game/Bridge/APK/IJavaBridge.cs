namespace APK;

/// <summary>
/// The way into the phone's Java layer. A host that has one puts it in the world's services;
/// without one the desktop bridge answers that there is no native layer.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The player activity's static "currentActivity"; throws when it cannot be reached.</summary>
    IJavaObject GetCurrentActivity();
}

/// <summary>A Java object whose methods are called by name; every call may throw.</summary>
public interface IJavaObject
{
    void Call(string method, object[] args);
    T Call<T>(string method, object[] args);
    void CallStatic(string method, object[] args);
    T CallStatic<T>(string method, object[] args);
}
