using System.Runtime.InteropServices;
using Raylib_cs;
using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// The window's side of the frame-time breakdown: splits the end of a frame into the rasteriser's work
/// (flush the batch, glFinish) and the present (swap, event poll, frame-cap wait), so the two show apart.
/// </summary>
internal static unsafe class FrameTimes
{
    static delegate* unmanaged<void> _glFinish;
    static bool _looked;

    /// <summary>Runs last before the buffer swap; a cached delegate, so no frame allocates it.</summary>
    public static readonly Action BeforePresent = WaitForRaster;

    static void WaitForRaster()
    {
        FrameTimer.Mark(FramePhase.Gpu);
        // The swap flushes the batch anyway; doing it here lets glFinish wait for all of the frame.
        Rlgl.DrawRenderBatchActive();
        var finish = GlFinish();
        if (finish != null) finish();
        FrameTimer.Mark(FramePhase.Present);
    }

    static delegate* unmanaged<void> GlFinish()
    {
        if (_looked) return _glFinish;
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
            {
                _glFinish = (delegate* unmanaged<void>)fn;
                return _glFinish;
            }
        }
        Log.Info("No glFinish found: the raster wait is counted in the present");
        return null;
    }

    /// <summary>The end-of-run line beside the window's frame count.</summary>
    public static string Describe() => "Frame times: " + FrameTimeLog.Summarize().Describe();
}
