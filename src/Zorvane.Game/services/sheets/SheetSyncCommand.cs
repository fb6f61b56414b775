using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using quillmoor.chestsytem.runtime;
using quillmoor.googlesheet;
using Zorvane.Engine;

namespace Zorvane.Game.Services;

/// <summary>
/// The designers' sync of a sheet-filled asset, run headless from the command line: the asset's own <c>Sync</c>
/// (download, or the local copy, or the CSV file given), then its JSON written atomically. Nothing is written when
/// the sync fails. The chest import fills the catalogue's variants, so for "chests" the catalogue's file is written,
/// its references to other assets as their resource paths.
/// </summary>
public static class SheetSyncCommand
{
    /// <summary>The assets this command fills, by their command-line name.</summary>
    public static readonly IReadOnlyList<string> Targets = ["characters", "items", "chests"];

    private static readonly JsonSerializerOptions s_json = CreateJson();

    /// <summary>Runs one sync in <paramref name="world"/>; 0 on success (with the row count in
    /// <paramref name="message"/>), 1 on failure (with the reason).</summary>
    /// <param name="world">A world without a scene is enough; its log receives the reader's lines.</param>
    /// <param name="target">"characters", "items" or "chests".</param>
    /// <param name="csvPath">A CSV file read in place of the download, or null.</param>
    /// <param name="outPath">Where the asset's JSON goes.</param>
    /// <param name="message">One line for the user.</param>
    public static int Run(World world, string target, string? csvPath, string outPath, out string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        // Refused before anything is read: the command replaces only a regular file (or makes a new one), never a
        // link, a pipe, a device or a folder that stands at the target.
        if (OutTargetProblem(outPath) is { } refused)
        {
            message = $"Could not write {outPath}: {refused}; nothing written.";
            return 1;
        }
        // Any error the sync logs fails it, even when the reader carried on past it.
        int errors = 0;
        Action<LogEntry>? sink = world.Log.Sink;
        world.Log.Sink = entry =>
        {
            if (entry.Level == LogLevel.Error) errors++;
            sink?.Invoke(entry);
        };
        try
        {
            int code = RunSync(world, target, csvPath, outPath, () => errors, out message);
            return code;
        }
        finally
        {
            world.Log.Sink = sink;
        }
    }

