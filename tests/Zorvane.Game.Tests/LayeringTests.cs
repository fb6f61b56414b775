using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests;

/// <summary>
/// The layering holds: only the host references the graphics library, the engine never references the game, and the
/// test projects mirror that (the engine's tests never reference the game). Checked on the built assemblies' reference
/// tables (every Zorvane assembly beside these tests, which see the engine and the game, and every project's build
/// output found in the repository) and on the project files. Inside the game, content only builds: no type under the
/// content namespace is a component, the testers' tools register every console command and wait condition, and
/// content builders are handed their neighbours (the content source looks nothing up by search, but for a listed few).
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

    private const string DebugCommandRuntime =
        "a debug command of the game's console (GiveGold, NextLevel…): it reaches the world's object at the moment it is typed, which may be long after the build or after a reload";
    private const string TemplateRuntime =
        "a template's own code, run when a copy is made or fires long after the scene is built: it reaches the world's object of that moment";

    /// <summary>
    /// The look-ups by search that content may still make, with the most each file holds and the reason. An entry whose
    /// look-ups have gone (replaced by a handed part) is removed with them.
    /// </summary>
    private static readonly (string File, string LookUp, int Most, string Reason)[] s_allowedLookUps =
    [
        ("DebugContent.cs", "LevelController.Instance", 1, DebugCommandRuntime),
        ("DebugContent.cs", "Inventories.Instance", 2, DebugCommandRuntime),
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

    private const string ContentNamespace = "Zorvane.Game.Content";
    private const string ToolsNamespace = "Zorvane.Game.Tools";

    private static bool Under(Type type, string ns) =>
        type.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    [Fact]
    public void No_type_under_the_content_namespace_is_a_component()
    {
        Type[] types = typeof(GameScene).Assembly.GetTypes();
        Assert.Contains(types, t => Under(t, ContentNamespace)); // the namespace is read
        string[] components = types
            .Where(t => Under(t, ContentNamespace) && typeof(Component).IsAssignableFrom(t))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Empty(components);
    }

    [Fact]
    public void Only_the_tool_shed_registers_console_commands_and_wait_conditions()
    {
        Type[] types = typeof(GameScene).Assembly.GetTypes();
        // The reader finds the shed's own registrations.
        Assert.NotEmpty(types.Where(t => Under(t, ToolsNamespace)).SelectMany(RegistrationsIn));
        string[] faults = types.Where(t => Under(t, ContentNamespace)).SelectMany(RegistrationsIn).Order(StringComparer.Ordinal).ToArray();
        Assert.Empty(faults);
    }

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>"Type.Method calls DebugConsole.Register" for each call in <paramref name="type"/>'s own method
    /// bodies (lambdas included: they compile to nested types of the same namespace) that registers a console command
    /// or a wait condition.</summary>
    private static IEnumerable<string> RegistrationsIn(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        IEnumerable<MethodBase> methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
        foreach (MethodBase method in methods)
        {
            byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
            if (il is null) continue;
            Type[]? typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int i = 0; i < il.Length;)
            {
                short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                OpCode op = s_opCodes[value];
                i += op.Size;
                if (op.OperandType == OperandType.InlineMethod)
                {
                    MethodBase? callee = null;
                    try { callee = type.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (callee?.DeclaringType is { } owner && callee.Name.StartsWith("Register", StringComparison.Ordinal)
                        && (owner == typeof(DebugConsole) || owner == typeof(ConsoleConditions)))
                    {
                        yield return $"{type.FullName}.{method.Name} calls {owner.Name}.{callee.Name}";
                    }
                }
                i += op.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                    _ => 4,
                };
            }
        }
    }
}
