namespace Zorvane.Engine;

/// <summary>
/// An interface element showing a <see cref="RenderTexture"/>, stretched over its rect and tinted by its colour. With
/// no texture (or a released one) it draws nothing. While one is visible on screen, the host renders the cameras that
/// draw into its texture (<see cref="TextureCameras"/>).
/// </summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
