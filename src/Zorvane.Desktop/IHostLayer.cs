using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// A piece of the desktop host that takes part in every frame (scene drawing, interface drawing, input, audio).
/// Layers are found by reflection: every non-abstract class of this assembly that implements this interface and has a
/// public parameterless constructor, run in ascending <see cref="Order"/>.
/// </summary>
public interface IHostLayer
{
    /// <summary>Position among the layers (lower first, for every hook).</summary>
    int Order { get; }

    /// <summary>Once, after the window is open and before the first frame.</summary>
    void Open(World world);

    /// <summary>Before each <see cref="World.Step"/>: feed the frame's input into the world.</summary>
    void BeforeStep(World world);

    /// <summary>Inside the world's drawing phase, between BeginDrawing and EndDrawing.</summary>
    void Draw(World world);

    /// <summary>Once, when the window closes.</summary>
    void Close();
}
