namespace Fusewick.Game.Tests.Layering.Upper;

// What the reader's own test reaches up to, one target of each kind.
public class UpperBase;

public interface IUpper;

public sealed class UpperThing
{
    public static int Count;
    public static int Touch() => ++Count;
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class UpperAttribute : Attribute;
