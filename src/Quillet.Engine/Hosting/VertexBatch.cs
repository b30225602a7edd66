using System.Numerics;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// Indexed triangles collected in managed arrays and drawn in one call per texture run, with the
/// batcher's default shader. Filling arrays in managed code instead of one native call per vertex is
/// what keeps hundreds of tiles cheap, on software GL above all.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    private const int MaxVertices = 65535;
    private const int MaxIndices = MaxVertices * 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly float[] positions = new float[MaxVertices * 3];
    private readonly float[] uvs = new float[MaxVertices * 2];
    private readonly byte[] colors = new byte[MaxVertices * 4];
    private readonly ushort[] indices = new ushort[MaxIndices];
    private readonly float[] shapes = new float[MaxVertices * 4];
    private readonly float[] locals = new float[MaxVertices * 2];
    private readonly uint shapeBuffer;
    private readonly uint localBuffer;
    private readonly Shader? shader;
    private readonly uint vao;
    private readonly uint positionBuffer;
    private readonly uint uvBuffer;
    private readonly uint colorBuffer;
    private readonly uint indexBuffer;
    private int vertexCount;
    private int indexCount;
    private uint texture;
    private Vector2[]? clip;
    private float clipWinding;

    public VertexBatch()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = positions)
        {
            positionBuffer = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(float), true);
        }

        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (float* p = uvs)
        {
            uvBuffer = Rlgl.LoadVertexBuffer(p, uvs.Length * sizeof(float), true);
        }

        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (byte* p = colors)
        {
            colorBuffer = Rlgl.LoadVertexBuffer(p, colors.Length, true);
        }

        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (float* p = shapes)
        {
            shapeBuffer = Rlgl.LoadVertexBuffer(p, shapes.Length * sizeof(float), true);
        }

        Rlgl.SetVertexAttribute(4, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(4);
        fixed (float* p = locals)
        {
            localBuffer = Rlgl.LoadVertexBuffer(p, locals.Length * sizeof(float), true);
        }

        Rlgl.SetVertexAttribute(5, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(5);
        fixed (ushort* p = indices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), true);
        }

        Rlgl.DisableVertexArray();
        shader = ShapeShader.TryLoad();
    }

    /// <summary>Whether shape quads (<see cref="ShapeVertex"/>) are drawn by the distance shader.</summary>
    public bool HasShapeShader => shader != null;

    /// <summary>Where vertices are reported while someone watches a screen rectangle.</summary>
    public DrawnRegions? Regions { get; set; }

    /// <summary>Draw calls issued since the counter was reset (diagnostics).</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> and <paramref name="indexTotal"/> with
    /// <paramref name="textureId"/>, drawing what is pending first when the texture changes or the
    /// arrays are full; returns the index of the first new vertex.
    /// </summary>
    public int Reserve(int vertices, int indexTotal, uint textureId)
    {
        if (clip != null)
        {
            // Room for the worst cut of every triangle.
            int triangles = indexTotal / 3;
            vertices += triangles * ConvexClip.MaxCorners(clip.Length);
            indexTotal += triangles * 3 * (clip.Length + 1);
        }

        if ((textureId != texture && indexCount > 0) || vertexCount + vertices > MaxVertices || indexCount + indexTotal > MaxIndices)
        {
            Flush();
        }

        texture = textureId;
        if (Regions is { IsWatching: true } regions)
        {
            regions.BeginPrimitive(textureId);
        }

        return vertexCount;
    }

    public void Vertex(Vector2 p, float u, float v, Raylib_cs.Color c)
    {
        if (Regions is { IsWatching: true } regions)
        {
            regions.Vertex(p, u, v, (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24)));
        }

        int i = vertexCount++;
        positions[i * 3] = p.X;
        positions[(i * 3) + 1] = p.Y;
        positions[(i * 3) + 2] = 0f;
        uvs[i * 2] = u;
        uvs[(i * 2) + 1] = v;
        colors[i * 4] = c.R;
        colors[(i * 4) + 1] = c.G;
        colors[(i * 4) + 2] = c.B;
        colors[(i * 4) + 3] = c.A;
        shapes[i * 4] = -1f;
    }

    /// <summary>
    /// A corner of a shape quad: <paramref name="local"/> is the point relative to the shape's centre
    /// in screen pixels; the shape is half size <paramref name="half"/>, corner radius
    /// <paramref name="radius"/> and, when above 0, an outline of <paramref name="stroke"/> pixels.
    /// </summary>
    public void ShapeVertex(Vector2 p, float u, float v, Raylib_cs.Color c, Vector2 local, Vector2 half, float radius, float stroke)
    {
        int i = vertexCount;
        Vertex(p, u, v, c);
        shapes[i * 4] = half.X;
        shapes[(i * 4) + 1] = half.Y;
        shapes[(i * 4) + 2] = radius;
        shapes[(i * 4) + 3] = stroke;
        locals[i * 2] = local.X;
        locals[(i * 2) + 1] = local.Y;
    }

    /// <summary>
    /// Cuts the triangles that follow to a convex polygon in window points (a turned mask), or,
    /// with null, stops cutting.
    /// </summary>
    public void SetClip(Vector2[]? polygon)
    {
        clip = polygon;
        clipWinding = polygon != null ? ConvexClip.Winding(polygon) : 0f;
    }

    public void Triangle(int a, int b, int c)
    {
        if (clip != null)
        {
            ClippedTriangle(a, b, c);
            return;
        }

        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    private void ClippedTriangle(int a, int b, int c)
    {
        Span<Vector3> weights = stackalloc Vector3[ConvexClip.MaxCorners(clip!.Length)];
        int n = ConvexClip.ClipTriangle(At(a), At(b), At(c), clip, clipWinding, weights);
        if (n == ConvexClip.Whole)
        {
            indices[indexCount++] = (ushort)a;
            indices[indexCount++] = (ushort)b;
            indices[indexCount++] = (ushort)c;
            return;
        }

        int first = vertexCount;
        for (int k = 0; k < n; k++)
        {
            Blend(vertexCount++, a, b, c, weights[k]);
        }

        for (int k = 1; k < n - 1; k++)
        {
            indices[indexCount++] = (ushort)first;
            indices[indexCount++] = (ushort)(first + k);
            indices[indexCount++] = (ushort)(first + k + 1);
        }
    }

    private Vector2 At(int i) => new(positions[i * 3], positions[(i * 3) + 1]);

    /// <summary>Writes vertex <paramref name="o"/> as a weighted mix of three others, every attribute alike.</summary>
    private void Blend(int o, int a, int b, int c, Vector3 w)
    {
        Mix(positions, 3, 2);
        positions[(o * 3) + 2] = 0f;
        Mix(uvs, 2, 2);
        Mix(shapes, 4, 4);
        Mix(locals, 2, 2);
        for (int k = 0; k < 4; k++)
        {
            float v = (colors[(a * 4) + k] * w.X) + (colors[(b * 4) + k] * w.Y) + (colors[(c * 4) + k] * w.Z);
            colors[(o * 4) + k] = (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
        }

        void Mix(float[] data, int stride, int count)
        {
            for (int k = 0; k < count; k++)
            {
                data[(o * stride) + k] = (data[(a * stride) + k] * w.X) + (data[(b * stride) + k] * w.Y) + (data[(c * stride) + k] * w.Z);
            }
        }
    }

    /// <summary>Draws everything pending (and, first, whatever the engine's own batcher holds, to keep order).</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = positions)
        {
            Rlgl.UpdateVertexBuffer(positionBuffer, p, vertexCount * 3 * sizeof(float), 0);
        }

        fixed (float* p = uvs)
        {
            Rlgl.UpdateVertexBuffer(uvBuffer, p, vertexCount * 2 * sizeof(float), 0);
        }

        fixed (byte* p = colors)
        {
            Rlgl.UpdateVertexBuffer(colorBuffer, p, vertexCount * 4, 0);
        }

        fixed (float* p = shapes)
        {
            Rlgl.UpdateVertexBuffer(shapeBuffer, p, vertexCount * 4 * sizeof(float), 0);
        }

        fixed (float* p = locals)
        {
            Rlgl.UpdateVertexBuffer(localBuffer, p, vertexCount * 2 * sizeof(float), 0);
        }

        fixed (ushort* p = indices)
        {
            Rlgl.UpdateVertexBufferElements(indexBuffer, p, indexCount * sizeof(ushort), 0);
        }

        uint program = shader?.Id ?? Rlgl.GetShaderIdDefault();
        int* locs = shader is Shader s ? s.Locs : Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(program);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(uvBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexBuffer(shapeBuffer);
        Rlgl.UnloadVertexBuffer(localBuffer);
        if (shader is Shader s)
        {
            Raylib.UnloadShader(s);
        }

        Rlgl.UnloadVertexArray(vao);
    }
}
