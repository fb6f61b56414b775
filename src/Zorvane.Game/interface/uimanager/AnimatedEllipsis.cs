using System.Collections;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// Animates the trailing "..." of a text: while enabled the text shows its base followed by 1, 2, 3, then no dots, each
/// for <see cref="interval"/> seconds; disabling it puts the full "..." back. A text that does not end in "..." is left
/// alone.
/// </summary>
public sealed class AnimatedEllipsis : Component
{
    private static readonly string[] s_dots = ["", ".", "..", "..."];

    public Text? textComponent;
    public float interval = 0.5f;
    public string baseText = "";
    public Routine? animRoutine;

    private readonly string[] _texts = new string[4];

    protected override void OnEnable() => StartAnimation();

    protected override void OnDisable() => StopAnimation();

    public void StartAnimation()
    {
        if (animRoutine is not null) return;
        textComponent ??= GetComponent<Text>();
        if (!EngineObject.Alive(textComponent) || !textComponent.Content.EndsWith("...", StringComparison.Ordinal)) return;
        baseText = textComponent.Content[..^3];
        // The four texts are made once per start, so the running animation allocates nothing.
        for (int i = 0; i < 4; i++) _texts[i] = baseText + s_dots[i];
        animRoutine = StartRoutine(Dots());
    }

    public void StopAnimation()
    {
        if (animRoutine is null) return;
        StopRoutine(animRoutine);
        animRoutine = null;
        if (EngineObject.Alive(textComponent)) textComponent.Content = _texts[3];
    }

    private IEnumerator Dots()
    {
        int count = 1;
        Wait wait = Wait.Seconds(interval);
        while (true)
        {
            if (EngineObject.Alive(textComponent)) textComponent.Content = _texts[count];
            yield return wait;
            count = (count + 1) % 4;
        }
    }
}
