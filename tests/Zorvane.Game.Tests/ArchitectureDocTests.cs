using System.Text.RegularExpressions;

namespace Zorvane.Game.Tests;

/// <summary>
/// The floor plan (docs/ARCHITECTURE.md) names only what exists: every path in backticks is a file or folder of the
/// checkout (from its root, or from the game's project folder as the folder map writes them), and every type or member
/// in backticks is declared in the sources (a type, a namespace, or a member of a declared type).
/// </summary>
public class ArchitectureDocTests
{
    private static readonly Regex s_backticked = new("`([^`\n]+)`", RegexOptions.Compiled);
    private static readonly Regex s_identifier = new(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$", RegexOptions.Compiled);

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Zorvane.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("The repository root (Zorvane.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static bool IsPath(string token) =>
        token.Contains('/') || Regex.IsMatch(token, @"\.(cs|json|md|csv|csproj|txt|props)$");

    private static bool PathExists(string root, string token)
    {
        string relative = token.TrimEnd('/');
        foreach (string baseDir in new[] { root, Path.Combine(root, "src", "Zorvane.Game") })
        {
            string full = Path.Combine(baseDir, relative);
            if (File.Exists(full) || Directory.Exists(full)) return true;
        }
        return false;
    }

    [Fact]
    public void Every_path_type_and_member_the_floor_plan_names_exists()
    {
        string root = RepositoryRoot();
        string doc = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        string[] sources = new[] { "src", "bench", "tests" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(File.ReadAllText)
            .ToArray();

        bool Declares(string text, string type) =>
            Regex.IsMatch(text, $@"\b(class|struct|record|interface|enum)\s+{Regex.Escape(type)}\b");
        // A namespace, or one segment of one (`chestsytem` of quillmoor.chestsytem.runtime).
        bool IsNamespace(string name) =>
            sources.Any(s => Regex.IsMatch(s, $@"^namespace\s+([\w.]+\.)?{Regex.Escape(name)}(\s*;|\s*$|\.)", RegexOptions.Multiline));

        var missing = new List<string>();
        int checkedNames = 0;
        foreach (Match m in s_backticked.Matches(doc))
        {
            string token = m.Groups[1].Value.Trim();
            if (IsPath(token))
            {
                checkedNames++;
                if (!PathExists(root, token)) missing.Add("path " + token);
                continue;
            }
            if (!s_identifier.IsMatch(token)) continue; // patterns, options and key texts are not names of code
            checkedNames++;
            if (IsNamespace(token)) continue;
            string[] parts = token.Split('.');
            string type = parts[0];
            string[] declaring = sources.Where(s => Declares(s, type)).ToArray();
            if (declaring.Length == 0) { missing.Add("type " + token); continue; }
            if (parts.Length > 1 && !declaring.Any(s => Regex.IsMatch(s, $@"\b{Regex.Escape(parts[1])}\b")))
            {
                missing.Add("member " + token);
            }
        }

        Assert.True(checkedNames > 30, $"Only {checkedNames} names were read from the floor plan.");
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names what does not exist: " + string.Join(", ", missing));
    }
}
