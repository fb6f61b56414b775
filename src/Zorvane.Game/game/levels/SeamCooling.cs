using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>Turns the glowing weld seams to <see cref="cooled"/> when <see cref="Cool"/> runs (the weld is through).</summary>
public sealed class SeamCooling : Component
{
    public MeshRenderer[] seams = Array.Empty<MeshRenderer>();
    public Color cooled = Color.Gray;

    public void Cool()
    {
        for (int i = 0; i < seams.Length; i++)
        {
            if (EngineObject.Alive(seams[i])) seams[i].Color = cooled;
        }
    }
}
