namespace Tandrel;

/// <summary>The state a control posts with its value.</summary>
public enum InputState
{
    /// <summary>The control is being operated.</summary>
    Input = 0,
    /// <summary>The control has been let go, disabled or destroyed.</summary>
    Release = 1,
}

/// <summary>Which axes a stick or a scroll wheel reads.</summary>
public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}
