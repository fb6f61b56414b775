using System.Globalization;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The UI manager's configuration: whether the settings rows save through the enciphering layer
/// (<see cref="PlayerPrefsQXB"/>) or straight into the world's store.
/// </summary>
public sealed class QXB_UIManagerConfig : QXB_Config
{
    public bool useQxbSecurity;

    /// <summary>Config/UIManagerConfig of the current world; a missing or unusable file gives the built-in values once,
    /// with one warning.</summary>
    public static QXB_UIManagerConfig Load()
    {
        World? world = World.Current;
        QXB_UIManagerConfig? loaded = QXB_Utility.LoadConfig<QXB_UIManagerConfig>(world);
        if (loaded is not null) return loaded;
        var builtIn = new QXB_UIManagerConfig();
        if (world is not null)
        {
            string path = QXB_Utility.ConfigPath(typeof(QXB_UIManagerConfig));
            world.Log.Warning($"{path} is missing or unusable; settings are saved without encryption.");
            world.Resources.Register(path, builtIn);
        }
        return builtIn;
    }

    public int GetInt(string key, int defaultValue = 0) => PrefsRoute.GetInt(useQxbSecurity, key, defaultValue);

    public void SetInt(string key, int value) => PrefsRoute.SetInt(useQxbSecurity, key, value);

    public float GetFloat(string key, float defaultValue = 0f) => PrefsRoute.GetFloat(useQxbSecurity, key, defaultValue);

    public void SetFloat(string key, float value) => PrefsRoute.SetFloat(useQxbSecurity, key, value);

    public string GetString(string key, string defaultValue = "") => PrefsRoute.GetString(useQxbSecurity, key, defaultValue);

    public void SetString(string key, string value) => PrefsRoute.SetString(useQxbSecurity, key, value);

    public bool HasKey(string key) => PrefsRoute.HasKey(useQxbSecurity, key);

    public void DeleteKey(string key) => PrefsRoute.DeleteKey(useQxbSecurity, key);
}

/// <summary>
/// One player-facing setting: a typed value saved under "QXB_Settings_" + name [+ "_" + parameter], restored when the
/// settings screen is set up, and announced through typed events whenever it is set. Loading is a change like any
/// other: it raises the same events, so saved values apply at set-up (and a first run applies the editor's values).
/// </summary>
[Serializable]
public abstract class Setting
{
    /// <summary>Well-known names; <see cref="CUSTOM"/> keeps the name typed in the editor.</summary>
    public enum Names
    {
        CUSTOM = 0,
        Haptics = 1,
        Audio = 2,
        Volume = 3,
        Shadows = 4,
        FPS = 5,
    }

    /// <summary>Which value is saved and loaded.</summary>
    public enum Type
    {
        NONE = 0,
        Bool = 1,
        Float = 2,
        Int = 3,
        String = 4,
    }

    public const string KeyPrefix = "QXB_Settings_";

    public Names _name = Names.CUSTOM;
    public string name = "";
    public Type type = Type.NONE;
    public bool enabled = true;
    public string optionalParameter = "";
    public bool boolValue;
    public float floatValue;
    public int intValue;
    public string stringValue = "";
    public SceneEvent<bool> BoolEvent = new();
    public SceneEvent<int> IntEvent = new();
    public SceneEvent<float> FloatEvent = new();
    public SceneEvent<string> StringEvent = new();
    public SceneEvent<bool, string> BoolAndStringEvent = new();
    public SceneEvent<int, string> IntAndStringEvent = new();
    public SceneEvent<float, string> FloatAndStringEvent = new();
    public SceneEvent<string, string> StringAndStringEvent = new();
    public QXB_UIManagerConfig? _config;

    public bool isBool => type == Type.Bool;
    public bool isFloat => type == Type.Float;
    public bool isInt => type == Type.Int;
    public bool isString => type == Type.String;
    public bool isCustomName => _name == Names.CUSTOM;
    public bool isSlider => _name == Names.Volume || type is Type.Float or Type.Int;
    public bool isOptionalInUse => !string.IsNullOrEmpty(optionalParameter);

    /// <summary>The configuration, loaded on first use.</summary>
    public QXB_UIManagerConfig Config => _config ??= QXB_UIManagerConfig.Load();

    /// <summary>A well-known row takes its member's name.</summary>
    public void Initialize()
    {
        if (_name != Names.CUSTOM) name = _name.ToString();
    }

