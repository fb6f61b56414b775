/*
 * Checks how configuration files with missing, broken or out-of-range content are reported and
 * which values the game then uses. A test writes JSON into a scratch content root, makes a new
 * world over it and loads the configuration through the templates or the resources, which cache
 * the result per world. It then compares the value in use with the built-in one and counts the log
 * lines. The file must therefore be written before the world loads it, and a changed file needs a
 * new world. A damaged file falls back as a whole, a bad field only by itself.
 */
using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Content;

/// <summary>The content's configuration files under hostile edits: each is loaded by the templates' own call in a
/// world whose content root holds only that file.</summary>
public sealed class ConfigFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each case gets
    /// its own folder and cannot see files written by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvane-config-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until NewWorld runs, so a test has to call Write or NewWorld before it loads a
    /// configuration or reads Messages.
    /// </summary>
    private World _world = null!;

    public ConfigFileTests() => Directory.CreateDirectory(Path.Combine(_root, "Config"));

    /// <summary>A fresh world over the scratch content root (made in the test's own flow, so it is the ambient one).</summary>
    private World NewWorld()
    {
        _world = new World();
        // The root is set before anything is loaded; otherwise the world would look in its default
        // content folder.
        _world.Resources.ContentRoot = _root;
        return _world;
    }

    public void Dispose()
    {
        // The existence check lets the clean-up pass even when the folder was never made or is
        // already gone.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private void Write(string name, string? json)
    {
        // A null text writes nothing, which is how the rows for a missing file are made. The world
        // is created in either case, and only after the file is in place.
        if (json is not null) File.WriteAllText(Path.Combine(_root, "Config", name + ".json"), json);
        NewWorld();
    }

    /// <summary>
    /// Matches the level exactly, so an error is not counted among the warnings.
    /// </summary>
    private string[] Messages(LogLevel level) => _world.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>
    /// The rows go from no file, through files that cannot be parsed or hold the wrong kind of
    /// data, to readable files with a bad value. Some broken rows carry a health of 50, yet 120 is
    /// expected: nothing from a file that fails as a whole may get through. The last row is a good
    /// file, so its own 140 is used and no message is expected.
    /// </summary>
    public static TheoryData<string?, LogLevel, string, int> HeroFiles => new()
    {
        // file (null: none), level and text of the one line about it, the Soldier's maximum health then
        { null, LogLevel.Warning, "Config/HeroConfig is missing; the built-in values are used.", 120 },
        { """{ "Soldier": { "MaxHealth": 50, """, LogLevel.Error, "could not read", 120 },
        { """{ "Soldier": { "MaxHealth": "lots" } }""", LogLevel.Error, "could not read", 120 },
        { """[ 1, 2 ]""", LogLevel.Error, "does not hold a JSON object", 120 },
        { """{ "$type": "CombatConfig", "Soldier": { "MaxHealth": 50 } }""", LogLevel.Error, "holds a CombatConfig, not a HeroConfig", 120 },
        { """{ "$type": "NoSuchConfig" }""", LogLevel.Error, "unknown asset type 'NoSuchConfig'", 120 },
        { """{ "Soldier": { "MaxHealth": 0 } }""", LogLevel.Warning, "HeroConfig.json: Soldier.MaxHealth is 0 but must be above 0; the built-in 120 is used.", 120 },
        { """{ "Soldier": { "MaxHealth": -40 } }""", LogLevel.Warning, "HeroConfig.json: Soldier.MaxHealth is -40 but must be above 0; the built-in 120 is used.", 120 },
        { """{ "Soldier": null }""", LogLevel.Warning, "HeroConfig.json: Soldier has no values; the built-in ones are used.", 120 },
        { """{ "Soldier": { "MaxHealth": 140 } }""", LogLevel.Warning, "", 140 },
    };

    [Theory]
    [MemberData(nameof(HeroFiles))]
    public void A_hero_file_that_cannot_be_used_is_named_once_and_the_built_in_values_stand_in(string? json, LogLevel level, string line, int soldierHealth)
    {
        Write("HeroConfig", json);

        HeroConfig c = HeroTemplates.Config(_world);
        // The same object on the second call shows that the file was not read again, which the
        // single report checked below relies on.
        Assert.Same(c, HeroTemplates.Config(_world)); // read, checked and reported once per world

        Assert.Equal(soldierHealth, c.Soldier.MaxHealth);
        // A row without a message stands for a good file, which must leave the log entirely empty,
        // not just free of warnings.
        if (line.Length == 0)
        {
            Assert.Empty(_world.Log.Entries);
            return;
        }
        // Exactly one entry may match; a second report from the repeated load above would make
        // this fail.
        Assert.Single(Messages(level), m => m.Contains(line, StringComparison.Ordinal));
        // An unusable file gives two lines: the error with the reason, and a warning that the
        // built-in values are used. A file with just a bad value must not give the second one.
        string[] fallback = level == LogLevel.Error ? ["Config/HeroConfig could not be used; the built-in values are used."] : [];
        Assert.Equal(fallback, Messages(LogLevel.Warning).Where(m => m.Contains("could not be used")));
        // A file that is present but broken must not be reported as missing as well, since that
        // would send the reader looking for the wrong cause.
        if (json is not null) Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("is missing"));
    }

    /// <summary>
    /// Each bad field is a piece of JSON that the test puts into a class section. NaN and Infinity
    /// are written as strings because JSON has no such numbers, and they still have to reach the
    /// range check and be named there. Health and fire rate must be above 0, while move speed may
    /// be 0. The reader returns float for every field, so whole numbers such as 120 are converted
    /// and one delegate type serves all rows.
    /// </summary>
    public static TheoryData<HeroClass, string, string, Func<HeroConfig.ClassValues, float>, float> HeroFields => new()
    {
        // class, bad field as written, the warning after the file's name, the field then in use (the class's built-in)
        { HeroClass.Engineer, "\"MaxHealth\": -5", "Engineer.MaxHealth is -5", v => v.MaxHealth, 100 },
        { HeroClass.Healer, "\"FireRate\": 0", "Healer.FireRate is 0 but must be above 0; the built-in 2 is used.", v => v.FireRate, 2f },
        { HeroClass.Soldier, "\"FireRate\": -1.5", "Soldier.FireRate is -1.5", v => v.FireRate, 2.5f },
        { HeroClass.Soldier, "\"FireRate\": \"NaN\"", "Soldier.FireRate is NaN", v => v.FireRate, 2.5f },
        { HeroClass.Soldier, "\"FireRate\": \"Infinity\"", "Soldier.FireRate is Infinity", v => v.FireRate, 2.5f },
        { HeroClass.Healer, "\"MoveSpeed\": -3", "Healer.MoveSpeed is -3 but must be 0 or more; the built-in 5.5 is used.", v => v.MoveSpeed, 5.5f },
        { HeroClass.Engineer, "\"Damage\": -8", "Engineer.Damage is -8", v => v.Damage, 8 },
        { HeroClass.Soldier, "\"GunRange\": 0", "Soldier.GunRange is 0", v => v.GunRange, 10f },
        // The upper ends: what no play needs and what breaks it (a hero that cannot die, a gun firing every frame).
        { HeroClass.Soldier, "\"MaxHealth\": 2147483647", "Soldier.MaxHealth is 2147483647 but must be at most 100,000; the built-in 120 is used.", v => v.MaxHealth, 120 },
        { HeroClass.Healer, "\"FireRate\": 1e9", "Healer.FireRate is 1E+09 but must be at most 50", v => v.FireRate, 2f },
        { HeroClass.Engineer, "\"MoveSpeed\": 1e9", "Engineer.MoveSpeed is 1E+09 but must be at most 50", v => v.MoveSpeed, 5f },
        { HeroClass.Engineer, "\"Damage\": 2000000", "Engineer.Damage is 2000000 but must be at most 100,000", v => v.Damage, 8 },
    };

    [Theory]
    [MemberData(nameof(HeroFields))]
    public void A_bad_hero_value_is_logged_with_file_and_field_and_only_that_field_takes_its_built_in_value(
        HeroClass heroClass, string field, string line, Func<HeroConfig.ClassValues, float> read, float expected)
    {
        // Beside the bad field: a good one of the same class, and good values elsewhere in the file.
        string neighbour = field.StartsWith("\"Damage\"", StringComparison.Ordinal) ? "\"GunRange\": 7" : "\"Damage\": 3";
        // The other class has to differ from the one under test: a Healer row fills in the
        // Soldier, any other row the Healer. The neighbour field changes for a Damage row, so that
        // the same key is not written twice in one section.
        HeroClass other = heroClass == HeroClass.Healer ? HeroClass.Soldier : HeroClass.Healer;
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The Engineer row with "Damage": -8 becomes { "Engineer": { "Damage": -8, "GunRange": 7
        // }, "Healer": { "MaxHealth": 77 }, "DownSeconds": 12 }.
        Write("HeroConfig", $$"""{ "{{heroClass}}": { {{field}}, {{neighbour}} }, "{{other}}": { "MaxHealth": 77 }, "DownSeconds": 12 }""");

        HeroConfig c = HeroTemplates.Config(_world);

        Assert.Equal(expected, read(c.For(heroClass)));
        // Just one warning may exist in total, so the good values in the file must raise none of
        // their own.
        string warning = Assert.Single(Messages(LogLevel.Warning));
        // The warning has to begin with the full path of the file, so that a reader can tell which
        // copy needs the correction.
        Assert.StartsWith(Path.Combine(_root, "Config", "HeroConfig.json") + ": " + line, warning);
        // The good neighbour in the same section keeps its written value, which shows that the
        // fallback replaces the field and not the whole class.
        if (neighbour.StartsWith("\"Damage\"", StringComparison.Ordinal)) Assert.Equal(3, c.For(heroClass).Damage);
        else Assert.Equal(7f, c.For(heroClass).GunRange);
        // The other class and the top-level value are also kept as written, so one bad field does
        // not reach beyond its section.
        Assert.Equal((77, 12f), (c.For(other).MaxHealth, c.DownSeconds));
    }

    /// <summary>
    /// The same rules applied to enemies and projectiles. A section set to null takes all its
    /// built-in values, as the projectile speed of 9 shows. Projectile speed has its own upper
    /// limit of 200, while fire rate and move speed stop at 50. The last two rows are files that
    /// cannot be used at all: one declares another type and one is broken JSON.
    /// </summary>
    public static TheoryData<string, string, Func<CombatConfig, float>, float> CombatFields => new()
    {
        // a hostile file, the warning, the value then in use
        { """{ "Bug02": { "MaxHealth": 0 } }""", "Bug02.MaxHealth is 0 but must be above 0; the built-in 80 is used.", c => c.Bug02.MaxHealth, 80 },
        { """{ "Bug01": { "FireRate": 0 } }""", "Bug01.FireRate is 0", c => c.Bug01.FireRate, 1f },
        { """{ "Bug02": { "FireRate": -2 } }""", "Bug02.FireRate is -2", c => c.Bug02.FireRate, 0.5f },
        { """{ "Bug01": { "MoveSpeed": -4.5 } }""", "Bug01.MoveSpeed is -4.5", c => c.Bug01.MoveSpeed, 4f },
        { """{ "Egg01": { "MaxHealth": -1 } }""", "Egg01.MaxHealth is -1", c => c.Egg01.MaxHealth, 60 },
        { """{ "HeroProjectile": { "Speed": 0 } }""", "HeroProjectile.Speed is 0", c => c.HeroProjectile.Speed, 24f },
        { """{ "EnemyProjectile": null }""", "EnemyProjectile has no values", c => c.EnemyProjectile.Speed, 9f },
        { """{ "HitEffectSeconds": -1 }""", "HitEffectSeconds is -1", c => c.HitEffectSeconds, 0.2f },
        { """{ "Bug01": { "MaxHealth": 2147483647 } }""", "Bug01.MaxHealth is 2147483647 but must be at most 100,000", c => c.Bug01.MaxHealth, 30 },
        { """{ "Bug02": { "FireRate": 1e9 } }""", "Bug02.FireRate is 1E+09 but must be at most 50", c => c.Bug02.FireRate, 0.5f },
        { """{ "Bug01": { "MoveSpeed": 1e9 } }""", "Bug01.MoveSpeed is 1E+09 but must be at most 50", c => c.Bug01.MoveSpeed, 4f },
        { """{ "HeroProjectile": { "Speed": 1e9 } }""", "HeroProjectile.Speed is 1E+09 but must be at most 200", c => c.HeroProjectile.Speed, 24f },
        { """{ "$type": "HeroConfig" }""", "holds a HeroConfig, not a CombatConfig", c => c.Bug02.MaxHealth, 80 },
        { """{ "Bug02": { "MaxHealth": 80, }""", "could not read", c => c.Bug02.MaxHealth, 80 },
    };

    [Theory]
    [MemberData(nameof(CombatFields))]
    public void A_hostile_combat_file_is_named_and_the_enemies_keep_their_built_in_values(string json, string line, Func<CombatConfig, float> read, float expected)
    {
        Write("CombatConfig", json);

        CombatConfig c = EnemyTemplates.Config(_world);

        Assert.Equal(expected, read(c));
        // The search covers every log level, because out-of-range values are warnings while
        // unusable files are errors.
        Assert.Single(_world.Log.Entries, e => e.Message.Contains(line, StringComparison.Ordinal) && e.Message.Contains("CombatConfig"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("is missing"));
    }

    [Fact]
    public void Zero_speed_damage_and_bite_are_valid_and_a_missing_combat_file_is_one_warning()
    {
        // Written directly, without Write, so that both files are in place before the one world
        // that loads them is made.
        File.WriteAllText(Path.Combine(_root, "Config", "HeroConfig.json"), """{ "Soldier": { "MoveSpeed": 0, "Damage": 0 }, "IFrameSeconds": 0 }""");
        Write("CombatConfig", """{ "Bug01": { "MoveSpeed": 0, "BiteRadius": 0, "Damage": 0 } }""");
        HeroConfig h = HeroTemplates.Config(_world);
        CombatConfig c = EnemyTemplates.Config(_world);
        Assert.Equal((0f, 0, 0f), (h.Soldier.MoveSpeed, h.Soldier.Damage, h.IFrameSeconds));
        Assert.Equal((0f, 0f, 0), (c.Bug01.MoveSpeed, c.Bug01.BiteRadius, c.Bug01.Damage));
        // Zero is the lowest allowed value for these fields, so neither file may cause a message;
        // a check for "above 0" would show up here.
        Assert.Empty(_world.Log.Entries);

        File.Delete(Path.Combine(_root, "Config", "CombatConfig.json"));
        // The first world has already loaded its combat values, so only a new one notices that the
        // file is gone.
        World fresh = NewWorld();
        Assert.Equal(80, EnemyTemplates.Config(fresh).Bug02.MaxHealth);
        // The repeated load must not add a second warning, which the check for a single log entry
        // would catch.
        Assert.Equal(80, EnemyTemplates.Config(fresh).Bug02.MaxHealth);
        LogEntry missing = Assert.Single(fresh.Log.Entries);
        Assert.Equal((LogLevel.Warning, "Config/CombatConfig is missing; the built-in values are used."), (missing.Level, missing.Message));
    }

    [Fact]
    public void A_section_given_in_part_keeps_its_own_built_in_values_for_the_rest()
    {
        File.WriteAllText(Path.Combine(_root, "Config", "HeroConfig.json"), """{ "Soldier": { "MaxHealth": 140 } }""");
        // Each section names just one or two fields, to show that the rest is filled from that
        // section's own built-in values and not from the defaults its type shares.
        Write("CombatConfig", """{ "Bug02": { "Damage": 9 }, "HeroProjectile": { "MaxLifetime": 1 } }""");
        HeroConfig h = HeroTemplates.Config(_world);
        CombatConfig c = EnemyTemplates.Config(_world);
        // The Soldier's own range (10), not the shared default (9); Bug02's own health; the hero shot's own speed.
        Assert.Equal((140, 10f, 2.5f), (h.Soldier.MaxHealth, h.Soldier.GunRange, h.Soldier.FireRate));
        Assert.Equal((9, 80, 2.6f), (c.Bug02.Damage, c.Bug02.MaxHealth, c.Bug02.MoveSpeed));
        // The written lifetime of 1 is used next to the built-in speed of 24, so the two sources
        // are mixed field by field.
        Assert.Equal((24f, 1f), (c.HeroProjectile.Speed, c.HeroProjectile.MaxLifetime));
        // Loading must fill in a separate object: if it wrote the 140 into shared built-in values,
        // a new HeroConfig would no longer give 120.
        Assert.Equal(120, new HeroConfig().Soldier.MaxHealth); // the built-in record itself is untouched
    }

    [Fact]
    public void The_shipped_configuration_files_pass_their_checks()
    {
        // Made directly instead of through NewWorld, so it keeps its default content root and
        // reads the real files rather than the scratch folder.
        var world = new World();
        HeroConfig h = HeroTemplates.Config(world);
        CombatConfig c = EnemyTemplates.Config(world);
        QXB_Diffuculty d = EnemyTemplates.Difficulty(world);
        // An empty log proves two things at once: the files were found, since a missing one gives
        // a warning, and their values are within range.
        Assert.Empty(world.Log.Entries);
        // A path exists only for an object loaded from a file, so these are not the built-in
        // values standing in.
        Assert.NotNull(world.Resources.PathOf(h));
        Assert.Equal(0f, c.Egg01.MoveSpeed);
        Assert.Equal(2, d.GameDifficulty);
    }

    // ---- the difficulty asset: odd values are named once and kept -----------------------------------------------------

    public static TheoryData<string?, string[], int, float> DifficultyFiles => new()
    {
        // file, the warnings it gives, then the level and its multiplier in use
        // A level outside 1 to 3 (every hero invulnerable) or a multiplier outside 0 to 100 gives the built-in value.
        { """{ "GameDifficulty": 0 }""", ["Diffuculty.json: GameDifficulty is 0, outside 1 to 3; the built-in 2 is used."], 2, 1f },
        { """{ "GameDifficulty": 99 }""", ["Diffuculty.json: GameDifficulty is 99, outside 1 to 3"], 2, 1f },
        { """{ "GameDifficulty": 4, "Hard": 9 }""", ["Diffuculty.json: GameDifficulty is 4, outside 1 to 3"], 2, 1f },
        { """{ "GameDifficulty": 1, "Easy": -1 }""", ["Diffuculty.json: Easy is -1, but a damage multiplier must be 0 to 100; the built-in 1.5 is used."], 1, 1.5f },
        { """{ "GameDifficulty": 1, "Easy": 1e9 }""", ["Easy is 1E+09"], 1, 1.5f },
        { """{ "GameDifficulty": 2, "Normal": -0.5, "Hard": -2 }""", ["Normal is -0.5", "Hard is -2"], 2, 1f },
        { """{ "GameDifficulty": -1, "Easy": "NaN" }""", ["GameDifficulty is -1", "Easy is NaN"], 2, 1f },
        { """{ "GameDifficulty": 3, "Hard": 0 }""", [], 3, 0f },
        { """{ "GameDifficulty": 1, "Easy": 7.5 }""", [], 1, 7.5f },
        { null, ["Config/Diffuculty is missing; the built-in values are used."], 2, 1f },
        { """{ "$type": "HeroConfig", "GameDifficulty": 3 }""", ["Config/Diffuculty could not be used"], 2, 1f },
    };

    /// <summary>
    /// The level picks the multiplier in use: 1 takes Easy, 2 Normal and 3 Hard. For level 4 with
    /// Hard 9, the level falls back to 2 and the result is Normal's 1, so the 9 plays no part.
    /// Multipliers that the level does not use are checked as well: with level 2, a bad Hard is
    /// still named. Zero is a valid multiplier, as the row with Hard 0 shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(DifficultyFiles))]
    public void The_difficulty_names_an_odd_level_or_multiplier_once_and_uses_the_built_in_value(string? json, string[] warnings, int level, float result)
    {
        Write("Diffuculty", json);

        // Both template sets load it while the scene is built.
        QXB_Diffuculty d = EnemyTemplates.Difficulty(_world);
        // The second load must return the same object; a fresh read would repeat the warnings and
        // break the count below.
        Assert.Same(d, EnemyTemplates.Difficulty(_world));

        Assert.Equal((level, result), (d.GameDifficulty, d.DifficultyResult));
        string[] logged = Messages(LogLevel.Warning);
        // The total is compared first, so an unexpected extra warning fails even when each
        // expected one is found exactly once.
        Assert.Equal(warnings.Length, logged.Length);
        foreach (string w in warnings) Assert.Single(logged, m => m.Contains(w, StringComparison.Ordinal));
    }

    // Other content numbers at their upper (and lower) end: file, field and the value then in use.
    public static TheoryData<string, string, string, Func<World, float>, float> OtherFields => new()
    {
        { "Config/HeroConfig", """{ "IFrameSeconds": 1e30 }""", "IFrameSeconds is 1E+30 but must be at most 5", w => HeroTemplates.Config(w).IFrameSeconds, 0.3f },
        { "Config/DoorConfig", """{ "panelHeight": -1 }""", "panelHeight is -1 but must be 0 or more; the built-in 3.9 is used.", w => w.Resources.Load<DoorConfig>("Config/DoorConfig")!.panelHeight, 3.9f },
        { "Config/DoorConfig", """{ "openSeconds": 1e9 }""", "openSeconds is 1E+09 but must be at most 60", w => w.Resources.Load<DoorConfig>("Config/DoorConfig")!.openSeconds, 1f },
        { "ItemDataBase/Level Up/Data", """{ "maxLevel": 5, "currencies": [ { "amount": -100, "costIncreasePercentage": 15 } ] }""", "currencies[0].amount is -100 but must be 0 to 1000000; the built-in 0 is used.",
            w => w.Resources.Load<quillmoor.itemdatabase.runtime.QXB_LevelUpData>("ItemDataBase/Level Up/Data")!.currencies[0].amount, 0f },
        { "ItemDataBase/Level Up/Data", """{ "maxLevel": 5, "currencies": [ { "amount": 100, "costIncreasePercentage": 1e9 } ] }""", "currencies[0].costIncreasePercentage is 1E+09 but must be 0 to 1000",
            w => w.Resources.Load<quillmoor.itemdatabase.runtime.QXB_LevelUpData>("ItemDataBase/Level Up/Data")!.currencies[0].costIncreasePercentage, 0f },
    };

    /// <summary>
    /// These rows reach files in other folders and fields inside lists. The reader gets the world
    /// instead of a configuration, because each row loads a different type. A bad amount or cost
    /// increase falls back to 0, and the warning names the list position, as in
    /// currencies[0].amount.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherFields))]
    public void A_content_number_out_of_its_range_is_named_with_file_and_field_and_the_built_in_value_used(string path, string json, string line, Func<World, float> read, float expected)
    {
        string file = Path.Combine(_root, path + ".json");
        // The constructor makes only the Config folder, so the deeper path of the item data has to
        // be created before the file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        NewWorld();
        // Makes this world the ambient one before the load, for code that looks up the current
        // world instead of being handed one.
        _world.MakeCurrent();

        Assert.Equal(expected, read(_world));
        // Only the expected line has to be unique here; other warnings from the same load are not
        // ruled out.
        string warning = Assert.Single(Messages(LogLevel.Warning), m => m.Contains(line, StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(file), warning, StringComparison.Ordinal);
    }
    // ---- the daily calendar: a bad file or day is named once and the built-in values stand in ---------------------------

    /// <summary>A seven-day calendar file with <paramref name="day"/> written as <paramref name="odd"/>.</summary>
    private static string Calendar(int day, string odd) =>
        """{ "Days": [""" + string.Join(", ", Enumerable.Range(0, DailyRewardConfig.DayCount)
            .Select(i => i == day ? odd : $$"""{ "Currency": "Gold", "Amount": {{i + 1}}, "Description": "Gold" }""")) + "] }";

    /// <summary>
    /// A wrong number of days discards the whole calendar, while a bad day is replaced alone. The
    /// row with eight days puts two entries at position 0: 6 ordinary days plus 2 make 8. A bad
    /// amount takes the built-in amount, but an unknown currency replaces the full day, so the Ruby
    /// row ends with 5 Diamond and not with its own 9.
    /// </summary>
    public static TheoryData<string?, string, int, string, int> DailyFiles => new()
    {
        // file (null: none), the one warning, then a day and its currency and amount in use
        { null, "Config/DailyRewardConfig is missing; the built-in values are used.", 3, "Diamond", 5 },
        { "{ \"Days\": [", "Config/DailyRewardConfig could not be used; the built-in values are used.", 6, "Diamond", 15 },
        { """{ "Days": [] }""", "DailyRewardConfig.json: Days holds 0 days, not 7; the built-in calendar is used.", 0, "Gold", 100 },
        { """{ "Days": null }""", "DailyRewardConfig.json: Days holds 0 days, not 7", 1, "Gold", 150 },
        { Calendar(0, """{ "Currency": "Gold", "Amount": 1 }, {}"""), "DailyRewardConfig.json: Days holds 8 days, not 7", 4, "Gold", 300 },
        { Calendar(2, """{ "Currency": "Gold", "Amount": -5 }"""), "DailyRewardConfig.json: Days[2].Amount is -5 but must be above 0; the built-in 200 is used.", 2, "Gold", 200 },
        { Calendar(5, """{ "Currency": "Gold", "Amount": 2000000 }"""), "DailyRewardConfig.json: Days[5].Amount is 2000000 but must be at most 1,000,000; the built-in 400 is used.", 5, "Gold", 400 },
        { Calendar(3, """{ "Currency": "Ruby", "Amount": 9 }"""), "DailyRewardConfig.json: Days[3].Currency is 'Ruby' but must be Gold or Diamond; the built-in day is used.", 3, "Diamond", 5 },
        { Calendar(1, "null"), "DailyRewardConfig.json: Days[1] has no values; the built-in ones are used.", 1, "Gold", 150 },
    };

    [Theory]
    [MemberData(nameof(DailyFiles))]
    public void A_calendar_file_or_day_that_cannot_be_used_is_named_once_and_the_built_in_values_stand_in(string? json, string line, int day, string currency, int amount)
    {
        Write("DailyRewardConfig", json);
        _world.MakeCurrent();
        DailyRewardConfig config = DailyRewardContent.Config(_world);
        Assert.Same(config, DailyRewardContent.Config(_world));

        // Whatever the file held, the calendar in use has the full number of days, so code that
        // indexes by day stays within the list.
        Assert.Equal(DailyRewardConfig.DayCount, config.Days.Count);
        Assert.Equal((currency, amount), (config.Days[day].Currency, config.Days[day].Amount));
        // Counts warnings only: a file that cannot be parsed may log an error besides, but a
        // single warning has to name the fallback.
        string warning = Assert.Single(Messages(LogLevel.Warning));
        Assert.Contains(line, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_calendar_file_is_used_as_written_and_a_day_without_description_shows_its_currency()
    {
        Write("DailyRewardConfig", Calendar(6, """{ "Currency": "Diamond", "Amount": 40, "Description": null }"""));
        _world.MakeCurrent();
        DailyRewardConfig config = DailyRewardContent.Config(_world);
        Assert.Empty(_world.Log.Entries);
        // Calendar gives each ordinary day its position plus one as the amount, so 1 to 6 and then
        // 40 show that no built-in amount has slipped in.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 40 }, config.Days.Select(d => d.Amount));
        // The description was written as null; it takes the currency's name, and the empty log
        // above shows that this is not treated as a mistake.
        Assert.Equal(("Diamond", "Diamond"), (config.Days[6].Currency, config.Days[6].Description));
    }
}
