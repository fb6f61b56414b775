using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Writes a float or a colour property into the material at <see cref="MaterialIndex"/> of each of its renderers
/// (<see cref="matSkin"/> first, then <see cref="matMesh"/>), always into the renderer's own material copy so the
/// shared material, and every other renderer drawn with it, stays as it was.
/// </summary>
/// <remarks>A renderer carries one material, so only index 0 names one; a renderer without a material at
/// <see cref="MaterialIndex"/>, and a missing or destroyed renderer, is skipped without a word.</remarks>
public sealed class QXB_MaterialControl : Component
{
    public string materialName = "";
    public string materialColorName = "";
    public int MaterialIndex;
    public MeshRenderer?[] matSkin = [];
    public MeshRenderer?[] matMesh = [];
    public Color Color = Color.White;

    /// <summary>Takes each renderer's own material copy now, while the object is being made, so that a later write
    /// (often in the middle of play) allocates nothing.</summary>
    protected override void OnStart()
    {
        Own(matSkin);
        Own(matMesh);
    }

    private void Own(MeshRenderer?[]? renderers)
    {
        if (renderers is null || MaterialIndex != 0) return;
        foreach (MeshRenderer? r in renderers)
            if (EngineObject.Alive(r)) _ = r!.Material;
    }

    public void ChangeMaterial(float value)
    {
        Visit(matSkin, materialName, value);
        Visit(matMesh, materialName, value);
    }

    public void ChangeColor() => WriteColor(materialName);

    public void ChangeColorByName() => WriteColor(materialColorName);

    public void SetColor(Color value) => Color = value;

    private void WriteColor(string property)
    {
        Visit(matSkin, property, Color);
        Visit(matMesh, property, Color);
    }

    private void Visit(MeshRenderer?[]? renderers, string property, float value)
    {
        if (renderers is null || MaterialIndex != 0) return;
        foreach (MeshRenderer? r in renderers)
            if (EngineObject.Alive(r)) r!.Material.SetFloat(property, value);
    }

    private void Visit(MeshRenderer?[]? renderers, string property, Color value)
    {
        if (renderers is null || MaterialIndex != 0) return;
        foreach (MeshRenderer? r in renderers)
            if (EngineObject.Alive(r)) r!.Material.SetColor(property, value);
    }
}
