using Kestrano.Desktop.Rendering;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>Writes the canvas area of the frame just drawn as a PNG, replacing the file in one step.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Call after drawing and before the frame is shown. False (and one line on the log) when it could not be written.</summary>
    /// <param name="box">The canvas in the framebuffer, in its pixels.</param>
    public static bool Write(string path, Letterbox box, Framebuffer pixels, Kestrano.Runtime.ILog log)
    {
        // The framebuffer read at its own size: raylib's LoadImageFromScreen multiplies a size that is already in
        // pixels by the display's factor after a resize on a scaled display, and reads past the end.
        var data = Rlgl.ReadScreenPixels(pixels.Width, pixels.Height);
        if (data == null)
        {
            log.Error($"The screen could not be read for {path}.");
            return false;
        }
        var image = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(box.X, box.Y, box.Width, box.Height));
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
