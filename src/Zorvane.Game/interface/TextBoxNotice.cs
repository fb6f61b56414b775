using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>Shows one fixed message in the default text box, for buttons whose feature is not there yet
/// ("Coming Soon"); wired to any event, whose arguments it ignores.</summary>
public sealed class TextBoxNotice : Component
{
    public string message = "Coming Soon";
    public float seconds = 1.5f;

    public void Show() => QXB_UIManagerBridge.Instance?.SpawnDefaultText(message, seconds);
}
