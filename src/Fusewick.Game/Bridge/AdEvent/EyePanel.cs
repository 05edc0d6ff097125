/*
 * Reads or switches EyeManager.Enabled: no argument logs the present state, one argument sets it,
 * and text ParseBool refuses leaves it as it was.
 */
using Fusewick.Engine;
using Quillmere;

namespace AdEvent;

/// <summary>"EyePanel [True|False]": the eye-rest reminder on or off.</summary>
public sealed class EyePanel : ICmdExecutor
{
    public void Execute(string[] args)
    {
        CommandArgs.RequireAtMostOne(args, nameof(EyePanel));
        var eye = EyeManager.Instance ?? throw new InvalidOperationException("no eye-rest panel");
        if (args.Length == 0)
        {
            Log.Info($"[EyePanel] {eye.Enabled}");
            return;
        }
        eye.Enabled = CommandArgs.ParseBool(args[0]);
    }
}
