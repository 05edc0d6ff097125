using System.Globalization;

namespace Fusewick.Bench.Start;

/// <summary>Memory figures of a process from /proc/PID/status ("self" for this one).</summary>
static class ProcStatus
{
    /// <summary>A field in megabytes (VmHWM: peak resident, VmRSS: resident now).</summary>
    public static double Megabytes(string pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith(field + ":", StringComparison.Ordinal)) continue;
            var kb = line[(field.Length + 1)..].Trim().Split(' ')[0];
            return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        throw new InvalidOperationException($"no {field} in /proc/{pid}/status");
    }
}
