namespace Zorvane.Engine;

public enum AnimatorParameterKind { Float, Bool, Trigger }

/// <summary>A parameter an animator offers, with its starting value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public AnimatorParameterKind Kind { get; }
    public float DefaultFloat { get; set; }
    public bool DefaultBool { get; set; }
}

/// <summary>How a transition condition tests its parameter. <see cref="If"/> holds for a set trigger or a true bool,
/// <see cref="IfNot"/> for a false bool; the comparisons are for floats against the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to another state of the same layer. It fires when every condition holds and, with an exit time, once the
/// state's normalized time (counting loops: 1.5 is half-way through the second pass) has reached it. A transition
/// with neither conditions nor exit time never fires. Triggers the transition tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to) => To = to;

    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Any-state transitions only: whether it may re-enter the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenTrue(string boolean) => When(boolean, AnimatorConditionMode.If);

    public AnimatorTransition WhenFalse(string boolean) => When(boolean, AnimatorConditionMode.IfNot);

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Waits for the normalized time <paramref name="exitTime"/> (1: the end of the first pass).</summary>
    public AnimatorTransition AtExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

public enum AnimationEventArgument { None, Int, Float, String }

/// <summary>
/// A timed call within a state: at <see cref="Time"/> (normalized, 0 = start, 1 = end of a pass) the operation
/// <see cref="Function"/> is called on the animated object's components, with the argument its kind selects.
/// </summary>
public sealed class AnimationEventKey
{
    public AnimationEventKey(float time, string function)
    {
        Time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        Function = function;
    }

    public float Time { get; }
    public string Function { get; }
    public AnimationEventArgument Argument { get; init; }
    public int IntArgument { get; init; }
    public float FloatArgument { get; init; }
    public string? StringArgument { get; init; }
}

/// <summary>
/// A named clip: a length in seconds at speed 1, a loop flag, a base speed optionally multiplied by a float
/// parameter, timed events and outgoing transitions.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1. Zero or less: the state ends (and fires all its events) at once.</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter multiplying <see cref="Speed"/> (the shooting loop follows "FireRate"); null for none.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimationEventKey> Events { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState SpeedBy(string floatParameter)
    {
        SpeedParameter = floatParameter;
        return this;
    }

    public AnimatorState AddEvent(float time, string function)
    {
        Events.Add(new AnimationEventKey(time, function));
        return this;
    }

    public AnimatorState AddEvent(float time, string function, int argument)
    {
        Events.Add(new AnimationEventKey(time, function) { Argument = AnimationEventArgument.Int, IntArgument = argument });
        return this;
    }

    public AnimatorState AddEvent(float time, string function, float argument)
    {
        Events.Add(new AnimationEventKey(time, function) { Argument = AnimationEventArgument.Float, FloatArgument = argument });
        return this;
    }

    public AnimatorState AddEvent(float time, string function, string argument)
    {
        Events.Add(new AnimationEventKey(time, function) { Argument = AnimationEventArgument.String, StringArgument = argument });
        return this;
    }

    /// <summary>Adds a transition from this state to the state named <paramref name="to"/> and returns it for its conditions.</summary>
    public AnimatorTransition To(string to)
    {
        var t = new AnimatorTransition(to);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>One layer: its own states, a default state (the first added unless set), any-state transitions and a
/// starting weight.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; set; } = 1f;
    public string? DefaultState { get; set; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, float duration, bool loop = false)
    {
        var s = new AnimatorState(name, duration, loop);
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    /// <summary>A transition taken from whatever state the layer is in (checked before the state's own).</summary>
    public AnimatorTransition FromAnyState(string to)
    {
        var t = new AnimatorTransition(to);
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// The shared description of an animator, built by content: parameters, layers, states, transitions and events. It is
/// plain data; every <see cref="Animator"/> that uses it keeps its own run-time state. Change it before animators
/// that use it first run; later edits are not seen by them.
/// </summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name = "AnimatorController") => Name = name;

    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController AddFloat(string name, float value = 0f) => Add(new AnimatorParameter(name, AnimatorParameterKind.Float) { DefaultFloat = value });

    public AnimatorController AddBool(string name, bool value = false) => Add(new AnimatorParameter(name, AnimatorParameterKind.Bool) { DefaultBool = value });

    public AnimatorController AddTrigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterKind.Trigger));

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name) { DefaultWeight = weight };
        Layers.Add(layer);
        return layer;
    }

    private AnimatorController Add(AnimatorParameter p)
    {
        Parameters.Add(p);
        return this;
    }
}
