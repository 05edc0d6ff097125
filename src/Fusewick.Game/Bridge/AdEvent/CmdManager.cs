using System.Collections.ObjectModel;
using System.Reflection;
using Fusewick.Engine;

namespace AdEvent;

/// <summary>
/// Parses and runs the native side's command lines: the command word up to the first blank,
/// then the arguments split at every single blank. Nothing a command throws leaves here.
/// </summary>
public static class CmdManager
{
    public const string Split = " ";
    public static readonly string[] Empty;
    public static readonly IReadOnlyDictionary<string, ICmdExecutor> Executors;

    static CmdManager()
    {
        Empty = [];
        Log.Info("[CmdManager] Init CmdManager");
        Executors = BuildTable(DiscoverTypes());
    }

    /// <summary>Runs one command line; a failure is logged as an error and goes no further.</summary>
    public static void Execute(string token)
    {
        try
        {
            var (word, args) = Parse(token);
            if (!Executors.TryGetValue(word, out var executor))
                throw new KeyNotFoundException($"No command \"{word}\"");
            executor.Execute(args);
        }
        catch (Exception e)
        {
            Log.Error($"[CmdManager] Invalid token : {token}\n {e}");
        }
    }

    internal static (string Word, string[] Args) Parse(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        int blank = token.IndexOf(Split, StringComparison.Ordinal);
        if (blank < 0) return (token, Empty);
        return (token[..blank], token[(blank + 1)..].Split(Split));
    }

    /// <summary>Runs every set-up step, then makes one instance of each command under its class name.</summary>
    internal static IReadOnlyDictionary<string, ICmdExecutor> BuildTable(IEnumerable<Type> types)
    {
        var list = types.ToArray();
        foreach (var t in list.Where(t => typeof(ICmdInit).IsAssignableFrom(t)))
        {
            try { ((ICmdInit)Activator.CreateInstance(t)!).Init(); }
            catch (Exception e) { Log.Error($"[CmdManager] {(e as TargetInvocationException)?.InnerException ?? e}"); }
        }
        var table = new Dictionary<string, ICmdExecutor>(StringComparer.Ordinal);
        foreach (var t in list.Where(t => typeof(ICmdExecutor).IsAssignableFrom(t)))
        {
            try { table.Add(t.Name, (ICmdExecutor)Activator.CreateInstance(t)!); }
            catch (Exception e) { Log.Error($"[CmdManager] {(e as TargetInvocationException)?.InnerException ?? e}"); }
        }
        return new ReadOnlyDictionary<string, ICmdExecutor>(table);
    }

    /// <summary>Concrete classes of every loaded assembly, in a stable order so duplicates resolve the same way each run.</summary>
    static IEnumerable<Type> DiscoverTypes()
    {
        var result = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().OrderBy(a => a.FullName, StringComparer.Ordinal))
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || !t.IsClass || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (typeof(ICmdInit).IsAssignableFrom(t) || typeof(ICmdExecutor).IsAssignableFrom(t)) result.Add(t);
            }
        }
        return result.OrderBy(t => t.FullName, StringComparer.Ordinal);
    }
}
