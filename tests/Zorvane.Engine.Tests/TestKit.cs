using System.Collections;

namespace Zorvane.Engine.Tests;

/// <summary>
/// Components that write their callbacks into a per-world journal as "label.callback", so a test reads one timeline
/// of everything that happened. <see cref="Mark"/> lets the test add its own milestones to the same timeline.
/// </summary>
internal static class Journal
{
    private static readonly WorldLocal<List<string>> s_entries = new(() => new List<string>());

    public static List<string> Entries => s_entries.Value;

    public static void Note(string entry) => s_entries.Value.Add(entry);

    public static void Mark(string milestone) => s_entries.Value.Add("--" + milestone);

    public static string Text => string.Join(" ", s_entries.Value);

    public static void Clear() => s_entries.Value.Clear();
}

/// <summary>Records the life-cycle callbacks (no per-frame ones).</summary>
internal class Life : Component
{
    public string? Label;

    protected string Who => Label ?? Name;

    public Action<Life>? WhenCreated;
    public Action<Life>? WhenEnabled;
    public Action<Life>? WhenStarted;

    protected internal override void OnCreate()
    {
        Journal.Note(Who + ".create");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Journal.Note(Who + ".enable");
        WhenEnabled?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Journal.Note(Who + ".start");
        WhenStarted?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Note(Who + ".disable");

    protected internal override void OnDestroy() => Journal.Note(Who + ".destroy");
}

[ExecutionOrder(-1)]
internal sealed class LifeEarly : Life { }

[ExecutionOrder(2)]
internal sealed class LifeLate : Life { }

/// <summary>Records life-cycle and per-frame callbacks.</summary>
internal class Ticker : Life
{
    public Action<Ticker>? WhenUpdated;

    protected internal override void OnUpdate()
    {
        Journal.Note(Who + ".update");
        WhenUpdated?.Invoke(this);
    }

    protected internal override void OnFixedUpdate() => Journal.Note(Who + ".fixed");

    protected internal override void OnLateUpdate() => Journal.Note(Who + ".late");
}

[ExecutionOrder(-5)]
internal sealed class TickerEarly : Ticker { }

[ExecutionOrder(5)]
internal sealed class TickerLate : Ticker { }

/// <summary>A component that only hosts routines and invocations.</summary>
internal sealed class Host : Component
{
    public int Calls;
    public int Other;

    public void Ping()
    {
        Calls++;
        Journal.Note(Name + ".ping");
    }

    public void Pong()
    {
        Other++;
        Journal.Note(Name + ".pong");
    }

    public void Explode() => throw new InvalidOperationException("boom");

    /// <summary>A method with a result, called by name all the same.</summary>
    public bool Counted()
    {
        Calls++;
        return true;
    }

    public Routine? Run(IEnumerator body) => StartRoutine(body);
}

/// <summary>The frame length the engine tests step by (the world's own default, 60 frames a second).</summary>
internal static class Frames
{
    public const float Dt = 1f / 60f;
}
