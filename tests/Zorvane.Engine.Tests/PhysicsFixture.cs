/*
 * Builds the small worlds that the tests run in and records the callbacks that objects receive. A
 * test starts with NewWorld, adds shapes through Box, Sphere or Capsule, and keeps the returned
 * collider to reach its object, transform or further components. A Recorder added to an object
 * collects events in order until Take hands them over and empties the list.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>Small scene builders shared by the physics, motor and navigation tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>A frame of exactly one physics step.</summary>
    public const float Step = 0.02f;

    /// <summary>
    /// Tests refer to these layers by number, as in layer: 2 or the mask 1 &lt;&lt; 2, so changing
    /// a number here means changing the tests as well. Shapes built without a layer go to layer 0.
    /// </summary>
    public static World NewWorld()
    {
        var world = new World();
        world.Layers.Define(1, "Ground");
        world.Layers.Define(2, "Obstacle");
        world.Layers.Define(3, "Hero");
        world.Layers.Define(4, "Enemy");
        world.Layers.Define(6, "Trigger");
        return world;
    }

    /// <summary>
    /// The size is the full edge length: a box of size 1 at z 5 has its near face at z 4.5. The
    /// object gets its layer and position first, so the collider joins it already in place.
    /// </summary>
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        SceneObject o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        SceneObject o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes both round ends: radius 0.5 and height 3 put the top 1.5 above the
    /// centre.
    /// </summary>
    public static CapsuleCollider Capsule(World world, string name, Vector3 position, float radius, float height, int layer = 0, bool trigger = false)
    {
        SceneObject o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>Writes every trigger and contact callback it gets as "enter:other", "stay:other", "exit:other".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Public so that a test can look at the events without draining them.
    /// </summary>
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);

    protected internal override void OnContactEnter(Contact c) => Events.Add("contact-enter:" + c.Collider.Name);

    protected internal override void OnContactStay(Contact c) => Events.Add("contact-stay:" + c.Collider.Name);

    protected internal override void OnContactExit(Contact c) => Events.Add("contact-exit:" + c.Collider.Name);

    /// <summary>The events since the last call, joined by spaces ("-" when none).</summary>
    public string Take()
    {
        // The text is built before the list is cleared, because the same list is reused for the
        // next events.
        string s = Events.Count == 0 ? "-" : string.Join(' ', Events);
        Events.Clear();
        return s;
    }
}
