using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// How the interface's next pieces are painted. Pictures and text go through the window
/// library's own program (a picture's pixels times a colour, blended); plain rectangles, their
/// outlines and the sliders go through a program that only writes the colour (no picture to
/// look up: software OpenGL pays for every lookup), without blending where the colour is
/// opaque (the result is the same, and reading the pixels beneath is not free). The mode is
/// changed only when a piece needs another, so runs of like pieces stay one draw.
/// </summary>
internal sealed class UiPaint : IDisposable
{
    public enum Mode { Pictured, Plain, PlainOpaque }

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader _flat;
    private bool _loaded, _usable, _flatOn, _blendOff;
    private Mode _mode = Mode.Pictured;

    /// <summary>The mode for a plain piece in <paramref name="colour"/>.</summary>
    public static Mode PlainFor(Color colour) => colour.A == 255 ? Mode.PlainOpaque : Mode.Plain;

    /// <summary>Makes what is drawn next paint in <paramref name="mode"/>, handing over what was drawn before in another.</summary>
    public void Use(Mode mode)
    {
        if (!_loaded)
        {
            _loaded = true;
            _flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
            // A program that did not build comes back as the library's own: plain pieces then use that.
            _usable = _flat.Id != 0 && _flat.Id != Rlgl.GetShaderIdDefault();
        }
        if (mode == _mode) return;
        Rlgl.DrawRenderBatchActive();
        bool flat = _usable && mode != Mode.Pictured;
        if (flat != _flatOn)
        {
            if (flat) Raylib.BeginShaderMode(_flat);
            else Raylib.EndShaderMode();
            _flatOn = flat;
        }
        bool blendOff = mode == Mode.PlainOpaque;
        if (blendOff != _blendOff)
        {
            if (blendOff) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            _blendOff = blendOff;
        }
        _mode = mode;
    }

    /// <summary>Back to the library's own program and blending (the end of the interface).</summary>
    public void Reset() => Use(Mode.Pictured);

    public void Dispose()
    {
        if (_usable) Raylib.UnloadShader(_flat);
        _usable = false;
    }
}
