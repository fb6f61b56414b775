using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Zorvane.Game.Tests;

/// <summary>
/// The layering holds: only the host references the graphics library, the engine never references the game, and the
/// test projects mirror that (the engine's tests never reference the game). Checked on the built assemblies' reference
/// tables (every Zorvane assembly beside these tests, which see the engine and the game, and every project's build
/// output found in the repository) and on the project files. Content builders are handed their neighbours: the
/// game's content source looks nothing up by search, but for a listed few.
/// </summary>
public class LayeringTests
{
    private const string GraphicsAssembly = "Raylib-cs";
    private const string Host = "Zorvane.Desktop";

    /// <summary>Projects that stand below the game and so must not reference it.</summary>
    private static readonly string[] BelowTheGame = ["Zorvane.Engine", "Zorvane.Engine.Tests"];

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Zorvane.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("The repository root (Zorvane.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> ProjectFiles(string root) =>
        new[] { "src", "tests", "bench" }
            .Select(d => Path.Combine(root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.csproj", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>Every built Zorvane assembly: those beside the tests and each project's own output when built.</summary>
    private static Dictionary<string, string> BuiltAssemblies()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string dll in Directory.EnumerateFiles(AppContext.BaseDirectory, "Zorvane.*.dll"))
        {
            found[Path.GetFileNameWithoutExtension(dll)] = dll;
        }
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<Configuration>/<tfm>/
        foreach (string project in ProjectFiles(RepositoryRoot()))
        {
            string name = Path.GetFileNameWithoutExtension(project);
            string output = Path.Combine(Path.GetDirectoryName(project)!, "bin", configuration, "net10.0", name + ".dll");
            if (File.Exists(output) && !found.ContainsKey(name)) found[name] = output;
        }
        return found;
    }

    private static List<string> ReferencesOf(string path)
    {
        using FileStream stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (AssemblyReferenceHandle h in md.AssemblyReferences) names.Add(md.GetString(md.GetAssemblyReference(h).Name));
        return names;
    }

    [Fact]
    public void Only_the_host_assembly_references_the_graphics_library_and_nothing_below_the_game_references_it()
    {
        Dictionary<string, string> assemblies = BuiltAssemblies();
        Assert.Contains("Zorvane.Engine", assemblies.Keys);
        Assert.Contains("Zorvane.Game", assemblies.Keys);
        Assert.Contains("Zorvane.Engine", ReferencesOf(assemblies["Zorvane.Game.Tests"])); // the reader reads
        var faults = new List<string>();
        foreach ((string name, string path) in assemblies)
        {
            List<string> refs = ReferencesOf(path);
            if (name != Host && refs.Contains(GraphicsAssembly)) faults.Add($"{name} references {GraphicsAssembly}");
            if (name == "Zorvane.Engine" && refs.Any(r => r.StartsWith("Zorvane.", StringComparison.Ordinal)))
            {
                faults.Add($"Zorvane.Engine references {string.Join(", ", refs.Where(r => r.StartsWith("Zorvane.", StringComparison.Ordinal)))}");
            }
            if (BelowTheGame.Contains(name) && refs.Contains("Zorvane.Game")) faults.Add($"{name} references Zorvane.Game");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Only_the_host_project_takes_the_graphics_package_and_nothing_below_the_game_references_its_project()
    {
        var faults = new List<string>();
        foreach (string project in ProjectFiles(RepositoryRoot()))
        {
            string name = Path.GetFileNameWithoutExtension(project);
            XDocument doc = XDocument.Load(project);
            bool takesGraphics = doc.Descendants("PackageReference")
                .Any(e => string.Equals((string?)e.Attribute("Include"), GraphicsAssembly, StringComparison.OrdinalIgnoreCase));
            if (takesGraphics && name != Host) faults.Add($"{name} takes the {GraphicsAssembly} package");
            if (name == "Zorvane.Engine" && doc.Descendants("ProjectReference").Any()) faults.Add("Zorvane.Engine references a project");
            bool takesGame = doc.Descendants("ProjectReference")
                .Any(e => Path.GetFileNameWithoutExtension(((string?)e.Attribute("Include") ?? "").Replace('\\', '/')) == "Zorvane.Game");
            if (takesGame && BelowTheGame.Contains(name)) faults.Add($"{name} references the Zorvane.Game project");
        }
        Assert.Empty(faults);
    }

    // ---- content: builders are handed their neighbours ----------------------------------------------------------------

    private const string TestersTool =
        "a tester's console command or wait condition: it reads the live world at the moment it is typed or polled (the tool shed's)";
    private const string ToolRuntime =
        "a runtime method of a tester's tool or of a component still kept in content (it leaves content with the tool shed)";
    private const string TemplateRuntime =
        "a template's own code, run when a copy is made or fires long after the scene is built: it reaches the world's object of that moment";

    /// <summary>
    /// The look-ups by search that content may still make, with the most each file holds and the reason. An entry whose
    /// look-ups have gone (moved to the tool shed, or replaced by a handed part) may simply be removed.
    /// </summary>
    private static readonly (string File, string LookUp, int Most, string Reason)[] s_allowedLookUps =
    [
        ("EconomyScreensContent.cs", "Inventories.Instance", 4, TestersTool),
        ("EconomyScreensContent.cs", "MainMenuLinks.Instance", 1, TestersTool),
        ("LevelContent.cs", "HerosManager.Instance", 2, TestersTool),
        ("SettingsContent.cs", "QXB_UIManager.Instance", 3, TestersTool),
        ("PreviewContent.cs", "PreviewCharacters.Instance", 1, TestersTool),
        ("PreviewContent.cs", "LevelController.Instance", 1, TestersTool),
        ("DailyRewardContent.cs", "FindFirst<DailyRewardMenuEntry>", 1, TestersTool),
        ("DailyRewardContent.cs", "FindFirst<DailyReward>", 1, TestersTool),
        ("SkillContent.cs", "SkillsOverlayUI.Instance", 1, TestersTool),
        ("DebugContent.cs", "LevelController.Instance", 1, TestersTool),
        ("DebugContent.cs", "Inventories.Instance", 2, TestersTool),
        ("ObjectiveContent.cs", "QXB_ObjectiveCenter.Instance", 1, TestersTool),
        ("IndicatorContent.cs", "HerosManager.Instance", 2, ToolRuntime),
        ("ChestContent.cs", "QXB_UIManager.Instance", 1, ToolRuntime),
        ("InterfaceContent.cs", "QXB_UIManager.Instance", 1, ToolRuntime),
        ("InterfaceContent.cs", "QXB_UIManagerBridge.Instance", 1, ToolRuntime),
        ("InterfaceContent.cs", "FindFirst<QXB_LocalizationSource>", 1, ToolRuntime),
        ("InterfaceContent.cs", "QXB_LocalizationManager.Instance", 1, ToolRuntime),
        ("InterfaceContent.cs", "QXB_LocalizationManagerBridge.Instance", 1, ToolRuntime),
        ("PickUpTemplates.cs", "Inventories.Instance", 1, ToolRuntime),
        ("HazardTemplates.cs", "CameraController.Instance", 1, TemplateRuntime),
    ];

    /// <summary>A search for a scene object: a type's one-per-world slot, or the world's first component of a type.</summary>
    private static readonly Regex s_lookUp = new(@"\bFindFirst<[\w.]+>|\b(?!BindingFlags\.)\w+\.Instance\b", RegexOptions.Compiled);

    [Fact]
    public void Content_looks_nothing_up_by_search_but_the_listed_few()
    {
        string content = Path.Combine(RepositoryRoot(), "src", "Zorvane.Game", "content");
        string[] files = Directory.GetFiles(content, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var found = new Dictionary<(string File, string LookUp), List<int>>();
        foreach (string path in files)
        {
            string[] lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i];
                int comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                foreach (Match m in s_lookUp.Matches(code))
                {
                    (string, string) key = (Path.GetFileName(path), m.Value);
                    if (!found.TryGetValue(key, out List<int>? at)) found[key] = at = new List<int>();
                    at.Add(i + 1);
                }
            }
        }
        Assert.Contains(found.Keys, k => k.LookUp == "CameraController.Instance"); // the reader reads
        var faults = new List<string>();
        foreach (((string file, string lookUp), List<int> at) in found)
        {
            int most = s_allowedLookUps.Where(a => a.File == file && a.LookUp == lookUp).Sum(a => a.Most);
            if (at.Count > most)
            {
                faults.Add($"{file} looks up {lookUp} on line(s) {string.Join(", ", at)} ({at.Count}, {most} listed): hand the builder its neighbour instead");
            }
        }
        Assert.Empty(faults);
    }
}
