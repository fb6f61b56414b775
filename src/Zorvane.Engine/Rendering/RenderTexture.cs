namespace Zorvane.Engine;

/// <summary>
/// A picture a camera draws into instead of the screen (<see cref="Camera.TargetTexture"/>), shown on the interface
/// by a <see cref="RawImage"/>. Plain data: the host keeps the pixels. Registered in the asset catalogue and loaded by
/// key like any other asset, so every load of one key hands out the same texture.
/// </summary>
public sealed class RenderTexture : Asset
{
    public RenderTexture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Width over height; a camera drawing into the texture uses it in place of the window's.</summary>
    public float Aspect => Width / (float)Height;
}
