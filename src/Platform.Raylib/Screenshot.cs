using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// Writes the game area of the frame being drawn to a PNG file. The pixels are read back
/// directly (with pending drawing flushed first) rather than through the library's own screenshot
/// call, which drops the folder of the path and, taken before the frame ends, captures the frame
/// before. Needs an open window; main thread only.
/// </summary>
public static unsafe class Screenshot
{
    /// <summary>
    /// Reads the framebuffer now and writes the <paramref name="area"/> part as PNG to
    /// <paramref name="path"/> (folders made as needed). Returns null on success, else the reason.
    /// </summary>
    public static string? Capture(string path, GameArea area)
    {
        ArgumentNullException.ThrowIfNull(path);
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                return "the framebuffer could not be read";
            }
            var crop = new Rectangle(area.X, area.Y, Math.Min(area.Width, image.Width - area.X), Math.Min(area.Height, image.Height - area.Y));
            if (crop.Width > 0 && crop.Height > 0 && (crop.Width < image.Width || crop.Height < image.Height))
            {
                RL.ImageCrop(ref image, crop);
            }
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8)
            {
                png = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            }
            if (png == null || size <= 0)
            {
                return "the picture could not be encoded as PNG";
            }
            try
            {
                string full = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
                file.Write(new ReadOnlySpan<byte>(png, size));
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return ex.Message;
            }
            finally
            {
                RL.MemFree(png);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
