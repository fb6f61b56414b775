/*
 * Tests the light-repeating puzzle alone, on a world stepped 0.05 s at a time. PuzzleFixture
 * builds the popup in code and, while stepping, records in Shown when indicator lights come on. A
 * test first steps one frame to start the game, then alternates StepUntilInput and Answer, because
 * presses count only while input is open. Tests that check a later round's lights clear Shown
 * before answering, so that it holds that round alone.
 */
using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A puzzle on a stepped clock with nine buttons and lights, four round and input lights, and a tone.</summary>
internal sealed class PuzzleFixture
{
    /// <summary>
    /// Half a second is ten whole frames, so the puzzle's delays end on a frame and can be compared
    /// after rounding.
    /// </summary>
    public const float Dt = 0.05f;
    public readonly World World;
    public readonly Puzzle1Logic Puzzle;
    /// <summary>(time, light) each time an indicator light came on.</summary>
    public readonly List<(float T, int Light)> Shown = new();
    /// <summary>
    /// Counters rather than flags, so an event raised twice shows as 2.
    /// </summary>
    public int Completed, Failed;
    /// <summary>
    /// Indicator states after the previous frame, used to find the moment a light turns on.
    /// </summary>
    private readonly bool[] _was = new bool[9];

    public PuzzleFixture(int seed = 3, Action<Puzzle1Logic>? setUp = null, int buttons = 9)
    {
        World = new World(seed);
        World.MakeCurrent();
        SceneObject root = World.CreateObject("Popup");
        // The root stays off until the lists, the settings and the listeners are in place;
        // activating it last keeps the puzzle from starting on half-filled data.
        root.SetActive(false);
        Puzzle = root.AddComponent<Puzzle1Logic>();
        Puzzle.audioSource = root.AddComponent<AudioSource>();
        for (int i = 0; i < buttons; i++)
        {
            SceneObject b = World.CreateObject("Button " + i, root.Transform);
            b.AddComponent<Image>().Color = Color.White;
            Puzzle.buttons.Add(b.AddComponent<Button>());
        }
        for (int i = 0; i < 9; i++)
        {
            SceneObject light = World.CreateObject("Light " + i, root.Transform);
            // Off at the start, to match _was; otherwise the first frame would record lights the
            // puzzle never showed.
            light.SetActive(false);
            Puzzle.indicatorLights.Add(light);
        }
        for (int i = 0; i < 4; i++)
        {
            Puzzle.roundLights.Add(World.CreateObject("Round " + i, root.Transform));
            Puzzle.inputLights.Add(World.CreateObject("Input " + i, root.Transform).AddComponent<Image>());
        }
        // Runs after the lists are filled and before activation, so a test can override settings
        // in time for the start.
        setUp?.Invoke(Puzzle);
        Puzzle.OnPuzzleCompleted.AddListener(() => Completed++);
        Puzzle.OnPuzzleFailed.AddListener(() => Failed++);
        root.SetActive(true);
    }

    public float Now => World.Time.Time;

    public void Step(float seconds)
    {
        // Rounds because a float quotient can land just below a whole number: 0.55 / 0.05 must
        // give 11 frames, not 10.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int f = 0; f < frames; f++)
        {
            World.Step(Dt);
            for (int i = 0; i < 9; i++)
            {
                bool on = Puzzle.indicatorLights[i].ActiveSelf;
                // The clock adds up float steps, so the time is rounded to hundredths to make
                // exact comparison possible.
                if (on && !_was[i]) Shown.Add((MathF.Round(Now, 2), i));
                _was[i] = on;
            }
        }
    }

    public void StepUntilInput(float limit = 20f)
    {
        // Returns without stepping when input is already open, and gives up after limit seconds of
        // game time.
        for (float t = 0f; t < limit && !Puzzle.canInput; t += Dt) Step(Dt);
        Assert.True(Puzzle.canInput);
    }

    /// <summary>Presses what the current round showed (wrong at <paramref name="wrongAt"/> when given).</summary>
    public void Answer(int wrongAt = -1)
    {
        // currentRound counts from zero, so round 2 takes three presses. The world is not stepped
        // between them.
        for (int i = 0; i <= Puzzle.currentRound; i++)
        {
            int b = Puzzle.sequence[i];
            // The neighbouring button is wrong for any light, and the modulo takes 8 back to 0.
            Press(i == wrongAt ? (b + 1) % 9 : b);
        }
    }