    /// <summary>Sets the row's control up and loads its value.</summary>
    public abstract void SetupSetting();

    public virtual void SetEnabled(bool value) => enabled = value;

    public virtual void SetValue(object? value) { }

    public virtual void SetValue(bool value)
    {
        BoolEvent?.Raise(value);
        boolValue = value;
    }

    public virtual void SetValue(float value)
    {
        FloatEvent?.Raise(value);
        floatValue = value;
    }

    public virtual void SetValue(int value)
    {
        IntEvent?.Raise(value);
        intValue = value;
    }

    public virtual void SetValue(string value)
    {
        StringEvent?.Raise(value);
        stringValue = value;
    }

    public virtual void SetValue(bool value, string parameter)
    {
        BoolAndStringEvent?.Raise(value, parameter);
        boolValue = value;
    }

    public virtual void SetValue(float value, string parameter)
    {
        FloatAndStringEvent?.Raise(value, parameter);
        floatValue = value;
    }

    public virtual void SetValue(int value, string parameter)
    {
        IntAndStringEvent?.Raise(value, parameter);
        intValue = value;
    }

    public virtual void SetValue(string value, string parameter)
    {
        StringAndStringEvent?.Raise(value, parameter);
        stringValue = value;
    }

    /// <summary>A saved on/off value: 1 or 0. Anything else (another number, a text, an unreadable entry) is reported
    /// once and <paramref name="current"/> is kept.</summary>
    private bool ReadSavedBool(string key, bool current)
    {
        if (!HasKey(key)) return current;
        // Two different defaults tell a stored number from an entry that does not read as one.
        int read = GetInt(key, int.MinValue);
        if (read == int.MinValue && GetInt(key, int.MaxValue) == int.MaxValue)
        {
            Log.Current.Warning($"Settings: '{key}' does not hold a number; {(current ? "on" : "off")} is used.");
            return current;
        }
        if (read is 0 or 1) return read == 1;
        Log.Current.Warning($"Settings: '{key}' holds {read.ToString(CultureInfo.InvariantCulture)}, not 0 or 1; {(current ? "on" : "off")} is used.");
        return current;
    }

    public string GetSaveLoadKey() => KeyPrefix + name + (isOptionalInUse ? "_" + optionalParameter : "");

    public virtual void Save()
    {
        string key = GetSaveLoadKey();
        switch (type)
        {
            case Type.Bool: SetInt(key, boolValue ? 1 : 0); break;
            case Type.Float: SetFloat(key, floatValue); break;
            case Type.Int: SetInt(key, intValue); break;
            case Type.String: SetString(key, stringValue ?? ""); break;
            case Type.NONE: break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown setting type.");
        }
    }

