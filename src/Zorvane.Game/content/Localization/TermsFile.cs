using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The game's term table: content/Localization/Terms.csv (English first, then French).</summary>
public static class TermsFile
{
    public static string FilePath => Path.Combine(GameFolders.Content, "Localization", "Terms.csv");

    /// <summary>Loads the table into the world's localization service (a missing file is logged; texts then stay raw).</summary>
    public static TermTable Load(World world)
    {
        TermTable table = TermTable.LoadCsv(FilePath);
        world.System<PlatformServices>().Localization = table;
        return table;
    }
}
