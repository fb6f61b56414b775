/*
 * Checks blocks that hold, compare or show shared values, mostly by attaching journal listeners to
 * their events and comparing the noted words in order. The counter and list theories map an
 * operation name to one call, then check both the resulting state and what was raised or logged.
 * Later tests cover text output, including its allocation, and loading variables from a temporary
 * folder through two separate worlds. Every test creates its own world.
 */
using QXB_Tools.Variables;
using quillmoor.bridge;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>Shared variables, the score display, the counter and the range check.</summary>
public class VariableTests
{
    [Theory]
    [InlineData("inc inc inc", "inc inc inc complete", 3, true)]
    [InlineData("inc inc inc inc", "inc inc inc complete inc", 4, true)]
    [InlineData("inc inc inc dec dec", "inc inc inc complete", 3, true)]
    [InlineData("dec dec inc inc inc inc inc", "dec dec inc inc inc inc inc complete", 3, true)]
    [InlineData("comp check", "complete", 0, false)]
    [InlineData("inc inc inc check", "inc inc inc complete", 3, true)]
    [InlineData("cancel inc dec activate inc", "inc", 1, false)]
    [InlineData("inc inc inc reset inc", "inc inc inc complete inc", 1, false)]
    public void The_counter_completes_once_when_it_reaches_its_number(string ops, string events, int count, bool completed)
    {
        World w = NewWorld();
        QXB_Mission m = Obj(w, "counter").AddComponent<QXB_Mission>();
        // Completion comes when the count reaches 3, and only once: a fourth increase gives count
        // 4 and no second "complete". The count may go below zero, so two decreases need five
        // increases to get there (-2 + 5 = 3). Once completed, decreases change nothing and raise
        // nothing.
        m.MissionNumber = 3;
        var journal = new Journal();
        m.MissionIncreased.AddListener(journal.Noting0("inc"));
        m.MissionDecreased.AddListener(journal.Noting0("dec"));
        m.MissionCompleted.AddListener(journal.Noting0("complete"));
        foreach (string op in ops.Split(' '))
        {
            switch (op)
            {
                case "inc": m.MissionIncrease(); break;
                case "dec": m.MissionDecrease(); break;
                case "comp": m.MissionComp(); break;
                case "check": m.CheckMissionCompleteOrNot(); break;
                // While cancelled, increases and decreases are ignored without an event, so
                // "cancel inc dec activate inc" ends at 1 with a single "inc".
                case "cancel": m.CancelMissionScript(); break;
                case "activate": m.ActivateAgainMissionScript(); break;
                // Takes "reset", and also any misspelt word. After a reset the count starts from 0
                // and the completed flag is down, so one more increase gives 1 and false.
                default: m.ResetFunc(); break;
            }
        }
        Assert.Equal(events, journal.Take());
        Assert.Equal(count, m.MissionIncreaserNum);
        Assert.Equal(completed, m.MissionCompletedOk);
    }

    [Theory]
    [InlineData(-10f, "ok")]
    [InlineData(10f, "ok")]
    [InlineData(0f, "ok")]
    [InlineData(-10.01f, "no")]
    [InlineData(10.5f, "no")]
    public void The_range_check_includes_both_bounds(float value, string expected)
    {
        World w = NewWorld();
        QXB_IfCheck check = Obj(w, "check").AddComponent<QXB_IfCheck>();
        var journal = new Journal();
        check.Success.AddListener(journal.Noting0("ok"));
        check.NotSuccess.AddListener(journal.Noting0("no"));
        // No bounds are set here, so the cases rely on the component's defaults: -10 and 10 pass,
        // -10.01 and 10.5 do not.
        check.CheckIfTrueOrNot(value);
        Assert.Equal(expected, journal.Take());
    }

    [Fact]
    public void The_range_check_tests_both_variables_and_nothing_while_inactive()
    {
        World w = NewWorld();
        QXB_IfCheck check = Obj(w, "check").AddComponent<QXB_IfCheck>();
        // The integer lies inside the default range and the float outside it. Each variable raises
        // its own event, integer first, hence "ok no".
        check.IntValue = new QXBIntVariables { Value = 5 };
        check.FloatValue = new QXBFloatVariables { Value = 20f };
        var journal = new Journal();
        check.Success.AddListener(journal.Noting0("ok"));
        check.NotSuccess.AddListener(journal.Noting0("no"));
        check.CheckValueIfTrueOrNot();
        Assert.Equal("ok no", journal.Take());
        // A missing variable is skipped rather than counted as a failure, so only the integer's
        // "ok" remains.
        check.FloatValue = null;
        check.CheckValueIfTrueOrNot();
        Assert.Equal("ok", journal.Take());

        check.SceneObject.SetActive(false);
        check.CheckValueIfTrueOrNot();
        check.CheckIfTrueOrNot(0f);
        Assert.Equal("-", journal.Take());
    }

