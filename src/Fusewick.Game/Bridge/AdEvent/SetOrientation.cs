/*
 * Logs the orientation held by AutoAdSettings as a number, or replaces it.
 */
using Fusewick.Engine;

namespace AdEvent;

/// <summary>"SetOrientation [number]": stored as given, even when it names no orientation.</summary>
public sealed class SetOrientation : ICmdExecutor
{
    public void Execute(string[] args)
    {
        CommandArgs.RequireAtMostOne(args, nameof(SetOrientation));
        var settings = AutoAdSettings.Instance ?? throw new InvalidOperationException("no AutoAdSettings object");
        if (args.Length == 0)
        {
            Log.Info($"[SetOrientation] {(int)settings.orientation}");
            return;
        }
        // Only a number is accepted, so a member name such as "Portrait" throws a format error and
        // keeps the old value.
        settings.orientation = (Ori)CommandArgs.ParseInt(args[0]);
    }
}