    /// <summary>Why <paramref name="outPath"/> may not be written: something other than a regular file stands there.
    /// Null when it is a regular file or nothing.</summary>
    private static string? OutTargetProblem(string outPath)
    {
        try
        {
            string full = Path.GetFullPath(outPath);
            var info = new FileInfo(full);
            if (info.LinkTarget is not null) return "it is a symbolic link, not a regular file";
            if (Directory.Exists(full)) return "it is a folder";
            if (!info.Exists) return null;
            if ((info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0) return "it is not a regular file";
            if (!OperatingSystem.IsWindows() && DataFiles.TryRead(full, 0, out _, out string? problem) == DataFileRead.Bad
                && problem is not null && problem.StartsWith("not a regular file", StringComparison.Ordinal))
            {
                return "it is " + problem;
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static int RunSync(World world, string target, string? csvPath, string outPath, Func<int> errors, out string message)
    {
        if (csvPath is not null) world.System<SheetSources>().CsvOverride = Path.GetFullPath(csvPath);
        object asset;
        bool synced;
        int rows;
        switch (target)
        {
            case "characters":
            {
                CharacterConfigList list = Load<CharacterConfigList>(world, "Characters");
                synced = list.Sync();
                rows = list.characters.Count;
                asset = list;
                break;
            }
            case "items":
            {
                ItemConfigList list = Load<ItemConfigList>(world, "Items");
                synced = list.Sync();
                rows = list.items.Count;
                asset = list;
                break;
            }
            case "chests":
            {
                // The catalogue is what the import changes, so its file is the one written.
                QXB_ChestDataRemoteReader reader = LoadChestReader(world);
                if (reader.allChestDatas is null)
                {
                    message = "No chest catalogue (Config/Chests/AllChestDatas) to fill; nothing written.";
                    return 1;
                }
                synced = reader.Sync();
                rows = reader.RowsImported;
                asset = reader.allChestDatas;
                break;
            }
            default:
                message = $"Unknown sheet '{target}'; use {string.Join(", ", Targets)}.";
                return 1;
        }
        if (!synced || errors() > 0)
        {
            message = $"Sync of {target} failed; nothing written (see the error above).";
            return 1;
        }
        if (rows == 0)
        {
            message = $"Sync of {target} read no data rows; nothing written.";
            return 1;
        }
        try
        {
            JsonSerializerOptions options = asset is QXB_AllChestDatas ? CreateJson(world.Resources, asset.GetType()) : s_json;
            string json = JsonSerializer.Serialize(asset, asset.GetType(), options);
            string full = Path.GetFullPath(outPath);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            DataFiles.WriteAtomically(full, Encoding.UTF8.GetBytes(json + "\n"));
            message = $"{target}: {rows} rows written to {full}.";
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or JsonException)
        {
            message = $"Could not write {outPath}: {ex.Message}";
            return 1;
        }
    }

    /// <summary>The asset from content/Config when it loads, else one with the built-in sheet ids.</summary>
    private static T Load<T>(World world, string sheetId) where T : Asset, new()
    {
        T? loaded = world.Resources.Load<T>("Config/" + typeof(T).Name);
        if (loaded is not null) return loaded;
        var made = new T();
        switch (made)
        {
            case CharacterConfigList c: c.sheetId = sheetId; c.gridId = "0"; break;
            case ItemConfigList i: i.sheetId = sheetId; i.gridId = "0"; break;
        }
        return made;
    }

    /// <summary>The chest reader from content/Config when it loads, else one over the shipped catalogue's two tabs.</summary>
    private static QXB_ChestDataRemoteReader LoadChestReader(World world)
    {
        QXB_ChestDataRemoteReader? loaded = world.Resources.Load<QXB_ChestDataRemoteReader>("Config/ChestDataRemoteReader");
        if (loaded is not null) return loaded;
        return new QXB_ChestDataRemoteReader
        {
            Name = "ChestDataRemoteReader",
            SheetInfos = [new SheetInfo { sheetId = "Chests", gridId = "0" }, new SheetInfo { sheetId = "Chests", gridId = "1" }],
            allChestDatas = world.Resources.Load<QXB_AllChestDatas>("Config/Chests/AllChestDatas"),
            qxbChestsManager = world.Resources.Load<QXB_ChestsManager>("Config/Chests/ChestsManager"),
        };
    }

    /// <summary>Options that write every engine object below <paramref name="root"/> as its resource path, the form
    /// content files refer to other assets in.</summary>
    private static JsonSerializerOptions CreateJson(ResourceLibrary resources, Type root)
    {
        JsonSerializerOptions options = CreateJson();
        options.Converters.Add(new ResourcePathWriter(resources, root));
        return options;
    }

    private sealed class ResourcePathWriter(ResourceLibrary resources, Type root) : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) =>
            typeof(EngineObject).IsAssignableFrom(typeToConvert) && typeToConvert != root;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(PathOnly<>).MakeGenericType(typeToConvert), resources)!;

        private sealed class PathOnly<T>(ResourceLibrary resources) : JsonConverter<T> where T : EngineObject
        {
            public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
                throw new NotSupportedException("These options only write.");

            public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
            {
                string path = resources.PathOf(value)
                    ?? throw new JsonException($"the {value.GetType().Name} '{value.Name}' has no resource path to refer to it by");
                writer.WriteStringValue(path);
            }
        }
    }

    private static JsonSerializerOptions CreateJson()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            IgnoreReadOnlyProperties = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        return options;
    }
}
