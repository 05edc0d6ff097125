namespace Fusewick.Engine.Net;

/// <summary>The first byte of every message between managers.</summary>
internal enum MessageType : byte
{
    /// <summary>Server to a new client: its client id.</summary>
    Welcome = 1,
    /// <summary>Server to a new client: the objects that existed when it joined have all been sent.</summary>
    Ready = 2,
    Spawn = 3,
    Despawn = 4,
    Ownership = 5,
    Parent = 6,
    /// <summary>Server to client: a call to run, with its sender.</summary>
    Rpc = 7,
    /// <summary>Client to server: a call to run or pass on.</summary>
    RpcRequest = 8,
    Variable = 9,
}
