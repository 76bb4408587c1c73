using System.Text.RegularExpressions;

namespace pomdrift.tests.tour;

/// <summary>The pictures the repository shows: the tour's two languages hold the same pictures, and every picture the README names exists.</summary>
public class TourPicturesTests
{
    /// <summary>The repository's root: the first folder above the test's binaries that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pomdrift.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pomdrift.sln above " + AppContext.BaseDirectory);
    }

    private static string[] Names(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    [Fact]
    public void Both_languages_of_the_tour_hold_the_same_pictures()
    {
        var tour = Path.Combine(RepositoryRoot(), "docs", "tour");
        var english = Names(Path.Combine(tour, "en"));
        Assert.NotEmpty(english);
        Assert.Equal(english, Names(Path.Combine(tour, "ja")));
    }

    [Fact]
    public void Every_picture_the_readme_names_exists()
    {
        var root = RepositoryRoot();
        var named = Regex.Matches(File.ReadAllText(Path.Combine(root, "README.md")), @"docs/[A-Za-z0-9_./-]+\.png").Select(m => m.Value).Distinct().ToArray();
        Assert.NotEmpty(named);
        var missing = named.Where(p => !File.Exists(Path.Combine(root, p))).ToArray();
        Assert.True(missing.Length == 0, "missing: " + string.Join(", ", missing));
    }
}
