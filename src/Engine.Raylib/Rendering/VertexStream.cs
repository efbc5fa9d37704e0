using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Teskal.Engine.Raylib;

/// <summary>One interleaved vertex: position, normal, uv, colour (raylib's attribute slots 0, 2, 1, 3).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct StreamVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public uint color; // r, g, b, a bytes in memory order

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}

/// <summary>
/// A growable vertex buffer filled on the CPU and drawn in ranges. Each pass writes its vertices, uploads
/// them once and draws a few ranges: far fewer driver calls than one call per vertex or per mesh.
/// </summary>
public sealed unsafe class VertexStream : IDisposable
{
    StreamVertex[] _v = new StreamVertex[1024];
    uint _vao, _vbo;
    int _gpuCapacity;

    public int count { get; private set; }
    public Span<StreamVertex> vertices => _v.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Room for <paramref name="n"/> more vertices at the end; the span is valid until the next call.</summary>
    public Span<StreamVertex> Append(int n)
    {
        if (count + n > _v.Length) Array.Resize(ref _v, Math.Max(count + n, _v.Length * 2));
        var s = _v.AsSpan(count, n);
        count += n;
        return s;
    }

    /// <summary>Drops vertices written past <paramref name="n"/> (culled after all).</summary>
    public void Truncate(int n) { if (n < count) count = Math.Max(0, n); }

    /// <summary>Sends vertices [from, count) to the GPU; earlier ones are already there.</summary>
    public void Upload(int from = 0)
    {
        if (count <= from) return;
        if (count > _gpuCapacity) { Recreate(Math.Max(count, _v.Length)); from = 0; }
        fixed (StreamVertex* p = &_v[from])
            Rlgl.UpdateVertexBuffer(_vbo, p, (count - from) * sizeof(StreamVertex), from * sizeof(StreamVertex));
    }

    void Recreate(int capacity)
    {
        Release();
        int stride = sizeof(StreamVertex);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        _gpuCapacity = capacity;
    }

    /// <summary>Draws triangles from the uploaded vertices with whatever shader and textures are bound.</summary>
    public void Draw(int first, int n)
    {
        if (n <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(first, n);
    }

    void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
        _gpuCapacity = 0;
    }

    public void Dispose() { Release(); count = 0; }

    /// <summary>Drops the GPU handles without freeing them: their window, and with it the GL context, is gone.</summary>
    public void Forget() { _vao = _vbo = 0; _gpuCapacity = 0; count = 0; }
}
