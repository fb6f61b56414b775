/*
 * Compares the world's render lists with the state of the components that should be in them. Make
 * puts one renderer of each tested kind on a single object, and Listed reports for each kind
 * whether its list contains it. The theory drives all four through the same change, while the
 * other tests look at the mesh list alone for duplicates, removals and copies.
 */
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

/// <summary>The world's renderer lists follow the components' life, so the host draws exactly the live ones.</summary>
public class RenderListTests
{
    private static (World World, SceneObject Obj, MeshRenderer Mesh, DirectionalLight Light, LineRenderer Line, ParticleSystem Particles) Make()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("thing");
        return (world, obj, obj.AddComponent<MeshRenderer>(), obj.AddComponent<DirectionalLight>(),
            obj.AddComponent<LineRenderer>(), obj.AddComponent<ParticleSystem>());
    }

    /// <summary>
    /// The result has one entry per kind, so a failing assertion shows by its index which list is
    /// wrong.
    /// </summary>
    private static bool[] Listed(World world, MeshRenderer m, DirectionalLight l, LineRenderer line, ParticleSystem p)
    {
        RenderLists lists = world.System<RenderLists>();
        return [lists.Meshes.Contains(m), lists.Lights.Contains(l), lists.Lines.Contains(line), lists.Particles.Contains(p)];
    }

    [Theory]
    [InlineData("live", true)]
    [InlineData("components disabled", false)]
    [InlineData("object deactivated", false)]
    [InlineData("object deactivated and activated again", true)]
    [InlineData("destroyed", false)]
    public void Lists_hold_exactly_the_enabled_renderers(string action, bool listed)
    {
        var (world, obj, mesh, light, line, particles) = Make();
        // The "live" case matches no branch: the freshly made components are checked as they are.
        switch (action)
        {
            case "components disabled":
                mesh.IsEnabled = light.IsEnabled = line.IsEnabled = particles.IsEnabled = false;
                break;
            case "object deactivated":
                obj.SetActive(false);
                break;
            case "object deactivated and activated again":
                obj.SetActive(false);
                obj.SetActive(true);
                break;
            case "destroyed":
                obj.Destroy();
                break;
        }
        // The lists are read after a step, so this test does not show whether a change takes
        // effect within the same frame.
        world.Step(1f / 60f);
        Assert.All(Listed(world, mesh, light, line, particles), x => Assert.Equal(listed, x));
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_other_renderer_listed_once()
    {
        var world = new World();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++) renderers.Add(world.CreateObject("m" + i).AddComponent<MeshRenderer>());
        // Switches off 0, 3, 6 up to 39, which is 14 of 40, so removals hit the start, the middle
        // and the end of the list.
        for (int i = 0; i < 40; i += 3) renderers[i].IsEnabled = false;
        renderers[3].IsEnabled = true; // on again after being off (already listed once)
        // Setting the same value again must not add a second entry.
        renderers[3].IsEnabled = true;

        RenderList<MeshRenderer> list = world.System<RenderLists>().Meshes;
        var seen = new HashSet<MeshRenderer>();
        // Add returns false for an element already in the set, so a renderer listed twice fails
        // here.
        for (int i = 0; i < list.Count; i++) Assert.True(seen.Add(list[i]));
        // With number 3 back on, 27 renderers should be listed; checking both directions catches
        // lost entries as well as stale ones.
        for (int i = 0; i < 40; i++) Assert.Equal(renderers[i].IsEnabled, seen.Contains(renderers[i]));
    }

    [Fact]
    public void A_copy_of_a_live_renderer_is_listed_beside_the_original()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("a");
        MeshRenderer original = obj.AddComponent<MeshRenderer>();
        SceneObject copy = world.Instantiate(obj);
        MeshRenderer copied = copy.GetComponent<MeshRenderer>()!;

        RenderList<MeshRenderer> list = world.System<RenderLists>().Meshes;
        Assert.Equal(2, list.Count);
        Assert.True(list.Contains(original));
        Assert.True(list.Contains(copied));
        // No step follows, so destroying the copy has to take its renderer off the list at once
        // and leave the original there.
        copy.Destroy();
        Assert.True(list.Contains(original));
        Assert.Equal(1, list.Count);
    }
}
