using System.Globalization;
using quillmoor.bridge;
using Zorvane.Engine;

namespace QXB_Tools.Variables;

/// <summary>
/// Writes <see cref="Score"/>'s value as a decimal number into each display that is set. The number is formatted
/// only when the value changed since the last write, so a display refreshed every frame allocates nothing. Any text
/// sink serves for each of the three displays.
/// </summary>
public sealed class QXBScoreUpdater : Component
{
    public QXBIntVariables? Score;

    /// <summary>A world-space rich-text display.</summary>
    public ITextTarget? Text1;

    /// <summary>An interface rich-text display.</summary>
    public ITextTarget? Text2;

    /// <summary>A plain world-space text.</summary>
    public ITextTarget? Text3;

    private string? _text;
    private int _written;
    private bool _warned;

    public void UpdateText()
    {
        if (!EngineObject.Alive(Score))
        {
            this.WarnOnce(ref _warned, "Score is not set; nothing is written.");
            return;
        }
        int value = Score.Value;
        if (_text is null || value != _written)
        {
            _text = value.ToString(CultureInfo.InvariantCulture);
            _written = value;
        }
        if (BlockSupport.Live(Text1)) Text1!.SetText(_text);
        if (BlockSupport.Live(Text2)) Text2!.SetText(_text);
        if (BlockSupport.Live(Text3)) Text3!.SetText(_text);
    }
}
