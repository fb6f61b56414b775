using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The light-sequence memory game of a door's puzzle popup: a hidden sequence of lights is shown one step more each
/// round, each light with its tone, and the player repeats it on the buttons (button i answers light i, at the same
/// pitch). Passing the last round raises <see cref="OnPuzzleCompleted"/>; a wrong answer raises
/// <see cref="OnPuzzleFailed"/> and shows the round again, or starts a new sequence with <see cref="resetOnFail"/>.
/// </summary>
/// <remarks>
/// <para>Waiting for the start → showing round r (input closed) → waiting for r + 1 presses → checking → the next round,
/// the same round again (or a new game), or completed. Every start of the component is a fresh game.</para>
/// <para>Data that cannot make a game (fewer than two buttons, too few buttons or lights for <see cref="maxLights"/>,
/// too few round or input lights for <see cref="sequenceLength"/>, <see cref="maxLights"/> below 2 for a sequence of
/// 3 or more) logs one error naming the field, and the puzzle does not start.</para>
/// </remarks>
public sealed class Puzzle1Logic : Component
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The puzzle's built-in timings and sizes: the fields' initial values, and the configuration's values
    /// when its file leaves them out.</summary>
    public static class Defaults
    {
        public const float PuzzleStartDelay = 3f;
        public const float DelayBetweenRounds = 1f;
        public const float DelayBetweenLights = 0.5f;
        public const float LightTurnOffDelay = 0.5f;
        public const float CheckInputDelay = 0.5f;
        public const int MaxLights = 9;
        public const int SequenceLength = 4;
        public const float PitchLow = 0.9f;
        public const float PitchHigh = 1.1f;
    }

    public bool resetOnFail;
    public Color pressedButtonColor = new(0f, 1f, 0f, 1f);
    public float puzzleStartDelay = Defaults.PuzzleStartDelay;
    public float delayBetweenRounds = Defaults.DelayBetweenRounds;
    public float delayBetweenLights = Defaults.DelayBetweenLights;
    public float lightTurnOffDelay = Defaults.LightTurnOffDelay;
    public float checkInputDelay = Defaults.CheckInputDelay;
    public int maxLights = Defaults.MaxLights;
    public int sequenceLength = Defaults.SequenceLength;
    public List<SceneObject> roundLights = new();
    public List<Image> inputLights = new();
    public List<SceneObject> indicatorLights = new();
    public List<Button> buttons = new();
    public AudioSource? audioSource;
    public Vector2 pitchRange = new(Defaults.PitchLow, Defaults.PitchHigh);
    public List<int> sequence = new();
    public List<int> inputSequence = new();
    public List<float> audioPitch = new();
    public int currentRound;
    public bool canInput;
    public Color defaultColor = Color.White;
    public SceneEvent OnPuzzleCompleted = new();
    public SceneEvent OnPuzzleFailed = new();

    /// <summary>The data could not make a game: nothing starts.</summary>
    public bool badData;
    /// <summary>The last round has been passed.</summary>
    public bool completed;

    protected override void OnStart()
    {
        string? fault = DataFault();
        if (fault is not null)
        {
            badData = true;
            (World?.Log ?? Log.Current).Error("Puzzle: " + fault + "; the puzzle does not start.");
            return;
        }
        defaultColor = ButtonImage(0)?.Color ?? Color.White;
        audioPitch.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            if (EngineObject.Alive(buttons[i])) buttons[i].OnClick.AddListener(() => InputByPlayer(index));
            float t = Math.Clamp(i / (float)(buttons.Count - 1), 0f, 1f);
            audioPitch.Add(pitchRange.X + (pitchRange.Y - pitchRange.X) * t);
        }
        StartPuzzle();
    }

    /// <summary>The first broken data requirement, named by its field; null when the data can make a game.</summary>
    public string? DataFault()
    {
        if (buttons.Count < 2) return $"buttons holds {buttons.Count}, fewer than two";
        if (maxLights < 1) return $"maxLights is {maxLights}";
        if (sequenceLength < 1) return $"sequenceLength is {sequenceLength}";
        if (maxLights < 2 && sequenceLength >= 3) return $"maxLights is {maxLights}, below 2 for a sequenceLength of {sequenceLength}";
        if (buttons.Count < maxLights) return $"buttons holds {buttons.Count}, fewer than maxLights ({maxLights})";
        if (indicatorLights.Count < maxLights) return $"indicatorLights holds {indicatorLights.Count}, fewer than maxLights ({maxLights})";
        if (roundLights.Count < sequenceLength) return $"roundLights holds {roundLights.Count}, fewer than sequenceLength ({sequenceLength})";
        if (inputLights.Count < sequenceLength) return $"inputLights holds {inputLights.Count}, fewer than sequenceLength ({sequenceLength})";
        return null;
    }

    /// <summary>A new game: default colours, lights off, a new sequence, the first round after the start delay.</summary>
    public void StartPuzzle()
    {
        if (badData) return;
        for (int i = 0; i < buttons.Count; i++) SetButtonColor(i, defaultColor);
        for (int i = 0; i < roundLights.Count; i++) SetActive(roundLights[i], false);
        for (int i = 0; i < inputLights.Count; i++) SetActive(inputLights[i], false);
        currentRound = 0;
        canInput = false;
        completed = false;
        sequence.Clear();
        while (sequence.Count < sequenceLength)
        {
            int light = World!.Random.Range(0, maxLights);
            int n = sequence.Count;
            if (n >= 2 && light == sequence[n - 1] && light == sequence[n - 2]) continue;
            sequence.Add(light);
        }
        Invoke(nameof(StartRound), puzzleStartDelay);
    }

    public void StartRound() => StartRoutine(NotifyPlayer(0));

    public void StartARound(int round) => StartRoutine(NotifyPlayer(round));

    private IEnumerator NotifyPlayer(int round)
    {
        canInput = false;
        if (round != 0) yield return Wait.Seconds(delayBetweenRounds);
        inputSequence.Clear();
        currentRound = round;
        for (int i = 0; i <= round && i < sequence.Count; i++)
        {
            if (i > 0) yield return Wait.Seconds(delayBetweenLights);
            int light = sequence[i];
            SetActive(indicatorLights[light], true);
            PlayTone(audioPitch[light]);
            yield return Wait.Seconds(lightTurnOffDelay);
            SetActive(indicatorLights[light], false);
            if (EngineObject.Alive(audioSource)) audioSource.Stop();
        }
        canInput = true;
    }

    public void InputByPlayer(int index)
    {
        if (!canInput || index < 0 || index >= buttons.Count) return;
        SetButtonColor(index, pressedButtonColor);
        inputSequence.Add(index);
        int shown = inputSequence.Count - 1;
        if (shown < inputLights.Count) SetActive(inputLights[shown], true);
        PlayTone(audioPitch[index]);
        if (inputSequence.Count < currentRound + 1) return;
        canInput = false;
        StartRoutine(CheckInput());
    }

    private IEnumerator CheckInput()
    {
        yield return Wait.Seconds(checkInputDelay);
        for (int i = 0; i < buttons.Count; i++) SetButtonColor(i, defaultColor);
        for (int i = 0; i < inputLights.Count; i++) SetActive(inputLights[i], false);
        bool right = true;
        for (int i = 0; i < inputSequence.Count; i++)
        {
            if (i >= sequence.Count || inputSequence[i] != sequence[i])
            {
                right = false;
                break;
            }
        }
        if (right)
        {
            SetActive(roundLights[currentRound], true);
            currentRound++;
            if (currentRound < sequenceLength)
            {
                StartRoutine(NotifyPlayer(currentRound));
                yield break;
            }
            completed = true;
            OnPuzzleCompleted.Raise();
            SuccessInputColors();
            QXB_HapticManagerBridge.Instance?.HapticPresets(1);
            yield break;
        }
        OnPuzzleFailed.Raise();
        FailRedlight();
        QXB_HapticManagerBridge.Instance?.HapticPresets(3);
        if (resetOnFail) StartPuzzle();
        else StartRoutine(NotifyPlayer(currentRound));
    }

    private void SuccessInputColors()
    {
        for (int i = 0; i < inputLights.Count; i++)
        {
            Image light = inputLights[i];
            if (!EngineObject.Alive(light)) continue;
            light.SceneObject.SetActive(true);
            light.TweenColor(Green, 0.4f);
        }
    }

    private void FailRedlight()
    {
        for (int i = 0; i < inputLights.Count; i++)
        {
            Image light = inputLights[i];
            if (!EngineObject.Alive(light)) continue;
            light.SceneObject.SetActive(true);
            light.TweenColor(Red, 0.1f);
        }
        StartRoutine(TurnLightBack());
    }

    private IEnumerator TurnLightBack()
    {
        yield return Wait.Seconds(0.7f);
        for (int i = 0; i < inputLights.Count; i++)
        {
            Image light = inputLights[i];
            if (!EngineObject.Alive(light)) continue;
            light.SceneObject.SetActive(false);
            light.Color = Green;
        }
    }

    private void PlayTone(float pitch)
    {
        if (!EngineObject.Alive(audioSource)) return;
        audioSource.Stop();
        audioSource.Pitch = pitch;
        audioSource.Play();
    }

    private Image? ButtonImage(int i) =>
        i < buttons.Count && EngineObject.Alive(buttons[i]) ? buttons[i].TargetGraphic as Image ?? buttons[i].GetComponent<Image>() : null;

    private void SetButtonColor(int i, Color color)
    {
        if (ButtonImage(i) is { } image) image.Color = color;
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (EngineObject.Alive(obj)) obj.SetActive(on);
    }

    private static void SetActive(Image? image, bool on)
    {
        if (EngineObject.Alive(image)) image.SceneObject.SetActive(on);
    }
}