    [Theory]
    [InlineData("inc", 2f, 0, "3,2,3", false)]
    [InlineData("dec", 2f, 2, "1,2,1", false)]
    [InlineData("reset", 7f, 1, "1,7,3", false)]
    [InlineData("add", 4f, 0, "1,2,3,4", false)]
    [InlineData("remove", 2f, 0, "1,3", false)]
    [InlineData("remove", 9f, 0, "1,2,3", false)]
    [InlineData("clear", 0f, 0, "", false)]
    [InlineData("inc", 1f, 3, "1,2,3", true)]
    [InlineData("dec", 1f, -1, "1,2,3", true)]
    [InlineData("reset", 1f, 5, "1,2,3", true)]
    public void Float_list_operations_and_an_index_outside_the_list(string op, float value, int index, string expected, bool error)
    {
        World w = NewWorld();
        // The list is created without a reference to any world, so this one is made current before
        // the test looks for the error in its log.
        w.MakeCurrent();
        var list = new QXBFloatListVariables { Name = "Speeds", Value = new List<float> { 1f, 2f, 3f } };
        // Only the first three operations use the index. Removal goes by value, and a value not in
        // the list, such as 9, leaves it as it was with no error.
        switch (op)
        {
            case "inc": list.IncreaseValue(value, index); break;
            case "dec": list.DecreaseValue(value, index); break;
            case "reset": list.ResetThisValue(value, index); break;
            case "add": list.AddNewValue(value); break;
            case "remove": list.RemoveThisValue(value); break;
            default: list.ClearAllValues(); break;
        }
        Assert.Equal(expected, string.Join(",", list.Value));
        // The message must name the variable and the bad index. With three items, 3 and -1 are
        // both outside, and the list must stay unchanged.
        Assert.Equal(error, w.Log.Contains(LogLevel.Error, $"'Speeds': index {index}"));
    }

    /// <summary>
    /// Keeps the last text and counts the calls, so a repeated write of the same text can be told
    /// from no write at all.
    /// </summary>
    private sealed class CountingSink : Component, ITextTarget
    {
        public string Text = "";
        public int Writes;

        public void SetText(string text)
        {
            Text = text;
            Writes++;
        }
    }

    [Fact]
    public void The_score_display_writes_every_sink_and_formats_only_a_changed_value()
    {
        World w = NewWorld();
        SceneObject o = Obj(w, "score");
        QXBScoreUpdater updater = o.AddComponent<QXBScoreUpdater>();
        updater.UpdateText(); // no score yet: said once, nothing written
        updater.UpdateText();
        Assert.Equal(1, Warnings(w, "QXBScoreUpdater on 'score'"));

        var score = new QXBIntVariables { Value = 12 };
        updater.Score = score;
        Text ui = Obj(w, "ui").AddComponent<Text>();
        CountingSink world3d = Obj(w, "3d").AddComponent<CountingSink>();
        CountingSink mesh = Obj(w, "mesh").AddComponent<CountingSink>();
        updater.Text1 = world3d;
        updater.Text2 = ui;
        updater.Text3 = mesh;
        updater.UpdateText();
        Assert.Equal(("12", "12", "12"), (world3d.Text, ui.Content, mesh.Text));

        // A negative increase subtracts with no floor at zero: 12 - 20 = -8.
        score.IncreaseValue(-20);
        updater.UpdateText();
        Assert.Equal(("-8", "-8", "-8"), (world3d.Text, ui.Content, mesh.Text));

        // One extra call with the value unchanged, so the measured loop starts with -8 already
        // formatted.
        updater.UpdateText();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) updater.UpdateText();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        mesh.SceneObject.Destroy();
        updater.UpdateText();
        // One write for 12, one for -8, one before the measurement, 100 in the loop and one after
        // the destruction make 104. The destroyed sink misses only the last, so it has 103.
        Assert.Equal(104, world3d.Writes);
        Assert.Equal(103, mesh.Writes); // a destroyed sink is passed over
    }

    [Fact]
    public void A_shared_variable_is_one_instance_per_world_kept_across_reloads_and_never_saved()
    {
        // The random folder name keeps parallel or repeated runs from sharing files.
        string root = Path.Combine(Path.GetTempPath(), "zorvane-vars-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(root, "Config", "Variables", "Kills.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "Value": 5 }""");
        try
        {
            World w = NewWorld();
            w.Resources = new ResourceLibrary(w, root);
            QXBIntVariables kills = w.Resources.Load<QXBIntVariables>("Config/Variables/Kills")!;
            Assert.Equal(5, kills.Value);
            Assert.Equal("Kills", kills.Name);
            // Changes the value in memory only: the scene load must keep this instance at 8, while
            // the file still says 5.
            kills.IncreaseValue(3);
            w.LoadScene();
            Assert.Same(kills, w.Resources.Load<QXBIntVariables>("Config/Variables/Kills"));
            Assert.Equal(8, kills.Value);
            Assert.Equal("""{ "Value": 5 }""", File.ReadAllText(file));

            // A second world over the same folder reads the file afresh and gets 5, so the first
            // world's 8 has not leaked into it.
            World other = NewWorld();
            other.Resources = new ResourceLibrary(other, root);
            Assert.Equal(5, other.Resources.Load<QXBIntVariables>("Config/Variables/Kills")!.Value);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
