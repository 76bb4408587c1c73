using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using engine;

namespace voskador.core;

/// <summary>Text and path helpers.</summary>
public static partial class Extensions
{
    /// <summary>Blank-separated words as one PascalCase word; an empty piece (double or edge blank) is an argument-out-of-range error.</summary>
    public static string ToPascalCase(this string s)
    {
        var pieces = s.Split(' ');
        var sb = new StringBuilder(s.Length);
        foreach (var piece in pieces)
        {
            sb.Append(piece.Substring(0, 1).ToUpper(CultureInfo.InvariantCulture));
            sb.Append(piece.Substring(1).ToLower(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static string Truncate(this string value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength) return value;
        return value.Substring(0, maxLength);
    }

    /// <summary>The relative reference from <paramref name="relativeTo"/> to <paramref name="path"/>; both must be absolute.</summary>
    public static string MakePathRelativeTo(this string path, string relativeTo)
    {
        var target = new Uri(path, UriKind.Absolute);
        var baseUri = new Uri(relativeTo, UriKind.Absolute);
        return Uri.UnescapeDataString(baseUri.MakeRelativeUri(target).ToString());
    }

    public static string MakeRelativeToDataPath(this string path) =>
        path.MakePathRelativeTo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + Path.DirectorySeparatorChar);

    public static string MakeRelativeToPersistentDataPath(this string path) =>
        path.MakePathRelativeTo(Path.TrimEndingDirectorySeparator(PersistentData.Path) + Path.DirectorySeparatorChar);

    private static readonly Regex ParentStep = new(@"[^\\/]+(?<!\.\.)[\\/]\.\.[\\/]", RegexOptions.Compiled);

    /// <summary>Collapses "segment/../" one level per pass until nothing changes.</summary>
    public static string SimplifyPath(this string path)
    {
        while (true)
        {
            var next = ParentStep.Replace(path, string.Empty);
            if (next == path) return next;
            path = next;
        }
    }
}
