using Quorvath.Platform;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

internal static class Screenshot
{
    /// <summary>Writes the window's picture as drawn so far this frame (call before EndDrawing).</summary>
    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        // Without flushing the batch the last draws are not in the framebuffer yet and the picture comes out black.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var ok = Raylib.ExportImage(image, Path.GetFullPath(path));
            if (ok) Log.Info($"Screenshot written: {path} ({image.Width}x{image.Height})");
            else Log.Error($"Screenshot: could not write {path}.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
