/*
 * Checks that a blend shape weight is stored without clamping, that an accepted write raises
 * Version, and that an instantiated copy holds weights of its own.
 */
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

public class DeformableMeshTests
{
    [Fact]
    public void Weights_are_kept_as_given_count_changes_and_copies_do_not_share_them()
    {
        var world = new World();
        var template = new SceneObject("Plank");
        DeformableMesh mesh = template.AddComponent<DeformableMesh>();
        // A new mesh has two shapes here, so 0 and 1 are valid indices and 2 is the first one out
        // of range.
        Assert.Equal(2, mesh.BlendShapeCount);
        int version = mesh.Version;
        mesh.SetBlendShapeWeight(0, 116.7f);
        Assert.Equal(116.7f, mesh.GetBlendShapeWeight(0));
        Assert.True(mesh.Version > version);

        // Out of range: ignored (a set is logged), read as 0.
        version = mesh.Version;
        mesh.SetBlendShapeWeight(2, 50f);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(0f, mesh.GetBlendShapeWeight(2));
        Assert.Equal(0f, mesh.GetBlendShapeWeight(-1));

        SceneObject copy = world.Instantiate(template);
        DeformableMesh copied = copy.GetComponent<DeformableMesh>()!;
        Assert.Equal(116.7f, copied.GetBlendShapeWeight(0));
        copied.SetBlendShapeWeight(0, 20f);
        Assert.Equal(116.7f, mesh.GetBlendShapeWeight(0));

        // Growing the count from 2 to 3 makes index 2 writable and must leave the 20 at index 0
        // untouched.
        copied.BlendShapeCount = 3;
        copied.SetBlendShapeWeight(2, 100f);
        Assert.Equal(100f, copied.GetBlendShapeWeight(2));
        Assert.Equal(20f, copied.GetBlendShapeWeight(0));
    }
}
