/*
 * Sets down the calling rules of SceneEvent and its generic forms of up to four arguments. An
 * event holds two groups of callbacks, those attached with Wire and those added with AddListener,
 * and Raise goes through the wired ones first. Callbacks write to the static Journal, so its text
 * shows both which ran and in what order. Further tests change the listeners in the middle of a
 * raise, or throw, and check what the later callbacks still do.
 */
namespace Zorvane.Engine.Tests;

/// <summary>Scene events: wired calls first, then code listeners; changes during a raise; failing listeners.</summary>
public class SceneEventTests
{
    private sealed class Target : Component
    {
        public readonly List<string> Seen = new();
        public void Plain() => Journal.Note("wired plain");
        public void WithInt(int v) => Journal.Note($"wired {v}");
        public void Fixed(string s) => Journal.Note($"wired fixed {s}");
        public void Fails() => throw new InvalidOperationException("wired broke");
    }

    [Fact]
    public void Wired_calls_run_first_in_wiring_order_then_code_listeners_in_the_order_added()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Target>();
        var e = new SceneEvent<int>();
        e.AddListener(v => Journal.Note($"code A {v}"));
        e.Wire(t.WithInt);
        e.AddListener(v => Journal.Note($"code B {v}"));
        e.Wire(t.Plain);
        // Wiring with a value binds that value: Fixed gets "x" and not the raised 7, just as Plain
        // above drops the argument altogether.
        e.Wire(t.Fixed, "x");
        e.Raise(7);
        Assert.Equal("wired 7 wired plain wired fixed x code A 7 code B 7", Journal.Text);
        Assert.Equal((3, 2), (e.WiredCount, e.ListenerCount));
        // Removes code listeners only; the three wired calls still answer the next raise.
        e.RemoveAllListeners();
        Journal.Clear();
        e.Raise(1);
        Assert.Equal("wired 1 wired plain wired fixed x", Journal.Text);
    }

    [Fact]
    public void Every_arity_passes_its_arguments()
    {
        _ = new World();
        var e0 = new SceneEvent();
        var e1 = new SceneEvent<string>();
        var e2 = new SceneEvent<int, float>();
        var e3 = new SceneEvent<int, int, int>();
        var e4 = new SceneEvent<int, int, int, string>();
        e0.AddListener(() => Journal.Note("0"));
        e0.Wire((string s) => Journal.Note("w0" + s), "-fixed"); // a wired call with its own argument
        e1.AddListener(a => Journal.Note(a));
        e2.AddListener((a, b) => Journal.Note($"{a}+{b}"));
        e2.Wire((a, b) => Journal.Note($"w{a}{b}"));
        e3.AddListener((a, b, c) => Journal.Note($"{a}{b}{c}"));
        e3.Wire((a, b, c) => Journal.Note($"w{a}{b}{c}"));
        e4.AddListener((a, b, c, d) => Journal.Note($"{a}{b}{c}{d}"));
        e4.Wire((a, b, c, d) => Journal.Note($"w{a}{b}{c}{d}"));
        // Entries from wired calls start with w, so where an event has both kinds the w entry must
        // come first. The arguments 1 and 2.5 run together as "w12.5" in the wired call and read
        // "1+2.5" in the listener.
        e0.Raise();
        e1.Raise("one");
        e2.Raise(1, 2.5f);
        e3.Raise(1, 2, 3);
        e4.Raise(1, 2, 3, "four");
        new SceneEvent<int>().Raise(3); // no listeners: nothing
        Assert.Equal("w0-fixed 0 one w12.5 1+2.5 w123 123 w123four 123four", Journal.Text);
    }

    [Fact]
    public void A_listener_added_during_a_raise_is_first_called_at_the_next_raise()
    {
        _ = new World();
        var e = new SceneEvent();
        Action late = () => Journal.Note("late");
        bool added = false;
        e.AddListener(() =>
        {
            Journal.Note("first");
            // Without the flag the second raise would add the listener once more.
            if (!added)
            {
                added = true;
                e.AddListener(late);
            }
        });
        e.Raise();
        Journal.Mark("again");
        e.Raise();
        Assert.Equal("first --again first late", Journal.Text);
    }

    [Fact]
    public void A_listener_removed_during_a_raise_is_not_called_again()
    {
        _ = new World();
        var e = new SceneEvent();
        Action second = () => Journal.Note("second");
        Action? self = null;
        // The variable is declared before the lambda so that the body can name the very delegate
        // it has to remove.
        self = () =>
        {
            Journal.Note("once");
            e.RemoveListener(self!);
        };
        e.AddListener(self);
        e.AddListener(() =>
        {
            Journal.Note("remover");
            // The listener called second comes after this one, so it is taken out before its turn
            // and must not run even in the raise under way, while "last" must not be skipped. In
            // the next raise it is already gone, and removing it again has no effect.
            e.RemoveListener(second);
        });
        e.AddListener(second);
        e.AddListener(() => Journal.Note("last"));
        e.Raise();
        Journal.Mark("again");
        e.Raise();
        Assert.Equal("once remover last --again remover last", Journal.Text);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Target>();
        var e = new SceneEvent<int>();
        // Each throwing callback stands before a working one of its own kind, so a raise cut short
        // by either exception would lose "wired 2" or "after 2".
        e.Wire(t.Fails);
        e.Wire(t.WithInt);
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        e.AddListener(v => Journal.Note($"after {v}"));
        e.Raise(2);
        Assert.Equal("wired 2 after 2", Journal.Text);
        Assert.True(world.Log.Contains(LogLevel.Error, "wired broke"));
        Assert.True(world.Log.Contains(LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void A_method_group_listener_is_removed_by_an_equal_delegate()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddListener(t.Plain);
        // Each use of t.Plain makes a new delegate object, so removal has to match by target and
        // method, as delegate equality does, and not by reference.
        e.RemoveListener(t.Plain);
        e.Raise();
        Assert.Empty(Journal.Entries);
    }
}
