/*
 * Serves as both the Java bridge and the activity it hands out, so instance and static calls land
 * in one list, in call order. Tests fill Results and Failing before they act and read Calls
 * afterwards.
 */
using APK;

namespace Fusewick.Game.Tests.Bridge;

/// <summary>A Java layer that records each call and answers from a script.</summary>
sealed class RecordingJava : IJavaBridge, IJavaObject
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public readonly Dictionary<string, object?> Results = new();
    public readonly HashSet<string> Failing = new();

    public IJavaObject GetCurrentActivity() => this;

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public void Call(string method, object[] args) => Record(method, args);
    public void CallStatic(string method, object[] args) => Record(method, args);
    public T Call<T>(string method, object[] args) => Answer<T>(method, args);
    public T CallStatic<T>(string method, object[] args) => Answer<T>(method, args);

    T Answer<T>(string method, object[] args)
    {
        Record(method, args);
        // A missing name, a null or a value of another type gives the default, so "2" scripted for
        // an int call answers 0.
        return Results.TryGetValue(method, out var v) && v is T t ? t : default!;
    }

    void Record(string method, object[] args)
    {
        // Recorded before the throw, so refused calls count too.
        Calls.Add((method, args.ToArray()));
        if (Failing.Contains(method)) throw new InvalidOperationException("activity refused");
    }
}
