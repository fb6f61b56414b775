/*
 * Sets up a world's render environment and reads back the values meant for drawing, which can
 * differ from the stored settings. Fog intensity is computed from both the fog settings and the
 * fog pass, while the light scale changes when RefreshEnvironmentLighting is called.
 */
namespace Zorvane.Engine.Tests.Rendering;

/// <summary>The environment's switches as the host reads them: the fog pass, the sky's exposure, the outline mark.</summary>
public sealed class RenderEnvironmentTests
{
    [Fact]
    public void The_fog_pass_off_draws_no_fog_whatever_the_fog_says()
    {
        var world = new World();
        RenderEnvironment env = world.System<RenderEnvironment>();
        env.Fog.Intensity = 0.75f;
        Assert.Equal(0.75f, env.DrawnFogIntensity);
        // Switching the pass off zeroes the drawn intensity without touching the fog's own Enabled
        // flag.
        env.FogFeature.Active = false;
        Assert.Equal(0f, env.DrawnFogIntensity);
        Assert.True(env.Fog.Enabled);
    }

    /// <summary>
    /// The scale is exposure divided by reference, so 1.4 / 2.5 = 0.56. It is limited to 0..4: 100
    /// / 2.5 = 40 becomes 4. A NaN exposure or a zero reference gives 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f, 1f)]
    [InlineData(1.4f, 2.5f, 0.56f)]
    [InlineData(100f, 2.5f, 4f)]
    [InlineData(-1f, 2.5f, 0f)]
    [InlineData(float.NaN, 2.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void The_sky_exposure_scales_the_light_only_when_refreshed(float exposure, float reference, float scale)
    {
        var world = new World();
        RenderEnvironment env = world.System<RenderEnvironment>();
        var sky = new Material("Sky");
        env.SkyMaterial = sky;
        env.ReferenceExposure = reference;
        sky.SetFloat(RenderEnvironment.ExposureProperty, exposure);
        Assert.Equal(1f, env.LightScale);
        env.RefreshEnvironmentLighting();
        Assert.Equal(scale, env.LightScale, 3);

        // A sky without the exposure property brings the scale back to 1.
        env.SkyMaterial = new Material("No exposure");
        env.RefreshEnvironmentLighting();
        Assert.Equal(1f, env.LightScale);
    }

    [Fact]
    public void A_copied_renderer_keeps_its_outline_mark()
    {
        var world = new World();
        var template = new SceneObject("Bug");
        template.AddComponent<MeshRenderer>().Outline = true;
        SceneObject copy = world.Instantiate(template);
        Assert.True(copy.GetComponent<MeshRenderer>()!.Outline);
    }
}
