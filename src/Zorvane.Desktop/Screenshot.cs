using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>Writes what has been drawn so far this frame to a PNG at a given path.</summary>
internal static class Screenshot
{
    /// <summary>Call inside the drawing phase, before EndDrawing. Creates missing folders. False (logged) on failure.</summary>
    public static bool Write(string path, Log log)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for '{path}' could not be made: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok;
        try
        {
            ok = Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (ok) log.Info($"Screenshot written to {path}");
        else log.Error($"Screenshot could not be written to {path}");
        return ok;
    }
}
