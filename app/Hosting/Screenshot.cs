using Raylib_cs;

namespace Aftermath.App.Hosting;

/// <summary>Writes what has been drawn this frame to a PNG; called before the frame is presented.</summary>
internal static class Screenshot
{
    /// <summary>Returns null on success, else why the picture could not be written.</summary>
    public static string? Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot to {full}: {e.Message}";
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return written ? null : $"cannot write the screenshot to {full}";
    }
}
