using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>What one instance of an instanced draw carries: its model matrix (mirrored, as OpenGL reads it) and the per-copy material values.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color, Surface, Emission;
}

/// <summary>
/// The one vertex buffer that every instanced draw (shadow casters and scene meshes) uploads its
/// instances into before drawing; it grows to the largest run and is then reused. A chunk's vertex
/// array is pointed at it once per buffer generation. Main thread, inside the driver's time.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    const int Stride = 112; // sizeof(InstanceData)
    const uint AttribInstance = 9, AttribInstanceColor = 13, AttribInstanceSurface = 14, AttribInstanceEmission = 15;

    uint vbo;
    int capacity, generation;

    /// <summary>Uploads a run of instances into the buffer and draws the chunk once per instance.</summary>
    public void Draw(GpuChunk chunk, ReadOnlySpan<InstanceData> instances)
    {
        int count = instances.Length;
        Ensure(count);
        fixed (InstanceData* p = instances) GlNative.ReplaceVertexBuffer(vbo, p, count * Stride);
        if (chunk.InstanceLayout != generation)
        {
            // The chunk's vertex array remembers where the instance attributes come from.
            Rlgl.EnableVertexArray(chunk.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            for (uint k = 0; k < 4; k++) Attribute(AttribInstance + k, (int)k * 16);
            Attribute(AttribInstanceColor, 64);
            Attribute(AttribInstanceSurface, 80);
            Attribute(AttribInstanceEmission, 96);
            Rlgl.DisableVertexBuffer();
            chunk.InstanceLayout = generation;
        }
        else if (!Rlgl.EnableVertexArray(chunk.Mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, count);
    }

    static void Attribute(uint index, int offset)
    {
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, 0x1406, false, Stride, offset); // floats
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    void Ensure(int count)
    {
        if (count <= capacity) return;
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        capacity = Math.Max(count, Math.Max(64, capacity * 2));
        vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        generation++;
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
