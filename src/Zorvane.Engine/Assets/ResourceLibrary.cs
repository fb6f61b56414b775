using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvane.Engine;

/// <summary>
/// The world's resources by path, loaded synchronously. A path names either an object that content code registered
/// (a template, sprite, clip: any object), or a configuration asset: the JSON file <c>{ContentRoot}/{path}.json</c>
/// (so "Config/SecurityConfig" reads content/Config/SecurityConfig.json) read into the requested <see cref="Asset"/>
/// type. Registered objects win over files.
/// </summary>
/// <remarks>
/// Rules kept:
/// - the same path gives the same instance every time; an asset's <see cref="Asset.OnLoaded"/> runs once, on first load,
///   after it is cached (so a load from inside the hook gets the same instance);
/// - a missing path gives null and logs nothing; a file that does not parse logs an error naming the file and gives null;
/// - an asset that was released (<see cref="EngineObject.Exists"/> false) counts as missing and is read again from its file;
/// - a file may name its class with a top-level "$type" (simple or full name), for folders that hold assets of
///   several classes derived from one base (<see cref="LoadAll{T}"/>); without it the file is read as the requested type.
///   A file that names a class other than the requested one gives null: <see cref="Load{T}"/> logs it as an error
///   (the file is there, but holds something else), <see cref="LoadAll{T}"/> skips it silently;
/// - assets live as long as the library (the world); changes made to them at run time are never written back.
/// </remarks>
public sealed class ResourceLibrary
{
    private static readonly ConcurrentDictionary<string, Type> s_typesByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, Type[]> s_assetTypesOf = new();

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _pathsOf = new(ReferenceEqualityComparer.Instance);
    private readonly JsonSerializerOptions _json;

    public ResourceLibrary(World? world = null, string? contentRoot = null)
    {
        World = world;
        ContentRoot = contentRoot ?? DefaultContentRoot;
        _json = AssetJson.CreateOptions(this);
    }

    /// <summary>Where content files are looked for by default: the "content" folder beside the program.</summary>
    public static string DefaultContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public World? World { get; }

    /// <summary>The folder resource paths are relative to.</summary>
    public string ContentRoot { get; set; }

    private Log Log => World?.Log ?? Log.Current;

