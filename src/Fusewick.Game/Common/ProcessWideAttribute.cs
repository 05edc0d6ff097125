namespace Fusewick;

/// <summary>
/// On a static field that outlives worlds on purpose (a constant table, art made once per process), so
/// <see cref="GameStatics"/> leaves it alone; the reason says why.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
