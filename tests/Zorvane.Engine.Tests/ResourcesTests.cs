/*
 * Tests the loading of assets from JSON files and from registered objects through a world's
 * resource library. The small asset classes at the top give the reader enums, lists, byte arrays,
 * nested assets and an abstract base to fill. Each test writes its files with WriteFile under a
 * temporary root, then loads them by a path without extension. Identity checks show when the cache
 * answers, and the world's log shows which failures are reported and which stay silent.
 */
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>
/// Several fields start with values that differ from those in the files, so a test can tell a value
/// that was read from a default left in place.
/// </summary>
public class SecurityConfig : Asset
{
    public bool EnableEnc = true;
    public byte[] EncKey = Array.Empty<byte>();
    public Difficulty Level;
    public Difficulty Fallback;
    public float Speed;
    public List<string> Names = new();
    /// <summary>
    /// Starts as true and is cleared by the load hook, so false proves that the hook ran.
    /// </summary>
    public bool remoteValuesFetched = true;
    public int Loads;

    /// <summary>
    /// Counts its calls, which lets tests tell a cached answer from a second load.
    /// </summary>
    protected internal override void OnLoaded()
    {
        Loads++;
        remoteValuesFetched = false;
    }
}

public class LevelUpData : Asset
{
    public int MaxLevel;
}

/// <summary>
/// Being abstract, it cannot be created from a file unless the file names a concrete class in
/// $type.
/// </summary>
public abstract class ItemBase : Asset
{
    public string Id = "";
    public LevelUpData? LevelUp;
}

public class PlainItem : ItemBase { }

