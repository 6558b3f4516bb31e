using Kestrano.Desktop.Rendering;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>Writes the canvas area of the frame just drawn as a PNG, replacing the file in one step.</summary>
internal static class ScreenCapture
{
    /// <summary>Call after drawing and before the frame is shown. False (and one line on the log) when it could not be written.</summary>
    /// <param name="box">The canvas in the framebuffer, in its pixels.</param>
    public static bool Write(string path, Letterbox box, Framebuffer pixels, Kestrano.Runtime.ILog log)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                log.Error($"The screen could not be read for {path}.");
                return false;
            }
            float sx = image.Width / (float)pixels.Width, sy = image.Height / (float)pixels.Height;
            var crop = new Rectangle(box.X * sx, box.Y * sy, box.Width * sx, box.Height * sy);
            Raylib.ImageCrop(ref image, crop);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var partial = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Environment.ProcessId}.partial.png");
            if (!Raylib.ExportImage(image, partial))
            {
                log.Error($"The screenshot {path} could not be written.");
                return false;
            }
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot {path} could not be written.", e);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
