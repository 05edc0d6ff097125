/*
 * Takes its platform calls from AppPlatformBase and adds the failure log, a warning whose wording
 * tells static Java calls from instance ones.
 */
using Fusewick.Engine;

namespace APK;

public sealed class PlatformAndroid : AppPlatformBase
{
    protected override void LogFailure(JavaCallKind kind, string method, string args, string message)
    {
        var text = kind is JavaCallKind.Static or JavaCallKind.StaticWithResult
            ? $"调用Android层参数为【{args}】的静态方法【{method}】时发生错误：{message}"
            : $"调用Android层参数为【{args}】的方法【{method}】时发生错误：{message}";
        Log.Warning("[PlatformAndroid] " + text);
    }
}
