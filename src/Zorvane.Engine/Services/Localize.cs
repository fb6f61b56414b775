namespace Zorvane.Engine;

/// <summary>
/// Something that shows a text and can be told a new one: the interface's text element implements it, so a
/// <see cref="Localize"/> component can drive it. <see cref="SetText"/> is called once a frame with the same string
/// instance while nothing changed, so it should cost nothing then (compare before re-laying out).
/// </summary>
public interface ITextTarget
{
    void SetText(string text);

    /// <summary>The font to use for the current language (by name); targets without fonts ignore it.</summary>
    void SetFont(string fontName) { }
}

/// <summary>
/// Named parameters for the <see cref="Localize"/> components on the same object. A parameter whose value is set with
/// localizing on shows the value's own translation when the value is itself a term.
/// </summary>
public sealed class LocalizeParameters : Component
{
    private readonly Dictionary<string, (string Value, bool LocalizeValue)> _values = new(StringComparer.Ordinal);

    /// <summary>Changes whenever a parameter is set, so localize components know to rebuild.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, (string Value, bool LocalizeValue)> Values => _values;

    public void SetParameterValue(string name, string? value, bool localizeValue = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = (value ?? "", localizeValue);
        Version++;
    }

    public bool Remove(string name)
    {
        if (!_values.Remove(name)) return false;
        Version++;
        return true;
    }

    /// <summary>The parameters as they read in the current language.</summary>
    internal Dictionary<string, string> Resolve(ILocalization localization)
    {
        var result = new Dictionary<string, string>(_values.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, (string Value, bool LocalizeValue)> kv in _values)
        {
            string value = kv.Value.Value;
            if (kv.Value.LocalizeValue && localization.GetTranslation(value) is { } translated) value = translated;
            result[kv.Key] = value;
        }
        return result;
    }
}

/// <summary>
/// Keeps a text element in step with a term in the current language, with its object's <see cref="LocalizeParameters"/>
/// filled in. It writes its text when the term, the parameters or the language change, and again in every late frame,
/// after every other component's late-frame call, so its output wins over raw text written to the element during the
/// same frame. A term without a translation writes nothing (the element keeps its text) until a language has it.
/// The target is <see cref="Target"/> when set, else the first <see cref="ITextTarget"/> on the same object.
/// </summary>
[ExecutionOrder(10000)]
public sealed class Localize : Component
{
    private string? _term;
    private string? _secondaryTerm;
    private string? _output;
    private bool _dirty = true;
    private int _parametersVersion = -1;
    private PlatformServices? _services;

    public string? Term
    {
        get => _term;
        set
        {
            if (_term == value) return;
            _term = value;
            _dirty = true;
            if (IsActiveAndEnabled) Apply();
        }
    }

    /// <summary>A term whose translation names the language's font ("Fonts" by convention).</summary>
    public string? SecondaryTerm
    {
        get => _secondaryTerm;
        set
        {
            if (_secondaryTerm == value) return;
            _secondaryTerm = value;
            _dirty = true;
            if (IsActiveAndEnabled) Apply();
        }
    }

    public ITextTarget? Target { get; set; }

    /// <summary>The text last produced (parameters filled in), or null when the term has no translation.</summary>
    public string? Output => _output;

    /// <summary>Rebuilds the text now and writes it to the target.</summary>
    public void Apply()
    {
        _dirty = true;
        Refresh();
    }

    private Action? _onLanguageChanged;

    protected internal override void OnCreate() => _onLanguageChanged = OnLanguageChanged;

    protected internal override void OnEnable()
    {
        _services = World!.System<PlatformServices>();
        _services.LanguageChanged += _onLanguageChanged ??= OnLanguageChanged;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (_services is not null) _services.LanguageChanged -= _onLanguageChanged;
        _services = null;
    }

    protected internal override void OnLateUpdate() => Refresh();

    private void OnLanguageChanged() => Apply();

    private void Refresh()
    {
        LocalizeParameters? parameters = GetComponent<LocalizeParameters>();
        int version = parameters?.Version ?? -1;
        if (version != _parametersVersion) _dirty = true;
        ITextTarget? target = Target ?? GetComponent<ITextTarget>();
        if (_dirty)
        {
            _dirty = false;
            _parametersVersion = version;
            ILocalization loc = (_services ?? World!.System<PlatformServices>()).Localization;
            string? text = loc.GetTranslation(_term);
            _output = text is null ? null : LocalizationText.FillParameters(text, parameters?.Resolve(loc));
            if (target is not null && _secondaryTerm is not null && loc.GetTranslation(_secondaryTerm) is { } font) target.SetFont(font);
        }
        if (_output is not null) target?.SetText(_output);
    }
}
