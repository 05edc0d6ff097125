namespace AdEvent;

/// <summary>A command was given the wrong number of arguments.</summary>
public sealed class CmdException : Exception
{
    public CmdException() : base("wrong number of arguments") { }
    public CmdException(string message) : base(message) { }
    public CmdException(string message, Exception inner) : base(message, inner) { }
}
