using System.Globalization;
using Zorvane.Engine;

namespace Zorvane.Game.Interface;

/// <summary>
/// A "Chapter N" caption fed by the level bridge's chapter answer (<see cref="SetChapter"/>, counted from 0; the label
/// shows it counted from 1). The word comes from the term "UI_Chapter" when the localization has it, and follows the
/// language while the label is enabled.
/// </summary>
public sealed class ChapterLabel : Component
{
    public const string Term = "UI_Chapter";

    public Text? text;
    /// <summary>The word before the number when no translation is at hand.</summary>
    public string fallbackWord = "Chapter";

    private PlatformServices? _services;
    private Action? _onLanguageChanged;

    /// <summary>The chapter last shown, counted from 0; −1 before the first answer.</summary>
    public int Chapter { get; private set; } = -1;

    public void SetChapter(int chapter)
    {
        Chapter = chapter;
        Show();
    }

    protected override void OnEnable()
    {
        _services = World?.TryGetSystem<PlatformServices>();
        if (_services is null) return;
        _services.LanguageChanged += _onLanguageChanged ??= Show;
        Show();
    }

    protected override void OnDisable()
    {
        if (_services is not null && _onLanguageChanged is not null) _services.LanguageChanged -= _onLanguageChanged;
        _services = null;
    }

    private void Show()
    {
        if (Chapter < 0 || !EngineObject.Alive(text)) return;
        string? word = World?.TryGetSystem<PlatformServices>()?.Localization.GetTranslation(Term);
        if (string.IsNullOrEmpty(word)) word = fallbackWord;
        text.Content = word + " " + (Chapter + 1).ToString(CultureInfo.InvariantCulture);
    }
}
