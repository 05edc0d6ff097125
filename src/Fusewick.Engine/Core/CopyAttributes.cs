namespace Fusewick.Engine;

/// <summary>
/// On a component field of a plain class type: Instantiate gives each copy its own member-wise copy of
/// the value instead of sharing it with the template. Collections (arrays, lists, dictionaries, sets)
/// are copied without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedPerInstanceAttribute : Attribute;

/// <summary>
/// On a component field of a plain class type: the template and every copy Instantiate makes hold the
/// same object, on purpose (settings read only, a stateless helper). A field holding mutable state per
/// instance wants <see cref="CopiedPerInstanceAttribute"/> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedByCopiesAttribute : Attribute;