    public void Press(int b) => Puzzle.buttons[b].Click();
}

public class PuzzleTests
{
    [Fact]
    public void No_sequence_holds_three_equal_lights_in_a_row_but_two_may_follow()
    {
        bool pair = false;
        for (int seed = 0; seed < 60; seed++)
        {
            // With two lights and four places, 6 of the 16 possible sequences hold three equal in
            // a row, so 300 sequences would soon show a missing rule.
            var f = new PuzzleFixture(seed, p => { p.maxLights = 2; p.sequenceLength = 4; });
            f.Step(0.05f);
            for (int run = 0; run < 5; run++)
            {
                List<int> s = f.Puzzle.sequence;
                Assert.Equal(4, s.Count);
                Assert.All(s, l => Assert.InRange(l, 0, 1));
                for (int i = 2; i < s.Count; i++) Assert.False(s[i] == s[i - 1] && s[i] == s[i - 2], string.Join(",", s));
                // Gathered over all the seeds, since a single sequence may have no pair.
                for (int i = 1; i < s.Count; i++) pair |= s[i] == s[i - 1];
                f.Puzzle.StartPuzzle();
            }
        }
        Assert.True(pair);
    }

    [Fact]
    public void Rounds_show_one_light_more_each_with_its_timing_and_the_last_round_completes()
    {
        var f = new PuzzleFixture();
        f.Step(0.05f);
        float t0 = f.Now; // the popup's first frame
        f.StepUntilInput();
        // The opening wait is 3 s from the first frame, and round 0 shows one light.
        Assert.Equal(new[] { (MathF.Round(t0 + 3f, 2), f.Puzzle.sequence[0]) }, f.Shown.ToArray());
        for (int round = 0; round < 4; round++)
        {
            Assert.Equal(round, f.Puzzle.currentRound);
            f.Shown.Clear();
            f.Answer();
            // Pressing takes no game time, so the delays below count from this moment.
            float pressed = f.Now;
            if (round == 3) break;
            f.StepUntilInput();
            // The check after 0.5 s, the next round 1 s later, lights 0.5 s on with 0.5 s between them.
            Assert.Equal(Enumerable.Range(0, round + 2).Select(i => f.Puzzle.sequence[i]), f.Shown.Select(s => s.Light));
            // After round 0, for example, two lights are due, at 1.5 s and 2.5 s after the press.
            Assert.Equal(Enumerable.Range(0, round + 2).Select(i => MathF.Round(pressed + 1.5f + i * 1f, 2)), f.Shown.Select(s => s.T));
            Assert.True(f.Puzzle.roundLights[round].ActiveSelf);
        }
        // The last press alone does not complete the puzzle; the check 0.5 s later does, and 0.6 s
        // steps past it.
        Assert.Equal(0, f.Completed);
        f.Step(0.6f);
        Assert.Equal(1, f.Completed);
        Assert.All(f.Puzzle.roundLights, l => Assert.True(l.ActiveSelf));
        Assert.All(f.Puzzle.inputLights, l => Assert.True(l.SceneObject.ActiveSelf));
        f.Step(0.5f);
        Assert.All(f.Puzzle.inputLights, l => Assert.Equal(Puzzle1Logic.Green, l.Color));
    }

