using System.Runtime.InteropServices;
using Raylib_cs;
using Skyvault.Desktop.Rendering;
using Skyvault.Engine;

namespace Skyvault.Tests.Desktop;

/// <summary>Draws one frame of a small scene in a real window and hands back its pixels (RGBA, top row first).</summary>
public static class PictureWindow
{
    /// <summary>
    /// Opens a window, builds the scene with <paramref name="setup"/> in a bare world, draws it once and reads
    /// the picture; <paramref name="drawn"/> may look at the renderer after the frame. Needs a display
    /// (<see cref="WindowSmokeTests.HasDisplay"/>). The window, the render settings and the screen size are put back.
    /// </summary>
    public static unsafe byte[] Draw(int width, int height, string title, Action setup, Action<DesktopRenderer>? drawn = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        var rgba = new byte[width * height * 4];
        try
        {
            Assert.True(Raylib.IsWindowReady(), "a window opens on this display");
            using var world = new BareWorld();
            Screen.width = width; Screen.height = height;
            setup();
            using var renderer = new DesktopRenderer();
            renderer.Init();
            renderer.DrawFrame(() =>
            {
                var img = Raylib.LoadImageFromScreen();
                Marshal.Copy((nint)img.Data, rgba, 0, Math.Min(rgba.Length, img.Width * img.Height * 4));
                Raylib.UnloadImage(img);
            });
            drawn?.Invoke(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
            RenderSettings.Reset();
            Screen.width = 1280; Screen.height = 720;
        }
        return rgba;
    }
}
