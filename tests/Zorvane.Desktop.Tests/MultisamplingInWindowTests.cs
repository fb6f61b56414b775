namespace Zorvane.Desktop.Tests;

/// <summary>The scene drawn through the renderer's own multisampled buffer, with the post pass on and off.</summary>
public class MultisamplingInWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [DisplayFact]
    public void Multisampled_scene_reaches_the_screen_with_and_without_the_post_pass()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-msaa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string post = Path.Combine(folder, "post.png"), plain = Path.Combine(folder, "plain.png");
            HostProcess.Result r = HostProcess.Run(Timeout, "--msaa", "on", "--class", "Soldier", "--fixed-dt", "0.05",
                "--frames", "600", "--size", "640x360", "--exec",
                $"wait_until squad; wait 0.5; screenshot {post}; settings_toggle PostProcess; wait 0.1; screenshot {plain}");
            Assert.True(r.ExitCode == 0 && File.Exists(post) && File.Exists(plain), r.Output);
            Assert.Contains("multisampling on (asked for)", r.Output);
            Assert.DoesNotContain("could not be made", r.Output);
            Png on = Png.Read(post), off = Png.Read(plain);
            int w = on.Width, h = on.Height;
            // The scene is there in both (not the black of an unresolved buffer), and the vignette only with the pass.
            Assert.True(off.Brightness(w / 3, 0, 2 * w / 3, h / 6) > 30, "The scene did not reach the screen.");
            Assert.True(on.Brightness(w / 3, 0, 2 * w / 3, h / 6) > 30, "The post pass did not draw the scene.");
            Assert.True(on.Brightness(0, h / 4, w / 8, h / 2) < off.Brightness(0, h / 4, w / 8, h / 2) - 10,
                "The vignette does not darken the edge.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
