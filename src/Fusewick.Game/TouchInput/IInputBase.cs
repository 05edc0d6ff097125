namespace Tandrel;

/// <summary>A registered control, as the registry sees it.</summary>
public interface IInputBase
{
    string InputKey { get; }

    /// <summary>True once the control's object has been destroyed.</summary>
    bool Invalid { get; }
}

/// <summary>A component the start-up hook puts on the host object and initialises at once.</summary>
public interface IInputInit
{
    void Init();
}
