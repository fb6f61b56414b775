using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvane.Engine;

/// <summary>What one layer of an animator is playing.</summary>
/// <param name="Name">The state's name.</param>
/// <param name="Layer">The layer's index.</param>
/// <param name="NormalizedTime">Passes played so far: 0 at entry, 1 at the end of the first pass, 1.5 half-way
/// through the second pass of a looping state. A non-looping state stays at 1 once finished.</param>
/// <param name="Length">Seconds of one pass at speed 1.</param>
/// <param name="Loop">Whether the state starts a new pass when one ends.</param>
/// <param name="Speed">The state's speed multiplier.</param>
public readonly record struct AnimatorStateInfo(string Name, int Layer, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>Position within the current pass, 0..1 (1 for a finished non-looping state).</summary>
    public float PassTime => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Min(NormalizedTime, 1f);

}

/// <summary>
/// A stand-in for skeletal animation: per layer, a small state machine of timed clips driven by float, bool and trigger
/// parameters, with animation events that call named operations on the animated object's components.
/// </summary>
/// <remarks>
/// Rules it keeps:
/// - Parameters are declared by the <see cref="Controller"/>. Setting or reading an unknown name, or a name of another
///   kind, does nothing (reads give the default). A trigger stays set until a transition consumes it or it is reset.
/// - Animators advance once a frame in the animation pass, after the per-frame calls, routines and delayed invocations
///   of the frame and before the late-frame calls, on scaled time (time scale 0 freezes them), so parameters set
///   anywhere in the frame's per-frame code are seen the same frame.
/// - Each frame, per layer: at most one transition (any-state transitions first, then the current state's, in order),
///   then the current state advances by frame time × <see cref="Speed"/> × the state's speed (× its speed parameter).
///   All layers test their transitions before any trigger is consumed, so one trigger can move several layers.
/// - Events fire in time order for every time crossed, including across loops; an event at 0 fires when the state is
///   entered. A layer at weight 0 keeps playing but fires no events. <see cref="StateFinished"/> is raised at the end
///   of every pass (once for a non-looping state).
/// - Event receivers are resolved once per event by reflection, on every component of the animator's object (and on
///   the object an <see cref="AnimatorEventRelay"/> points to): a method of the event's name taking the event's
///   argument type, else one taking nothing. An event with no receiver is logged once.
/// - Deactivating and re-activating the animator returns every layer to its default state and clears triggers, unless
///   <see cref="KeepStateOnDisable"/> is set; other parameters keep their values.
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private bool _built;
    // Who built the run-time state. Copying an object copies fields without re-aiming this plain holder, so a copy can
    // tell that its layers still belong to its source.
    private StateOwner _stateOwner = new();
    private bool _wasDisabled;
    private ParamSlot[] _params = Array.Empty<ParamSlot>();
    private readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private RuntimeLayer[] _layers = Array.Empty<RuntimeLayer>();
    private int[] _consumed = Array.Empty<int>();
    private int _consumedCount;

    /// <summary>Raised with the state's name at the end of each pass of a state (once for a non-looping one).</summary>
    public SceneEvent<string> StateFinished = new();

    /// <summary>Raised with the state's name whenever a layer enters a state by a transition or <see cref="Play"/>.</summary>
    public SceneEvent<string> StateEntered = new();

    /// <summary>Multiplies the speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public bool KeepStateOnDisable { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _built = false;
        }
    }

    // ---- parameters ------------------------------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterKind.Float);
        if (i >= 0) _params[i].Float = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterKind.Float);
        return i >= 0 ? _params[i].Float : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterKind.Bool);
        if (i >= 0) _params[i].Bool = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterKind.Bool);
        return i >= 0 && _params[i].Bool;
    }

    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _params[i].Bool = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _params[i].Bool = false;
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Find(name, AnimatorParameterKind.Trigger);
        return i >= 0 && _params[i].Bool;
    }

    // ---- layers and states -----------------------------------------------------------------------------------------

    public int LayerCount
    {
        get
        {
            EnsureBuilt();
            return _layers.Length;
        }
    }

    /// <summary>Index of the layer named <paramref name="name"/>, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Def.Name == name) return i;
        }
        return -1;
    }

    /// <summary>Sets a layer's weight, clamped to 0..1. An index out of range does nothing.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)_layers.Length) return;
        _layers[layer].Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBuilt();
        return (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)_layers.Length) return new AnimatorStateInfo("", layer, 0f, 0f, false, 0f);
        RuntimeLayer l = _layers[layer];
        if (l.Current < 0) return new AnimatorStateInfo("", layer, 0f, 0f, false, 0f);
        RuntimeState s = l.States[l.Current];
        return new AnimatorStateInfo(s.Def.Name, layer, l.Normalized, s.Def.Duration, s.Def.Loop, EffectiveSpeed(s));
    }

    /// <summary>Name of the state the layer plays ("" when it has none): what the host shows.</summary>
    public string GetCurrentStateName(int layer = 0) => GetCurrentStateInfo(layer).Name;

    public float GetNormalizedTime(int layer = 0) => GetCurrentStateInfo(layer).NormalizedTime;

    /// <summary>Jumps a layer to a state at a normalized time (0: its start, whose events then fire). An unknown state
    /// is logged and changes nothing.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)_layers.Length || !_layers[layer].StateIndex.TryGetValue(state, out int index))
        {
            Log.Current.Warning($"Animator on '{Name}' has no state '{state}' in layer {layer}.");
            return;
        }
        Enter(_layers[layer], index, Math.Max(0f, normalizedTime), notify: true);
    }

    // ---- life ------------------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        EnsureBuilt();
        if (_wasDisabled && !KeepStateOnDisable) ResetPlayback();
        _wasDisabled = false;
        World?.System<AnimatorSystem>().Add(this);
    }

    /// <summary>Finds the receivers of every animation event now, while the object is being set up, so the first time a
    /// clip reaches an event (often in the middle of play) costs nothing. An event without receivers yet is looked up
    /// again when it fires, and reported then.</summary>
    protected internal override void OnStart()
    {
        EnsureBuilt();
        foreach (RuntimeLayer layer in _layers)
        {
            foreach (RuntimeState s in layer.States)
            {
                for (int e = 0; e < s.Events.Length; e++)
                {
                    if (s.Receivers[e] is null && Resolve(s, s.Events[e], report: false) is { Length: > 0 } found) s.Receivers[e] = found;
                }
            }
        }
    }

    protected internal override void OnDisable()
    {
        _wasDisabled = true;
        World?.TryGetSystem<AnimatorSystem>()?.Remove(this);
    }

    /// <summary>One frame of animation (the animation pass): transitions, then time and events.</summary>
    internal void Advance(float dt)
    {
        EnsureBuilt();
        if (_layers.Length == 0) return;

        _consumedCount = 0;
        for (int li = 0; li < _layers.Length; li++)
        {
            RuntimeLayer layer = _layers[li];
            int target = PickTransition(layer);
            if (target >= 0) Enter(layer, target, 0f, notify: true);
            if (!IsActiveAndEnabled) return;
        }
        for (int i = 0; i < _consumedCount; i++) _params[_consumed[i]].Bool = false;
        _consumedCount = 0;

        for (int li = 0; li < _layers.Length; li++)
        {
            AdvanceLayer(_layers[li], dt);
            if (!IsActiveAndEnabled) return;
        }
    }

    // ---- internals -------------------------------------------------------------------------------------------------

    private int Find(string name, AnimatorParameterKind kind)
    {
        EnsureBuilt();
        return name is not null && _paramIndex.TryGetValue(name, out int i) && _params[i].Kind == kind ? i : -1;
    }

    private float EffectiveSpeed(RuntimeState s)
    {
        float speed = Speed * s.Def.Speed * (s.SpeedParam >= 0 ? _params[s.SpeedParam].Float : 1f);
        return float.IsNaN(speed) || speed < 0f ? 0f : speed;
    }

    private int PickTransition(RuntimeLayer layer)
    {
        if (layer.Current < 0) return -1;
        RuntimeTransition[] any = layer.Any;
        for (int i = 0; i < any.Length; i++)
        {
            RuntimeTransition t = any[i];
            if (t.Target < 0 || (t.Target == layer.Current && !t.ToSelf)) continue;
            if (Holds(t, layer)) return Take(t);
        }
        RuntimeTransition[] own = layer.States[layer.Current].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            RuntimeTransition t = own[i];
            if (t.Target >= 0 && Holds(t, layer)) return Take(t);
        }
        return -1;
    }

    private bool Holds(RuntimeTransition t, RuntimeLayer layer)
    {
        if (t.Conditions.Length == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && layer.Normalized < t.ExitTime) return false;
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            ref readonly RuntimeCondition c = ref t.Conditions[i];
            if (c.Param < 0) return false;
            ref ParamSlot p = ref _params[c.Param];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger && p.Bool,
                AnimatorConditionMode.IfNot => p.Kind == AnimatorParameterKind.Bool && !p.Bool,
                AnimatorConditionMode.Greater => Number(ref p) > c.Threshold,
                AnimatorConditionMode.Less => Number(ref p) < c.Threshold,
                AnimatorConditionMode.Equals => Number(ref p) == c.Threshold,
                AnimatorConditionMode.NotEqual => Number(ref p) != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private static float Number(ref ParamSlot p) => p.Kind switch
    {
        AnimatorParameterKind.Float => p.Float,
        _ => float.NaN,
    };

    private int Take(RuntimeTransition t)
    {
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            int p = t.Conditions[i].Param;
            if (_params[p].Kind == AnimatorParameterKind.Trigger && _consumedCount < _consumed.Length) _consumed[_consumedCount++] = p;
        }
        return t.Target;
    }

    private void Enter(RuntimeLayer layer, int state, float normalized, bool notify)
    {
        layer.Current = state;
        layer.Normalized = normalized;
        layer.FreshEntry = normalized <= 0f;
        layer.Serial++;
        if (notify) StateEntered.Raise(layer.States[state].Def.Name);
    }

    private void AdvanceLayer(RuntimeLayer layer, float dt)
    {
        if (layer.Current < 0) return;
        RuntimeState s = layer.States[layer.Current];
        AnimatorState def = s.Def;
        float a = layer.Normalized;
        bool includeStart = layer.FreshEntry;
        layer.FreshEntry = false;
        float b;
        if (def.Duration <= 0f) b = def.Loop ? a + 1f : 1f;
        else b = a + dt * EffectiveSpeed(s) / def.Duration;
        if (!def.Loop && b > 1f) b = 1f;
        if (b <= a && !includeStart) return;
        layer.Normalized = b;

        int serial = layer.Serial;
        bool fireEvents = layer.Weight > 0f;
        int firstPass = (int)MathF.Floor(a);
        int lastPass = def.Loop ? (int)MathF.Floor(b) : 0;
        // A huge step (or a tiny clip) would otherwise loop without bound; later passes only move time.
        if (lastPass - firstPass > MaxPassesPerFrame) lastPass = firstPass + MaxPassesPerFrame;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            if (fireEvents)
            {
                AnimationEventKey[] events = s.Events;
                for (int e = 0; e < events.Length; e++)
                {
                    float t = pass + events[e].Time;
                    if (t > b) break;
                    if (t < a || (t == a && !includeStart)) continue;
                    Dispatch(s, e);
                    if (layer.Serial != serial || !IsActiveAndEnabled) return;
                }
            }
            float end = pass + 1f;
            if (end > a && end <= b)
            {
                StateFinished.Raise(def.Name);
                if (layer.Serial != serial || !IsActiveAndEnabled) return;
            }
        }
    }

    private const int MaxPassesPerFrame = 32;

    private void Dispatch(RuntimeState s, int eventIndex)
    {
        Receiver[] receivers = s.Receivers[eventIndex] ??= Resolve(s, s.Events[eventIndex]);
        AnimationEventKey key = s.Events[eventIndex];
        for (int i = 0; i < receivers.Length; i++)
        {
            Receiver r = receivers[i];
            if (!r.Target.Exists) continue;
            try
            {
                r.Call(key);
            }
            catch (Exception ex)
            {
                Exception inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Current.Error($"Animation event {key.Function} on '{r.Target.Name}' failed: {inner}");
            }
        }
    }

    private Receiver[] Resolve(RuntimeState s, AnimationEventKey key, bool report = true)
    {
        var found = new List<Receiver>();
        AddReceivers(SceneObject, key, found);
        foreach (Component c in SceneObject.Components)
        {
            if (c is not AnimatorEventRelay relay || !relay.Exists) continue;
            SceneObject target = relay.ResolvedTarget;
            if (!ReferenceEquals(target, SceneObject)) AddReceivers(target, key, found);
        }
        if (found.Count == 0 && report)
        {
            Log.Current.Error($"Animation event '{key.Function}' of state '{s.Def.Name}' on '{Name}' has no receiver.");
        }
        return found.ToArray();
    }

    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), MethodInfo?> s_methods = new();

    private static void AddReceivers(SceneObject obj, AnimationEventKey key, List<Receiver> into)
    {
        foreach (Component c in obj.Components)
        {
            if (!c.Exists) continue;
            MethodInfo? m = s_methods.GetOrAdd((c.GetType(), key.Function, key.Argument), static k => FindMethod(k.Item1, k.Item2, k.Item3));
            if (m is not null) into.Add(Receiver.Bind(c, m));
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, AnimationEventArgument argument)
    {
        Type? argType = argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            _ => null,
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? plain = null;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (argType is not null && ps.Length == 1 && ps[0].ParameterType == argType) return m;
                if (ps.Length == 0) plain ??= m;
            }
        }
        return plain;
    }

    private void EnsureBuilt()
    {
        if (_built)
        {
            if (!ReferenceEquals(_stateOwner.Animator, this)) TakeOwnState();
            return;
        }
        _built = true;
        _paramIndex.Clear();
        AnimatorController? c = _controller;
        if (c is null)
        {
            _params = Array.Empty<ParamSlot>();
            _layers = Array.Empty<RuntimeLayer>();
            return;
        }
        _params = new ParamSlot[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            AnimatorParameter p = c.Parameters[i];
            if (!_paramIndex.TryAdd(p.Name, i))
            {
                Log.Current.Warning($"Animator controller '{c.Name}' declares parameter '{p.Name}' twice; the first one is used.");
            }
            _params[i] = new ParamSlot { Kind = p.Kind, Float = p.DefaultFloat, Bool = p.Kind == AnimatorParameterKind.Bool && p.DefaultBool };
        }
        _layers = new RuntimeLayer[c.Layers.Count];
        for (int li = 0; li < c.Layers.Count; li++) _layers[li] = BuildLayer(c, c.Layers[li]);
        _consumed = new int[Math.Max(1, MaxConditions(c) * _layers.Length)];
        _stateOwner = new StateOwner { Animator = this };
    }

    // At most one transition per layer per frame consumes triggers.
    private static int MaxConditions(AnimatorController c)
    {
        int max = 0;
        foreach (AnimatorLayer l in c.Layers)
        {
            foreach (AnimatorTransition t in l.AnyStateTransitions) max = Math.Max(max, t.Conditions.Count);
            foreach (AnimatorState s in l.States)
            {
                foreach (AnimatorTransition t in s.Transitions) max = Math.Max(max, t.Conditions.Count);
            }
        }
        return max;
    }

    /// <summary>A copied animator (its object was instantiated) first takes its own run-time state, starting from where
    /// the source was: the copy shares nothing with its source.</summary>
    private void TakeOwnState()
    {
        RuntimeLayer[] source = _layers;
        AnimatorController? c = _controller;
        _stateOwner = new StateOwner { Animator = this };
        if (c is null) return;
        _layers = new RuntimeLayer[c.Layers.Count];
        for (int li = 0; li < c.Layers.Count; li++)
        {
            RuntimeLayer l = BuildLayer(c, c.Layers[li]);
            if (li < source.Length)
            {
                l.Current = source[li].Current;
                l.Normalized = source[li].Normalized;
                l.FreshEntry = source[li].FreshEntry;
                l.Weight = source[li].Weight;
            }
            _layers[li] = l;
        }
        _consumed = new int[Math.Max(1, MaxConditions(c) * _layers.Length)];
    }

    private RuntimeLayer BuildLayer(AnimatorController c, AnimatorLayer def)
    {
        var layer = new RuntimeLayer(def) { Weight = Math.Clamp(def.DefaultWeight, 0f, 1f) };
        var states = new RuntimeState[def.States.Count];
        for (int i = 0; i < def.States.Count; i++)
        {
            AnimatorState sd = def.States[i];
            if (!layer.StateIndex.TryAdd(sd.Name, i))
            {
                Log.Current.Warning($"Animator controller '{c.Name}' has two states named '{sd.Name}' in layer '{def.Name}'.");
            }
            states[i] = new RuntimeState(sd);
        }
        layer.States = states;
        for (int i = 0; i < states.Length; i++)
        {
            RuntimeState s = states[i];
            AnimatorState sd = s.Def;
            var events = sd.Events.ToArray();
            // Stable sort by time, so events at the same time fire in the order they were added.
            var keyed = new (float Time, int Index)[events.Length];
            for (int e = 0; e < events.Length; e++) keyed[e] = (events[e].Time, e);
            Array.Sort(keyed);
            s.Events = new AnimationEventKey[events.Length];
            for (int e = 0; e < events.Length; e++) s.Events[e] = events[keyed[e].Index];
            s.Receivers = new Receiver[]?[events.Length];
            s.SpeedParam = sd.SpeedParameter is { } sp ? ParamIndex(c, sp, AnimatorParameterKind.Float) : -1;
            s.Transitions = BuildTransitions(c, layer, sd.Transitions);
        }
        layer.Any = BuildTransitions(c, layer, def.AnyStateTransitions);
        int start = def.DefaultState is { } ds && layer.StateIndex.TryGetValue(ds, out int d) ? d : (states.Length > 0 ? 0 : -1);
        layer.Default = start;
        if (start >= 0) Enter(layer, start, 0f, notify: false);
        return layer;
    }

    private RuntimeTransition[] BuildTransitions(AnimatorController c, RuntimeLayer layer, List<AnimatorTransition> defs)
    {
        var list = new RuntimeTransition[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            AnimatorTransition t = defs[i];
            int target = layer.StateIndex.TryGetValue(t.To, out int ti) ? ti : -1;
            if (target < 0) Log.Current.Warning($"Animator controller '{c.Name}' has a transition to the unknown state '{t.To}'.");
            var conditions = new RuntimeCondition[t.Conditions.Count];
            for (int k = 0; k < conditions.Length; k++)
            {
                AnimatorCondition cd = t.Conditions[k];
                int p = _paramIndex.TryGetValue(cd.Parameter, out int pi) ? pi : -1;
                if (p < 0) Log.Current.Warning($"Animator controller '{c.Name}' has a condition on the unknown parameter '{cd.Parameter}'.");
                conditions[k] = new RuntimeCondition(p, cd.Mode, cd.Threshold);
            }
            list[i] = new RuntimeTransition(target, conditions, t.HasExitTime, t.ExitTime, t.CanTransitionToSelf);
        }
        return list;
    }

    private int ParamIndex(AnimatorController c, string name, AnimatorParameterKind kind)
    {
        if (_paramIndex.TryGetValue(name, out int i) && _params[i].Kind == kind) return i;
        Log.Current.Warning($"Animator controller '{c.Name}' has no {kind} parameter '{name}'.");
        return -1;
    }

    private void ResetPlayback()
    {
        foreach (RuntimeLayer l in _layers)
        {
            if (l.Default >= 0) Enter(l, l.Default, 0f, notify: false);
        }
        for (int i = 0; i < _params.Length; i++)
        {
            if (_params[i].Kind == AnimatorParameterKind.Trigger) _params[i].Bool = false;
        }
    }

    private sealed class StateOwner
    {
        public Animator? Animator;
    }

    private struct ParamSlot
    {
        public AnimatorParameterKind Kind;
        public float Float;
        public bool Bool; // bools and triggers
    }

    private readonly record struct RuntimeCondition(int Param, AnimatorConditionMode Mode, float Threshold);

    private sealed record RuntimeTransition(int Target, RuntimeCondition[] Conditions, bool HasExitTime, float ExitTime, bool ToSelf);

    private sealed class RuntimeState(AnimatorState def)
    {
        public readonly AnimatorState Def = def;
        public AnimationEventKey[] Events = Array.Empty<AnimationEventKey>();
        public Receiver[]?[] Receivers = Array.Empty<Receiver[]?>();
        public RuntimeTransition[] Transitions = Array.Empty<RuntimeTransition>();
        public int SpeedParam = -1;
    }

    private sealed class RuntimeLayer(AnimatorLayer def)
    {
        public readonly AnimatorLayer Def = def;
        public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
        public RuntimeState[] States = Array.Empty<RuntimeState>();
        public RuntimeTransition[] Any = Array.Empty<RuntimeTransition>();
        public int Default = -1;
        public int Current = -1;
        public float Normalized;
        public bool FreshEntry;
        public float Weight = 1f;
        public int Serial;
    }

    /// <summary>A resolved call of one event on one component, as a delegate so that firing does not allocate.</summary>
    private sealed class Receiver
    {
        public Component Target = null!;
        private Action? _plain;
        private Action<int>? _int;
        private Action<float>? _float;
        private Action<string?>? _string;
        private MethodInfo? _method;         // methods returning a value: called by reflection
        private object?[]? _args;

        public static Receiver Bind(Component target, MethodInfo m)
        {
            var r = new Receiver { Target = target };
            ParameterInfo[] ps = m.GetParameters();
            if (m.ReturnType != typeof(void))
            {
                r._method = m;
                r._args = ps.Length == 0 ? Array.Empty<object?>() : new object?[1];
                return r;
            }
            if (ps.Length == 0)
            {
                r._plain = m.CreateDelegate<Action>(target);
            }
            else if (ps[0].ParameterType == typeof(int))
            {
                r._int = m.CreateDelegate<Action<int>>(target);
            }
            else if (ps[0].ParameterType == typeof(float))
            {
                r._float = m.CreateDelegate<Action<float>>(target);
            }
            else
            {
                r._string = m.CreateDelegate<Action<string?>>(target);
            }
            return r;
        }

        public void Call(AnimationEventKey key)
        {
            if (_plain is not null)
            {
                _plain();
            }
            else if (_int is not null)
            {
                _int(key.IntArgument);
            }
            else if (_float is not null)
            {
                _float(key.FloatArgument);
            }
            else if (_string is not null)
            {
                _string(key.StringArgument);
            }
            else if (_method is not null)
            {
                if (_args!.Length == 1)
                {
                    _args[0] = key.Argument switch
                    {
                        AnimationEventArgument.Int => key.IntArgument,
                        AnimationEventArgument.Float => key.FloatArgument,
                        _ => key.StringArgument,
                    };
                }
                _method.Invoke(Target, _args);
            }
        }
    }
}

/// <summary>
/// Put beside an <see cref="Animator"/> on a model child so that its animation events also reach the components of
/// another object: <see cref="Target"/>, or, when that is not set, the root of the hierarchy (the character whose
/// operations the events call).
/// </summary>
public sealed class AnimatorEventRelay : Component
{
    public SceneObject? Target;

    public SceneObject ResolvedTarget => Alive(Target) ? Target : Transform.Root.SceneObject;
}

/// <summary>Advances every live animator once a frame, in the animation pass (see <see cref="Animator"/>).</summary>
internal sealed class AnimatorSystem : WorldSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _walking;
    private bool _holes;

    public void Add(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        if (_walking)
        {
            _animators[i] = null;
            _holes = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    protected internal override void OnAnimate()
    {
        float dt = World.Time.FrameDeltaTime;
        _walking = true;
        try
        {
            int count = _animators.Count; // animators enabled during the pass start next frame
            for (int i = 0; i < count; i++)
            {
                Animator? a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled) continue;
                try
                {
                    a.Advance(dt);
                }
                catch (Exception ex)
                {
                    World.Log.Error($"Animator on '{a.Name}' failed: {ex}");
                }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _holes = false;
                _animators.RemoveAll(static a => a is null);
            }
        }
    }
}
