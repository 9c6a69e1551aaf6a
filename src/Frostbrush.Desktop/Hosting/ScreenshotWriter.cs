using Raylib_cs;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// Saves what is on the screen as a PNG at any path. The image goes to a temporary name in the same folder
/// first and is then renamed over the target, so nobody ever reads half a file.
/// </summary>
internal static class ScreenshotWriter
{
    /// <summary>Reads the back buffer (call after everything is drawn, before the frame ends) and writes it.</summary>
    /// <returns>The full path written and the image size.</returns>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static (string Path, int Width, int Height) Capture(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"'{path}' has no folder.");
        Directory.CreateDirectory(folder);

        // The exporter picks the format from the extension, so the temporary name ends in .png too.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.tmp.png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temporary))
            {
                throw new IOException($"could not write the screenshot to '{temporary}'");
            }

            File.Move(temporary, fullPath, overwrite: true);
            return (fullPath, image.Width, image.Height);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
