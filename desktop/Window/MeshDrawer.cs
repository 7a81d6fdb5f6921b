using System.Numerics;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Hands meshes to the driver with less work a draw than the window library's own mesh draw,
/// which binds the program and the material's pictures, sets every matrix, and then unbinds it
/// all again, for every mesh. On the software renderer each of those switches makes the next draw
/// set its whole state up again on the drawing thread. Here the program and pictures stay bound
/// from draw to draw, and a matrix or colour is handed over only when it differs from the one the
/// program last got this frame, so the still cells drawn one after another (one matrix, one
/// colour) cost little more than the draw itself. The matrices are worked out as the window
/// library does: model, its inverse transposed for the normals, and model-view-projection.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    /// <summary>What a program last got this frame (its settings stay with it between draws).</summary>
    private struct Handed
    {
        public uint Program;
        public Matrix4x4 Model;
        public Vector4 Colour;
        public bool HasModel, HasColour, Started;
    }

    private const int MapSlots = 2;
    private readonly Handed[] _handed = new Handed[16];
    private int _programs;
    private Matrix4x4 _view, _projection, _viewProjection;
    private bool _drawing;

    /// <summary>Starts a run of draws under the current view and projection (after the 3D mode is set up).</summary>
    public void Begin()
    {
        // The window library keeps its matrices for column vectors; System.Numerics for row vectors.
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _viewProjection = Matrix4x4.Transpose(_view) * Matrix4x4.Transpose(_projection);
        _programs = 0;
        _drawing = true;
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="world"/> (row vectors) with <paramref name="material"/>'s program, colour and its first two pictures.</summary>
    public void Draw(in Mesh mesh, in Material material, in Matrix4x4 world)
    {
        if (!_drawing) Begin();
        var shader = material.Shader;
        ref var handed = ref For(shader.Id);
        Rlgl.EnableShader(shader.Id);
        int* locs = shader.Locs;
        if (!handed.Started)
        {
            for (int i = 0; i < MapSlots; i++)
            {
                int loc = locs[(int)ShaderLocationIndex.MapAlbedo + i];
                if (loc != -1) Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
            }
            // A program that reads the view or the lens on their own gets them once a run.
            int viewLoc = locs[(int)ShaderLocationIndex.MatrixView], projectionLoc = locs[(int)ShaderLocationIndex.MatrixProjection];
            if (viewLoc != -1) Rlgl.SetUniformMatrix(viewLoc, _view);
            if (projectionLoc != -1) Rlgl.SetUniformMatrix(projectionLoc, _projection);
            handed.Started = true;
        }
        for (int i = 0; i < MapSlots; i++)
        {
            uint texture = material.Maps[i].Texture.Id;
            if (texture == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(texture);
        }
        var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        int colourLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colourLoc != -1 && (!handed.HasColour || handed.Colour != colour))
        {
            Rlgl.SetUniform(colourLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
            handed.Colour = colour;
            handed.HasColour = true;
        }
        if (!handed.HasModel || handed.Model != world)
        {
            var (model, normal, mvp) = Uploads(world, _viewProjection);
            int modelLoc = locs[(int)ShaderLocationIndex.MatrixModel], normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
            if (modelLoc != -1) Rlgl.SetUniformMatrix(modelLoc, model);
            if (normalLoc != -1) Rlgl.SetUniformMatrix(normalLoc, normal);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            handed.Model = world;
            handed.HasModel = true;
        }
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Ends the run: the window library finds nothing bound, as after its own draws.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DisableVertexArray();
        for (int i = MapSlots - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The model, normal and model-view-projection matrices a program gets for a mesh placed by
    /// <paramref name="world"/> under <paramref name="viewProjection"/> (both for row vectors), in
    /// the window library's form (for column vectors), as its own mesh draw works them out.
    /// </summary>
    public static (Matrix4x4 Model, Matrix4x4 Normal, Matrix4x4 Mvp) Uploads(in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        // The normals' matrix, the model's inverse transposed, is for column vectors the row-vector inverse as it stands.
        var normal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        return (Matrix4x4.Transpose(world), normal, Matrix4x4.Transpose(world * viewProjection));
    }

    private ref Handed For(uint program)
    {
        for (int i = 0; i < _programs; i++)
            if (_handed[i].Program == program) return ref _handed[i];
        // More programs in one run than slots (not in this game): the oldest slot is reused, which only costs a setting again.
        int slot = _programs < _handed.Length ? _programs++ : 0;
        _handed[slot] = new Handed { Program = program };
        return ref _handed[slot];
    }
}
