/*
 * Builds a GL program from two embedded shader sources and owns its handle. The constructor is
 * private, so instances come from Create, which compiles both stages through Compile, links them
 * and wraps the handle only if the link succeeded. Callers look up their uniform locations, call
 * Use before setting uniforms, which go to the program in use, and Dispose when done.
 */
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

/// <summary>A linked shader program built from embedded sources, with optional defines.</summary>
internal sealed class GlProgram : IDisposable
{
    private readonly GL gl;

    private GlProgram(GL gl, uint id, string name)
    {
        this.gl = gl;
        Id = id;
        Name = name;
    }

    public uint Id { get; private set; }
    public string Name { get; }

    /// <summary>Links <paramref name="vertex"/> and <paramref name="fragment"/> (embedded file names) with the defines.</summary>
    public static GlProgram Create(GL gl, string name, string vertex, string fragment, params string[] defines)
    {
        // Both stages get the same defines, so that inputs and outputs switched by a define agree
        // at link time.
        var vs = Compile(gl, name, ShaderType.VertexShader, ShaderSources.WithDefines(ShaderSources.Get(vertex), defines));
        uint fs;
        try { fs = Compile(gl, name, ShaderType.FragmentShader, ShaderSources.WithDefines(ShaderSources.Get(fragment), defines)); }
        catch
        {
            // The exception leaves before the shared clean-up below, so the vertex shader is freed
            // here.
            gl.DeleteShader(vs);
            throw;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var ok);
        // A linked program no longer needs its shader objects; freeing them before the status test
        // covers success and failure alike.
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (ok == 0)
        {
            var log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException($"The {name} shader program did not link: {log}");
        }
        return new GlProgram(gl, program, name);
    }

    private static uint Compile(GL gl, string name, ShaderType type, string source)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0)
        {
            // The log goes with the shader, so it is read before the delete.
            var log = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            throw new InvalidOperationException($"The {name} {type} did not compile: {log}");
        }
        return shader;
    }

    /// <summary>A uniform's location (-1 when the program has no such uniform); look up once, not per frame.</summary>
    public int Uniform(string name) => gl.GetUniformLocation(Id, name);

    public void Use() => gl.UseProgram(Id);

    public void Dispose()
    {
        // A zero Id marks a disposed program, which makes a second call harmless.
        if (Id == 0) return;
        gl.DeleteProgram(Id);
        Id = 0;
    }
}
