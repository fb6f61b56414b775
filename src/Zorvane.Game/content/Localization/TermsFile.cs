using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The game's term table: Localization/Terms.csv under the world's content root (English first, then French).</summary>
public static class TermsFile
{
    public static string FilePath(World world) => Path.Combine(world.Resources.ContentRoot, "Localization", "Terms.csv");

    /// <summary>
    /// Puts the table into the world's localization service, reading the file the first time only: when the service
    /// already holds the table read from it (even an empty one, for a missing or broken file, which was logged then),
    /// that table is kept and the file is not read again.
    /// </summary>
    public static TermTable Load(World world)
    {
        string path = FilePath(world);
        PlatformServices services = world.System<PlatformServices>();
        if (services.Localization is TermTable { Source: { } source } loaded && source == path) return loaded;
        TermTable table = TermTable.LoadCsv(path);
        services.Localization = table;
        return table;
    }
}
