namespace Zorvane.Engine;

/// <summary>
/// The built-in meshes, all centred on their object's origin (one unit is one metre):
/// <list type="bullet">
/// <item><see cref="Cube"/>: 1 m edges.</item>
/// <item><see cref="Sphere"/>: 1 m diameter.</item>
/// <item><see cref="Cylinder"/>: 1 m diameter, 2 m tall along +Y.</item>
/// <item><see cref="Capsule"/>: 1 m diameter, 2 m tall along +Y (hemispherical ends).</item>
/// <item><see cref="Plane"/>: 10 m by 10 m in the XZ plane, facing +Y (seen from above only).</item>
/// <item><see cref="Cone"/>: 1 m base diameter, 1 m tall, base at y = −0.5 and tip at y = +0.5.</item>
/// </list>
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
