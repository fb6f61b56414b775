using Raylib_cs;
using EngineTexture = Zorvane.Engine.RenderTexture;

namespace Zorvane.Desktop;

/// <summary>
/// The GPU side of the engine's render textures: one frame buffer (colour and depth) per texture, made on first use at
/// the texture's size and freed once the texture is released. Shared by the scene renderer, which draws into them,
/// and the interface layer, which shows them. Looking up a texture already made allocates nothing.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<EngineTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _released = new();

    /// <summary>The frame buffer of <paramref name="texture"/>, made now if it has none yet.</summary>
    public RenderTexture2D Get(EngineTexture texture)
    {
        if (_targets.TryGetValue(texture, out RenderTexture2D target)) return target;
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets.Add(texture, target);
        return target;
    }

    /// <summary>The frame buffer of a texture already drawn into; false when none has been made.</summary>
    public bool TryGet(EngineTexture texture, out RenderTexture2D target) => _targets.TryGetValue(texture, out target);

    /// <summary>Frees the frame buffers of released textures (called now and then, not every frame).</summary>
    public void DropReleased()
    {
        _released.Clear();
        foreach (EngineTexture t in _targets.Keys)
        {
            if (!t.Exists) _released.Add(t);
        }
        foreach (EngineTexture t in _released)
        {
            Raylib.UnloadRenderTexture(_targets[t]);
            _targets.Remove(t);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (RenderTexture2D target in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
