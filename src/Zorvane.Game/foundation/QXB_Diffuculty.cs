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
}
