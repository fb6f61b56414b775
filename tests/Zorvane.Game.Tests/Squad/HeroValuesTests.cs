using System.Text.Json.Nodes;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Squad;

/// <summary>Every hero value comes from the configuration once and reaches what plays: the gun a hit reads, the
/// container's shot speed, the motor or agent that moves the hero.</summary>
public class HeroValuesTests
{
    /// <summary>The squad in spawn order (player, then the bots of the other two classes) with each hero's gun damage
    /// and move speed as the shipped configuration tunes them; the player's Soldier gets half its damage again.</summary>
    [Theory]
    [InlineData(HeroClass.Soldier, new[] { HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer })]
    [InlineData(HeroClass.Engineer, new[] { HeroClass.Engineer, HeroClass.Soldier, HeroClass.Healer })]
    [InlineData(HeroClass.Healer, new[] { HeroClass.Healer, HeroClass.Soldier, HeroClass.Engineer })]
    public void Once_the_character_upgrades_are_applied_the_squad_plays_its_configured_values(HeroClass player, HeroClass[] order)
    {
        JsonNode shipped = Shipped("HeroConfig.json");
        int[] damage = order.Select(c => Shipped<int>(shipped, c, "Damage")).ToArray();
        if (player == HeroClass.Soldier) damage[0] += damage[0] / 2;
        float[] speed = order.Select(c => Shipped<float>(shipped, c, "MoveSpeed")).ToArray();
        Assert.True(damage.Distinct().Count() > 1, "The shipped heroes all deal the same damage: the test could not tell them apart.");

        var f = new SquadFixture().Spawn(player);
        f.Heros.SetStat(HeroStat.Damage, 0f, false);
        f.Step(0.1f);

        Assert.Equal(damage, f.Heros.AllHeros.Select(h => h.heroData!.GunContainer!.GetDamage()).ToArray());
        Assert.Equal(damage, f.Heros.AllHeros.Select(h => (int)h.heroData!.Stats.damage).ToArray());
        Assert.Equal(speed, MoveSpeeds(f));
        float shotSpeed = Shipped("CombatConfig.json")["HeroProjectile"]!["Speed"]!.GetValue<float>();
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(shotSpeed, h.heroData!.GunContainer!.speed));
        Assert.Equal(shipped["AnimationMaxSpeed"]!.GetValue<float>(), f.Heros.Player!.GetComponent<PlayerInputController>()!.maxSpeed);
    }

    private static JsonNode Shipped(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceLibrary.DefaultContentRoot, "Config", file)))!;

    private static T Shipped<T>(JsonNode hero, HeroClass c, string value) => hero[c.ToString()]![value]!.GetValue<T>();

    [Fact]
    public void Tuning_the_configuration_retunes_damage_shot_speed_move_speed_and_the_walk_animation()
    {
        string root = TunedContent(hero =>
        {
            hero["Soldier"]!["Damage"] = 12;
            hero["Engineer"]!["MoveSpeed"] = 4.25;
            hero["AnimationMaxSpeed"] = 6.5;
        }, combat => combat["HeroProjectile"]!["Speed"] = 31.0);
        try
        {
            var f = new SquadFixture(contentRoot: root).Spawn(HeroClass.Engineer);
            f.Heros.SetStat(HeroStat.Damage, 0f, false);
            f.Step(0.1f);

            Assert.Equal(new[] { 8, 12, 6 }, f.Heros.AllHeros.Select(h => h.heroData!.GunContainer!.GetDamage()).ToArray());
            Assert.Equal(new[] { 4.25f, 5.5f, 5.5f }, MoveSpeeds(f));
            Assert.All(f.Heros.AllHeros, h => Assert.Equal(31f, h.heroData!.GunContainer!.speed));
            Assert.Equal(6.5f, f.Heros.Player!.GetComponent<PlayerInputController>()!.maxSpeed);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The speed each hero moves at: the player's motor (which must agree with its speed stat), a bot's path
    /// agent (which its graph feeds from the blackboard's "MoveSpeed").</summary>
    private static float[] MoveSpeeds(SquadFixture f)
    {
        var speeds = new List<float>();
        foreach (BaseHero hero in f.Heros.AllHeros)
        {
            if (hero is Player p)
            {
                Assert.Equal(p.heroData!.Stats.speed, p.characterMotor!.MaxSpeed);
                speeds.Add(p.characterMotor.MaxSpeed);
                continue;
            }
            float agent = hero.GetComponent<PathAgent>()!.MaxSpeed;
            Assert.Equal(hero.GetComponent<Blackboard>()!.Get<float>(Bot.MoveSpeedVariable), agent);
            speeds.Add(agent);
        }
        return speeds.ToArray();
    }

    /// <summary>A copy of the shipped configuration folder with the hero and combat values edited.</summary>
    private static string TunedContent(Action<JsonNode> hero, Action<JsonNode> combat)
    {
        string root = Path.Combine(Path.GetTempPath(), "zorvane-tuned-" + Guid.NewGuid().ToString("N"));
        string config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        foreach (string file in Directory.GetFiles(Path.Combine(ResourceLibrary.DefaultContentRoot, "Config")))
        {
            File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
        }
        Edit(Path.Combine(config, "HeroConfig.json"), hero);
        Edit(Path.Combine(config, "CombatConfig.json"), combat);
        return root;
    }

    private static void Edit(string path, Action<JsonNode> change)
    {
        JsonNode node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }
}
