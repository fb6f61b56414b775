using System.Globalization;
using System.Reflection;
using System.Text;

namespace Zorvane.Engine;

/// <summary>
/// The in-game debug console: named commands with int, float, bool and string arguments, typed as one line
/// ("GiveGold 100", "SetTimeScale 0.5", "Say \"two words\""). Numbers are read in the invariant culture (a point for
/// decimals, whatever the player's locale). Names ignore case. When a command's last argument is a string, the rest of
/// the line goes into it. The lines typed are kept in <see cref="History"/> (the last 100, each cut at 1,000
/// characters); what the console says is in <see cref="Output"/> (the last 200 lines). The host opens it with the backquote key and draws it.
/// </summary>
public sealed class DebugConsole : WorldSystem
{
    private const int MaxOutput = 200;

    /// <summary>How many typed lines <see cref="History"/> keeps.</summary>
    public const int MaxHistory = 100;

    /// <summary>The longest line <see cref="History"/> keeps; longer ones are cut.</summary>
    public const int MaxHistoryLineLength = 1000;
    private readonly Dictionary<string, Command> _commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _history = new();
    private readonly List<string> _output = new();
    private int _historyCursor;

    public bool IsOpen { get; set; }

    /// <summary>The line being typed (the host edits it).</summary>
    public string Input { get; set; } = "";

    public IReadOnlyList<string> History => _history;

    public IReadOnlyList<string> Output => _output;

    /// <summary>
    /// How many of the newest <see cref="Output"/> lines the view is scrolled back past (0: the newest line is at the
    /// bottom). Lines printed while scrolled back keep the view on the lines it shows; running a line returns to the
    /// newest.
    /// </summary>
    public int ScrollBack { get; private set; }

    /// <summary>Scrolls the output view: positive towards older lines, negative towards the newest; kept within the
    /// output (the oldest line stays in view).</summary>
    public void Scroll(int lines) => ScrollBack = Math.Clamp(ScrollBack + lines, 0, Math.Max(0, _output.Count - 1));

    public IEnumerable<string> CommandNames => _commands.Keys;

    /// <summary>Whether a command of that name (any case) is registered.</summary>
    public bool IsRegistered(string name) => _commands.ContainsKey(name);

    public void Toggle() => IsOpen = !IsOpen;

    protected internal override void OnAttach() =>
        Register("help", () =>
        {
            var names = new List<string>(_commands.Count);
            foreach (Command c in _commands.Values) names.Add(c.Usage);
            names.Sort(StringComparer.OrdinalIgnoreCase);
            foreach (string n in names) Print(n);
        }, "lists the commands");

    public void Register(string name, Action handler, string? help = null) =>
        Add(name, help, Array.Empty<(Type, string)>(), _ => handler());

    public void Register<T1>(string name, Action<T1> handler, string? help = null) =>
        Add(name, help, [Param<T1>(handler.Method, 0)], a => handler((T1)a[0]!));

    public void Register<T1, T2>(string name, Action<T1, T2> handler, string? help = null) =>
        Add(name, help, [Param<T1>(handler.Method, 0), Param<T2>(handler.Method, 1)], a => handler((T1)a[0]!, (T2)a[1]!));

