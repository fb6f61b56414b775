using System.Globalization;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Damage scaling shared by the health components that reference it. The multiplier applies to the damage the owner
/// takes, so "easy" (1.5) makes every object sharing the asset lose health faster: heroes and enemies carry separate
/// assets in content for that reason.
/// </summary>
public sealed class QXB_Diffuculty : Asset
{
    /// <summary>Selected level: 1 easy, 2 normal, 3 hard; any other value scales all damage to 0.</summary>
    public int GameDifficulty = 2;
    public float Easy = 1.5f;
    public float Normal = 1.0f;
    public float Hard = 0.5f;
    public bool ExperimentalMode;
    public string DeveloperDescription = "";

    /// <summary>The multiplier of the selected level (0 for a level outside 1..3).</summary>
    public float DifficultyResult => GameDifficulty switch
    {
        1 => Easy,
        2 => Normal,
        3 => Hard,
        _ => 0f,
    };

    public void SetDifficulty(int Value) => GameDifficulty = Value;

    /// <summary>
    /// Names, once when the file is loaded, values the damage rule takes as written but that are likely mistakes: a
    /// level outside 1 to 3 (no damage at all) and a multiplier below 0 (damage then heals). Any multiplier of 0 or
    /// more is a valid setting. The values are kept.
    /// </summary>
    protected override void OnLoaded()
    {
        string file = QXB_Utility.SourceOf(this);
        Log log = Log.Current;
        if (GameDifficulty is < 1 or > 3)
            log.Warning($"{file}: GameDifficulty is {GameDifficulty}, outside 1 to 3; it is kept, and scales all damage to 0.");
        WarnIfNegative(log, file, nameof(Easy), Easy);
        WarnIfNegative(log, file, nameof(Normal), Normal);
        WarnIfNegative(log, file, nameof(Hard), Hard);
    }

    private static void WarnIfNegative(Log log, string file, string field, float multiplier)
    {
        if (multiplier >= 0f) return;
        log.Warning($"{file}: {field} is {multiplier.ToString(CultureInfo.InvariantCulture)}, but a damage multiplier must be 0 or more; it is kept.");
    }
}
