namespace Zorvane.Desktop.Tests;

/// <summary>
/// A texture camera's picture inside a raw image, in the real window: the main menu's preview of the three heroes,
/// drawn by the preview camera into its render texture and shown upright in the menu's frame.
/// </summary>
public class PreviewPictureTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [DisplayFact]
    public void The_main_menu_picture_shows_the_three_heroes_upright_from_their_texture_camera()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-preview-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "preview.png");
        try
        {
            // A launch after the consent's answer: the daily calendar that opens by itself on the day's first launch is closed.
            HostProcess.Result result = HostProcess.RunAnswered(Timeout, "--fixed-dt", "0.05", "--frames", "420", "--size", "1280x720",
                "--exec", "wait_until menu; wait 1; ui_escape; wait 1; quit", "--screenshot", shot);
            Assert.False(result.TimedOut, "The host did not finish in time:\n" + result.Output);
            Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
            Assert.Contains("Console script at", result.Output);
            Png png = Png.Read(shot);

            // The menu's framed picture: 480 × 360 reference units centred 666 units from the left and 40 above the
            // middle, i.e. 320 × 240 pixels at (284, 213) in a 1280 × 720 window. Each hero is found by its body colour:
            // Engineer amber, Healer green, Soldier red, left to right as the camera looks back at the stage.
            (int X, int Y, int W, int H) picture = (288, 217, 312, 232);
            int amber = Centre(png, picture, c => c.R > 150 && c.G > 90 && c.B < 90 && c.R - c.G < 120 && c.R > c.G);
            int green = Centre(png, picture, c => c.G > 120 && c.G > c.R + 50 && c.G > c.B + 50);
            int red = Centre(png, picture, c => c.R > 120 && c.R > c.G + 70 && c.R > c.B + 70);
            Assert.True(amber > 0 && green > 0 && red > 0, $"Heroes missing from the picture (columns {amber}, {green}, {red}).");
            Assert.True(amber < green && green < red, $"Heroes out of order: columns {amber}, {green}, {red}.");

            // Upright: down the healer's column its dark visor sits near the top of the body, not near the bottom.
            var rows = new List<int>();
            for (int y = picture.Y; y < picture.Y + picture.H; y++)
            {
                (byte R, byte G, byte B) c = png.At(green, y);
                if (c.G > 120 && c.G > c.R + 50) rows.Add(y);
            }
            int top = rows.Min(), bottom = rows.Max();
            int visor = -1;
            for (int y = top; y <= bottom && visor < 0; y++)
            {
                (byte R, byte G, byte B) c = png.At(green, y);
                if (c.R < 60 && c.G < 60 && c.B < 60) visor = y;
            }
            Assert.True(visor >= 0, $"No visor down column {green} between rows {top} and {bottom}.");
            Assert.True(visor - top < (bottom - top) / 3, $"The visor at row {visor} is not near the top ({top}..{bottom}): the picture is upside down.");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The mean column of the pixels matching <paramref name="match"/> in the area, or −1 when there are too
    /// few to be a hero.</summary>
    private static int Centre(Png png, (int X, int Y, int W, int H) area, Func<(byte R, byte G, byte B), bool> match)
    {
        long sum = 0;
        int count = 0;
        for (int y = area.Y; y < area.Y + area.H; y += 2)
        {
            for (int x = area.X; x < area.X + area.W; x++)
            {
                if (!match(png.At(x, y))) continue;
                sum += x;
                count++;
            }
        }
        return count >= 200 ? (int)(sum / count) : -1;
    }
}

/// <summary>The preview stage's lights in the real window (two host runs: a class of its own, so it runs beside the others).</summary>
public class PreviewLightTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The preview stage's lights light only what the preview cameras see: the intro behind the pictures is drawn as
    /// bright with the three hero previews shown as with them removed. The compared area is 3D scene only (no interface), on
    /// the right of the window, at one fixed moment of the intro.
    /// </summary>
    [DisplayFact]
    public void Showing_the_previews_leaves_the_rooms_light_as_it_was()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-preview-light-" + Guid.NewGuid().ToString("N"));
        try
        {
            Png Shot(string name, string exec)
            {
                string shot = Path.Combine(folder, name);
                HostProcess.Result result = HostProcess.Run(Timeout, "--fixed-dt", "0.05", "--frames", "100", "--size", "1280x720",
                    "--exec", exec, "--screenshot", shot);
                Assert.False(result.TimedOut, "The host did not finish in time:\n" + result.Output);
                Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
                return Png.Read(shot);
            }

            // One run removes the hero previews (lights and all), the other shows all three of them.
            Png without = Shot("without.png", "wait_until previews; preview clean; wait 1.5");
            Png with = Shot("with.png", "wait_until previews; preview select; wait 1.5");
            double difference = 0;
            int samples = 0;
            for (int y = 300; y < 560; y += 2)
            {
                for (int x = 960; x < 1240; x += 2)
                {
                    (byte R, byte G, byte B) a = without.At(x, y), b = with.At(x, y);
                    difference += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    samples++;
                }
            }
            Assert.True(difference / samples < 1.5, $"The scene's colours moved by {difference / samples:0.00} per pixel with the previews shown.");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
