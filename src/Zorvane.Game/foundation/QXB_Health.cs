using System.Collections;
using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Hit points of a character or breakable object: an integer between <see cref="Min"/> and <see cref="Max"/>, damage
/// scaled by a <see cref="QXB_Diffuculty"/>, a fixed sequence of events on every change, up to two lists of bar sliders,
/// and a death event raised once per fall to <see cref="Min"/>.
/// </summary>
/// <remarks>
/// Decided rules:
/// - <see cref="isDead"/> is set before the <see cref="Dead"/> listeners run, so a listener that deals damage again
///   cannot raise a second death for the same fall.
/// - Damage is computed in 64 bits and clamped: an infinite or huge product empties the health (it never wraps into a
///   heal), a NaN product deals nothing.
/// - With <see cref="Min"/> equal to (or above) <see cref="Max"/> the normalized value is 0, never NaN or infinity; such a
///   component ends every change in the dead state.
/// </remarks>
public sealed class QXB_Health : Component
{
    public const string MissingDifficultyMessage = "!!Set Difficulty!! ⛔️ ";

    public bool isDead;
    public int Max = 100;
    public int Min;
    public QXB_Diffuculty? Difficulty;
    public bool ResetOnEnable;
    public bool ResetOnStart = true;
    public List<Slider> Bar01 = new();
    public List<Slider> Bar02 = new();
    public float Bar1AnimSpeed;
    public float Bar2AnimSpeed = 0.3f;
    public float Bar02Delay = 0.4f;

    public SceneEvent AfterInitialized = new();
    public SceneEvent Dead = new();
    public SceneEvent TakeDamage = new();
    public SceneEvent<int> TakeDamageWithValue = new();
    public SceneEvent<int> HealthDecreaseValue = new();
    public SceneEvent<int> HealthAdded = new();
    public SceneEvent<int> GetCurrentHealth = new();
    public SceneEvent<float> GetCurrentHealthNormalized = new();

    public int _Health;

    /// <summary>Current health; writing clamps to [Min, Max] and raises nothing (callers follow with <see cref="SetBars"/>).</summary>
    public int HealthAi
    {
        get => _Health;
        set => _Health = Clamp(value);
    }

    /// <summary>(health − Min) / (Max − Min); 0 when the bounds leave no range.</summary>
    public float Normalized => Max > Min ? (float)(_Health - (long)Min) / (float)((long)Max - Min) : 0f;

    protected override void OnEnable()
    {
        if (ResetOnEnable) _Health = Max;
        isDead = false;
    }

    protected override void OnStart()
    {
        if (ResetOnStart) _Health = Max;
        SetBars();
        AfterInitialized.Raise();
    }

    // ---- changes ---------------------------------------------------------------------------------------------------

    /// <summary>Damage scaled by the difficulty; a negative amount heals. Refused (logged) without a difficulty asset.</summary>
    public void HealthDecrease(int value)
    {
        if (!EngineObject.Alive(Difficulty))
        {
            Log.Current.Info(MissingDifficultyMessage);
            return;
        }
        float product = Difficulty.DifficultyResult * value;
        _Health = Clamp((long)_Health - ScaledDamage(product));

        HealthDecreaseValue.Raise(value);
        TakeDamage.Raise();
        TakeDamageWithValue.Raise(_Health);
        GetCurrentHealth.Raise(_Health);
        GetCurrentHealthNormalized.Raise(Normalized);
        AnimateBars();
        CheckDeath();
    }

    /// <summary>Healing, unscaled; works without a difficulty asset. <see cref="HealthAdded"/> carries the requested amount.</summary>
    public void HealthIncrease(int addHealth)
    {
        _Health = Clamp((long)_Health + addHealth);
        HealthAdded.Raise(addHealth);
        GetCurrentHealth.Raise(_Health);
        GetCurrentHealthNormalized.Raise(Normalized);
        AnimateBars();
        CheckDeath();
    }

    /// <summary>Alive again at full health, bars refreshed at the end of the frame.</summary>
    public void ResetValues()
    {
        isDead = false;
        _Health = Max;
        SetBars();
    }

    public void UpdateNormalized() => GetCurrentHealthNormalized.Raise(Normalized);

    public void Increase10Health() => HealthIncrease(10);

    public void Decrease10Health() => HealthDecrease(10);

    public void Kill() => HealthDecrease(100000);

    public void OnPrint(string Value) => Log.Current.Info(Value);

    public void OnPrintFloat(float Value) => Log.Current.Info("Float Value : " + Value);

    // ---- bars ------------------------------------------------------------------------------------------------------

    /// <summary>At the end of this frame, every slider of both lists gets maximum and value <see cref="Max"/> (full bars,
    /// whatever the current health: callers use it right after refilling or resizing health).</summary>
    public void SetBars()
    {
        // Nothing to fill (enemies show no bars): no end-of-frame step, so a pooled enemy's rebirth allocates nothing.
        if (Bar01.Count == 0 && Bar02.Count == 0) return;
        if (SceneObject is null || !SceneObject.ActiveInHierarchy)
        {
            initForBar();
            return;
        }
        StartRoutine(SetBarsAtEndOfFrame());
    }

    /// <summary>The immediate form of <see cref="SetBars"/>.</summary>
    public void initForBar()
    {
        SetFull(Bar01);
        SetFull(Bar02);
    }

    private IEnumerator SetBarsAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        initForBar();
    }

    private void SetFull(List<Slider> bars)
    {
        for (int i = 0; i < bars.Count; i++)
        {
            Slider s = bars[i];
            if (!EngineObject.Alive(s)) continue;
            s.MaxValue = Max;
            s.Value = Max;
        }
    }

    private void AnimateBars()
    {
        for (int i = 0; i < Bar01.Count; i++) AnimateBar(Bar01[i], _Health, Bar1AnimSpeed, 0f);
        for (int i = 0; i < Bar02.Count; i++) AnimateBar(Bar02[i], _Health, Bar2AnimSpeed, Bar02Delay);
    }

    /// <summary>Moves one bar's value toward the new health over <paramref name="duration"/> after <paramref name="delay"/>.
    /// Running animations on the same slider are not stopped first.</summary>
    private static void AnimateBar(Slider bar, int to, float duration, float delay)
    {
        if (!EngineObject.Alive(bar)) return;
        Tween t = bar.TweenValue(to, duration);
        if (delay > 0f) t.SetDelay(delay);
    }

    // ---- rules -----------------------------------------------------------------------------------------------------

    private void CheckDeath()
    {
        if (Min < Max && _Health > Min)
        {
            isDead = false;
            return;
        }
        if (isDead) return;
        isDead = true;
        Dead.Raise();
    }

    private int Clamp(long value)
    {
        if (value >= Max) return Max;
        return value > Min ? (int)value : Min;
    }

    /// <summary>The product truncated toward zero, kept within a range where any value empties or fills the bar.</summary>
    private static long ScaledDamage(float product)
    {
        if (float.IsNaN(product)) return 0;
        const double limit = 1L << 40;
        double p = Math.Clamp((double)product, -limit, limit);
        return (long)p;
    }

    /// <summary>A colour from red (0) to green (100), squared so it turns green late.</summary>
    private static Color GetHealthBarColor(float Value)
    {
        float v = MathF.Min((Value / 100f) * (Value / 100f), 1f);
        return new Color(1f - v, v, 0f, 1f);
    }

    internal static Color HealthBarColor(float value) => GetHealthBarColor(value);
}