    /// <summary>Registers an object under a path (replacing what was there).</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        string p = Normalize(path);
        _factories.Remove(p);
        _registered[p] = asset;
        _pathsOf[asset] = p;
    }

    /// <summary>Registers a builder for a path, run once on first load.</summary>
    public void RegisterFactory(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        string p = Normalize(path);
        _registered.Remove(p);
        _factories[p] = factory;
    }

    /// <summary>Test hook: forgets every loaded file asset, so the next load reads the files again.
    /// Registrations stay unless <paramref name="registrations"/> is true.</summary>
    public void Clear(bool registrations = false)
    {
        _cache.Clear();
        _pathsOf.Clear();
        if (registrations)
        {
            _registered.Clear();
            _factories.Clear();
        }
        else
        {
            foreach (KeyValuePair<string, object> r in _registered) _pathsOf[r.Value] = r.Key;
        }
    }

    /// <summary>The path an object was registered or loaded under, or null.</summary>
    public string? PathOf(object asset) => _pathsOf.TryGetValue(asset, out string? p) ? p : null;

    /// <summary>The object at <paramref name="path"/> as a <typeparamref name="T"/>, or null: nothing logged when there
    /// is none or a registered object is of another type; an error logged when a file exists but does not parse or
    /// names another class in its "$type".</summary>
    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        string p = Normalize(path);
        return Find(p, typeof(T), reportOtherType: true) as T;
    }

    /// <summary>
    /// Every object of type <typeparamref name="T"/> (derived types included) under <paramref name="folder"/> and its
    /// subfolders: registered objects and JSON files alike, ordered by path (ordinal), each path once.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = Normalize(folder ?? "");
        if (prefix.Length > 0) prefix += "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string p in _registered.Keys) if (p.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(p);
        foreach (string p in _factories.Keys) if (p.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(p);
        string dir = Path.Combine(ContentRoot, prefix);
        if (Directory.Exists(dir))
        {
            foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
                paths.Add(rel[..^".json".Length]);
            }
        }
        var results = new List<T>();
        foreach (string p in paths)
        {
            if (Find(p, typeof(T), reportOtherType: false) is T t) results.Add(t);
        }
        return results;
    }

    private object? Find(string path, Type wanted, bool reportOtherType)
    {
        if (_registered.TryGetValue(path, out object? reg)) return reg is EngineObject e && !e.Exists ? null : reg;
        if (_factories.TryGetValue(path, out Func<object>? factory))
        {
            object? built = null;
            try
            {
                built = factory();
            }
            catch (Exception ex)
            {
                Log.Error($"Resources: building '{path}' failed: {ex.Message}");
            }
            if (built is null) return null;
            _factories.Remove(path);
            _registered[path] = built;
            _pathsOf[built] = path;
            return built;
        }
        if (_cache.TryGetValue(path, out object? cached))
        {
            if (cached is not EngineObject { Exists: false }) return cached;
            _cache.Remove(path);
            _pathsOf.Remove(cached);
        }
        if (!typeof(Asset).IsAssignableFrom(wanted) && wanted != typeof(object) && wanted != typeof(EngineObject)) return null;
        string file = FilePathOf(path);
        if (!File.Exists(file)) return null;
        Asset? asset = ReadFile(path, file, wanted, reportOtherType);
        if (asset is null) return null;
        _cache[path] = asset;
        _pathsOf[asset] = path;
        try
        {
            asset.OnLoaded();
        }
        catch (Exception ex)
        {
            Log.Error($"Resources: the load hook of '{path}' ({asset.GetType().Name}) failed: {ex}");
        }
        return asset;
    }

    /// <summary>The file a resource path reads from.</summary>
    public string FilePathOf(string path) => Path.Combine(ContentRoot, Normalize(path) + ".json");

    private Asset? ReadFile(string path, string file, Type wanted, bool reportOtherType)
    {
        if (DataFiles.TryReadText(file, DataFiles.DefaultMaxTextBytes, out string? text, out string? problem) != DataFileRead.Read)
        {
            Log.Error($"Resources: '{file}' could not be read: {problem ?? "not found"}; '{path}' is not loaded.");
            return null;
        }
        try
        {
            JsonNode? node = JsonNode.Parse(text!, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (node is not JsonObject obj)
            {
                Log.Error($"Resources: '{file}' does not hold a JSON object; '{path}' is not loaded.");
                return null;
            }
            Type type = wanted;
            if (obj.TryGetPropertyValue("$type", out JsonNode? typeNode))
            {
                obj.Remove("$type");
                string? name = typeNode?.GetValue<string>();
                Type? named = name is null ? null : ResolveType(name);
                if (named is null || !typeof(Asset).IsAssignableFrom(named))
                {
                    Log.Error($"Resources: '{file}' names an unknown asset type '{name}'; '{path}' is not loaded.");
                    return null;
                }
                // A file of another class than asked for is no match; only a load of this one path reports it (LoadAll
                // walks folders of mixed classes).
                if (!wanted.IsAssignableFrom(named))
                {
                    if (reportOtherType) Log.Error($"Resources: '{file}' holds a {named.Name}, not a {wanted.Name}; '{path}' is not loaded.");
                    return null;
                }
                type = named;
            }
            if (type.IsAbstract || !typeof(Asset).IsAssignableFrom(type))
            {
                Log.Error($"Resources: '{file}' gives no concrete asset type for {wanted.Name} (add \"$type\"); '{path}' is not loaded.");
                return null;
            }
            var asset = (Asset?)obj.Deserialize(type, _json);
            if (asset is null) return null;
            if (asset.Name.Length == 0) asset.Name = Path.GetFileName(path);
            return asset;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or FormatException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Resources: could not read '{file}' as {wanted.Name}: {ex.Message}");
            return null;
        }
    }

    private static Type? ResolveType(string name)
    {
        if (s_typesByName.TryGetValue(name, out Type? known)) return known;
        Type? found = SearchType(name);
        // Only hits are remembered: an assembly loaded later may still bring the type.
        if (found is not null) s_typesByName[name] = found;
        return found;
    }

    private static Type? SearchType(string n)
    {
        Type? byFull = null, bySimple = null;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (Type t in s_assetTypesOf.GetOrAdd(a, AssetTypesOf))
            {
                if (t.FullName == n) byFull ??= t;
                else if (t.Name == n) bySimple ??= t;
            }
        }
        return byFull ?? bySimple;
    }

    /// <summary>The asset classes an assembly defines, listed once. Only the engine and the assemblies built on it can
    /// define one, so the framework's assemblies are not walked at all (walking them was most of a start-up's type
    /// look-ups).</summary>
    private static Type[] AssetTypesOf(Assembly a)
    {
        Assembly engine = typeof(Asset).Assembly;
        if (a != engine && !References(a, engine.GetName().Name)) return [];
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        return types.Where(t => typeof(Asset).IsAssignableFrom(t)).ToArray();
    }

    private static bool References(Assembly a, string? name)
    {
        foreach (AssemblyName r in a.GetReferencedAssemblies())
        {
            if (string.Equals(r.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string Normalize(string path)
    {
        string p = path.Replace('\\', '/').Trim('/');
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? p[..^5] : p;
    }
}
