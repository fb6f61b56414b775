/*
 * Exercises how a mesh renderer moves between a shared material and one of its own. Reading
 * Material is what creates the own copy, while RenderMaterial reports the one in use without
 * creating anything. The tests therefore compare instances with Same and NotSame before comparing
 * values. They also follow the own copy through a reset, through instantiation and through an
 * allocation count.
 */
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

/// <summary>Shared materials by default, an own copy on first write, and copies of objects never sharing that copy.</summary>
public class MaterialTests
{
    [Fact]
    public void Renderers_share_the_default_material_until_one_asks_for_its_own()
    {
        var world = new World();
        MeshRenderer a = world.CreateObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = world.CreateObject("b").AddComponent<MeshRenderer>();
        Material shared = world.System<RenderLists>().DefaultMaterial;
        Assert.Same(shared, a.RenderMaterial);
        Assert.Same(shared, b.RenderMaterial);

        // This read already gives the renderer its own material, before any value is written;
        // later reads return the same instance.
        Material own = a.Material;
        own.SetFloat("_Damage", 0.8f);
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.RenderMaterial);
        Assert.Same(shared, b.RenderMaterial);
        // Writes to the own material must not reach the shared one, which renderer b still draws
        // with.
        Assert.False(shared.HasFloat("_Damage"));
        Assert.Equal(Color.White, shared.Color);

        // Resetting drops the own material, and the renderer falls back to the shared default.
        a.ResetMaterial();
        Assert.Same(shared, a.RenderMaterial);
        Assert.False(a.HasOwnMaterial);
    }

    [Fact]
    public void The_own_copy_starts_from_the_shared_material_values()
    {
        var world = new World();
        var metal = new Material("Metal") { Color = Color.Gray };
        metal.SetColor("_EmissionColor", Color.Yellow);
        metal.EnableKeyword("_EMISSION");
        MeshRenderer r = world.CreateObject("a").AddComponent<MeshRenderer>();
        r.SharedMaterial = metal;

        Material own = r.Material;
        Assert.Equal("Metal (Instance)", own.Name);
        Assert.Equal(Color.Gray, own.Color);
        Assert.Equal(Color.Yellow, own.GetColor("_EmissionColor"));
        Assert.True(own.IsKeywordEnabled("_EMISSION"));

        // Keywords are copied as well, so switching one off on the copy leaves it on in the source
        // material.
        own.DisableKeyword("_EMISSION");
        Assert.True(metal.IsKeywordEnabled("_EMISSION"));
        // A property that was never set reads as the fallback passed in.
        Assert.Equal(0.5f, own.GetFloat("_Missing", 0.5f));
    }

    /// <summary>
    /// The source is once an object built without a world and once a live one, since instantiating
    /// must separate the materials in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_of_an_object_with_its_own_material_get_their_own_copy(bool fromTemplate)
    {
        var world = new World();
        SceneObject source;
        if (fromTemplate)
        {
            source = new SceneObject("template");
            source.AddComponent<MeshRenderer>();
        }
        else
        {
            source = world.CreateObject("live");
            source.AddComponent<MeshRenderer>();
        }
        MeshRenderer sourceRenderer = source.GetComponent<MeshRenderer>()!;
        sourceRenderer.Material.SetFloat("_Damage", 0.25f);

        MeshRenderer copy = world.Instantiate(source).GetComponent<MeshRenderer>()!;
        Assert.True(copy.HasOwnMaterial);
        Assert.NotSame(sourceRenderer.Material, copy.Material);
        Assert.Equal(0.25f, copy.Material.GetFloat("_Damage"));

        // Both sides are written after the copy, with different values, so sharing in either
        // direction would show up.
        copy.Material.SetFloat("_Damage", 1f);
        sourceRenderer.Material.SetFloat("_Damage", 0f);
        Assert.Equal(1f, copy.Material.GetFloat("_Damage"));
        Assert.Equal(0f, sourceRenderer.Material.GetFloat("_Damage"));
    }

    [Fact]
    public void An_own_copy_takes_a_new_float_and_colour_without_allocating()
    {
        var world = new World();
        var metal = new Material("Metal");
        metal.SetFloat("_Glossiness", 0.5f);
        MeshRenderer r = world.CreateObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterial = metal;
        // The own copy is made before the measurement starts, so its creation is not counted.
        Material own = r.Material;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Copying again over existing values and then adding a float and a colour that the source
        // lacks must fit in storage the copy already has. Storage that grew on the first new
        // property would make the byte count non-zero.
        own.CopyValuesFrom(metal);
        own.SetFloat(Material.DamageProperty, 0.8f);
        own.SetColor(Material.EmissionColorProperty, Color.Red);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.8f, own.GetFloat(Material.DamageProperty));
        Assert.Equal(0.5f, own.GetFloat("_Glossiness"));
        Assert.False(metal.HasFloat(Material.DamageProperty));
    }
}
