using System.Runtime.InteropServices;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls the drawing layer lacks (clearing depth alone, a depth function for the
/// sky), reached through the function pointers the window library loads and exports. Where a
/// build of the library does not export them the calls are unavailable and callers fall back.
/// Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class GlFunctions
{
    private const uint DepthBufferBit = 0x00000100;

    private readonly delegate* unmanaged<uint, void> _clear;
    private readonly delegate* unmanaged<uint, void> _depthFunc;

    private GlFunctions(delegate* unmanaged<uint, void> clear, delegate* unmanaged<uint, void> depthFunc)
    {
        _clear = clear;
        _depthFunc = depthFunc;
    }

    /// <summary>GL_LESS.</summary>
    public const uint Less = 0x0201;

    /// <summary>GL_LEQUAL.</summary>
    public const uint LessOrEqual = 0x0203;

    /// <summary>True when the depth buffer can be cleared alone.</summary>
    public bool CanClearDepth => _clear != null;

    /// <summary>True when the depth function can be set.</summary>
    public bool CanSetDepthFunction => _depthFunc != null;

    /// <summary>Finds the functions in the loaded window library.</summary>
    public static GlFunctions Load()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library))
        {
            return new GlFunctions(null, null);
        }
        return new GlFunctions(
            (delegate* unmanaged<uint, void>)Find(library, "glad_glClear"),
            (delegate* unmanaged<uint, void>)Find(library, "glad_glDepthFunc"));
    }

    /// <summary>Clears the depth buffer of the bound framebuffer (inside the scissor box, if any).</summary>
    public void ClearDepth()
    {
        if (_clear != null)
        {
            _clear(DepthBufferBit);
        }
    }

    /// <summary>Sets the depth comparison.</summary>
    public void DepthFunction(uint function)
    {
        if (_depthFunc != null)
        {
            _depthFunc(function);
        }
    }

    // The library exports each loaded function as a variable holding its address.
    private static nint Find(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint variable) && variable != 0 ? *(nint*)variable : 0;
}