    public void Register<T1, T2, T3>(string name, Action<T1, T2, T3> handler, string? help = null) =>
        Add(name, help, [Param<T1>(handler.Method, 0), Param<T2>(handler.Method, 1), Param<T3>(handler.Method, 2)],
            a => handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!));

    /// <summary>Registers every public instance method declared by <paramref name="target"/>'s own class whose
    /// parameters are all int, float, bool or string, under the method's name. Returns how many were registered.</summary>
    public int RegisterMethods(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        foreach (MethodInfo m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (m.IsSpecialName || m.ContainsGenericParameters) continue;
            ParameterInfo[] ps = m.GetParameters();
            var parameters = new (Type, string)[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length; i++)
            {
                if (!IsSupported(ps[i].ParameterType)) { ok = false; break; }
                parameters[i] = (ps[i].ParameterType, ps[i].Name ?? $"arg{i + 1}");
            }
            if (!ok) continue;
            Add(m.Name, null, parameters, a => m.Invoke(target, a));
            n++;
        }
        return n;
    }

    public bool Unregister(string name) => _commands.Remove(name);

    /// <summary>Runs the typed line and clears it.</summary>
    public bool Submit()
    {
        string line = Input;
        Input = "";
        ScrollBack = 0;
        return Execute(line);
    }

    /// <summary>Runs one line. Returns true when a command ran without error; every problem is said in one clear line.</summary>
    public bool Execute(string? line)
    {
        line = line?.Trim() ?? "";
        if (line.Length == 0) return false;
        Remember(line);
        Print("> " + line);
        if (!Tokenize(line, out List<string> tokens, out string? tokenError))
        {
            Print(tokenError!);
            return false;
        }
        string name = tokens[0];
        if (!_commands.TryGetValue(name, out Command? cmd))
        {
            Print($"Unknown command '{name}'. Type help for the list.");
            return false;
        }
        int given = tokens.Count - 1;
        int wanted = cmd.Parameters.Length;
        if (wanted > 0 && given > wanted && cmd.Parameters[^1].Type == typeof(string))
        {
            tokens[wanted] = string.Join(' ', tokens.GetRange(wanted, given - wanted + 1));
            tokens.RemoveRange(wanted + 1, given - wanted);
            given = wanted;
        }
        if (given != wanted)
        {
            Print($"{cmd.Name} takes {wanted} argument{(wanted == 1 ? "" : "s")}, got {given}. Usage: {cmd.Usage}");
            return false;
        }
        var args = new object?[wanted];
        for (int i = 0; i < wanted; i++)
        {
            (Type type, string pname) = cmd.Parameters[i];
            if (!TryParse(tokens[i + 1], type, out args[i]))
            {
                Print($"{cmd.Name}: argument '{pname}' must be {Describe(type)}, got '{tokens[i + 1]}'. Usage: {cmd.Usage}");
                return false;
            }
        }
        try
        {
            cmd.Invoke(args);
            return true;
        }
        catch (Exception ex)
        {
            Exception inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            Print($"{cmd.Name} failed: {inner.Message}");
            World.Log.Error($"Debug command {cmd.Name} failed: {inner}");
            return false;
        }
    }

    private void Remember(string line)
    {
        if (_history.Count >= MaxHistory) _history.RemoveRange(0, _history.Count - MaxHistory + 1);
        _history.Add(line.Length > MaxHistoryLineLength ? line[..MaxHistoryLineLength] : line);
        _historyCursor = _history.Count;
    }

    /// <summary>Steps back through the typed lines (the up key); null when there is none.</summary>
    public string? HistoryPrevious()
    {
        if (_history.Count == 0) return null;
        _historyCursor = Math.Max(0, _historyCursor - 1);
        return Input = _history[_historyCursor];
    }

    /// <summary>Steps forward (the down key); past the newest line the input is empty.</summary>
    public string? HistoryNext()
    {
        if (_history.Count == 0) return null;
        _historyCursor = Math.Min(_history.Count, _historyCursor + 1);
        return Input = _historyCursor < _history.Count ? _history[_historyCursor] : "";
    }

    public void Print(string line)
    {
        if (_output.Count >= MaxOutput) _output.RemoveRange(0, _output.Count - MaxOutput + 1);
        _output.Add(line);
        if (ScrollBack > 0) Scroll(1);
    }

    private void Add(string name, string? help, (Type Type, string Name)[] parameters, Action<object?[]> invoke)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace)) throw new ArgumentException($"Bad command name '{name}'.", nameof(name));
        if (_commands.ContainsKey(name)) World.Log.Warning($"Debug command '{name}' registered again; the later one is kept.");
        _commands[name] = new Command(name, help, parameters, invoke);
    }

    private static (Type, string) Param<T>(MethodInfo method, int index)
    {
        if (!IsSupported(typeof(T))) throw new ArgumentException($"Debug commands take int, float, bool or string arguments, not {typeof(T).Name}.");
        ParameterInfo[] ps = method.GetParameters();
        string name = index < ps.Length && !string.IsNullOrEmpty(ps[index].Name) ? ps[index].Name! : $"arg{index + 1}";
        return (typeof(T), name);
    }

    private static bool IsSupported(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string);

    private static string Describe(Type t) =>
        t == typeof(int) ? "a whole number" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false" : "text";

    internal static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }
        if (type == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return false;
            value = i;
            return true;
        }
        if (type == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
            value = f;
            return true;
        }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) { value = b; return true; }
            if (text == "1") { value = true; return true; }
            if (text == "0") { value = false; return true; }
            return false;
        }
        return false;
    }

    /// <summary>Splits on white space; double quotes group words, and \" inside quotes is a quote.</summary>
    internal static bool Tokenize(string line, out List<string> tokens, out string? error)
    {
        tokens = new List<string>();
        error = null;
        var sb = new StringBuilder();
        bool quoted = false, inToken = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    sb.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    sb.Append(c);
                }
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                if (inToken) { tokens.Add(sb.ToString()); sb.Clear(); inToken = false; }
                continue;
            }
            inToken = true;
            if (c == '"')
            {
                quoted = true;
            }
            else
            {
                sb.Append(c);
            }
        }
        if (quoted)
        {
            error = "Unclosed quote in the command line.";
            return false;
        }
        if (inToken) tokens.Add(sb.ToString());
        return tokens.Count > 0;
    }

    private sealed record Command(string Name, string? Help, (Type Type, string Name)[] Parameters, Action<object?[]> Invoke)
    {
        public string Usage
        {
            get
            {
                var sb = new StringBuilder(Name);
                foreach ((Type t, string n) in Parameters) sb.Append(" <").Append(TypeName(t)).Append(' ').Append(n).Append('>');
                if (!string.IsNullOrEmpty(Help)) sb.Append(" - ").Append(Help);
                return sb.ToString();
            }
        }

        private static string TypeName(Type t) => t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(bool) ? "bool" : "string";
    }
}
