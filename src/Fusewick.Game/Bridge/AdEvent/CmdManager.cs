using System.Collections.ObjectModel;
using System.Reflection;
using Fusewick;
using Fusewick.Engine;

namespace AdEvent;

/// <summary>
/// Parses and runs the native side's command lines: the command word up to the first blank,
/// then the arguments split at every single blank. Nothing a command throws leaves here.
/// </summary>
public static class CmdManager
{
    public const string Split = " ";
    public static readonly string[] Empty = [];

    [ProcessWide("the command table, found among the loaded types once per process")]
    static IReadOnlyDictionary<string, ICmdExecutor>? executors;
    [ProcessWide("the command set-up steps, found with the table")]
    static Type[]? setUpSteps;

    /// <summary>The command table, built on first use.</summary>
    public static IReadOnlyDictionary<string, ICmdExecutor> Executors
    {
        get
        {
            if (executors is not null) return executors;
            Log.Info("[CmdManager] Init CmdManager");
            var types = DiscoverTypes().ToArray();
            setUpSteps = SetUpSteps(types);
            return executors = BuildTable(types);
        }
    }

    // The table lives for the process; what the set-up steps subscribe to is per world, so a new
    // world (its events just cleared) runs them again.
    internal static void ResetStatics()
    {
        if (setUpSteps is not null) RunSetUp(setUpSteps);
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
        RunSetUp(SetUpSteps(list));
        var table = new Dictionary<string, ICmdExecutor>(StringComparer.Ordinal);
        foreach (var t in list.Where(t => typeof(ICmdExecutor).IsAssignableFrom(t)))
        {
            try { table.Add(t.Name, (ICmdExecutor)Activator.CreateInstance(t)!); }
            catch (Exception e) { Log.Error($"[CmdManager] {(e as TargetInvocationException)?.InnerException ?? e}"); }
        }
        return new ReadOnlyDictionary<string, ICmdExecutor>(table);
    }

    static Type[] SetUpSteps(Type[] types) => types.Where(t => typeof(ICmdInit).IsAssignableFrom(t)).ToArray();

    static void RunSetUp(Type[] steps)
    {
        foreach (var t in steps)
        {
            try { ((ICmdInit)Activator.CreateInstance(t)!).Init(); }
            catch (Exception e) { Log.Error($"[CmdManager] {(e as TargetInvocationException)?.InnerException ?? e}"); }
        }
    }

    /// <summary>Concrete classes of every loaded assembly, in a stable order so duplicates resolve the same way each run.</summary>
    static IEnumerable<Type> DiscoverTypes()
    {
        var result = new List<Type>();
        var home = typeof(ICmdExecutor).Assembly;
        string homeName = home.GetName().Name ?? "";
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().OrderBy(a => a.FullName, StringComparer.Ordinal))
        {
            if (asm.IsDynamic) continue;
            // Only this assembly and those built against it can hold commands; walking the framework's
            // thousands of types cost a tenth of a second at every start.
            if (asm != home && !asm.GetReferencedAssemblies().Any(r => r.Name == homeName)) continue;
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
