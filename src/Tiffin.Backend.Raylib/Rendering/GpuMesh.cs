/*
 * Keeps an engine mesh's triangles in GL buffers, along with the winding, bounds and surface cells
 * worked out from the same data. The constructor uploads at once; after that Refresh compares
 * versions and runs Upload again when they differ. Upload splits the mesh into chunks, rebuilds
 * the shadow copy, then either overwrites the existing buffers or replaces them. Every step that
 * touches buffers needs the GL context current, Dispose included.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiffin.Engine;
using Mesh = Tiffin.Engine.Mesh;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// A mesh in GPU buffers: one vertex array per chunk (position, normal, colour interleaved; 16-bit
/// indices). Uploaded once and again only when the mesh's version moves; dynamic meshes of the same
/// size are updated in place.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Twelve bytes of position, twelve of normal and four of colour, so vertex 2 starts at byte
    /// 56, its normal at 68 and its colour at 80. Pack and the attribute offsets in CreateChunk
    /// must change together with this.
    /// </summary>
    public const int Stride = 28; // position 3f, normal 3f, colour 4ub
    public const uint PositionLocation = 0, NormalLocation = 2, ColorLocation = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// The counts are those the buffers were created with. Upload compares them with new data to
    /// decide whether it fits, and UpdateChunk takes its byte sizes from them.
    /// </summary>
    internal struct Chunk
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCount, IndexCount;
    }

    private readonly List<Chunk> _chunks = new();
    private readonly List<Chunk> _shadowChunks = new();
    /// <summary>
    /// Packing space shared by all chunks and kept between uploads, so a mesh that changes often
    /// does not allocate each time.
    /// </summary>
    private byte[] _scratch = [];

    public GpuMesh(Mesh mesh)
    {
        Source = mesh;
        Upload();
    }

    public Mesh Source { get; }
    public int UploadedVersion { get; private set; }
    public Winding Winding { get; private set; }
    public Bounds LocalBounds { get; private set; }
    /// <summary>
    /// This is the live list: an upload that changes the mesh's shape deletes these buffers and
    /// refills it, so a Chunk copied out before Refresh may name deleted ones.
    /// </summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;
    /// <summary>What the shadow pass draws: a coarse copy of a detailed mesh that does not change
    /// every frame (see <see cref="ShadowProxy"/>), else the mesh itself.</summary>
    public IReadOnlyList<Chunk> ShadowChunks => _shadowChunks.Count > 0 ? _shadowChunks : _chunks;
    /// <summary>
    /// Counts in-place updates as well as full rebuilds.
    /// </summary>
    public int Uploads { get; private set; }

    private Bounds[] _cells = [];
    private int _cellsVersion = -1;

    /// <summary>Boxes that hold the mesh's triangles more tightly than its bounds (see <see cref="SurfaceCells"/>).</summary>
    public Bounds[] Cells
    {
        get
        {
            // Built on first read after an upload, so a mesh whose cells nobody asks for never
            // pays for them.
            if (_cellsVersion != UploadedVersion)
            {
                _cells = SurfaceCells.Build(Source.Vertices, Source.Triangles);
                _cellsVersion = UploadedVersion;
            }
            return _cells;
        }
    }

    /// <summary>Re-uploads when the mesh changed since the last upload.</summary>
    public void Refresh()
    {
        if (Source.Version == UploadedVersion) return;
        Upload();
    }

    private void Upload()
    {
        var mesh = Source;
        UploadedVersion = mesh.Version;
        Uploads++;
        var chunks = MeshChunks.Split(mesh);
        Winding = MeshChunks.DetectWinding(mesh);
        LocalBounds = MeshChunks.LocalBounds(mesh.Vertices);
        // The shadow copy is rebuilt on every upload, even when the main buffers are reused. A
        // mesh that has become dynamic, or gets no proxy, is left with an empty list, and
        // ShadowChunks falls back to the full chunks.
        ReleaseShadowChunks();
        if (!mesh.IsDynamic && ShadowProxy.Build(mesh.Vertices, mesh.Triangles) is { } proxy)
            _shadowChunks.Add(CreatePositionChunk(proxy.Positions, proxy.Indices));

        // Same shape as before: update the buffers in place.
        if (chunks.Count == _chunks.Count && chunks.Count > 0)
        {
            bool same = true;
            // Both counts must match exactly in every chunk: 100 vertices with 300 indices can be
            // overwritten by the same counts, but 303 indices force new buffers. Static meshes
            // take this path too.
            for (int i = 0; i < chunks.Count; i++)
                if (chunks[i].Positions.Length != _chunks[i].VertexCount || chunks[i].Indices.Length != _chunks[i].IndexCount) { same = false; break; }
            if (same)
            {
                for (int i = 0; i < chunks.Count; i++) UpdateChunk(_chunks[i], chunks[i]);
                return;
            }
        }
        // Also reached when the mesh has become empty: the old buffers go and nothing is created.
        ReleaseChunks();
        foreach (var c in chunks) _chunks.Add(CreateChunk(c, mesh.IsDynamic));
    }

    private byte[] Pack(MeshChunk c)
    {
        int size = c.Positions.Length * Stride;
        // The array only grows, so it can be longer than this chunk needs and hold old bytes past
        // the end; callers must size the transfer by vertex count, not by array length.
        if (_scratch.Length < size) _scratch = new byte[size];
        var span = _scratch.AsSpan(0, size);
        for (int i = 0; i < c.Positions.Length; i++)
        {
            var s = span.Slice(i * Stride, Stride);
            MemoryMarshal.Write(s, in c.Positions[i]);
            MemoryMarshal.Write(s[12..], in c.Normals[i]);
            MemoryMarshal.Write(s[24..], in c.Colors[i]);
        }
        return _scratch;
    }

    private Chunk CreateChunk(MeshChunk c, bool dynamic)
    {
        var chunk = new Chunk { VertexCount = c.Positions.Length, IndexCount = c.Indices.Length };
        chunk.Vao = Rlgl.LoadVertexArray();
        // While bound, the vertex array records the attribute layout and the index buffer, so it
        // must come before both and be unbound before anything else is bound.
        Rlgl.EnableVertexArray(chunk.Vao);
        var data = Pack(c);
        fixed (byte* p = data)
            chunk.Vbo = Rlgl.LoadVertexBuffer(p, chunk.VertexCount * Stride, dynamic);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, Stride, 12);
        Rlgl.EnableVertexAttribute(NormalLocation);
        // Normalised, so a byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, Stride, 24);
        Rlgl.EnableVertexAttribute(ColorLocation);
        fixed (ushort* ip = c.Indices)
            chunk.Ebo = Rlgl.LoadVertexBufferElement(ip, chunk.IndexCount * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return chunk;
    }

    /// <summary>
    /// Positions alone, tightly packed at 12 bytes each; normals and colours have no attribute
    /// here.
    /// </summary>
    private static Chunk CreatePositionChunk(Vector3[] positions, ushort[] indices)
    {
        var chunk = new Chunk { VertexCount = positions.Length, IndexCount = indices.Length };
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (Vector3* p = positions)
            chunk.Vbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        fixed (ushort* ip = indices)
            chunk.Ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return chunk;
    }

    private void UpdateChunk(Chunk chunk, MeshChunk c)
    {
        var data = Pack(c);
        fixed (byte* p = data)
            Rlgl.UpdateVertexBuffer(chunk.Vbo, p, chunk.VertexCount * Stride, 0);
        // Updating the index buffer binds it, which would alter whichever vertex array is current,
        // so the chunk's own is bound first.
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (ushort* ip = c.Indices)
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, ip, chunk.IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    private void ReleaseChunks() => Release(_chunks);
    private void ReleaseShadowChunks() => Release(_shadowChunks);

    private static void Release(List<Chunk> chunks)
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        // Clearing drops the deleted ids, so a second release, or a second Dispose, finds nothing
        // to delete.
        chunks.Clear();
    }

    public void Dispose()
    {
        ReleaseChunks();
        ReleaseShadowChunks();
    }
}
