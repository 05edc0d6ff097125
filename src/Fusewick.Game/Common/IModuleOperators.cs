namespace Fusewick;

/// <summary>Who may operate the bomb's modules: the lobby's seat table answers, as a service of its world.</summary>
public interface IModuleOperators
{
    /// <summary>Whether calls from <paramref name="sender"/> may damage or disarm a module.</summary>
    bool MayOperateModules(ulong sender);
}
