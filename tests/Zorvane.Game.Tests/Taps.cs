using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Tests;

/// <summary>Pointer taps on the interface as a player makes them: where a target sits on the screen, whether the hit
/// test picks it there, and the move, press and release, a frame each.</summary>
internal static class Taps
{
    /// <summary>The screen point at the centre of <paramref name="target"/>'s rectangle, the interface laid out first.</summary>
    public static Vector2 Centre(World world, Component target)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.Refresh();
        Assert.True(ui.TryGetToScreen(target.Transform, out Matrix3x2 toScreen), $"{target.SceneObject.Name} is not on a canvas.");
        return Vector2.Transform(target.SceneObject.Rect().Rect.Center, toScreen);
    }

    /// <summary>Whether the hit test at <paramref name="at"/> picks <paramref name="target"/> or a part of it;
    /// <paramref name="hit"/> is what it picks.</summary>
    public static bool Picks(World world, Vector2 at, Component target, out Graphic? hit)
    {
        hit = world.System<InterfaceSystem>().Raycast(at);
        return hit is not null && (hit.Transform == target.Transform || hit.Transform.IsChildOf(target.Transform));
    }

    /// <summary>A pointer move, press and release at <paramref name="at"/>, each followed by a frame of
    /// <paramref name="dt"/>.</summary>
    public static void At(World world, Vector2 at, float dt)
    {
        InputSnapshot input = Input.Of(world).Snapshot;
        input.PointerMove(at);
        world.Step(dt);
        input.PointerDown(at);
        world.Step(dt);
        input.PointerUp(at);
        world.Step(dt);
    }
}
