/*
 * Keeps graphics-card copies of the engine's meshes and textures, and draws the meshes. The
 * cache's Get looks an object up by reference, uploads it when it is new or its version differs,
 * and stamps the entry with the current frame number. BeginFrame advances that number and now and
 * then frees entries whose stamp is too old. A mesh copy owns its vertex array and buffers: Upload
 * fills them, the draw methods bind the array and issue the call, and Release deletes them. Since
 * the work goes through OpenGL, uploads, draws and releases need a live graphics context on the
 * current thread.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Engine.Rendering.Mesh;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>A mesh on the graphics card: one vertex array with positions, uv, normals and colours.</summary>
internal sealed class GpuMesh
{
    public const uint InstanceMatrixLocation = 10; // 10 to 13: the four columns
    public const uint InstanceColorLocation = 14;
    /// <summary>
    /// 80 bytes: four matrix columns of 16 bytes each at offsets 0, 16, 32 and 48, then a
    /// four-float colour at 64.
    /// </summary>
    public const int InstanceStride = 20 * sizeof(float);

    public uint vao;
    /// <summary>
    /// Slots 0 to 3 hold the vertex attributes at the same shader locations; slot 4 holds the
    /// indices and stays 0 for an unindexed mesh.
    /// </summary>
    public readonly uint[] vbos = new uint[5];
    /// <summary>
    /// Indices to draw when indexed, otherwise vertices; 0 makes the draw methods return early.
    /// </summary>
    public int drawCount;
    public bool indexed;
    /// <summary>Every vertex colour is fully opaque.</summary>
    public bool opaqueColors = true;
    /// <summary>
    /// Starts at -1 so that the cache's version comparison uploads a new entry, given mesh versions
    /// that are not negative.
    /// </summary>
    public int version = -1;
    public Vector3 localCenter;
    public float localRadius;
    public int lastUsedFrame;
    public uint instanceVbo;
    public int instanceCapacity;

    /// <summary>Meshes with more triangles than this are cut into runs that are culled one by one.</summary>
    public const int ClusterMinTriangles = 2048;
    /// <summary>Triangles a run holds: two rows of the 64-quad water grid.</summary>
    public const int ClusterTriangles = 256;
    /// <summary>Each run's first index, in draw order, and its bounds in the mesh's own space; null for small meshes.</summary>
    public int[]? clusterStart;
    /// <summary>
    /// Run c covers the indices from clusterStart[c] up to clusterStart[c + 1], so clusterStart has
    /// one element more than these two arrays.
    /// </summary>
    public Vector3[]? clusterMin, clusterMax;

    /// <summary>
    /// Replaces whatever this object held with the mesh's current data. Arrays whose length differs
    /// from the vertex count are not used: normals are then computed from the faces, uv become zero
    /// and colours opaque white.
    /// </summary>
    public unsafe void Upload(Mesh mesh)
    {
        Release();
        version = mesh.version;
        var pos = mesh.vertices;
        var tris = mesh.triangles;
        int n = pos.Length;
        // The version is already stored here, so an empty mesh is not tried again until its
        // version changes.
        if (n == 0 || tris.Length < 3) { drawCount = 0; return; }

        var normals = mesh.normals.Length == n ? mesh.normals : FaceNormals(pos, tris);
        var uv = mesh.uv.Length == n ? mesh.uv : new Vector2[n];
        Color32[] colors;
        opaqueColors = true;
        if (mesh.colors is { } c && c.Length == n)
        {
            colors = c;
            foreach (var col in c)
                if (col.a != 255) { opaqueColors = false; break; }
        }
        else { colors = new Color32[n]; Array.Fill(colors, new Color32(255, 255, 255)); }

        // 16-bit indices are what the drawing library draws; larger meshes are drawn unindexed.
        indexed = n <= ushort.MaxValue;
        // Expanding writes one vertex per index, so the triangles can be drawn in array order. The
        // normals above had to be computed first, while the indices still matched the positions.
        if (!indexed)
        {
            pos = Expand(pos, tris);
            normals = Expand(normals, tris);
            uv = Expand(uv, tris);
            colors = Expand(colors, tris);
        }

        var mn = pos[0];
        var mx = pos[0];
        foreach (var p in pos) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        // The sphere is centred on the bounding box, with the farthest vertex as its radius:
        // corners (0,0,0) and (2,2,2) give centre (1,1,1) and radius about 1.73.
        localCenter = (mn + mx) * 0.5f;
        localRadius = 0f;
        foreach (var p in pos) localRadius = MathF.Max(localRadius, Vector3.Distance(p, localCenter));

        vao = Rlgl.LoadVertexArray();
        // The array must stay bound until the end of the upload, because it records the attribute
        // layouts and the index buffer set below.
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = pos) vbos[0] = Attribute(0, p, pos.Length * 12, 3, Rlgl.FLOAT, false);
        fixed (Vector2* p = uv) vbos[1] = Attribute(1, p, uv.Length * 8, 2, Rlgl.FLOAT, false);
        fixed (Vector3* p = normals) vbos[2] = Attribute(2, p, normals.Length * 12, 3, Rlgl.FLOAT, false);
        // Normalized bytes reach the shader as 0 to 1, so 255 reads as 1.0.
        fixed (Color32* p = colors) vbos[3] = Attribute(3, p, colors.Length * 4, 4, Rlgl.UNSIGNED_BYTE, true);
        if (indexed)
        {
            var idx = new ushort[tris.Length];
            // Clamping comes before the cast, so an index outside the mesh lands on its first or
            // last vertex instead of wrapping round to an arbitrary one.
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)Math.Clamp(tris[i], 0, n - 1);
            fixed (ushort* p = idx) vbos[4] = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
            drawCount = idx.Length;
            Clusters(pos, idx);
        }
        else drawCount = pos.Length;
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Cuts a large mesh's triangles into runs in their own order, so that drawing the runs in view one after another
    /// gives the same picture as drawing the whole: the camera sees only part of a level's water.
    /// </summary>
    private void Clusters(Vector3[] pos, ushort[] idx)
    {
        clusterStart = null;
        clusterMin = clusterMax = null;
        int tris = idx.Length / 3;
        if (tris <= ClusterMinTriangles) return;
        // Rounds up so that a partly filled last run is kept: 2049 triangles give (2049 + 255) /
        // 256 = 9 runs, the ninth holding one triangle.
        int n = (tris + ClusterTriangles - 1) / ClusterTriangles;
        clusterStart = new int[n + 1];
        clusterMin = new Vector3[n];
        clusterMax = new Vector3[n];
        for (int c = 0; c < n; c++)
        {
            int start = c * ClusterTriangles * 3, end = Math.Min(idx.Length, start + ClusterTriangles * 3);
            clusterStart[c] = start;
            var mn = pos[idx[start]];
            var mx = mn;
            for (int i = start; i < end; i++)
            {
                mn = Vector3.Min(mn, pos[idx[i]]);
                mx = Vector3.Max(mx, pos[idx[i]]);
            }
            clusterMin[c] = mn;
            clusterMax[c] = mx;
        }
        // The closing entry lets the last run's length be found by subtraction like the others.
        clusterStart[n] = tris * 3;
    }

    /// <summary>Draws the indices from <paramref name="first"/>, <paramref name="count"/> of them.</summary>
    public unsafe void DrawRange(int first, int count)
    {
        // Runs are cut only for indexed meshes, so an unindexed one draws nothing here.
        if (count <= 0 || !indexed) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    /// <summary>
    /// Loading the buffer leaves it bound, and the attribute call then ties that bound buffer to
    /// the location, so this order matters. Stride 0 means the values are tightly packed.
    /// </summary>
    private static unsafe uint Attribute(uint location, void* data, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>Fills the per-instance buffer (a model matrix and a colour each) and ties it to the vertex array.</summary>
    public unsafe void UploadInstances(ReadOnlySpan<float> data, int count)
    {
        Rlgl.EnableVertexArray(vao);
        // Growing at least doubles the capacity, so a slowly rising count does not reallocate
        // every time: with room for 100, asking for 101 makes room for 200. The attributes must be
        // set again because they pointed at the deleted buffer.
        if (count > instanceCapacity)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            instanceCapacity = Math.Max(count, instanceCapacity * 2);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceStride, true);
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.SetVertexAttribute(InstanceMatrixLocation + i, 4, Rlgl.FLOAT, false, InstanceStride, (int)(i * 16));
                Rlgl.EnableVertexAttribute(InstanceMatrixLocation + i);
                // Divisor 1 advances the attribute once per instance rather than once per vertex.
                Rlgl.SetVertexAttributeDivisor(InstanceMatrixLocation + i, 1);
            }
            Rlgl.SetVertexAttribute(InstanceColorLocation, 4, Rlgl.FLOAT, false, InstanceStride, 64);
            Rlgl.EnableVertexAttribute(InstanceColorLocation);
            Rlgl.SetVertexAttributeDivisor(InstanceColorLocation, 1);
        }
        // Overwrites the first count instances only, so data must hold at least count * 20 floats.
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(instanceVbo, p, count * InstanceStride, 0);
    }

    public unsafe void Draw()
    {
        if (drawCount == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (indexed) Rlgl.DrawVertexArrayElements(0, drawCount, null);
        else Rlgl.DrawVertexArray(0, drawCount);
    }

    public unsafe void DrawInstanced(int instances)
    {
        if (drawCount == 0 || instances == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (indexed) Rlgl.DrawVertexArrayElementsInstanced(0, drawCount, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, drawCount, instances);
    }

    /// <summary>
    /// Handles are zeroed after deletion, so a second call does nothing. The version is left as it
    /// was, so an entry released outside Upload must also leave the cache, or Get would take it for
    /// current.
    /// </summary>
    public void Release()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        for (int i = 0; i < vbos.Length; i++)
        {
            if (vbos[i] != 0) Rlgl.UnloadVertexBuffer(vbos[i]);
            vbos[i] = 0;
        }
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        vao = 0;
        instanceVbo = 0;
        instanceCapacity = 0;
        drawCount = 0;
        clusterStart = null;
        clusterMin = clusterMax = null;
    }

    /// <summary>
    /// Writes one element per index: four vertices with indices 0,1,2,2,1,3 become six. The source
    /// must not be empty, which Upload's early return ensures.
    /// </summary>
    private static T[] Expand<T>(T[] src, int[] tris)
    {
        var dst = new T[tris.Length];
        for (int i = 0; i < tris.Length; i++) dst[i] = src[Math.Clamp(tris[i], 0, src.Length - 1)];
        return dst;
    }

    /// <summary>
    /// Sums each triangle's cross product into its three corners. The product's length is twice the
    /// triangle's area, so larger faces weigh more in a shared vertex's normal.
    /// </summary>
    private static Vector3[] FaceNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends; such a triangle is skipped.
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        // Vertices that no usable triangle touches, or whose sums cancel out, get straight up,
        // since normalizing a zero vector would give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

/// <summary>
/// What the engine's meshes and textures are on the graphics card, uploaded on first use and again when their
/// version changes. Entries unused for a while are freed, so that dropped meshes do not stay alive.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal content have separate copies. The key
    /// also keeps the mesh alive until its entry is removed.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Texture2D, (Raylib_cs.Texture2D tex, int version, int lastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        // The sweep runs on every 120th frame, so an entry can outlive the limit a little: last
        // used at frame 10, it is 590 old at frame 600 and stays, then 710 old at frame 720 and
        // goes.
        if (_frame % 120 != 0) return;
        List<Mesh>? dropMeshes = null;
        foreach (var (m, g) in _meshes)
            if (_frame - g.lastUsedFrame > EvictAfterFrames) (dropMeshes ??= []).Add(m);
        if (dropMeshes != null)
            foreach (var m in dropMeshes) { _meshes[m].Release(); _meshes.Remove(m); }
        List<Rendering.Texture2D>? dropTex = null;
        foreach (var (t, e) in _textures)
            if (_frame - e.lastUsed > EvictAfterFrames) (dropTex ??= []).Add(t);
        if (dropTex != null)
            foreach (var t in dropTex) { UnloadTexture(_textures[t].tex); _textures.Remove(t); }
    }

    public GpuMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        if (g.version != mesh.version) g.Upload(mesh);
        g.lastUsedFrame = _frame;
        return g;
    }

    public unsafe Raylib_cs.Texture2D Get(Rendering.Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.version != texture.version)
            {
                fixed (Color32* p = texture.pixels) UpdateTexture(e.tex, p);
                e.version = texture.version;
            }
            e.lastUsed = _frame;
            // The tuple was copied out of the dictionary, so the new version and frame stamp must
            // be written back.
            _textures[texture] = e;
            return e.tex;
        }
        Raylib_cs.Texture2D tex;
        fixed (Color32* p = texture.pixels)
        {
            // The image only borrows the pinned pixels while they are copied to the card; the
            // managed array owns them, so the image is not unloaded.
            var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(tex, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = (tex, texture.version, _frame);
        return tex;
    }

    /// <summary>
    /// Must run while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Release();
        _meshes.Clear();
        foreach (var e in _textures.Values) UnloadTexture(e.tex);
        _textures.Clear();
    }
}