    [Fact]
    public void Presses_count_only_while_input_is_open()
    {
        var f = new PuzzleFixture();
        f.Step(3.1f); // the first light is on
        f.Press(f.Puzzle.sequence[0]);
        Assert.Empty(f.Puzzle.inputSequence);
        f.StepUntilInput();
        f.Answer();
        f.Press(0); // during the check
        // The one entry is Answer's press; the press made during the check was dropped.
        Assert.Single(f.Puzzle.inputSequence);
        for (int round = 1; round < 4; round++)
        {
            f.StepUntilInput();
            f.Answer();
        }
        f.Step(0.6f);
        Assert.Equal(1, f.Completed);
        f.Press(0);
        f.Step(2f);
        Assert.Equal(1, f.Completed);
        Assert.Equal(0, f.Failed);
        Assert.Equal(4, f.Puzzle.inputSequence.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wrong_answer_repeats_the_round_or_restarts_with_a_new_sequence(bool resetOnFail)
    {
        var f = new PuzzleFixture(7, p => p.resetOnFail = resetOnFail);
        f.Step(0.05f);
        f.StepUntilInput();
        // Two rounds are won first, so that repeating (round 2) and restarting (round 0) give
        // different results.
        f.Answer();
        f.StepUntilInput();
        f.Answer();
        f.StepUntilInput();
        Assert.Equal(2, f.Puzzle.currentRound);
        // A copy, because comparing the puzzle's own list with itself would pass whatever had
        // happened to it.
        List<int> before = f.Puzzle.sequence.ToList();
        f.Shown.Clear();
        // Just the second of three presses is wrong, and the round still fails as a whole.
        f.Answer(wrongAt: 1);
        float pressed = f.Now;
        f.Step(0.55f);
        Assert.Equal(1, f.Failed);
        // The red flash shows while the round repeats (a new game hides the input lights at once).
        Assert.All(f.Puzzle.inputLights, l => Assert.Equal(!resetOnFail, l.SceneObject.ActiveSelf));
        f.StepUntilInput();
        if (resetOnFail)
        {
            Assert.Equal(0, f.Puzzle.currentRound);
            // A restart goes through the 3 s opening wait again after the 0.5 s check, while a
            // repeat waits 1 s.
            Assert.Equal(MathF.Round(pressed + 0.5f + 3f, 2), f.Shown[0].T);
            Assert.Single(f.Shown);
            Assert.All(f.Puzzle.roundLights, l => Assert.False(l.ActiveSelf));
        }
        else
        {
            Assert.Equal(2, f.Puzzle.currentRound);
            Assert.Equal(before, f.Puzzle.sequence);
            Assert.Equal(MathF.Round(pressed + 0.5f + 1f, 2), f.Shown[0].T);
            Assert.Equal(before.Take(3), f.Shown.Select(s => s.Light));
        }
        Assert.All(f.Puzzle.inputLights, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Each_button_has_its_pitch_and_a_press_plays_the_tone_of_its_light()
    {
        var f = new PuzzleFixture();
        f.Step(0.05f);
        // Nine even steps of 0.025 from 0.9, which puts button 4 at exactly 1.
        Assert.Equal(new[] { 0.9f, 0.925f, 0.95f, 0.975f, 1f, 1.025f, 1.05f, 1.075f, 1.1f }, f.Puzzle.audioPitch.Select(p => MathF.Round(p, 3)));
        f.Step(3.1f);
        // Read while the first light is on, before the press can set the pitch itself.
        float lightPitch = f.Puzzle.audioSource!.Pitch;
        f.StepUntilInput();
        f.Press(f.Puzzle.sequence[0]);
        Assert.Equal(lightPitch, f.Puzzle.audioSource.Pitch);
        Assert.Equal(f.Puzzle.audioPitch[f.Puzzle.sequence[0]], lightPitch);
    }

    /// <summary>
    /// One light cannot fill three places without three in a row; 1 or 5 buttons are too few for 9
    /// lights, and 9 too few for 12; a sequence of 6 needs more than the fixture's four round
    /// lights.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 9, "maxLights")]
    [InlineData(9, 4, 1, "buttons")]
    [InlineData(9, 4, 5, "buttons")]
    [InlineData(12, 4, 9, "buttons")]
    [InlineData(9, 6, 9, "roundLights")]
    public void Data_that_cannot_make_a_game_logs_the_field_and_starts_nothing(int maxLights, int length, int buttons, string field)
    {
        var f = new PuzzleFixture(1, p => { p.maxLights = maxLights; p.sequenceLength = length; }, buttons);
        // Longer than the 3 s opening, so a game that had started would have shown a light by now.
        f.Step(5f);
        LogEntry error = Assert.Single(f.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(field, error.Message);
        Assert.Empty(f.Puzzle.sequence);
        Assert.Empty(f.Shown);
        Assert.False(f.Puzzle.canInput);
    }
}
