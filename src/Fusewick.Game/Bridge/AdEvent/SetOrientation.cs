using Fusewick.Engine;

namespace AdEvent;

/// <summary>"SetOrientation [number]": stored as given, even when it names no orientation.</summary>
public sealed class SetOrientation : ICmdExecutor
{
    public void Execute(string[] args) => CommandArgs.ShowOrSet(args, nameof(SetOrientation),
        static () => AutoAdSettings.Instance ?? throw new InvalidOperationException("no AutoAdSettings object"),
        static settings => $"{(int)settings.orientation}",
        static (settings, arg) => settings.orientation = (Ori)CommandArgs.ParseInt(arg));
}
