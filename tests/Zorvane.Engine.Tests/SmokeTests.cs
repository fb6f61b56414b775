/*
 * Steps a world twice and checks through a counting component that OnUpdate ran once per step, so
 * creation, attachment and stepping work together.
 */
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_world_steps_its_components()
    {
        var world = new World();
        var obj = world.CreateObject("a");
        var c = obj.AddComponent<Counter>();
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(2, c.Updates);
    }
}
