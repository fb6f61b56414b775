using Zorvane.Engine;

namespace Zorvane.Desktop.Tests;

/// <summary>The host's key presses from the window library's key queue, fed by hand as the library would report them.</summary>
public class KeyQueueTests
{
    // The window library's key codes (its keyboard enumeration).
    private const int EscapeCode = 256;
    private const int ECode = 69;

    /// <summary>One frame of the library's report for a key: its state queries and whether its queue held a press.</summary>
    public sealed record Report(bool Held, bool Pressed, bool Released, int Queued);

    public static TheoryData<Key, int> Keys => new() { { Key.Escape, EscapeCode }, { Key.E, ECode } };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_press_and_release_within_one_frame_registers_as_one_press(Key key, int code)
    {
        var world = new World();
        Input input = world.System<Input>();
        var queue = new KeyQueue();
        var timeline = new List<string>();
        // The library's state at two frame starts misses the tap; only its queue has it.
        Report[] frames =
        [
            new(Held: false, Pressed: false, Released: false, Queued: 1), // tapped within the frame
            new(Held: false, Pressed: false, Released: false, Queued: 0),
            new(Held: true, Pressed: true, Released: false, Queued: 1), // an ordinary press: still one
            new(Held: true, Pressed: false, Released: false, Queued: 0),
            new(Held: true, Pressed: false, Released: false, Queued: 2), // released and pressed again twice within the frame: one
            new(Held: false, Pressed: false, Released: true, Queued: 0),
        ];
        int hostPresses = 0;
        foreach (Report f in frames)
        {
            queue.Clear();
            for (int i = 0; i < f.Queued; i++) queue.Add(code);
            if (queue.WasPressed(code)) hostPresses++;
            queue.Feed(input.Snapshot, key, code, f.Held, f.Pressed, f.Released);
            world.Step(1f / 60f);
            timeline.Add($"{(input.GetKeyDown(key) ? "D" : "-")}{(input.GetKey(key) ? "H" : "-")}{(input.GetKeyUp(key) ? "U" : "-")}");
        }
        Assert.Equal(new[] { "D-U", "---", "DH-", "-H-", "DH-", "--U" }, timeline);
        Assert.Equal(3, hostPresses); // what the host's own Escape check counts
    }

    [Fact]
    public void The_set_forgets_a_frame_s_presses_and_ignores_codes_outside_it()
    {
        var queue = new KeyQueue();
        queue.Add(EscapeCode);
        queue.Add(-1);
        queue.Add(KeyQueue.Capacity);
        Assert.True(queue.WasPressed(EscapeCode));
        Assert.False(queue.WasPressed(KeyQueue.Capacity));
        queue.Clear();
        Assert.False(queue.WasPressed(EscapeCode));
    }
}
