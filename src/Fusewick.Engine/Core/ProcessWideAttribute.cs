namespace Fusewick.Engine;

/// <summary>
/// On a static field that outlives worlds on purpose (a constant table, a per-type cache, art made once
/// per process), so the lists of state reset with each world leave it alone; the reason says why.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
