using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using Snowdrift.Platform.Raylib.Input;
using Snowdrift.Platform.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Debug;

/// <summary>
/// The debug panel's immediate-mode toolkit over the window: its context (made when the panel is
/// first shown, so that a machine whose native toolkit library does not load loses only the
/// panel), its input from the window while shown, and its draw lists drawn with the drawing
/// layer's triangles over everything. <see cref="Visible"/> is toggled with F3; while shown, code
/// adds its windows from <see cref="Submit"/> each frame. Needs an open window; main thread only.
/// </summary>
public sealed unsafe class ImGuiLayer : IDisposable
{
    private static readonly (KeyboardKey Raw, ImGuiKey Key)[] s_keys = BuildKeys();

    private readonly Action<string> _warn;
    private nint _context;
    private Texture2D _fontTexture;
    private bool _failed;
    private bool _disposed;

    /// <summary>A panel that reports a toolkit that cannot load through <paramref name="warn"/>.</summary>
    public ImGuiLayer(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        _warn = warn;
    }

    /// <summary>
    /// Raised every frame while the panel is shown, between the toolkit's frame start and its
    /// render: handlers call the toolkit's window functions there. A handler that throws is
    /// reported and the frame goes on.
    /// </summary>
    public event Action? Submit;

    /// <summary>Whether the panel is shown (F3 toggles it).</summary>
    public bool Visible { get; set; }

    /// <summary>True while the panel is shown and the pointer is over one of its windows (the game gets no new presses).</summary>
    public bool WantsMouse { get; private set; }

    /// <summary>True while the panel is shown and one of its fields takes typing (the game gets no new key presses).</summary>
    public bool WantsKeyboard { get; private set; }

    /// <summary>True once the toolkit failed to load; the panel then stays hidden.</summary>
    public bool Failed => _failed;

    /// <summary>
    /// Runs one toolkit frame over a framebuffer of the given size and draws it, when shown.
    /// Call inside the window's drawing, after the game's frame.
    /// </summary>
    public void Frame(int framebufferWidth, int framebufferHeight, float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Visible || _failed || !EnsureContext())
        {
            WantsMouse = false;
            WantsKeyboard = false;
            return;
        }
        ImGui.SetCurrentContext(_context);
        ImGuiIOPtr io = ImGui.GetIO();
        io.DisplaySize = new Vector2(framebufferWidth, framebufferHeight);
        io.DeltaTime = deltaSeconds > 0f ? MathF.Min(deltaSeconds, 0.25f) : 1f / 60f;
        FeedInput(io, framebufferWidth, framebufferHeight);

        ImGui.NewFrame();
        Action? submit = Submit;
        if (submit is not null)
        {
            foreach (Delegate handler in submit.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception ex)
                {
                    _warn($"A debug panel window failed: {ex.Message}");
                }
            }
        }
        ImGui.Render();
        WantsMouse = io.WantCaptureMouse;
        WantsKeyboard = io.WantCaptureKeyboard;
        Draw(ImGui.GetDrawData(), framebufferWidth, framebufferHeight);
    }

    private bool EnsureContext()
    {
        if (_context != 0)
        {
            return true;
        }
        try
        {
            _context = ImGui.CreateContext();
            ImGui.SetCurrentContext(_context);
            ImGuiIOPtr io = ImGui.GetIO();
            // No settings file in whatever folder the game was started from.
            io.NativePtr->IniFilename = null;
            io.Fonts.AddFontDefault();
            io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _fontTexture = RL.LoadTextureFromImage(image);
            io.Fonts.SetTexID((nint)_fontTexture.Id);
            io.Fonts.ClearTexData();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            _failed = true;
            Visible = false;
            _warn($"The debug panel is not available here: its native toolkit library did not load ({ex.Message}).");
            return false;
        }
    }

    private static void FeedInput(ImGuiIOPtr io, int framebufferWidth, int framebufferHeight)
    {
        Vector2 mouse = RL.GetMousePosition();
        int sw = Math.Max(1, RL.GetScreenWidth());
        int sh = Math.Max(1, RL.GetScreenHeight());
        io.AddFocusEvent(RL.IsWindowFocused());
        io.AddMousePosEvent(mouse.X * framebufferWidth / sw, mouse.Y * framebufferHeight / sh);
        io.AddMouseButtonEvent(0, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        io.AddMouseButtonEvent(1, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        io.AddMouseButtonEvent(2, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            io.AddMouseWheelEvent(0f, wheel);
        }
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        foreach ((KeyboardKey raw, ImGuiKey key) in s_keys)
        {
            io.AddKeyEvent(key, RL.IsKeyDown(raw));
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            io.AddInputCharacter((uint)c);
        }
    }

    private void Draw(ImDrawDataPtr data, int framebufferWidth, int framebufferHeight)
    {
        if (data.CmdListsCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Orthographic(0f, framebufferWidth, framebufferHeight, 0f, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableScissorTest();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            ImDrawListPtr list = data.CmdListsRange[n];
            ImDrawVert* vertices = (ImDrawVert*)list.VtxBuffer.Data;
            ushort* indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                ImDrawCmdPtr cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != 0 || cmd.ElemCount == 0)
                {
                    continue;
                }
                Vector4 clip = cmd.ClipRect;
                // The clip rectangle's origin is the top-left; the scissor box's is the bottom-left.
                int x = (int)clip.X;
                int y = framebufferHeight - (int)clip.W;
                int w = (int)(clip.Z - clip.X);
                int h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0)
                {
                    continue;
                }
                Rlgl.Scissor(x, y, w, h);
                DrawTriangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, uint texture)
    {
        Batch.Begin(DrawMode.Triangles, texture);
        for (int i = 0; i < count; i++)
        {
            if (i % 3 == 0)
            {
                // Keep each triangle whole inside one batch.
                Rlgl.CheckRenderBatchLimit(3);
            }
            ImDrawVert v = vertices[indices[i]];
            // The colour's bytes are red, green, blue, alpha in memory.
            Rlgl.Color4ub((byte)v.col, (byte)(v.col >> 8), (byte)(v.col >> 16), (byte)(v.col >> 24));
            Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
            Rlgl.Vertex2f(v.pos.X, v.pos.Y);
        }
        Rlgl.End();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_context != 0)
        {
            ImGui.DestroyContext(_context);
            _context = 0;
        }
        if (_fontTexture.Id != 0)
        {
            RL.UnloadTexture(_fontTexture);
            _fontTexture = default;
        }
    }

    private static (KeyboardKey, ImGuiKey)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, ImGuiKey)>
        {
            (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
            (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
            (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
            (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
            (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.Escape, ImGuiKey.Escape),
            (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter),
        };
        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, ImGuiKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, ImGuiKey._0 + i));
        }
        return keys.ToArray();
    }
}
