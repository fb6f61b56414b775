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
    /// Checks the file's values once when it is loaded: a level outside 1 to 3 (no damage at all: every hero
    /// invulnerable) and a multiplier below 0 or above 100 (damage that heals, or kills at a touch) are logged with the
    /// file and the field, and the built-in value is used.
    /// </summary>
    protected override void OnLoaded()
    {
        string file = QXB_Utility.SourceOf(this);
        Log log = Log.Current;
        var builtIn = new QXB_Diffuculty();
        if (GameDifficulty is < 1 or > 3)
        {
            log.Warning($"{file}: GameDifficulty is {GameDifficulty}, outside 1 to 3; the built-in {builtIn.GameDifficulty} is used.");
            GameDifficulty = builtIn.GameDifficulty;
        }
        Easy = Checked(log, file, nameof(Easy), Easy, builtIn.Easy);
        Normal = Checked(log, file, nameof(Normal), Normal, builtIn.Normal);
        Hard = Checked(log, file, nameof(Hard), Hard, builtIn.Hard);
    }

    private static float Checked(Log log, string file, string field, float multiplier, float builtIn)
    {
        if (float.IsFinite(multiplier) && multiplier is >= 0f and <= 100f) return multiplier;
        log.Warning($"{file}: {field} is {multiplier.ToString(CultureInfo.InvariantCulture)}, but a damage multiplier must be 0 to 100; "
                    + $"the built-in {builtIn.ToString(CultureInfo.InvariantCulture)} is used.");
        return builtIn;
    }
}
