/*
 * Gives the reference reader one small type for each way of using the Upper folder, which the
 * layering test then looks for by name among the references it reads.
 */
using Fusewick.Game.Tests.Layering.Upper;

namespace Fusewick.Game.Tests.Layering.Lower;

// Each type reaches the folder above in one way the reader has to see.
public class BaseTypeReach : UpperBase;

public class InterfaceReach : IUpper;

public class FieldReach
{
    public UpperThing? Thing;
}

public class SignatureReach
{
    public static void Take(UpperThing thing) => GC.KeepAlive(thing);
}

public class CallReach
{
    public static int Call() => UpperThing.Touch();
}

public class GenericReach
{
    public static object Make() => new List<UpperThing>();
}

public class TypeofReach
{
    public static Type Name() => typeof(IUpper);
}

[Upper]
public class AttributeReach;

public class LambdaReach
{
    /// <summary>
    /// The call ends up in a class nested for the lambda, outside Later's own body.
    /// </summary>
    public static Func<int> Later() => () => UpperThing.Touch() + 1;
}

public class FieldUseReach
{
    public static int Read() => UpperThing.Count;
}
