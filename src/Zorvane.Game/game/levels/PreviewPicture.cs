using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// Puts a render texture, loaded by key before the element's first frame, on a <see cref="RawImage"/>: screens
/// built as templates name the picture they show this way. A texture that fails to load is logged and the image stays
/// empty.
/// </summary>
public sealed class PreviewPicture : Component
{
    public AssetReference texture = new("");
    public RawImage? image;

    protected override void OnStart()
    {
        if (!texture.IsValid || image is null) return;
        World!.Assets.LoadAsync<RenderTexture>(texture).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
            {
                World?.Log.Error($"Failed to load render texture: {texture}");
                return;
            }
            if (EngineObject.Alive(image)) image.Texture = handle.Result;
        };
    }
}