public class StatItem : ItemBase
{
    /// <summary>
    /// An entry can be given as a path to a shared asset or as an object written in place.
    /// </summary>
    public List<LevelUpData> Extra = new();
}

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class per test, so the fresh Guid gives
    /// every test a folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvane-res-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new();

    public ResourcesTests() => _world.Resources = new ResourceLibrary(_world, _root);

    public void Dispose()
    {
        // The folder exists only if the test wrote a file, and deleting a missing one would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private void WriteFile(string path, string json)
    {
        string file = Path.Combine(_root, path + ".json");
        // Creates the folders in between too, so a path such as Items/Sub/c_gem needs no
        // preparation.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_config_file_loads_once_into_the_same_instance_with_its_hook_run_once()
    {
        // The file mixes what the reader has to accept: a comment, a trailing comma, keys whose
        // case differs from the field, an enum by name and by number, and a byte array given as a
        // string.
        WriteFile("Config/SecurityConfig", """
            {
              // designers' comment
              "enableEnc": false,
              "EncKey": "AAECAwQFBgcICQoLDA0ODw==",
              "level": "Hard",
              "Fallback": 1,
              "speed": 2.5,
              "names": ["a", "b",],
            }
            """);
        ResourceLibrary res = _world.Resources;

        var first = res.Load<SecurityConfig>("Config/SecurityConfig");
        var again = res.Load<SecurityConfig>("Config/SecurityConfig");

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Equal(1, first.Loads);
        Assert.False(first.remoteValuesFetched);
        Assert.False(first.EnableEnc);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), first.EncKey);
        Assert.Equal(Difficulty.Hard, first.Level);
        Assert.Equal(Difficulty.Normal, first.Fallback);
        Assert.Equal(2.5f, first.Speed);
        Assert.Equal(new[] { "a", "b" }, first.Names);
        Assert.Equal("SecurityConfig", first.Name);
        // An empty log shows that none of these liberties is reported as a problem.
        Assert.Empty(_world.Log.Entries);
    }

    /// <summary>
    /// The cases are cut-off JSON, an array at the root, text where a number belongs, and an
    /// unknown enum name. All give null plus an error instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"speed\": ", "SecurityConfig.json")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{ \"speed\": \"fast\" }", "SecurityConfig.json")]
    [InlineData("{ \"level\": \"Impossible\" }", "SecurityConfig.json")]
    public void A_broken_file_logs_an_error_naming_it_and_gives_null(string json, string fragment)
    {
        WriteFile("Config/SecurityConfig", json);
        Assert.Null(_world.Resources.Load<SecurityConfig>("Config/SecurityConfig"));
        Assert.True(_world.Log.Contains(LogLevel.Error, fragment));
    }

    [Fact]
    public void Missing_paths_and_other_types_give_null_silently()
    {
        WriteFile("Config/LevelUpData", "{ \"MaxLevel\": 3 }");
        var template = new SceneObject("WinUi");
        _world.Resources.Register("UI/WinUi", template);

        Assert.Null(_world.Resources.Load<SecurityConfig>("Config/Nothing"));
        Assert.Null(_world.Resources.Load<SecurityConfig>(""));
        Assert.Same(template, _world.Resources.Load<SceneObject>("UI/WinUi"));
        // The path exists but holds a SceneObject, so asking for another type counts as not found
        // and is not logged.
        Assert.Null(_world.Resources.Load<SecurityConfig>("UI/WinUi"));
        Assert.NotNull(_world.Resources.Load<LevelUpData>("Config/LevelUpData"));
        Assert.Null(_world.Resources.Load<SecurityConfig>("Config/LevelUpData")); // already read as another class
        Assert.Empty(_world.Log.Entries);
    }

    [Fact]
    public void LoadAll_reads_a_folder_of_mixed_classes_in_path_order_with_shared_references()
    {
        WriteFile("Config/LevelUpData", "{ \"MaxLevel\": 10 }");
        // LevelUp and the first Extra entry are paths and must resolve to one shared instance,
        // while the second entry is built in place with MaxLevel 2.
        WriteFile("Items/b_sword", """{ "$type": "StatItem", "Id": "sword", "LevelUp": "Config/LevelUpData", "Extra": ["Config/LevelUpData", { "MaxLevel": 2 }] }""");
        WriteFile("Items/a_shield", """{ "$type": "PlainItem", "Id": "shield", "LevelUp": "Config/LevelUpData" }""");
        WriteFile("Items/Sub/c_gem", """{ "$type": "PlainItem", "Id": "gem" }""");
        // This class does not derive from ItemBase, so the folder walk has to leave it out without
        // logging.
        WriteFile("Items/d_other", """{ "$type": "LevelUpData", "MaxLevel": 1 }""");
        var registered = new PlainItem { Id = "coin" };
        _world.Resources.Register("Items/a_coin", registered);

        List<ItemBase> items = _world.Resources.LoadAll<ItemBase>("Items");

        // Ordinal order puts the capital S of Sub before any lowercase letter, and registered
        // assets are sorted in among the files.
        Assert.Equal(new[] { "gem", "coin", "shield", "sword" }, items.Select(i => i.Id)); // ordinal: "Items/Sub/…" first
        LevelUpData shared = _world.Resources.Load<LevelUpData>("Config/LevelUpData")!;
        var sword = (StatItem)items[3];
        Assert.Same(shared, sword.LevelUp);
        Assert.Same(shared, items[2].LevelUp);
        Assert.Same(shared, sword.Extra[0]);
        Assert.Equal(2, sword.Extra[1].MaxLevel);
        // A second walk returns the cached instances.
        Assert.Same(items[2], _world.Resources.LoadAll<ItemBase>("Items")[2]);
        Assert.Empty(_world.Log.Entries);
    }

    [Fact]
    public void A_file_naming_another_class_is_an_error_for_its_path_and_skipped_by_a_folder_walk()
    {
        WriteFile("Config/LevelUpData", """{ "$type": "PlainItem", "Id": "x" }""");
        // A folder walk treats a class mismatch as something to filter out, while loading that
        // exact path below reports it as an error.
        Assert.Empty(_world.Resources.LoadAll<LevelUpData>("Config"));
        Assert.Empty(_world.Log.Entries);

        Assert.Null(_world.Resources.Load<LevelUpData>("Config/LevelUpData"));
        LogEntry error = Assert.Single(_world.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("LevelUpData.json' holds a PlainItem, not a LevelUpData", error.Message);
    }

    [Fact]
    public void An_abstract_type_without_a_named_class_is_an_error()
    {
        WriteFile("Items/x", """{ "Id": "x" }""");
        // Without $type the reader has only ItemBase to go by, which cannot be created, so the
        // error points to the missing key.
        Assert.Null(_world.Resources.Load<ItemBase>("Items/x"));
        Assert.True(_world.Log.Contains(LogLevel.Error, "$type"));
    }

    [Fact]
    public void A_released_asset_counts_as_missing_and_is_read_again_and_Clear_forgets_the_cache()
    {
        WriteFile("Config/SecurityConfig", "{ \"speed\": 1 }");
        ResourceLibrary res = _world.Resources;
        SecurityConfig first = res.Load<SecurityConfig>("Config/SecurityConfig")!;
        first.Speed = 99; // run-time changes are shared, never written back
        Assert.Equal(99, res.Load<SecurityConfig>("Config/SecurityConfig")!.Speed);

        // Releasing makes the cached instance count as missing, so the next load reads the file
        // again and the 99 is gone.
        first.Release();
        SecurityConfig second = res.Load<SecurityConfig>("Config/SecurityConfig")!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Speed);
        // The counter belongs to the instance, so the newly read one has run its hook once.
        Assert.Equal(1, second.Loads);

        res.Clear();
        // The second instance was never released, so getting a different one shows that Clear
        // emptied the cache itself.
        Assert.NotSame(second, res.Load<SecurityConfig>("Config/SecurityConfig"));
    }
}
