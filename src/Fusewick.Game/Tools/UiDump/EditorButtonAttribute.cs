namespace Pellick;

/// <summary>Marks a tool method for an editor button. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EditorButtonAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
