using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The few parts every builder of content is made of: a child maker, a look (shape, colour, size), solid boxes and
/// spheres. Layers come from <see cref="GameLayers"/> only.
/// </summary>
/// <remarks>
/// One rule for children: a child takes its parent's layer, and is live when its parent is live (a scene object) or
/// a part of the template when its parent is a template.
/// </remarks>
public static class TemplateKit
{
    /// <summary>A child of <paramref name="parent"/> at <paramref name="localPosition"/>, on the parent's layer.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        SceneObject child;
        if (parent.World is World world)
        {
            child = new SceneObject(world, name, parent.Transform);
        }
        else
        {
            child = new SceneObject(name);
            child.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        child.Layer = parent.Layer;
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Gives <paramref name="obj"/> a look of <paramref name="shape"/> and <paramref name="color"/>, scaled to
    /// <paramref name="size"/> on every axis when it is above zero (else its scale stays).</summary>
    public static MeshRenderer Look(SceneObject obj, PrimitiveShape shape, Color color, float size = 0f)
    {
        if (size > 0f) obj.Transform.LocalScale = new Vector3(size, size, size);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return r;
    }

    /// <summary>Gives <paramref name="obj"/> a look of <paramref name="shape"/> and <paramref name="color"/>, scaled to
    /// <paramref name="size"/>.</summary>
    public static MeshRenderer Look(SceneObject obj, PrimitiveShape shape, Color color, Vector3 size)
    {
        obj.Transform.LocalScale = size;
        return Look(obj, shape, color);
    }

    /// <summary>
    /// A solid block under <paramref name="parent"/> on <paramref name="layer"/>: a look of <paramref name="size"/>,
    /// turned <paramref name="yaw"/> degrees about the vertical, with a box collider filling it.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color, string layer,
        float yaw = 0f, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        SceneObject obj = Child(parent, name, localPosition);
        obj.Layer = GameLayers.Index(layer);
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Look(obj, shape, color, size);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A sphere collider of <paramref name="radius"/> about <paramref name="center"/> on <paramref name="obj"/>;
    /// a trigger when <paramref name="trigger"/> is set.</summary>
    public static SphereCollider Sphere(SceneObject obj, float radius, Vector3 center = default, bool trigger = false)
    {
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Center = center;
        sphere.IsTrigger = trigger;
        return sphere;
    }
}
