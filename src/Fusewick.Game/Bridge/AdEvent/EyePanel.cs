/*
 * Shows or sets the eye-rest flag through CommandArgs.ShowOrSet; a missing panel or a bad argument
 * throws, and CmdManager.Execute logs it.
 */
using Fusewick.Engine;
using Quillmere;

namespace AdEvent;

/// <summary>"EyePanel [True|False]": the eye-rest reminder on or off.</summary>
public sealed class EyePanel : ICmdExecutor
{
    public void Execute(string[] args) => CommandArgs.ShowOrSet(args, nameof(EyePanel),
        static () => EyeManager.Instance ?? throw new InvalidOperationException("no eye-rest panel"),
        static eye => $"{eye.Enabled}",
        static (eye, arg) => eye.Enabled = CommandArgs.ParseBool(arg));
}