    public virtual void Load()
    {
        string key = GetSaveLoadKey();
        bool withParameter = isOptionalInUse;
        switch (type)
        {
            case Type.Bool:
                boolValue = ReadSavedBool(key, boolValue);
                if (withParameter) SetValue(boolValue, optionalParameter);
                else SetValue(boolValue);
                break;
            case Type.Float:
                float read = GetFloat(key, floatValue);
                (float low, float high) = this is SliderSetting slider ? (slider.minMax.X, slider.minMax.Y) : (float.MinValue, float.MaxValue);
                if (float.IsFinite(read) && read >= low && read <= high)
                {
                    floatValue = read;
                }
                else
                {
                    // A NaN volume would silence the mixer for good, one out of the slider's range would show as a
                    // label of many digits: such a value counts as never saved.
                    Log.Current.Warning($"Settings: '{key}' holds {read.ToString(CultureInfo.InvariantCulture)}, not a number from {low.ToString(CultureInfo.InvariantCulture)} to {high.ToString(CultureInfo.InvariantCulture)}; {floatValue.ToString(CultureInfo.InvariantCulture)} is used.");
                }
                if (withParameter) SetValue(floatValue, optionalParameter);
                else SetValue(floatValue);
                break;
            case Type.Int:
                intValue = GetInt(key, intValue);
                if (withParameter) SetValue(intValue, optionalParameter);
                else SetValue(intValue);
                break;
            case Type.String:
                stringValue = GetString(key, stringValue ?? "");
                if (withParameter) SetValue(stringValue, optionalParameter);
                else SetValue(stringValue);
                break;
            case Type.NONE:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown setting type.");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Config.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Config.SetInt(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Config.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Config.SetFloat(key, value);

    public string GetString(string key, string defaultValue = "") => Config.GetString(key, defaultValue);

    public void SetString(string key, string value) => Config.SetString(key, value);

    public bool HasKey(string key) => Config.HasKey(key);

    public void DeleteKey(string key) => Config.DeleteKey(key);
}

/// <summary>A row that toggles its value with a button, showing <see cref="enabledGO"/> while on and
/// <see cref="disabledGO"/> while off, and saving after every change.</summary>
[Serializable]
public sealed class ButtonSetting : Setting
{
    public Button? button;
    public SceneObject? enabledGO;
    public SceneObject? disabledGO;
    public bool enabledGOAssigned;
    public bool disabledGOAssigned;

    [NonSerialized]
    private Action? _switch;

    public override void SetupSetting()
    {
        if (!EngineObject.Alive(button) || !enabled) return;
        enabledGOAssigned = EngineObject.Alive(enabledGO);
        disabledGOAssigned = EngineObject.Alive(disabledGO);
        Load();
        _switch ??= SwitchValue;
        button!.OnClick.RemoveListener(_switch);
        button.OnClick.AddListener(_switch);
    }

    public void SwitchValue() => SetValue(!boolValue);

    public override void SetValue(bool value)
    {
        base.SetValue(value);
        base.SetValue(value, optionalParameter);
        if (enabledGOAssigned && EngineObject.Alive(enabledGO)) enabledGO!.SetActive(boolValue);
        if (disabledGOAssigned && EngineObject.Alive(disabledGO)) disabledGO!.SetActive(!boolValue);
        Save();
    }

    public override void Save() => base.Save();

    public override void Load() => base.Load();
}

/// <summary>A row that sets a number with a slider; the value text shows it in the device's culture.</summary>
[Serializable]
public sealed class SliderSetting : Setting
{
    /// <summary>Each member's name is the standard numeric format of the same text.</summary>
    public enum ToStringFormat
    {
        N0 = 0,
        F1 = 1,
        F = 2,
        P0 = 3,
    }

    public Slider? slider;
    public System.Numerics.Vector2 minMax = new(0f, 100f);
    public Text? valueText;
    public ToStringFormat toStringFormat = ToStringFormat.N0;
    public bool wholeNumbers = true;
    public string? decidedFormat;
    public int valueTextMultiplier = 1;

    [NonSerialized]
    private Action<float>? _set;

    [NonSerialized]
    private Action<float>? _showText;

    public override void SetupSetting()
    {
        if (!EngineObject.Alive(slider) || !enabled) return;
        // Loading comes first, so moving the slider to the loaded value saves nothing again.
        Load();
        _set ??= SetValueFromSlider;
        slider!.OnValueChanged.RemoveListener(_set);
        slider.OnValueChanged.AddListener(_set);
        slider.WholeNumbers = wholeNumbers;
        if (EngineObject.Alive(valueText))
        {
            _showText ??= ShowText;
            slider.OnValueChanged.RemoveListener(_showText);
            slider.OnValueChanged.AddListener(_showText);
        }
    }

    public override void SetValue(float value, string parameter)
    {
        base.SetValue(value);
        base.SetValue(value, parameter);
        if (EngineObject.Alive(slider))
        {
            slider!.MinValue = minMax.X;
            slider.MaxValue = minMax.Y;
            slider.SetValueWithoutNotify(floatValue);
        }
        if (EngineObject.Alive(valueText))
        {
            decidedFormat = toStringFormat.ToString();
            valueTextMultiplier = toStringFormat == ToStringFormat.P0 ? 100 : 1;
            valueText!.Content = Format(floatValue);
        }
    }

    public override void Save() => base.Save();

    /// <summary>The slider moved: set, announce and save.</summary>
    private void SetValueFromSlider(float value)
    {
        base.SetValue(value);
        base.SetValue(value, optionalParameter);
        Save();
    }

    private void ShowText(float value)
    {
        if (EngineObject.Alive(valueText)) valueText!.Content = Format(value);
    }

    private string Format(float value)
    {
        float shown = value / (valueTextMultiplier == 0 ? 1 : valueTextMultiplier);
        return shown.ToString(decidedFormat ?? "G", CultureInfo.CurrentCulture);
    }
}
