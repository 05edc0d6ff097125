using Fusewick.Engine;

namespace AdEvent;

/// <summary>The strict parsers of the command arguments: a failure throws a format error.</summary>
internal static class CommandArgs
{
    public static bool ParseBool(string text)
    {
        if (string.Equals(text, "True", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "False", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException($"\"{text}\" is not True or False");
    }

    public static int ParseInt(string text)
    {
        // Accepts "-5" and "+5", but not " 5", "1,000" or "2147483648", which overflows.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"\"{text}\" is not a decimal 32-bit integer");
    }

    /// <summary>A member name exactly as spelled, or a decimal number taken as it is.</summary>
    public static TEnum ParseEnum<TEnum>(string text) where TEnum : struct, Enum
    {
        foreach (var name in Enum.GetNames<TEnum>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<TEnum>(name);
        // "102" becomes GamePlatform.Oppo, and "999" passes too although no member has it; "oppo"
        // matches neither branch and throws.
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
        {
            int n = ParseInt(text);
            return (TEnum)Enum.ToObject(typeof(TEnum), n);
        }
        throw new FormatException($"\"{text}\" is not a {typeof(TEnum).Name}");
    }

    public static void RequireAtMostOne(string[] args, string command)
    {
        // Blanks count: "Reward True " splits into "True" and an empty string, two arguments, and
        // is refused.
        if (args.Length >= 2) throw new CmdException($"{command} takes at most one argument, got {args.Length}");
    }

    /// <summary>
    /// A show-or-set command: with no argument it logs the value under the command's name, with one
    /// it sets it. Too many arguments are refused before the target is looked for.
    /// </summary>
    public static void ShowOrSet<T>(string[] args, string command, Func<T> target, Func<T, string> shown, Action<T, string> set)
    {
        RequireAtMostOne(args, command);
        var on = target();
        if (args.Length == 0)
        {
            Log.Info($"[{command}] {shown(on)}");
            return;
        }
        set(on, args[0]);
    }
}
