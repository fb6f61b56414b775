using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// The keys pressed during the last frame, as the window library queued them. The library's "pressed" query compares
/// the key's state at two frame starts, so a key pressed and released between them (a quick tap at a low frame rate)
/// reads as never pressed; its key queue still holds that press. The host drains the queue once a frame into this set
/// (nothing else may read the queue) and every key query of the host asks here as well. No graphics calls: tests
/// feed it by hand.
/// </summary>
internal sealed class KeyQueue
{
    /// <summary>Key codes the set can hold (the library's codes end below 350).</summary>
    public const int Capacity = 512;

    private readonly bool[] _pressed = new bool[Capacity];
    private readonly int[] _order = new int[Capacity];
    private int _count;

    /// <summary>Forgets the previous frame's presses (called before the new frame's queue is drained).</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) _pressed[_order[i]] = false;
        _count = 0;
    }

    /// <summary>Notes one queued press (codes outside the set are ignored; a repeated code counts once).</summary>
    public void Add(int code)
    {
        if ((uint)code >= Capacity || _pressed[code]) return;
        _pressed[code] = true;
        _order[_count++] = code;
    }

    /// <summary>True when the key was pressed during the last frame, even if it was released again before its end.</summary>
    public bool WasPressed(int code) => (uint)code < Capacity && _pressed[code];

    /// <summary>
    /// Writes one key into the world's input: <paramref name="held"/>, <paramref name="pressed"/> and
    /// <paramref name="released"/> are the library's state queries. A queued press the state missed (the key is already
    /// up again) counts as a press and a release in this frame; a queued press of a key still held is a press.
    /// </summary>
    public void Feed(InputSnapshot snapshot, Key key, int code, bool held, bool pressed, bool released)
    {
        bool queued = WasPressed(code);
        snapshot.SetKey(key, held, pressed || queued, released || (queued && !held));
    }
}
