using System.Reflection;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// A GLSL program built from the sources shipped inside this assembly, loaded and unloaded as a
/// pair, with its uniform locations looked up once. Needs an open window; main thread only.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private Shader _shader;
    private bool _disposed;

    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        _shader = shader;
    }

    /// <summary>The program's name (its source files' name).</summary>
    public string Name { get; }

    /// <summary>The window library's shader.</summary>
    public Shader Shader => _shader;

    /// <summary>
    /// Builds the program from <c>name.vs</c> and <c>name.fs</c>, with <paramref name="define"/>
    /// defined in both when given; throws with the name when it does not compile.
    /// </summary>
    public static ShaderProgram Load(string name, string? define = null)
    {
        string vertex = WithDefine(ReadSource(name + ".vs"), define);
        string fragment = WithDefine(ReadSource(name + ".fs"), define);
        Shader shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The '{name}' shader did not compile or link (the window library's log says why).");
        }
        return new ShaderProgram(define is null ? name : $"{name} ({define})", shader);
    }

    /// <summary>The location of a uniform (-1 when the program does not use it).</summary>
    public int Location(string uniform) => RL.GetShaderLocation(_shader, uniform);

    /// <summary>Points one of the library's standard slots at a uniform of this program.</summary>
    public unsafe void Bind(ShaderLocationIndex slot, string uniform) => _shader.Locs[(int)slot] = Location(uniform);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RL.UnloadShader(_shader);
        _shader = default;
    }

    // The define goes right after the version line, which must stay first.
    private static string WithDefine(string source, string? define)
    {
        if (define is null)
        {
            return source;
        }
        int eol = source.IndexOf('\n', StringComparison.Ordinal);
        return source[..(eol + 1)] + "#define " + define + "\n" + source[(eol + 1)..];
    }

    private static string ReadSource(string file)
    {
        Assembly assembly = typeof(ShaderProgram).Assembly;
        using Stream stream = assembly.GetManifestResourceStream("Shaders." + file)
            ?? throw new InvalidOperationException($"The shader source '{file}' is not in the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
