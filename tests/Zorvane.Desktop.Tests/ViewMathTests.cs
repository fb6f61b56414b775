/*
 * Checks that the matrices used for drawing put points where the engine's camera and transforms
 * say they are. The camera tests build a world and a camera with MakeCamera, then push points
 * through view and projection with Ndc. The other tests hold ViewMath's object and instance
 * matrices against TransformPoint and a matrix composed by hand. Vectors are treated as rows
 * throughout, so the leftmost matrix of a product is applied first.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Desktop.Tests;

/// <summary>The host's view, projection and instance matrices agree with the engine's own idea of the view.</summary>
public class ViewMathTests
{
    /// <summary>
    /// The position is set before LookAt because the direction to the target depends on where the
    /// camera stands. The aspect and field of view are fixed so that results don't depend on a
    /// window.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, Vector3 target)
    {
        SceneObject obj = world.CreateObject("cam");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        Camera camera = obj.AddComponent<Camera>();
        camera.Aspect = 16f / 9f;
        camera.FieldOfView = 50f;
        return camera;
    }

    private static Vector3 Ndc(Camera camera, Vector3 world)
    {
        // The view is applied first and the projection second; swapping the factors would give
        // another matrix. The division by W below turns clip space into normalized coordinates.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * ViewMath.Projection(camera));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 15f)]
    [InlineData(6f, 0f, 18f)]
    [InlineData(-5f, 0.75f, 9f)]
    [InlineData(8f, 3f, 38f)]
    [InlineData(-9f, 0f, 2f)]
    public void Drawn_positions_match_the_engine_viewport_projection(float x, float y, float z)
    {
        var world = new World();
        Camera camera = MakeCamera(world, new Vector3(0f, 19f, -5f), new Vector3(0f, 0f, 15f));
        var point = new Vector3(x, y, z);

        Vector3 ndc = Ndc(camera, point);
        Vector3 viewport = camera.WorldToViewportPoint(point);
        // Normalized coordinates run from -1 to 1 and viewport ones from 0 to 1, hence the shift
        // and halving: 0 maps to 0.5. Agreement is asked to three decimals.
        Assert.Equal(viewport.X, (ndc.X + 1f) / 2f, 3);
        Assert.Equal(viewport.Y, (ndc.Y + 1f) / 2f, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Looking_along_plus_z_plus_x_is_on_the_right_and_plus_y_at_the_top()
    {
        var world = new World();
        Camera camera = MakeCamera(world, Vector3.Zero, new Vector3(0f, 0f, 10f));
        // A mirrored view would swap these signs. The 0.1 margin also rejects a projection that
        // squeezes the points onto the centre.
        Assert.True(Ndc(camera, new Vector3(2f, 0f, 10f)).X > 0.1f);
        Assert.True(Ndc(camera, new Vector3(-2f, 0f, 10f)).X < -0.1f);
        Assert.True(Ndc(camera, new Vector3(0f, 2f, 10f)).Y > 0.1f);
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        var world = new World();
        Camera camera = MakeCamera(world, Vector3.Zero, new Vector3(0f, 0f, 10f));
        // The near plane must give -1, not the 0 that System.Numerics' own perspective helpers
        // produce, so such a helper can't simply replace ViewMath.Projection.
        Assert.Equal(-1f, Ndc(camera, new Vector3(0f, 0f, camera.NearClip)).Z, 3);
        Assert.Equal(1f, Ndc(camera, new Vector3(0f, 0f, camera.FarClip)).Z, 3);
    }

    [Fact]
    public void Local_to_world_matches_the_transform_chain_with_rotation_and_scale()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(3f, 1f, -2f);
        parent.Transform.EulerAngles = new Vector3(10f, 40f, 0f);
        // Uneven scale above a rotated child produces shear, which a product of matrices carries
        // but one position, rotation and scale could not.
        parent.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        SceneObject child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalEulerAngles = new Vector3(0f, -30f, 15f);
        child.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);

        Matrix4x4 m = ViewMath.LocalToWorld(child.Transform);
        // The origin isolates the translation, the unit X vector adds one axis, and the last point
        // mixes the three.
        foreach (Vector3 local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.25f) })
        {
            Vector3 expected = child.Transform.TransformPoint(local);
            Vector3 actual = Vector3.Transform(local, m);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void Instance_matrices_carry_the_colour_in_the_unused_row_of_the_library_layout()
    {
        Matrix4x4 world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var color = new Color(0.1f, 0.2f, 0.3f);
        // The first matrix is an offset in the object's own space, applied before the world
        // matrix.
        Matrix4x4 packed = ViewMath.InstanceMatrix(Matrix4x4.CreateTranslation(0f, -1f, 0f), world, color);

        // The library reads the transposed matrix column by column: translation in M14..M34, colour in M41..M43.
        Assert.Equal((0.1f, 0.2f, 0.3f, 1f), (packed.M41, packed.M42, packed.M43, packed.M44));
        Vector3 translation = new(packed.M14, packed.M24, packed.M34);
        // The offset is scaled to (0, -2, 0), left unchanged by the turn about Y and moved to (4,
        // 3, 6).
        Vector3 expected = Vector3.Transform(new Vector3(0f, -1f, 0f), world);
        Assert.True(Vector3.Distance(expected, translation) < 1e-5f);
    }
}
