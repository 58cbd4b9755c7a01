using System.Runtime.InteropServices;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls the drawing layer lacks (clearing depth or stencil alone, the stencil
/// test), reached through the function pointers the window library loads and exports. Where a
/// build of the library does not export them the calls do nothing and callers fall back. Needs an
/// open window; main thread only.
/// </summary>
internal sealed unsafe class GlFunctions
{
    private const uint StencilTest = 0x0B90;
    private const uint Equal = 0x0202;
    private const uint Keep = 0x1E00;
    private const uint Increment = 0x1E02;

    private readonly delegate* unmanaged<uint, void> _clear;
    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private readonly delegate* unmanaged<uint, void> _stencilMask;
    private readonly delegate* unmanaged<void> _flush;

    private GlFunctions(nint library)
    {
        if (library == 0)
        {
            return;
        }
        _clear = (delegate* unmanaged<uint, void>)Find(library, "glad_glClear");
        _enable = (delegate* unmanaged<uint, void>)Find(library, "glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)Find(library, "glad_glDisable");
        _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Find(library, "glad_glStencilFunc");
        _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Find(library, "glad_glStencilOp");
        _stencilMask = (delegate* unmanaged<uint, void>)Find(library, "glad_glStencilMask");
        _flush = (delegate* unmanaged<void>)Find(library, "glad_glFlush");
    }

    /// <summary>True when buffers can be cleared one by one.</summary>
    public bool CanClearDepth => _clear != null;

    /// <summary>True when the stencil test can be used.</summary>
    public bool CanUseStencil => _clear != null && _enable != null && _disable != null && _stencilFunc != null && _stencilOp != null && _stencilMask != null;

    /// <summary>Finds the functions in the loaded window library.</summary>
    public static GlFunctions Load() =>
        new(NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library) ? library : 0);

    /// <summary>Clears the buffers of <paramref name="mask"/> (inside the scissor box, if any).</summary>
    public void Clear(uint mask)
    {
        if (_clear != null)
        {
            _clear(mask);
        }
    }

    /// <summary>
    /// Hands what was drawn so far to the rasteriser without waiting for it: a software one then
    /// fills those pixels on its own threads while this thread prepares the rest of the frame.
    /// </summary>
    public void Flush()
    {
        if (_flush != null)
        {
            _flush();
        }
    }

    /// <summary>From now on each pixel is drawn at most once (until the stencil is cleared).</summary>
    public void BeginStencilOnce()
    {
        if (!CanUseStencil)
        {
            return;
        }
        _enable(StencilTest);
        _stencilMask(0xFF);
        _stencilFunc(Equal, 0, 0xFF);
        _stencilOp(Keep, Keep, Increment);
    }

    /// <summary>Turns the stencil test off again.</summary>
    public void EndStencil()
    {
        if (_disable != null)
        {
            _disable(StencilTest);
        }
    }

    // The library exports each loaded function as a variable holding its address.
    private static nint Find(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint variable) && variable != 0 ? *(nint*)variable : 0;
}
