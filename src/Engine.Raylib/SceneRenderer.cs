/*
 * Draws one frame of the world as the main camera sees it, through rlgl. Draw fixes the frame's
 * quality rung, target, view and light in fields, Collect culls the renderers and sorts them into
 * lists, and the lists are then drawn in order: opaque, optional depth copy, depth-reading water,
 * transparent, debug lines, texts. DrawSingle and DrawInstanced both get their program from Use,
 * which uploads the frame-wide uniforms. The methods share these fields, so they depend on the
 * order Draw calls them in. The caller draws its overlay after Draw and then calls FinishFrame,
 * which a multisampled frame needs to reach the window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Draws the scene from the main camera. The game's world is left-handed (x across, y up, z forward); it is drawn
/// through OpenGL's right-handed view by mirroring x after the view transformation, which also turns front faces
/// clockwise on screen, so the front faces culled are GL's "front" ones.
/// </summary>
internal sealed class SceneRenderer(GpuCache cache, ShaderLibrary shaders, FontCache fonts) : IDisposable
{
    /// <summary>
    /// The values rlgl's SetCullFace takes. Draw culls CullFront for the mirrored scene and sets
    /// CullBack again before it returns to the overlay.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Releases just the two objects made here on demand, either of which may never have been
    /// needed. The cache, shaders and fonts are handed in and stay with their owner.
    /// </summary>
    public void Dispose()
    {
        _depth?.Dispose();
        _target?.Dispose();
    }

    /// <summary>Whether the top rung multisamples (the window asked for smooth edges).</summary>
    public bool multisample = true;

    /// <summary>
    /// Made on first need and used for both the scaled and the multisampled case; Begin is given
    /// the size and sample count each frame.
    /// </summary>
    private OffscreenTarget? _target;
    /// <summary>
    /// True from a successful Begin until FinishFrame, so it tells whether drawing goes to the
    /// target or straight to the window.
    /// </summary>
    private bool _inTarget;
    /// <summary>
    /// Copied from Quality.rung once at the start of Draw, so that a change of rung in mid-frame
    /// cannot mix two settings.
    /// </summary>
    private int _rung = Quality.Top;

    /// <summary>
    /// One visible renderer as it will be drawn. The model matrix already holds the smoothing
    /// offset, and depth is the squared distance from the camera to the bounding sphere's centre,
    /// good for ordering but not a length.
    /// </summary>
    private readonly record struct Item(Renderer renderer, Material material, GpuMesh gpu, Matrix4x4 model, float depth, int triangles);

    private readonly List<Item> _opaque = [];
    private readonly List<Item> _transparent = [];
    /// <summary>
    /// Water that reads the scene's depth, and so has to wait until the opaque surfaces are drawn
    /// and copied.
    /// </summary>
    private readonly List<Item> _afterDepth = [];
    private DepthCapture? _depth;
    /// <summary>
    /// Zero means that no depth was captured this frame; DrawSingle passes that on to the shader as
    /// _HasDepth.
    /// </summary>
    private uint _depthTexture;
    private Vector4 _depthParams;
    private bool _wantDepth;
    /// <summary>
    /// Batches by mesh, main texture and shader. Colour is not part of the key, because each
    /// instance carries its own.
    /// </summary>
    private readonly Dictionary<(Mesh, Rendering.Texture2D?, string), List<Item>> _groups = [];
    /// <summary>
    /// Emptied lists of pruned groups, kept so that new groups reuse their capacity instead of
    /// allocating.
    /// </summary>
    private readonly List<List<Item>> _freeLists = [];
    private readonly List<TextMesh> _texts = [];
    /// <summary>
    /// Kept because the lambda captures this object and would otherwise be allocated every frame.
    /// It reads _cameraPos when it compares, so one delegate serves every frame.
    /// </summary>
    private Comparison<TextMesh>? _farthestFirst;
    private DrawSmoothing? _smoothing;
    /// <summary>
    /// Twenty floats per instance, 16 for the model matrix and 4 for the colour, with room for 256
    /// instances at first. DrawInstanced enlarges it.
    /// </summary>
    private float[] _instanceData = new float[20 * 256];
    /// <summary>
    /// World-space view planes with xyz pointing inward: a point p is inside a plane when dot(xyz,
    /// p) + w is not negative.
    /// </summary>
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frame;
    private Matrix4x4 _viewProj;
    private Vector3 _cameraPos;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private RenderStats _stats;
    private uint _lastShader;

    public void Draw(World world, int width, int height)
    {
        // Advanced before anything is drawn, since Use compares it with each shader's globalsFrame
        // to upload the shared uniforms once a frame. A new shader starts at -1 and so gets them
        // on its first use.
        _frame++;
        _stats = default;
        _lastShader = 0;
        _rung = Quality.rung;
        BeginTarget();
        var cam = Camera.main;
        var sky = cam?.backgroundColor ?? new Engine.Core.Color(0.45f, 0.75f, 0.95f);
        ClearBackground(Convert(sky));
        // Without a camera or a window area the frame is just the cleared background. The debug
        // lines are still dropped, or they would pile up, and a scaled target is still closed.
        if (cam == null || width <= 0 || height <= 0)
        {
            DebugDraw.Clear();
            RenderOptions.lastFrame = _stats;
            EndScaledTarget();
            return;
        }

        // Fixed-step motion carried on to this frame's time, the view with it.
        _smoothing = world.GetModule<DrawSmoothing>();
        // Has to come before the Offset calls here and in Collect, which read what it prepares.
        _smoothing.Prepare(world);
        var camShift = _smoothing.Offset(cam.transform);
        // Vectors are rows here, so the left factor acts first: moving the world by -camShift is
        // the same as moving the camera by +camShift.
        var view = Matrix4x4.CreateTranslation(-camShift) * cam.DrawViewMatrix;
        var viewport = cam.PixelRect(width, height);
        var proj = cam.ProjectionMatrix(viewport.width / viewport.height);
        SetViewport(viewport, width, height);
        _viewProj = view * proj;
        _cameraPos = cam.transform.position + camShift;
        Engine.Diagnostics.FrameStats.current?.View(_cameraPos.Z);
        ExtractPlanes(_viewProj);
        FindLight(world);

        // Flushes what raylib has batched so far, so that it is drawn with the matrices and state
        // it was issued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics multiplies row vectors, while rlgl and the shaders work with column
        // vectors, so matrices are transposed on their way out.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // Set before Collect, which uses it to decide whether water goes into _afterDepth or is
        // handled with the other opaque surfaces.
        _wantDepth = cam.depthTextureMode == DepthTextureMode.Depth && Quality.WaterDepth(_rung);
        _depthTexture = 0;
        Collect(world);
        if (DrawProfile.WantListing) DrawProfile.Listing(Listing());
        DrawProfile.End(DrawProfile.Phase.Collect);
        DrawOpaque();
        DrawProfile.End(DrawProfile.Phase.Opaque);
        // The copy is taken after the opaque surfaces, so that it holds what lies under the water,
        // and before the first draw that may read it. It is skipped when no such draw follows.
        if (_wantDepth && (_afterDepth.Count > 0 || _transparent.Count > 0))
        {
            _depth ??= new DepthCapture();
            int rw = _inTarget ? _target!.width : GetRenderWidth(), rh = _inTarget ? _target!.height : GetRenderHeight();
            _depthTexture = _depth.Capture(rw, rh, _inTarget ? _target!.id : 0);
            // Near and far plane, then the size of one texel: a target 1600 wide gives z = 1/1600.
            // The lower bounds keep the near plane above zero and the divisions defined.
            _depthParams = new Vector4(MathF.Max(cam.nearClipPlane, 1e-3f), cam.farClipPlane, 1f / Math.Max(1, rw), 1f / Math.Max(1, rh));
        }
        DrawProfile.End(DrawProfile.Phase.DepthCopy);
        foreach (var item in _afterDepth) DrawSingle(item);
        DrawProfile.End(DrawProfile.Phase.Water);
        if (_transparent.Count > 0)
        {
            // Farthest first, because blending needs what lies behind to be in place already.
            // Items at equal distance have no fixed order, as List.Sort is not stable.
            _transparent.Sort(static (a, b) => b.depth.CompareTo(a.depth));
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // one does not cut out another drawn after it. The mask has to come back on, since it
            // would also block the next depth clear.
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawSingle(item);
            Rlgl.EnableDepthMask();
        }
        DrawProfile.End(DrawProfile.Phase.Transparent);
        // The mesh draws bind arrays, programs and textures directly; these are unbound before
        // rlgl's own batch is used for lines and texts.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();

        // Lines and glyph quads have no meaningful facing here, and texts are to be readable
        // whichever way their corners wind.
        Rlgl.DisableBackfaceCulling();
        // Collider outlines show through everything, since they mostly sit inside what they outline.
        Rlgl.DisableDepthTest();
        DrawDebugLines();
        // Batched vertices are drawn with the state in force at the flush, not at the time they
        // were issued. Flushing here keeps the lines free of the depth test that is switched on
        // next; the flush after the texts does the same for the depth mask.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // Texts are drawn back to front without writing depth, so outlines and glyph edges never hide each other.
        Rlgl.DisableDepthMask();
        DrawTexts(world, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        // From here the state is put back for the 2D overlay: back faces culled, the saved
        // projection, no depth test and the full viewport.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        RenderOptions.lastFrame = _stats;
        DrawProfile.Frame(_stats);
        DrawProfile.End(DrawProfile.Phase.Texts);
        // Comes last, after the viewport reset, and closes a scaled target only. A multisampled
        // one stays open so that the overlay is drawn into it too.
        EndScaledTarget();
    }

    /// <summary>Ends the frame's drawing after the overlay: a multisampled frame is copied onto the window.</summary>
    public void FinishFrame()
    {
        // The flag makes a second call harmless: a scaled frame was already finished inside Draw,
        // and a frame drawn straight to the window has nothing to copy.
        if (!_inTarget) return;
        _inTarget = false;
        _target!.End(GetRenderWidth(), GetRenderHeight());
    }

    // The top rung draws the whole frame, overlay included, multisampled; the lowest draws only the 3D view smaller,
    // so the screens over it stay sharp.
    private void BeginTarget()
    {
        // Begin's result decides _inTarget, so when it returns false the frame is drawn straight
        // to the window.
        _inTarget = false;
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        float scale = Quality.Scale(_rung);
        if (scale < 1f)
        {
            _target ??= new OffscreenTarget();
            // The size is cut to whole pixels and kept at 1 or more: a scale of 0.75 on 1366
            // pixels would give 1024.
            _inTarget = _target.Begin(Math.Max(1, (int)(rw * scale)), Math.Max(1, (int)(rh * scale)), 1);
        }
        else if (multisample && Quality.Multisampling(_rung))
        {
            _target ??= new OffscreenTarget();
            _inTarget = _target.Begin(rw, rh, 4);
        }
    }

    private void EndScaledTarget()
    {
        // The sample count tells the two kinds of target apart: 1 for the scaled view, 4 for the
        // multisampled frame.
        if (_inTarget && _target!.samples <= 1) FinishFrame();
    }

    /// <summary>Draws into the camera's part of the window; a high-density window has more render pixels than screen pixels.</summary>
    private static void SetViewport(Engine.Core.Rect viewport, int width, int height)
    {
        // Ratio of render to screen pixels. With 2560 render pixels over a width of 1280, kx is 2
        // and a viewport starting at x = 100 starts at pixel 200. Draw has already turned away a
        // width or height of zero.
        float kx = GetRenderWidth() / (float)width, ky = GetRenderHeight() / (float)height;
        Rlgl.Viewport((int)MathF.Round(viewport.x * kx), (int)MathF.Round(viewport.y * ky),
            (int)MathF.Round(viewport.width * kx), (int)MathF.Round(viewport.height * ky));
    }

    /// <summary>
    /// Sets the one light the shaders get: the first directional light in the registry, its colour
    /// times its intensity. The values set beforehand hold when there is none.
    /// </summary>
    private void FindLight(World world)
    {
        _lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
        _lightColor = new Vector3(0.9f);
        foreach (var l in world.Registry<Light>())
        {
            if (l.type != LightType.Directional) continue;
            _lightDir = Vector3.Normalize(l.transform.forward);
            _lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
    }

    /// <summary>
    /// Fills the frame's draw lists, testing each renderer's bounding sphere against the view. It
    /// needs the planes, camera position, smoothing and _wantDepth that Draw sets first.
    /// </summary>
    private void Collect(World world)
    {
        _opaque.Clear();
        _transparent.Clear();
        _afterDepth.Clear();
        // The lists are emptied but the groups stay, so a steady scene finds its keys and capacity
        // again next frame.
        foreach (var list in _groups.Values) list.Clear();
        foreach (var r in world.Registry<Renderer>())
        {
            if (!r.isActiveAndEnabled) continue;
            var (mesh, mat) = r switch
            {
                MeshRenderer m => (m.mesh, m.sharedMaterial),
                SpriteRenderer s => (s.quad, s.sharedMaterial),
                _ => (null, null),
            };
            // Covers renderer types the switch does not know as well as renderers without a mesh
            // or material.
            if (mesh == null || mat == null) continue;
            var mr = r;
            var gpu = cache.Get(mesh);
            if (gpu.drawCount == 0) continue;
            var model = mr.transform.localToWorldMatrix;
            // Applied before the centre is computed, so that culling and sorting use the place
            // where the object is drawn.
            if (_smoothing!.any) model.Translation += _smoothing.Offset(mr.transform);
            var centre = Vector3.Transform(gpu.localCenter, model);
            // The rows of the model's upper 3x3 are its scaled axes. The longest one scales the
            // radius, so the sphere still encloses the mesh under uneven scale: a radius of 0.5
            // under scale (1, 3, 2) becomes 1.5.
            float scale = MathF.Max(MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M21, model.M22, model.M23).Length()),
                new Vector3(model.M31, model.M32, model.M33).Length());
            if (!InFrustum(centre, gpu.localRadius * scale)) { _stats.culled++; continue; }
            var item = new Item(mr, mat, gpu, model, Vector3.DistanceSquared(centre, _cameraPos), mesh.triangleCount);
            // The order of the tests matters: transparency wins over everything, and water needing
            // depth must be caught before it could land in a group that is drawn too early.
            if (mat.transparent) _transparent.Add(item);
            else if (_wantDepth && mat.shader == "Water") _afterDepth.Add(item);
            else if (Batchable(mat)) GroupFor(mesh, mat.mainTexture, mat.shader).Add(item);
            else _opaque.Add(item);
        }
    }

    /// <summary>The frame's draw list by path, shader and mesh: how many, and their triangles.</summary>
    private string Listing()
    {
        var rows = new Dictionary<string, (int count, long tris)>();
        void Add(string path, Item it)
        {
            var key = $"{path,-11} {it.material.shader,-7} {it.renderer.gameObject.name} / {(it.renderer is MeshRenderer m ? m.mesh?.name : "sprite")}";
            var (c, t) = rows.GetValueOrDefault(key);
            rows[key] = (c + 1, t + it.triangles);
        }
        foreach (var it in _opaque) Add("single", it);
        foreach (var l in _groups.Values) foreach (var it in l) Add(l.Count > 1 ? "instanced" : "single", it);
        foreach (var it in _afterDepth) Add("afterDepth", it);
        foreach (var it in _transparent) Add("transparent", it);
        var sb = new System.Text.StringBuilder($"draw list of one frame ({_stats.culled} culled):\n");
        // The largest totals come first. Each row has a count of at least 1, so the average is
        // defined.
        foreach (var (k, v) in rows.OrderByDescending(r => r.Value.tris)) sb.AppendLine($"{v.count,5} x {v.tris / v.count,6} tris  {k}");
        return sb.ToString();
    }

    /// <summary>
    /// Opaque surfaces, the water last: its shading is the costliest, and the depth test then spares the part that
    /// lies under the road and the city. (Sorting the rest nearest first measured no faster under the software renderer.)
    /// </summary>
    private void DrawOpaque()
    {
        foreach (var item in _opaque)
            if (item.material.shader != "Water") DrawSingle(item);
        foreach (var list in _groups.Values)
        {
            if (list.Count == 0) continue;
            // A group of one gains nothing from an instance upload and takes the plain path.
            if (list.Count > 1 && RenderOptions.instancing) DrawInstanced(list);
            else foreach (var item in list) DrawSingle(item);
        }
        foreach (var item in _opaque)
            if (item.material.shader == "Water") DrawSingle(item);
    }

    /// <summary>
    /// An instanced call sets its uniforms once for the whole batch, so a material with values of
    /// its own cannot join. The shader must also have an instanced variant; the library remembers a
    /// null answer too, so asking again is just a lookup.
    /// </summary>
    private bool Batchable(Material m) =>
        shaders.Get(m.shader, true) != null && m.Floats.Count == 0 && m.Vectors.Count == 0 && m.Colors.Count == 0 &&
        m.FloatArrays.Count == 0 && m.VectorArrays.Count == 0 && m.Textures.Count == 0;

    private List<Item> GroupFor(Mesh mesh, Rendering.Texture2D? tex, string shader)
    {
        // Groups of meshes no longer drawn are dropped now and then, so that their meshes can go. Before the lookup:
        // pruned after it, the list just handed out (still empty) would be dropped and later given to another mesh.
        if (_frame % 300 == 0) PruneGroups();
        if (!_groups.TryGetValue((mesh, tex, shader), out var list))
        {
            // Taken from the end, where removal shifts nothing. These lists are empty, since
            // PruneGroups adds no others.
            if (_freeLists.Count > 0) { list = _freeLists[^1]; _freeLists.RemoveAt(_freeLists.Count - 1); }
            else list = [];
            _groups[(mesh, tex, shader)] = list;
        }
        return list;
    }

    private void PruneGroups()
    {
        List<(Mesh, Rendering.Texture2D?, string)>? empty = null;
        foreach (var (k, v) in _groups)
            if (v.Count == 0) (empty ??= []).Add(k);
        if (empty == null) return;
        foreach (var k in empty)
        {
            _freeLists.Add(_groups[k]);
            _groups.Remove(k);
        }
    }

    /// <summary>
    /// Makes a shader current and returns it with this frame's shared uniforms in place. The
    /// library returns null just for instanced requests, and DrawInstanced checks for that before
    /// it calls here.
    /// </summary>
    private GpuShader Use(string name, bool instanced, bool untextured)
    {
        var sh = shaders.Get(name, instanced, untextured) ?? shaders.Get("Lit", instanced, untextured)!;
        if (sh.shader.Id != _lastShader) { _lastShader = sh.shader.Id; _stats.shaderChanges++; }
        Rlgl.EnableShader(sh.shader.Id);
        // Uniform values stay with their program, so light, fog, camera and time are sent at a
        // shader's first use in a frame and hold for its later draws.
        if (sh.globalsFrame != _frame)
        {
            sh.globalsFrame = _frame;
            SetVec3(sh.Location("_LightDir"), _lightDir);
            SetVec3(sh.Location("_LightColor"), _lightColor);
            var amb = RenderSettings.ambientLight;
            SetVec3(sh.Location("_Ambient"), new Vector3(amb.r, amb.g, amb.b));
            SetVec3(sh.Location("_CameraPos"), _cameraPos);
            var fog = RenderSettings.fogColor;
            // The fourth component switches fog on or off: the built-in shader multiplies its fog
            // amount by it, so 0 leaves the lit colour as it is.
            SetVec4(sh.Location("_FogColor"), new Vector4(fog.r, fog.g, fog.b, RenderSettings.fog ? 1f : 0f));
            SetVec2(sh.Location("_FogRange"), new Vector2(RenderSettings.fogStart, RenderSettings.fogEnd));
            SetFloat(sh.Location("_Time"), Time.time);
            if (sh.viewProj >= 0) Rlgl.SetUniformMatrix(sh.viewProj, Matrix4x4.Transpose(_viewProj));
        }
        return sh;
    }

    /// <summary>
    /// Draws one item with its own uniforms: matrices, colour, main texture, then the material's
    /// own values, then the scene depth if the shader samples it.
    /// </summary>
    private unsafe void DrawSingle(in Item item)
    {
        var m = item.material;
        var sh = Use(m.shader, false, m.mainTexture == null && RenderOptions.skipWhiteTexture);
        if (sh.mvp >= 0) Rlgl.SetUniformMatrix(sh.mvp, Matrix4x4.Transpose(item.model * _viewProj));
        if (sh.matModel >= 0) Rlgl.SetUniformMatrix(sh.matModel, Matrix4x4.Transpose(item.model));
        if (sh.matNormal >= 0)
        {
            // The inverse, passed untransposed, is the transposed inverse in the shader's column-vector terms.
            Matrix4x4.Invert(item.model, out var inv);
            Rlgl.SetUniformMatrix(sh.matNormal, inv);
        }
        SetVec4(sh.color, m.color.ToVector4());
        BindTexture(sh.mainTex, 0, m.mainTexture);
        // Comes after _Color and _MainTex, so a material entry of the same name replaces them.
        SetMaterialValues(sh, m);
        int depthLoc = sh.Location("_CameraDepthTexture");
        if (depthLoc >= 0)
        {
            int slot = 7;
            Rlgl.ActiveTextureSlot(slot);
            // A sampler needs some texture even when no depth was captured, so the default one is
            // bound and _HasDepth tells the shader to disregard it.
            Rlgl.EnableTexture(_depthTexture != 0 ? _depthTexture : Rlgl.GetTextureIdDefault());
            Rlgl.SetUniform(depthLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            SetVec4(sh.Location("_DepthParams"), _depthParams);
            SetFloat(sh.Location("_HasDepth"), _depthTexture != 0 ? 1f : 0f);
        }
        // Lower rungs draw the water opaque: no blending over what lies under it.
        bool opaque = (!Quality.WaterBlending(_rung) && m.shader == "Water") || Solid(item);
        // Blending is on for the other draws, so it is switched back on straight after this one.
        if (opaque) Rlgl.DisableColorBlend();
        int triangles = item.triangles;
        if (item.gpu.clusterStart != null && RenderOptions.cullRuns) triangles = DrawRuns(item);
        else item.gpu.Draw();
        if (opaque) Rlgl.EnableColorBlend();
        _stats.drawCalls++;
        _stats.objects++;
        _stats.triangles += triangles;
    }

    /// <summary>A large mesh's runs that may be in view, consecutive ones in one call; the triangles drawn.</summary>
    private int DrawRuns(in Item item)
    {
        var g = item.gpu;
        var start = g.clusterStart!;
        int runs = g.clusterMin!.Length, from = -1, drawn = 0;
        // Runs one step past the last run, where visible is false, to send off a range still open.
        // With runs 0, 1 and 3 of 4 visible, c = 2 draws from start[0] to start[2] and c = 4 draws
        // from start[3] to start[4]; so start needs one entry more than there are runs.
        for (int c = 0; c <= runs; c++)
        {
            bool visible = c < runs && BoxInFrustum(g.clusterMin[c], g.clusterMax![c], item.model);
            if (visible && from < 0) from = c;
            else if (!visible && from >= 0)
            {
                g.DrawRange(start[from], start[c] - start[from]);
                // The starts count indices, three to a triangle.
                drawn += (start[c] - start[from]) / 3;
                from = -1;
            }
        }
        _stats.culled += runs > 0 && drawn == 0 ? 1 : 0;
        return drawn;
    }

    /// <summary>
    /// A box of the mesh's own space against the view, its world extent widened by a margin: the water's shader
    /// lifts its surface by up to about three units.
    /// </summary>
    private bool BoxInFrustum(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        const float Margin = 4f;
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var e = (max - min) * 0.5f;
        // Half extents of the world-aligned box around the transformed one: absolute values add up
        // each local axis's reach. A flat box with e = (10, 0, 10) and no rotation or scale gives
        // (14, 4, 14) with the margin.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z + Margin,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z + Margin,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z + Margin);
        foreach (var p in _planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -(MathF.Abs(p.X) * ex.X + MathF.Abs(p.Y) * ex.Y + MathF.Abs(p.Z) * ex.Z)) return false;
        return true;
    }

    /// <summary>
    /// Whether blending would change nothing: an opaque lit or unlit surface whose colour, vertex colours and (absent)
    /// texture are all fully opaque comes out exactly as it goes in. Without blending a software renderer need not read
    /// back every pixel it shades.
    /// </summary>
    private static bool Solid(in Item item) =>
        RenderOptions.solidWithoutBlending && !item.material.transparent && item.material.mainTexture == null &&
        item.material.color.a >= 1f && item.gpu.opaqueColors && item.material.shader is "Lit" or "Unlit";

    /// <summary>
    /// Sends the material's named values. A name the shader lacks has location -1 and is skipped by
    /// the setters. Colours follow vectors, so a name present in both ends up with the colour.
    /// </summary>
    private void SetMaterialValues(GpuShader sh, Material m)
    {
        // Most materials carry nothing beyond colour and texture; skipping empty tables avoids boxed enumerators.
        if (m.Floats.Count > 0) foreach (var (k, v) in m.Floats) SetFloat(sh.Location(k), v);
        if (m.Vectors.Count > 0) foreach (var (k, v) in m.Vectors) SetVec4(sh.Location(k), v);
        if (m.Colors.Count > 0) foreach (var (k, v) in m.Colors) SetVec4(sh.Location(k), v.ToVector4());
        if (m.FloatArrays.Count > 0) foreach (var (k, v) in m.FloatArrays) SetFloats(sh.Location(k), v);
        if (m.VectorArrays.Count > 0) foreach (var (k, v) in m.VectorArrays) SetVec4s(sh.Location(k), v);
        if (m.Textures.Count == 0) return;
        int slot = 1;
        foreach (var (k, t) in m.Textures)
        {
            // Slot 0 holds the main texture, so up to seven more are bound and the rest are left
            // out. A texture whose name the shader lacks still uses up its slot.
            if (slot > 7) break;
            BindTexture(sh.Location(k), slot++, t);
        }
    }

    private unsafe void BindTexture(int location, int slot, Rendering.Texture2D? tex)
    {
        if (location < 0) return;
        // The default texture is white, which leaves the colour it is multiplied with unchanged.
        uint id = tex != null ? cache.Get(tex).Id : Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Draws a whole group in one call. Its items share mesh, texture and shader by their key, so
    /// the first one stands for all of these and just matrix and colour are gathered per item.
    /// </summary>
    private unsafe void DrawInstanced(List<Item> list)
    {
        var shader = list[0].material.shader;
        bool untextured = list[0].material.mainTexture == null && RenderOptions.skipWhiteTexture;
        var sh = shaders.Get(shader, true, untextured);
        if (sh == null)
        {
            foreach (var item in list) DrawSingle(item);
            return;
        }
        Use(shader, true, untextured);
        int n = list.Count;
        // At least doubles, so a slowly growing batch does not allocate each frame: 300 instances
        // need 6000 floats, and the first 5120 become 10240. The old contents are not copied, as
        // the loop below refills them.
        if (_instanceData.Length < n * 20) _instanceData = new float[Math.Max(n * 20, _instanceData.Length * 2)];
        var span = _instanceData.AsSpan();
        bool solid = true;
        // Instance 2 fills floats 40 to 55 with its matrix and 56 to 59 with its colour, the
        // layout the instanced vertex stage reads.
        for (int i = 0; i < n; i++)
        {
            var it = list[i];
            var model = it.model;
            // Row-vector matrices laid out row by row are the column-major matrices the shader reads.
            MemoryMarshal.Write(MemoryMarshal.AsBytes(span.Slice(i * 20, 16)), in model);
            var c = it.material.color;
            span[i * 20 + 16] = c.r;
            span[i * 20 + 17] = c.g;
            span[i * 20 + 18] = c.b;
            span[i * 20 + 19] = c.a;
            // Blending is one setting for the whole call, so a single instance that needs it keeps
            // it on for all.
            solid &= Solid(it);
            _stats.triangles += it.triangles;
        }
        var first = list[0];
        // The colour travels with each instance and is multiplied in by the vertex stage; the
        // material colour here would tint everything twice.
        SetVec4(sh.color, Vector4.One);
        BindTexture(sh.mainTex, 0, first.material.mainTexture);
        first.gpu.UploadInstances(span[..(n * 20)], n);
        if (solid) Rlgl.DisableColorBlend();
        first.gpu.DrawInstanced(n);
        if (solid) Rlgl.EnableColorBlend();
        _stats.drawCalls++;
        _stats.instancedCalls++;
        _stats.objects += n;
    }

    /// <summary>
    /// Draws the frame's collider lines through rlgl's batch, and empties the list even when they
    /// are switched off, so that lines last one frame and do not pile up.
    /// </summary>
    private static void DrawDebugLines()
    {
        if (RenderSettings.drawColliders && DebugDraw.Lines.Count > 0)
        {
            Rlgl.Begin(DrawMode.Lines);
            foreach (var l in DebugDraw.Lines)
            {
                var c = Convert(l.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(l.a.X, l.a.Y, l.a.Z);
                Rlgl.Vertex3f(l.b.X, l.b.Y, l.b.Z);
            }
            Rlgl.End();
        }
        DebugDraw.Clear();
    }

    private void DrawTexts(World world, Camera cam)
    {
        _texts.Clear();
        foreach (var t in world.Registry<TextMesh>())
            if (t.isActiveAndEnabled && !string.IsNullOrEmpty(t.text)) _texts.Add(t);
        if (_texts.Count == 0) return;
        // Positions are compared squared, which orders them the same without a square root.
        _texts.Sort(_farthestFirst ??= (a, b) => Vector3.DistanceSquared(b.transform.position, _cameraPos).CompareTo(Vector3.DistanceSquared(a.transform.position, _cameraPos)));
        var camRight = cam.transform.right;
        var camUp = cam.transform.up;
        foreach (var t in _texts)
        {
            var font = fonts.Get(64);
            Vector3 right, up;
            // A text facing the camera takes the camera's axes and ignores its own rotation and
            // scale; others use their own axes, stretched by their world scale.
            if (t.faceCamera) { right = camRight; up = camUp; }
            else
            {
                var s = t.transform.lossyScale;
                right = t.transform.right * s.X;
                up = t.transform.up * s.Y;
            }
            // Turns font pixels into world units: with a BaseSize of 64 and a characterSize of
            // 0.5, 64 pixels span half a unit.
            float scale = t.characterSize / font.BaseSize;
            if (t.outlineColor.a > 0f)
            {
                float d = font.BaseSize * 0.06f;
                // The outline is the text drawn eight times in a circle, 3.84 pixels out for a
                // BaseSize of 64, before the fill that goes over it.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    DrawText3D(font, t.text, t.transform.position, right, up, scale, new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), Convert(t.outlineColor));
                }
            }
            // Bold is a second copy in the same colour, shifted right by 1.6 pixels at a BaseSize
            // of 64.
            if (t.bold) DrawText3D(font, t.text, t.transform.position, right, up, scale, new Vector2(font.BaseSize * 0.025f, 0), Convert(t.color));
            DrawText3D(font, t.text, t.transform.position, right, up, scale, Vector2.Zero, Convert(t.color));
        }
    }

    /// <summary>Glyph quads in the plane of <paramref name="right"/> and <paramref name="up"/>, centred on <paramref name="centre"/>, each line centred.</summary>
    private unsafe void DrawText3D(Font font, string text, Vector3 centre, Vector3 right, Vector3 up, float scale, Vector2 offsetPx, RlColor color)
    {
        // Lines walked in place: a split would allocate for each of a text's ten outline and fill passes every frame.
        int lineCount = text.AsSpan().Count('\n') + 1;
        float lineHeight = font.BaseSize * 1.1f;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var rest = text.AsSpan();
        for (int li = 0; li < lineCount; li++)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            float width = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = GetGlyphIndex(font, rune.Value);
                // Glyphs without an advance count with their width. The drawing loop below uses
                // the same rule, or the line would not end up centred.
                width += font.Glyphs[gi].AdvanceX != 0 ? font.Glyphs[gi].AdvanceX : font.Recs[gi].Width;
            }
            float x = -width / 2 + offsetPx.X;
            // Lines go down from half the block's height. For two lines of 70.4 pixels the tops
            // are at 70.4 and 0, so the block reaches from 70.4 to -70.4.
            float top = lineHeight * lineCount / 2f - li * lineHeight + offsetPx.Y;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = GetGlyphIndex(font, rune.Value);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (rune.Value != ' ')
                {
                    float x0 = x + g.OffsetX - pad, x1 = x0 + rec.Width + 2 * pad;
                    // y points up here while the glyph offset and the atlas run downwards, so the
                    // offset is subtracted and the quad's top takes v0. Quad and texture
                    // coordinates grow by the same padding, which keeps the glyph's size.
                    float y0 = top - g.OffsetY + pad, y1 = y0 - rec.Height - 2 * pad;
                    float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
                    float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
                    Corner(centre, right, up, scale, x0, y0, u0, v0);
                    Corner(centre, right, up, scale, x0, y1, u0, v1);
                    Corner(centre, right, up, scale, x1, y1, u1, v1);
                    Corner(centre, right, up, scale, x1, y0, u1, v0);
                }
                x += g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector3 c, Vector3 right, Vector3 up, float s, float x, float y, float u, float v)
        {
            var p = c + right * (x * s) + up * (y * s);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Takes the six view planes from the combined matrix. With row vectors, each clip coordinate
    /// is the dot product with a column, so -w &lt;= x &lt;= w becomes c4 + c1 &gt;= 0 and c4 - c1
    /// &gt;= 0; y and z follow the same way.
    /// </summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            // Unit normals make the plane value a distance in world units, which InFrustum
            // compares with a radius. A plane with hardly any normal is left as it is rather than
            // divided by almost nothing.
            if (len > 1e-12f) _planes[i] = p / len;
        }
    }

    /// <summary>
    /// A sphere is out once it lies wholly behind one plane: with radius 2, a distance of -1.5
    /// keeps it and -2.5 drops it. Near the corners it may pass while out of view, which costs a
    /// draw but loses nothing visible.
    /// </summary>
    private bool InFrustum(Vector3 c, float radius)
    {
        foreach (var p in _planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        return true;
    }

    public static RlColor Convert(Engine.Core.Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// These setters skip location -1, which stands for a uniform the shader does not have, so
    /// callers need not check. The value goes to the program last enabled, hence Use comes first.
    /// </summary>
    private static unsafe void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static unsafe void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    private static unsafe void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static unsafe void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    private static unsafe void SetFloats(int loc, float[] v)
    {
        // An empty array has no first element to point at, and there would be nothing to send.
        if (loc < 0 || v.Length == 0) return;
        fixed (float* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Float, v.Length);
    }

    private static unsafe void SetVec4s(int loc, Vector4[] v)
    {
        if (loc < 0 || v.Length == 0) return;
        // The count is in vectors, not floats: an array of three passes 3.
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }
}
