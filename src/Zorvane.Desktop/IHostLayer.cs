using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// A piece of the desktop host that takes part in every frame (input, audio, interface drawing, overlays). The host
/// lists its layers in one place, <see cref="HostApp"/>, and calls every hook in that order: the first layer feeds its
/// input first and draws first, so the last draws over all the others.
/// </summary>
public interface IHostLayer
{
    /// <summary>Once, after the window is open and before the first frame.</summary>
    void Open(World world);

    /// <summary>Before each <see cref="World.Step"/>: feed the frame's input into the world.</summary>
    void BeforeStep(World world);

    /// <summary>Inside the world's drawing phase, between BeginDrawing and EndDrawing.</summary>
    void Draw(World world);

    /// <summary>Once, when the window closes.</summary>
    void Close();
}
