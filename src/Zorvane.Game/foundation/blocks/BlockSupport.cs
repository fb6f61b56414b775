using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Small helpers the building blocks share: the once-per-component warning for a missing reference, and the liveness
/// test for references held through an interface.
/// </summary>
/// <remarks>
/// A block whose required reference is missing or destroyed does nothing: it says so once per component, in the world's
/// log, and never throws into the event that called it. A destroyed object counts as missing everywhere.
/// </remarks>
internal static class BlockSupport
{
    /// <summary>Logs "<c>{Class} on '{object}': {what}</c>" as a warning the first time for this component.</summary>
    public static void WarnOnce(this Component block, ref bool warned, string what)
    {
        if (warned) return;
        warned = true;
        (block.World?.Log ?? Log.Current).Warning($"{block.GetType().Name} on '{block.Name}': {what}");
    }

    /// <summary>True for a non-null reference that is not a destroyed engine object.</summary>
    public static bool Live(object? reference) => reference is not null && (reference is not EngineObject e || e.Exists);

    /// <summary>The unsigned angle in degrees between two vectors; 0 when the product of their squared lengths is
    /// below 1e-15.</summary>
    public static float Angle(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float product = a.LengthSquared() * b.LengthSquared();
        if (product < 1e-15f) return 0f;
        float cos = Math.Clamp(System.Numerics.Vector3.Dot(a, b) / MathF.Sqrt(product), -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }
}
