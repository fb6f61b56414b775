/*
 * Covers the fog settings with their change event, and the points of a line renderer. The range
 * cases run on a bare FogSettings, while the event test takes the fog from a world because a
 * listener's exception must end up in that world's log. The line test needs a placed object, since
 * its transform decides where local points land.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

public class FogAndLineTests
{
    /// <summary>
    /// Intensity is clamped to 0..1 when set, with NaN stored as 0; switching fog off zeroes the
    /// drawn value but keeps the stored 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true, 0.4f, 0.4f)]
    [InlineData(1.5f, true, 1f, 1f)]
    [InlineData(-2f, true, 0f, 0f)]
    [InlineData(float.NaN, true, 0f, 0f)]
    [InlineData(0.7f, false, 0.7f, 0f)]
    public void Fog_intensity_is_kept_in_range_and_the_switch_turns_it_off(float set, bool enabled, float stored, float drawn)
    {
        var fog = new FogSettings { Intensity = set, Enabled = enabled };
        Assert.Equal(stored, fog.Intensity);
        Assert.Equal(drawn, fog.EffectiveIntensity);
    }

    [Fact]
    public void Changed_calls_listeners_in_order_survives_a_throwing_one_and_defers_one_added_meanwhile()
    {
        var world = new World();
        FogSettings fog = world.System<RenderEnvironment>().Fog;
        var calls = new List<string>();
        bool added = false;
        void Late(FogSettings _) => calls.Add("late");
        fog.Changed += _ => calls.Add("first");
        fog.Changed += _ => throw new InvalidOperationException("boom");
        fog.Changed += _ =>
        {
            calls.Add("third");
            if (!added)
            {
                added = true;
                // Late subscribes while the event is being raised, so it is first called on the
                // next raise; the flag stops a second subscription then.
                fog.Changed += Late;
            }
        };

        fog.NotifyChanged();
        Assert.Equal(["first", "third"], calls);
        Assert.True(world.Log.Contains(LogLevel.Error, "boom"));

        calls.Clear();
        fog.NotifyChanged();
        Assert.Equal(["first", "third", "late"], calls);
    }

    [Fact]
    public void Line_points_are_world_or_local_and_out_of_range_writes_are_refused()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("beam");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 5f)]);

        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0f, 1f, 5f), line.GetWorldPosition(1));
        // The stored point stays (0, 1, 5) but now counts as local, so the object's x of 10 is
        // added.
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10f, 1f, 5f), line.GetWorldPosition(1));

        // With three points, index 3 is one past the end: the write is logged and does not grow
        // the line.
        line.SetPosition(3, Vector3.One);
        Assert.True(world.Log.Contains(LogLevel.Error, "out of range"));
        Assert.Equal(3, line.PositionCount);
    }
}
