namespace Zorvane.Engine;

/// <summary>
/// Which cameras draw into textures this frame: those enabled and live whose live target texture a visible
/// <see cref="RawImage"/> shows in the interface's draw list. The host asks in its drawing phase, after the interface
/// built the draw list, and renders them in the order given (enable order) before the screen's pass. A texture that
/// nothing shows costs nothing.
/// </summary>
public static class TextureCameras
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the cameras to render into textures this frame.</summary>
    public static void Collect(World world, List<Camera> into)
    {
        into.Clear();
        InterfaceSystem? ui = world.TryGetSystem<InterfaceSystem>();
        if (ui is null || ui.ShownTextures.Count == 0) return;
        List<Camera> cameras = world.System<CameraList>().Items;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (!c.IsActiveAndEnabled || c.TargetTexture is not { Exists: true } texture) continue;
            if (ui.ShownTextures.Contains(texture)) into.Add(c);
        }
    }
}
