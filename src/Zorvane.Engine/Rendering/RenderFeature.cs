namespace Zorvane.Engine;

/// <summary>
/// One optional pass of the host's drawing (the fog, the outlines) that settings switch on and off. The host reads
/// <see cref="Active"/> every frame, so a change shows on the next frame drawn.
/// </summary>
public sealed class RenderFeature(string name)
{
    public string Name { get; } = name;

    public bool Active { get; set; } = true;

    public override string ToString() => $"{Name} ({(Active ? "on" : "off")})";
}
