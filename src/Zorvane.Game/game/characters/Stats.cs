namespace Zorvane.Game.Characters;

/// <summary>Current effective values: a hero's stats after bonuses, an enemy's values after level scaling.</summary>
[Serializable]
public sealed class Stats
{
    public int health;
    public float fireRate = 1f;
    public float speed;
    public float damage = 1f;
    public float engineeringSpeed = 1f;
    public float healingEfficiency = 1f;
}
