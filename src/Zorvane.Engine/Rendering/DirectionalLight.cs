namespace Zorvane.Engine;

/// <summary>
/// Light from far away along its object's forward direction (the direction the light travels), like sunlight.
/// The host lights meshes with up to four enabled directional lights, in the order they were enabled.
/// </summary>
public sealed class DirectionalLight : Component, IRenderListItem
{
    private int _listIndex = -1;
    private float _intensity = 1f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>The direction the light travels, in world axes.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    int IRenderListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnEnable() => World!.System<RenderLists>().Lights.Add(this);

    protected internal override void OnDisable() => World!.System<RenderLists>().Lights.Remove(this);
}
