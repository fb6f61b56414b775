namespace Zorvane.Engine;

/// <summary>
/// Draws one of the built-in meshes at its object's placement (world position, rotation and scale), lit by the
/// scene's directional lights and fogged by the world's fog. Plain data: the host reads it every frame.
/// </summary>
/// <remarks>
/// Materials: by default a renderer draws with its <see cref="SharedMaterial"/> (the world's default material when
/// none is set), so renderers of the same shape and material are drawn together in one batch. The first read of
/// <see cref="Material"/> gives the renderer its own copy of the shared material, which it keeps; writes to that copy
/// touch this renderer only. A copied object (template or live) gets a copy of that own material when it is created,
/// so copies never write into each other's values. The drawn colour is <see cref="Color"/> times the material's.
/// </remarks>
public sealed class MeshRenderer : Component, IRenderListItem
{
    private Material? _shared;
    private Material? _own;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>This renderer's colour; multiplies the material's main colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn only while visible (and the component enabled on an active object).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Drawn with a dark outline while the environment's outline pass is on (characters are marked).</summary>
    public bool Outline { get; set; }

    /// <summary>The shared material; null means the world's default material.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own.Owner, this))
            {
                Material source = _own ?? _shared ?? DefaultMaterialFor(World);
                _own = source.Copy();
                _own.Owner = this;
            }
            return _own;
        }
        set
        {
            // Handing a renderer a material makes it its drawing material, shared with whoever else holds it.
            _own = null;
            _shared = value;
        }
    }

    /// <summary>True once the renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _own is not null && ReferenceEquals(_own.Owner, this);

    /// <summary>Drops the own copy so the renderer draws with its shared material again.</summary>
    public void ResetMaterial() => _own = null;

    /// <summary>The material the host draws with: the own copy, else the shared one, else the world's default.</summary>
    public Material RenderMaterial => _own ?? _shared ?? DefaultMaterialFor(World);

    private static Material DefaultMaterialFor(World? world) =>
        world is null ? s_templateDefault : world.System<RenderLists>().DefaultMaterial;

    // Stands in for the world's default material on templates; never drawn and never written (copies are made from it).
    private static readonly Material s_templateDefault = new("Default");

    protected internal override void OnCreate()
    {
        // A copy of a renderer that had its own material must not keep writing into the original's copy.
        if (_own is not null && !ReferenceEquals(_own.Owner, this))
        {
            _own = _own.Copy();
            _own.Owner = this;
        }
    }

    private int _listIndex = -1;

    int IRenderListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnEnable() => World!.System<RenderLists>().Meshes.Add(this);

    protected internal override void OnDisable() => World!.System<RenderLists>().Meshes.Remove(this);
}
