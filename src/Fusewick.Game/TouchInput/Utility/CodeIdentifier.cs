using System.Text;

namespace Tandrel.Utility;

/// <summary>Tests and makers for code identifiers (for tools that generate key tables).</summary>
internal static class CodeIdentifier
{
    /// <summary>Not empty, no leading digit, only letters, digits and "_".</summary>
    public static bool IsProperIdentifier(string text) =>
        text.Length > 0 && !char.IsDigit(text[0]) && text.All(c => char.IsLetterOrDigit(c) || c == '_');

    public static bool IsEmptyOrProperIdentifier(string text) => text.Length == 0 || IsProperIdentifier(text);

    public static bool IsEmptyOrProperNamespace(string text) => text.Length == 0 || text.Split('.').All(IsProperIdentifier);

    /// <summary>"_" before a leading digit, everything but letters, digits and "_" dropped, then the suffix.</summary>
    public static string MakeIdentifier(string name, string suffix = "")
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name));
        var sb = new StringBuilder(name.Length + suffix.Length + 1);
        if (char.IsDigit(name[0])) sb.Append('_');
        foreach (var c in name)
            if (char.IsLetterOrDigit(c) || c == '_') sb.Append(c);
        sb.Append(suffix);
        return sb.ToString();
    }

    public static string MakeTypeName(string name, string suffix = "")
    {
        var id = MakeIdentifier(name, suffix);
        return id.Length > 0 && char.IsLower(id[0]) ? char.ToUpperInvariant(id[0]) + id[1..] : id;
    }
}
