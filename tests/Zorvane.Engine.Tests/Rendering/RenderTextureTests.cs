/*
 * Builds a scene with a screen camera, a preview camera drawing into a texture, and a raw image
 * showing that texture, then changes one thing at a time. Camera.Main answers which camera takes
 * the screen, and TextureCameras.Collect which texture cameras need rendering. Collect depends on
 * what the interface shows, so the fixture steps the interface before collecting. The last test
 * leaves the fixture aside and checks asset loading and the copying of camera settings.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

/// <summary>
/// Cameras that draw into render textures: which layers a camera sees, that a texture camera never takes the screen,
/// and that the host is asked to render a texture camera only while a visible raw image shows its texture.
/// </summary>
public class RenderTextureTests
{
    private const int PreviewLayer = 9;

    /// <summary>
    /// Starts in the state where the preview camera must be rendered; each test then changes what
    /// it needs.
    /// </summary>
    private sealed class Fixture
    {
        public readonly UiFixture Ui = new();
        public readonly RenderTexture Texture = new("RT_Test", 640, 480);
        public readonly Camera Screen;
        public readonly Camera Preview;
        public readonly RawImage Shown;

        public Fixture()
        {
            SceneObject main = World.CreateObject("Main Camera");
            main.Tag = "MainCamera";
            Screen = main.AddComponent<Camera>();
            // The screen camera sees every layer but the preview one, and the preview camera sees
            // that one alone, so their masks do not overlap.
            Screen.CullingMask = Layers.Everything & ~(1 << PreviewLayer);
            SceneObject preview = World.CreateObject("Preview Camera");
            preview.Layer = PreviewLayer;
            Preview = preview.AddComponent<Camera>();
            Preview.CullingMask = 1 << PreviewLayer;
            Preview.Depth = 10f; // would win the screen if it drew to it
            Preview.TargetTexture = Texture;
            RectTransform rt = Ui.Box("Picture", Vector2.Zero, new Vector2(200f, 200f), new Vector2(160f, 120f));
            Shown = rt.SceneObject.AddComponent<RawImage>();
            Shown.Texture = Texture;
        }

        public World World => Ui.World;

        public List<Camera> Collected()
        {
            // The step comes first so that a change just made to the image is reflected in what
            // the interface shows.
            Ui.Step();
            var list = new List<Camera>();
            TextureCameras.Collect(World, list);
            return list;
        }
    }

    [Fact]
    public void A_camera_sees_every_layer_by_default_and_only_its_mask_otherwise()
    {
        var f = new Fixture();
        Camera plain = f.World.CreateObject("plain").AddComponent<Camera>();
        Assert.All(Enumerable.Range(0, 32), layer => Assert.True(plain.Sees(layer)));
        // C# uses the low five bits of an int shift count, so 1 << 32 equals 1 << 0. A bare mask
        // test would report layer 32 as seen, hence the check outside 0..31.
        Assert.False(plain.Sees(32));
        Assert.False(plain.Sees(-1));

        Assert.False(f.Screen.Sees(PreviewLayer));
        Assert.True(f.Screen.Sees(0));
        // Compares the whole set of seen layers, which must be layer 9 and no other.
        Assert.Equal(Enumerable.Range(0, 32).Where(l => l == PreviewLayer), Enumerable.Range(0, 32).Where(f.Preview.Sees));
    }

    [Fact]
    public void A_camera_with_a_target_texture_never_draws_the_screen_even_after_its_texture_is_released()
    {
        var f = new Fixture();
        Assert.Same(f.Screen, Camera.Main(f.World));
        // A released texture is still assigned to the camera, which keeps it off the screen; it
        // takes setting the target to null to change that.
        f.Texture.Release();
        Assert.Same(f.Screen, Camera.Main(f.World));
        f.Preview.TargetTexture = null;
        Assert.Same(f.Preview, Camera.Main(f.World)); // the higher depth takes the screen once it has no texture
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("raw image inactive", false)]
    [InlineData("raw image disabled", false)]
    [InlineData("raw image transparent", false)]
    [InlineData("raw image off screen", false)]
    [InlineData("raw image shows another texture", false)]
    [InlineData("raw image without a texture", false)]
    [InlineData("texture released", false)]
    [InlineData("camera disabled", false)]
    [InlineData("camera object inactive", false)]
    [InlineData("camera draws to the screen", false)]
    public void A_texture_camera_is_rendered_only_while_a_visible_raw_image_shows_its_texture(string situation, bool rendered)
    {
        var f = new Fixture();
        switch (situation)
        {
            case "raw image inactive": f.Shown.SceneObject.SetActive(false); break;
            case "raw image disabled": f.Shown.IsEnabled = false; break;
            case "raw image transparent": f.Shown.Color = new Color(1f, 1f, 1f, 0f); break;
            // Centred at x = -500 and 160 wide, the image ends at -420, wholly left of the screen.
            case "raw image off screen": f.Shown.RectTransform.AnchoredPosition = new Vector2(-500f, 200f); break;
            case "raw image shows another texture": f.Shown.Texture = new RenderTexture("RT_Other", 64, 64); break;
            case "raw image without a texture": f.Shown.Texture = null; break;
            case "texture released": f.Texture.Release(); break;
            case "camera disabled": f.Preview.IsEnabled = false; break;
            case "camera object inactive": f.Preview.SceneObject.SetActive(false); break;
            case "camera draws to the screen": f.Preview.TargetTexture = null; break;
        }
        List<Camera> cameras = f.Collected();
        Assert.Equal(rendered, cameras.Contains(f.Preview));
        // The screen camera has no target texture, so it must be missing from the list in every
        // situation.
        Assert.DoesNotContain(f.Screen, cameras);
    }

    [Fact]
    public void Two_raw_images_of_one_texture_render_its_camera_once_and_the_draw_list_carries_the_texture()
    {
        var f = new Fixture();
        RectTransform second = f.Ui.Box("Second", Vector2.Zero, new Vector2(600f, 200f), new Vector2(80f, 60f));
        second.SceneObject.AddComponent<RawImage>().Texture = f.Texture;

        // Comparing whole lists catches a camera collected twice, which Contains would miss.
        Assert.Equal([f.Preview], f.Collected());
        InterfaceSystem ui = f.World.System<InterfaceSystem>();
        Assert.Equal([f.Texture], ui.ShownTextures);
        // Collecting is per texture but drawing is per image, so both images keep a command of
        // their own.
        UiDrawCommand[] raws = ui.DrawList.Where(c => c.Kind == UiDrawKind.RawImage).ToArray();
        Assert.Equal(2, raws.Length);
        Assert.All(raws, c => Assert.Same(f.Texture, c.Texture));
        Assert.Equal(new Vector2(160f, 120f), raws[0].Size);
        // Half the size of 160 by 120 is taken from the centre: x = 200 - 80 = 120, and y = 200 +
        // 60 = 260 because y points up here.
        Assert.Equal(UiFixture.Screen(120f, 260f), raws[0].Origin); // top-left corner of a box centred at (200, 200)
    }

    [Fact]
    public void A_render_texture_loads_by_key_on_a_later_frame_as_the_same_asset_and_copies_keep_their_camera_target()
    {
        var world = new World();
        var texture = new RenderTexture("RT_Preview_0", 640, 480);
        world.Assets.Register("RT_Preview_0", texture);
        AssetHandle<RenderTexture> first = world.Assets.LoadAsync<RenderTexture>("RT_Preview_0");
        // Even an asset already registered is not delivered at once; the handle completes during a
        // later step.
        Assert.False(first.IsDone);
        world.Step(1f / 60f);
        Assert.Same(texture, first.Result);
        Assert.Equal(640f / 480f, texture.Aspect);

        var template = new SceneObject("Container");
        Camera cam = template.AddComponent<Camera>();
        cam.TargetTexture = texture;
        cam.CullingMask = 1 << PreviewLayer;
        Camera copy = world.Instantiate(template).GetComponent<Camera>()!;
        // The copy refers to the same texture instead of a duplicate, so both cameras target one
        // image.
        Assert.Same(texture, copy.TargetTexture);
        Assert.Equal(1 << PreviewLayer, copy.CullingMask);
    }
}
