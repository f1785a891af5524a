/*
 * Draws the engine's cameras with OpenGL through Raylib's Rlgl layer. The host calls RenderTargets
 * for cameras with a texture and RenderFrame for the others; both sort the cameras and run
 * RenderCamera on each. A camera pass gathers visible draws, finds a shadow map, picks shader
 * variants, sorts, then draws opaque items, sky, world drawers and transparent items. The pass
 * fields and draw lists are shared by these steps, so passes cannot be nested. GL state is
 * mirrored in fields to skip repeated calls; whoever changes GL directly must call InvalidateState
 * afterwards.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>The GL side of <see cref="RenderSystem"/>: passes, shadow map, state and batching. Window only.</summary>
internal sealed unsafe class GpuRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// Bytes per instance: a 4x4 matrix of 64 and a tint of 16, sent as five four-float attributes.
    /// InstanceData must keep this size and order.
    /// </summary>
    private const int InstanceStride = 80;
    /// <summary>
    /// Shorter runs of equal draws are issued one by one instead of going through the instance
    /// buffer.
    /// </summary>
    private const int MinBatch = 3;
    private const int TextureUnits = 6;

    /// <summary>
    /// The comparisons are kept in fields so that sorting in every pass reuses the same delegates.
    /// </summary>
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;
    private static readonly Comparison<DrawItem> CasterOrder = CompareCasters;

    private readonly RenderSystem system;
    /// <summary>
    /// One slot per shader definition and keyword combination, filled on first use and set back to
    /// null when the program is released.
    /// </summary>
    private readonly ShaderProgram?[] programs = new ShaderProgram?[ShaderCatalog.Definitions.Length * ShaderCatalog.KeywordVariants];
    /// <summary>
    /// Names already reported, so an unknown shader logs one warning instead of one per material.
    /// </summary>
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);
    private ShaderProgram? shadowProgram, depthProgram, skyProgram, fxaaProgram;
    private readonly Texture2D white = Texture2D.Solid(Color.white);
    private readonly Texture2D black = Texture2D.Solid(Color.black);
    private readonly Texture2D noise = ProceduralTextures.Noise();
    /// <summary>
    /// A vertex array without attributes, for the full-screen draws whose vertex shader gets no
    /// buffers.
    /// </summary>
    private uint emptyVao;

    private readonly ShadowTargetPool shadowTargets = new(ShadowTarget.Create);
    private readonly List<Camera> staleShadowTargets = new();
    /// <summary>
    /// The shadow map the current pass reads, or null for none. The pool owns it.
    /// </summary>
    private ShadowTarget? currentShadow;

    /// <summary>
    /// One GL buffer shared by the instanced draws; instanceRing tracks which part of it is in use.
    /// </summary>
    private uint instanceVbo;
    private readonly InstanceBufferRing instanceRing = new();
    private InstanceData[] instanceScratch = new InstanceData[256];

    /// <summary>
    /// Reused from pass to pass and grown by doubling. Only the first opaqueCount, transparentCount
    /// or casterCount slots hold draws.
    /// </summary>
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private DrawItem[] casters = new DrawItem[256];
    private int opaqueCount, transparentCount, casterCount;
    private readonly List<Camera> cameraOrder = new();
    private IWorldDrawer[] drawers = [];
    private int drawersVersion = -1;
    private RenderStats stats;
    private int statsFrame = -1;
    private int uploadsBefore;

    // State of the current camera pass.
    public bool InPass { get; private set; }
    /// <summary>
    /// Raised for each camera pass and around shadow drawing. A program whose PassStamp differs
    /// gets its per-pass uniforms sent again.
    /// </summary>
    private int passId;
    private int frame;
    private Matrix4x4 view, proj, viewProj;
    private Vector3 cameraPosition, cameraForward;
    /// <summary>Pixels one world unit covers at depth 1 (perspective) or anywhere (orthographic).</summary>
    private float pixelsPerUnit;
    private bool perspective;
    private Quaternion cameraRotation;
    private int cullingMask;
    private Vector3 lightToward;
    private Vector3 lightColor;
    private Matrix4x4 shadowMatrix;
    /// <summary>
    /// X is the shadow strength, and X above 0 also marks that the pass has shadows; Y is the bias,
    /// Z the softness as a fraction of the map's width, W one and a half texels in world units.
    /// </summary>
    private Vector4 shadowParams;
    private Vector4 shadowDepth4;
    /// <summary>
    /// True while world drawers run, so DrawImmediate knows it has to flush Raylib's batch and put
    /// the drawers' state back.
    /// </summary>
    private bool inDrawer;

    // GL state as last set by this renderer (-1 = unknown).
    private uint currentProgram;
    private int currentCull = -1, currentBlend = -1, currentDepthWrite = -1;
    private readonly uint[] boundTextures = new uint[TextureUnits];
    private MaterialGpuState? lastState;
    private Material? lastMaterial;
    /// <summary>
    /// Set when the last draw put its own texture on unit 0, so the next draw without one knows
    /// that the material's texture must be bound again.
    /// </summary>
    private bool overrodeMainTex;

    public GpuRenderer(RenderSystem system)
    {
        this.system = system;
        readyItem = Ready;
        // The set is taken once, so the cache sees later pinning through this same set object.
        Cache.Pinned = system.WarmUp.Pinned;
    }

    private readonly Action<object> readyItem;

    /// <summary>Makes the GPU side of one thing a scene will draw, as its first draw would.</summary>
    private void Ready(object item)
    {
        // Resolving a material compiles its program but does not upload the textures it refers to;
        // those have to be listed as items of their own.
        switch (item)
        {
            case Mesh m: Cache.Mesh(m, Frame); break;
            case Texture t: Cache.Texture(t, Frame); break;
            case Material m: Resolve(m); break;
        }
    }

    public GpuCache Cache { get; } = new();

    private static int Frame => Time.frameCount;

    // ---------------------------------------------------------------- frame entry points

    /// <summary>Cameras with a target texture, each into its texture.</summary>
    public void RenderTargets()
    {
        // Counters start afresh at the first entry point called in a frame, so target cameras and
        // screen cameras add up in one result.
        BeginStats();
        bool any = false;
        Matrix4x4 savedProjection = default, savedModelview = default;
        foreach (var c in SortedCameras())
        {
            if (c.targetTexture == null) continue;
            if (!any)
            {
                // Done once, for the first camera that has a target: Raylib's pending shapes are
                // flushed before this renderer changes GL behind its back, and the matrices are
                // kept for restoring.
                Rlgl.DrawRenderBatchActive();
                savedProjection = Rlgl.GetMatrixProjection();
                savedModelview = Rlgl.GetMatrixModelview();
                any = true;
            }
            // Asking the cache makes the render target, or re-makes it after a size change, before
            // the camera draws into it.
            var rt = Cache.Texture(c.targetTexture, Frame);
            RenderCamera(c, rt.Target.Id, rt.Width, rt.Height);
        }
        if (!any) return;
        Rlgl.DisableFramebuffer();
        RestoreGlState(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Cameras without a target texture, into the frame target the host has bound.</summary>
    public void RenderFrame(bool drawCameras = true)
    {
        BeginStats();
        Rlgl.DrawRenderBatchActive();
        // Set ahead of Step, so the warm-up work of this frame already follows the choice.
        system.WarmUp.BuildDetail = !system.RepeatableDetail;
        system.WarmUp.Step(readyItem);
        // Read before the cameras run, because shadow and smoothing passes bind other framebuffers
        // and the host's one has to be bound again at the end.
        uint target = Rlgl.GetActiveFramebuffer();
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // Without cameras the warm-up, the sweeps and the statistics still run.
        if (drawCameras)
            foreach (var c in SortedCameras())
            {
                if (c.targetTexture != null) continue;
                RenderCamera(c, target, fbw, fbh);
            }
        if (target == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(target);
        RestoreGlState(fbw, fbh);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        // Sweeping every 30th frame is enough: a mesh last drawn in frame 100 passes the sweep at
        // 180 and is freed at 210, the first sweep more than 90 frames later.
        if (Frame % 30 == 0)
        {
            Cache.Sweep(Frame);
            SweepShadowTargets();
            SweepPrograms();
        }
        stats.gpuMeshes = Cache.MeshCount;
        // MeshUploads counts up for the cache's whole life, so the difference gives the uploads
        // since the previous call: 43 now and 40 before make 3.
        stats.meshUploads = Cache.MeshUploads - uploadsBefore;
        uploadsBefore = Cache.MeshUploads;
        stats.gpuTextures = Cache.TextureCount;
        system.Stats = stats;
    }

    private void BeginStats()
    {
        if (statsFrame == Frame) return;
        statsFrame = Frame;
        stats = default;
    }

    /// <summary>
    /// Copies the cameras into a shared list and orders them by rising depth. The list is
    /// overwritten by the next call, so callers must not keep it.
    /// </summary>
    private List<Camera> SortedCameras()
    {
        cameraOrder.Clear();
        foreach (var c in system.Cameras) cameraOrder.Add(c);
        // Insertion sort: stable, no allocation, few cameras.
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            int j = i - 1;
            // The strict comparison leaves cameras of equal depth in their given order: depths 0,
            // -1, 0 become -1, 0, 0 with the two zeros as they were.
            while (j >= 0 && cameraOrder[j].depth > c.depth)
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }
            cameraOrder[j + 1] = c;
        }
        return cameraOrder;
    }

    /// <summary>
    /// The returned struct borrows the cache's GL id. The caller must not unload it or keep it for
    /// later frames, because the cache may free or re-make the texture.
    /// </summary>
    public Raylib_cs.Texture2D GpuTexture(Texture texture)
    {
        var g = Cache.Texture(texture, Frame);
        return new Raylib_cs.Texture2D { Id = g.Id, Width = g.Width, Height = g.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // ---------------------------------------------------------------- one camera

    private void RenderCamera(Camera cam, uint targetFbo, int targetWidth, int targetHeight)
    {
        stats.cameras++;
        frame = Frame;
        passId++;
        view = cam.worldToCameraMatrix;
        proj = cam.projectionMatrix;
        // Row vectors are multiplied from the left, so the view comes first.
        viewProj = view * proj;
        cameraPosition = cam.transform.position;
        cameraRotation = cam.transform.rotation;
        cameraForward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        cullingMask = cam.cullingMask;
        var frustum = Frustum.FromViewProjection(viewProj);
        // M34 copies view depth into w. It is 1 in CameraMath's perspective matrix and 0 in its
        // orthographic one.
        perspective = proj.M34 != 0f;
        // M22 scales view height to the clip range -1..1, which spans the whole picture, hence the
        // half. At 1080 pixels and a 60 degree field of view M22 is about 1.73, giving about 935
        // pixels per unit at depth 1.
        pixelsPerUnit = 0.5f * MathF.Max(1f, cam.pixelRect.height) * MathF.Abs(proj.M22);

        Gather(frustum);
        SetupLight();
        // RenderShadowMap returns early when there is nothing to do, so the values of the previous
        // camera are cleared beforehand and mean "no shadows" if left alone.
        shadowParams = Vector4.Zero;
        currentShadow = null;
        // The shadow map is drawn at the end of the camera's previous frame (see below); the first frame, or one
        // after a pause, draws its own first.
        if (cam.renderShadows && !UsePlannedShadow(cam)) RenderShadowMap(cam);

        var pr = cam.pixelRect;
        int vx = (int)MathF.Round(pr.x), vy = (int)MathF.Round(pr.y);
        // At least one pixel each way, as a render target of size zero cannot be made.
        int vw = Math.Max(1, (int)MathF.Round(pr.width)), vh = Math.Max(1, (int)MathF.Round(pr.height));
        // Edge smoothing draws the camera into a texture of its own and resolves it into the target; cameras that
        // draw over earlier ones (depth-only or no clear) go straight to the target.
        bool smooth = cam.antiAliasing && cam.targetTexture == null
            && (cam.clearFlags == CameraClearFlags.Skybox || cam.clearFlags == CameraClearFlags.SolidColor);
        bool partial = false;
        if (smooth)
        {
            // The smoothing texture is as large as the camera's rectangle, so the viewport starts
            // at 0,0 here and the offset comes back when the picture is resolved.
            EnsureSceneTarget(vw, vh);
            Rlgl.EnableFramebuffer(sceneTarget.Id);
            Rlgl.Viewport(0, 0, vw, vh);
        }
        else
        {
            if (targetFbo == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer(targetFbo);
            Rlgl.Viewport(vx, vy, vw, vh);
            // Clearing ignores the viewport. When the rectangle does not fill the target, the
            // scissor keeps the clear and the drawing inside it.
            partial = vx > 0 || vy > 0 || vw < targetWidth || vh < targetHeight;
            if (partial)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(vx, vy, vw, vh);
            }
        }

        SetBlendFunction();
        InPass = true;
        // GL clears depth only while depth writes are on, and an earlier draw may have turned them
        // off.
        SetDepthWrite(true);
        Clear(cam);
        SetAttributeDefaults();

        Rlgl.EnableDepthTest();
        BindShadowMap();
        // Has to come before the sort, because CompareOpaque reads each item's Program.
        AssignPrograms();
        opaque.AsSpan(0, opaqueCount).Sort(OpaqueOrder);
        DrawList(opaque, opaqueCount, false);

        // The sky goes behind everything at the far plane, after the opaque objects so hidden sky is never shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky();
        // Opaque drawers run before the transparent items, which can then blend over what they
        // drew.
        CallDrawers(false);
        transparent.AsSpan(0, transparentCount).Sort(TransparentOrder);
        DrawList(transparent, transparentCount, false);
        CallDrawers(true);
        InPass = false;
        // Switched off before the shadow map is planned, or the camera's rectangle would clip the
        // shadow map as well.
        if (partial) Rlgl.DisableScissorTest();

        // Draw next frame's shadow map now, while software GL is still filling this frame's picture: the two then
        // overlap instead of this frame waiting for its shadow map first. Shadows trail their casters by a frame.
        if (cam.renderShadows) PlanShadow(cam);
        if (smooth)
        {
            // Planning the shadow map may have bound another framebuffer, so the target is bound
            // again before the picture is copied into it.
            if (targetFbo == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer(targetFbo);
            Rlgl.Viewport(vx, vy, vw, vh);
            Resolve(vw, vh);
        }
        // Start filling the camera's picture now: software GL then does it while what follows is submitted.
        GlFlush.Submit();
        // Clearing the slots drops their references, so destroyed renderers, meshes and materials
        // are not kept alive by idle arrays.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        Array.Clear(casters, 0, casterCount);
        opaqueCount = transparentCount = casterCount = 0;
    }

    /// <summary>
    /// Shared by the smoothed cameras: each one resolves its picture into its target before the
    /// next one draws.
    /// </summary>
    private RenderTexture2D sceneTarget;
    private int sceneWidth, sceneHeight;

    private void EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneWidth == w && sceneHeight == h) return;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        // The same values GpuCache names: linear filtering for both directions and clamped edges,
        // so samples beyond the border repeat the border pixel.
        Rlgl.TextureParameters(sceneTarget.Texture.Id, 0x2800, 0x2601);
        Rlgl.TextureParameters(sceneTarget.Texture.Id, 0x2801, 0x2601);
        Rlgl.TextureParameters(sceneTarget.Texture.Id, 0x2802, 0x812F);
        Rlgl.TextureParameters(sceneTarget.Texture.Id, 0x2803, 0x812F);
        sceneWidth = w;
        sceneHeight = h;
    }

    /// <summary>Copies the camera's picture into the target with FXAA edge smoothing.</summary>
    private void Resolve(int w, int h)
    {
        // Compiled on the first smoothed camera. It shares the sky's vertex shader, which covers
        // the screen with a single triangle and needs no vertex buffers.
        fxaaProgram ??= ShaderProgram.Compile("sky.vert", "fxaa.frag", [], null, 0);
        if (!fxaaProgram.Valid) return;
        if (emptyVao == 0) emptyVao = Rlgl.LoadVertexArray();
        // Raw GL calls have come between, so the mirrored state is dropped and the setters below
        // really reach GL.
        InvalidateState();
        Rlgl.DisableDepthTest();
        SetDepthWrite(false);
        SetCull(0);
        SetBlend(false);
        Rlgl.EnableShader(fxaaProgram.Id);
        // The size of one pixel in texture coordinates, for example 1/1920 and 1/1080.
        ShaderProgram.SetVec4(fxaaProgram.Texel, new Vector4(1f / w, 1f / h, 0, 0));
        BindTexture(0, sceneTarget.Texture.Id);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        SetDepthWrite(true);
        InvalidateState();
        stats.drawCalls++;
    }

    /// <summary>
    /// Sky and solid colour clear colour and depth. The depth-only mode masks colour out during the
    /// clear, so earlier cameras' pixels stay. Other modes clear nothing.
    /// </summary>
    private void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                // The sky camera clears to the horizon colour, which stays visible if the sky
                // shader cannot be used.
                var c = cam.clearFlags == CameraClearFlags.Skybox ? system.Environment.skyHorizonColor : cam.backgroundColor;
                Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.2 gives 255, a negative value gives
    /// 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Takes the key light, or the environment's default light if there is none, and stores the
    /// direction towards the light together with its linear colour times intensity.
    /// </summary>
    private void SetupLight()
    {
        var env = system.Environment;
        var key = system.KeyLight;
        Vector3 travel;
        Color c;
        float intensity;
        if (key != null)
        {
            travel = key.transform.forward;
            c = key.color;
            intensity = key.intensity;
        }
        else
        {
            travel = env.defaultLightDirection;
            c = env.defaultLightColor;
            intensity = env.defaultLightIntensity;
        }
        // Lights are described by the way they shine; the shaders and the shadow code use the
        // opposite direction.
        lightToward = -travel.Normalized();
        lightColor = Linear(c) * intensity;
    }

    /// <summary>
    /// Turns display colours into linear light with a 2.2 power, so 0.5 becomes about 0.22.
    /// Negative channels are raised to 0 first, since their power would not be a number.
    /// </summary>
    private static Vector3 Linear(Color c)
        => new(MathF.Pow(MathF.Max(c.r, 0f), 2.2f), MathF.Pow(MathF.Max(c.g, 0f), 2.2f), MathF.Pow(MathF.Max(c.b, 0f), 2.2f));

    // ---------------------------------------------------------------- gathering

    private void Gather(in Frustum frustum)
    {
        int visible = 0;
        foreach (var r in system.Renderers)
        {
            int layer = r.gameObject.layer;
            // The unsigned test also rejects negative layers. It is needed because C# uses just
            // the low five bits of a shift count, so layer 32 would be tested as layer 0.
            if ((uint)layer >= 32u || (cullingMask & (1 << layer)) == 0) continue;
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var mesh = mr.MeshForDraw;
                    if (mesh == null || mesh.vertexCount == 0) continue;
                    var world = mr.transform.localToWorldMatrix;
                    var b = mesh.bounds.Transformed(world);
                    if (!frustum.Intersects(b)) continue;
                    visible++;
                    // Recorded per renderer, after culling, so it tells when the renderer last lay
                    // in a camera's view.
                    r.lastDrawnFrame = frame;
                    var draw = mesh;
                    var levels = MeshDetail.For(mesh, frame, system.RepeatableDetail);
                    if (levels.Length > 0)
                    {
                        // Depth of the nearest point the object can reach, using the sphere around
                        // its box. Taking the nearest point errs towards more detail.
                        float near = Vector3.Dot(b.center - cameraPosition, cameraForward) - b.extents.Length();
                        // In perspective the size falls with depth: 935 pixels per unit at depth 1
                        // are 93.5 at depth 10. The lower limit covers objects that reach up to or
                        // behind the camera, where the depth is zero or negative.
                        float ppu = perspective ? pixelsPerUnit / MathF.Max(near, 1e-3f) : pixelsPerUnit;
                        draw = MeshDetail.Pick(mesh, levels, ppu * MeshDetail.MaxScale(world), MeshDetail.PixelError);
                    }
                    // Counted on the full mesh, so a simplified level does not change which
                    // material slots are drawn.
                    int subs = mesh.subMeshCount;
                    for (int s = 0; s < subs; s++)
                    {
                        // The default material stands in just for a renderer without slots, and
                        // for its first sub-mesh. An empty slot among others means that sub-mesh
                        // is not drawn.
                        var m = mr.MaterialForDraw(s) ?? (s == 0 && mr.SlotCount == 0 ? system.DefaultMaterial("Lit") : null);
                        if (m == null) continue;
                        // If simplification left nothing of this sub-mesh, its full version is
                        // drawn so that it does not vanish.
                        Add(r, draw.GetTriangles(s).Length > 0 ? draw : mesh, s, m, world, Vector4.One, b, null);
                    }
                    break;
                }
                case SpriteRenderer sr:
                {
                    var quad = sr.Quad;
                    if (quad == null) continue;
                    var world = sr.transform.localToWorldMatrix;
                    var b = quad.bounds.Transformed(world);
                    if (!frustum.Intersects(b)) continue;
                    visible++;
                    r.lastDrawnFrame = frame;
                    var m = sr.MaterialForDraw(0) ?? system.DefaultMaterial("Sprite");
                    // The sprite's colour travels as the tint and its texture as the main texture,
                    // so sprites can share one material.
                    Add(r, quad, 0, m, world, sr.color.ToVector4(), b, null, sr.sprite!.texture);
                    break;
                }
                case InstancedMeshRenderer ir:
                {
                    var mesh = ir.mesh;
                    // An instanced renderer is culled as a whole by its joint bounds and becomes
                    // one item, however many instances it has.
                    if (mesh == null || ir.Count == 0 || mesh.vertexCount == 0) continue;
                    var b = ir.bounds;
                    if (!frustum.Intersects(b)) continue;
                    visible++;
                    r.lastDrawnFrame = frame;
                    var m = ir.MaterialForDraw(0) ?? system.DefaultMaterial("Lit");
                    Add(r, mesh, 0, m, ir.DrawMatrix, Vector4.One, b, ir);
                    break;
                }
            }
        }
        stats.visibleRenderers += visible;
    }

    /// <summary>
    /// Turns one visible sub-mesh into a draw item in the right list. Items without a usable
    /// program or without geometry are dropped here, so the drawing code can rely on both.
    /// </summary>
    private void Add(Renderer r, Mesh mesh, int subMesh, Material m, in Matrix4x4 world, Vector4 tint, in Bounds b, InstancedMeshRenderer? instances, Texture? mainTex = null)
    {
        var state = Resolve(m);
        if (state.Program == null || !state.Program.Valid) return;
        var gpu = Cache.Mesh(mesh, frame);
        if (gpu == null || subMesh >= gpu.SubCount.Length || gpu.SubCount[subMesh] == 0) return;
        bool transparentItem = ShaderCatalog.IsTransparent(m, state.Definition);
        // Depth is measured along the view direction to the box's centre, not as a straight
        // distance; it drives the sorting.
        float depth = Vector3.Dot(b.center - cameraPosition, cameraForward);
        // The radius decides Large below: an item counts as large when it exceeds 0.35 of its
        // depth, so at depth 10 from 3.5 units on. The floor of 0.01 keeps the limit positive for
        // items at or behind the camera.
        float radius = b.extents.Length();
        var item = new DrawItem
        {
            Renderer = r,
            Mesh = mesh,
            Gpu = gpu,
            Material = m,
            State = state,
            SubMesh = subMesh,
            World = world,
            Tint = tint,
            Bounds = b,
            Depth = depth,
            Large = radius > 0.35f * MathF.Max(depth, 0.01f),
            Queue = m.renderQueue,
            SortingOrder = r.sortingOrder,
            ReceiveShadows = r.receiveShadows,
            Transparent = transparentItem,
            Instances = instances,
            MainTex = mainTex,
        };
        if (transparentItem) Push(ref transparent, ref transparentCount, item);
        else Push(ref opaque, ref opaqueCount, item);
    }

    /// <summary>
    /// Doubling works because the arrays start with a length above zero. The array is passed by
    /// reference, as growing it replaces it.
    /// </summary>
    private static void Push(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    /// <summary>
    /// Returns the material's shader variant, cull mode and flags, cached on the material itself.
    /// The cache holds as long as the owner, the material version and the shader name match and the
    /// program has not been released; otherwise it is worked out again.
    /// </summary>
    public MaterialGpuState Resolve(Material m)
    {
        if (m.RenderCache is MaterialGpuState s && s.Owner == this && m.RenderCacheVersion == m.Version && ReferenceEquals(s.Shader, m.shader)
            && s.Program is not { Released: true })
        {
            // Marks the program as in use on the quick path too, which keeps SweepPrograms from
            // releasing it.
            if (s.Program != null) s.Program.LastUsed = Frame;
            return s;
        }
        // The old state object is refilled if it is ours. One that belongs to another renderer is
        // left alone, since its programs are not in this renderer's table.
        if (m.RenderCache is not MaterialGpuState reuse || reuse.Owner != this) reuse = new MaterialGpuState { Owner = this };
        if (!ShaderCatalog.TryFind(m.shader, out var def))
        {
            if (warnedShaders.Add(m.shader)) Debug.LogWarning($"Unknown shader \"{m.shader}\" on material {m.name}; drawing it as Lit.");
            def = ShaderCatalog.Definitions[0];
        }
        int bits = ShaderCatalog.KeywordBits(m);
        reuse.Shader = m.shader;
        reuse.Definition = def;
        reuse.Keywords = bits;
        reuse.Program = Program(def, ShaderCatalog.DrawBits(bits, def, true, true));
        // The unshadowed variant belonged to the old shader and keywords; ProgramFor makes the new
        // one when a draw first needs it.
        reuse.Unshadowed = null;
        reuse.Cull = ShaderCatalog.Cull(m, def);
        reuse.CutAway = def.Name == "CutAway";
        reuse.Dissolve = (bits & ShaderCatalog.KeywordDissolve) != 0;
        m.RenderCache = reuse;
        m.RenderCacheVersion = m.Version;
        return reuse;
    }

    /// <summary>The variant a draw of this material uses, with or without the shadow lookup.</summary>
    private ShaderProgram ProgramFor(MaterialGpuState state, bool shadowed)
    {
        // A shader that does not read shadows needs no second variant.
        if (shadowed || !state.Definition.Shadowed) return state.Program!;
        // The variant may have been unloaded by SweepPrograms since it was stored; forgetting it
        // here gets a fresh one from the table.
        if (state.Unshadowed is { Released: true }) state.Unshadowed = null;
        state.Unshadowed ??= Program(state.Definition, ShaderCatalog.DrawBits(state.Keywords, state.Definition, false, false));
        // If the variant did not compile, the shadowed one is drawn instead, so the object still
        // shows.
        return state.Unshadowed.Valid ? state.Unshadowed : state.Program!;
    }

    /// <summary>
    /// Both must hold: the strength says shadows count, the target says there is a map to read.
    /// </summary>
    private bool ShadowMapBound => shadowParams.X > 0f && currentShadow != null;

    /// <summary>Picks each gathered draw's variant once the pass knows whether it has a shadow map.</summary>
    private void AssignPrograms()
    {
        // A draw gets the shadowed variant only if the pass has a map and the item receives
        // shadows.
        bool bound = ShadowMapBound;
        for (int i = 0; i < opaqueCount; i++) opaque[i].Program = ProgramFor(opaque[i].State, bound && opaque[i].ReceiveShadows);
        for (int i = 0; i < transparentCount; i++) transparent[i].Program = ProgramFor(transparent[i].State, bound && transparent[i].ReceiveShadows);
    }

    private ShaderProgram Program(ShaderDefinition def, int bits)
    {
        // Each definition owns a row of KeywordVariants slots, so bits must stay below that
        // number. Definition 2 with bits 5 lands at 2 * KeywordVariants + 5.
        int i = def.Index * ShaderCatalog.KeywordVariants + bits;
        var p = programs[i] ??= ShaderProgram.Compile("mesh.vert", def.Fragment, ShaderCatalog.Defines(bits), def, bits);
        p.LastUsed = Frame;
        return p;
    }

    /// <summary>Frames a material program is kept after it last drew.</summary>
    public const int ProgramKeepFrames = 600;

    /// <summary>
    /// Lets go of the material programs nothing has drawn with for <see cref="ProgramKeepFrames"/> frames, unless a
    /// scene readied ahead uses them. Software GL keeps a megabyte or more per program, and more for every variant
    /// it built for it; a level's own shaders would otherwise stay for the rest of the run. Compiling one again
    /// takes about a millisecond from the shader cache.
    /// </summary>
    private void SweepPrograms()
    {
        // Built when the first stale program turns up, so a sweep with nothing to release does not
        // walk the pinned items.
        HashSet<ShaderProgram>? held = null;
        for (int i = 0; i < programs.Length; i++)
        {
            var p = programs[i];
            if (p == null || Frame - p.LastUsed <= ProgramKeepFrames) continue;
            held ??= ProgramsOfPinnedMaterials();
            if (held.Contains(p)) continue;
            // GL may hand the same id to a later program; a remembered id would then make
            // UseProgram skip binding it.
            if (currentProgram == p.Id) currentProgram = 0;
            // Unloading also marks the program for the materials that still point to it, and
            // Resolve then fetches a new one.
            p.Unload();
            programs[i] = null;
            stats.programsReleased++;
        }
    }

    /// <summary>
    /// Collects both variants of each pinned material this renderer has resolved. Programs are
    /// compared by reference, since the question is whether it is the same object.
    /// </summary>
    private HashSet<ShaderProgram> ProgramsOfPinnedMaterials()
    {
        var held = new HashSet<ShaderProgram>(ReferenceEqualityComparer.Instance);
        if (Cache.Pinned == null) return held;
        foreach (var o in Cache.Pinned)
            if (o is Material { RenderCache: MaterialGpuState s } && s.Owner == this)
            {
                if (s.Program != null) held.Add(s.Program);
                if (s.Unshadowed != null) held.Add(s.Unshadowed);
            }
        return held;
    }

    // ---------------------------------------------------------------- drawing

    private void DrawList(DrawItem[] items, int count, bool shadowPass)
    {
        int i = 0;
        while (i < count)
        {
            ref var item = ref items[i];
            if (item.Instances != null)
            {
                // An instanced renderer brings its own matrices and is drawn by itself, not merged
                // with its neighbours.
                DrawInstancedRenderer(ref item, shadowPass);
                i++;
                continue;
            }
            int j = i + 1;
            while (j < count && SameBatch(ref items[j], ref item)) j++;
            if (j - i >= MinBatch) DrawBatch(items, i, j, shadowPass);
            else
                for (int k = i; k < j; k++) DrawSingle(ref items[k], shadowPass);
            i = j;
        }
    }

    /// <summary>
    /// Compares what is set once per draw call. Matrix and tint may differ because they travel per
    /// instance. A field that gets its own uniform or texture has to be added here too.
    /// </summary>
    private static bool SameBatch(ref DrawItem a, ref DrawItem b)
        => a.Instances == null && ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh
           && ReferenceEquals(a.Material, b.Material) && a.ReceiveShadows == b.ReceiveShadows && a.Transparent == b.Transparent
           && ReferenceEquals(a.MainTex, b.MainTex);

    /// <summary>
    /// Brings GL to the state an item needs: cull, blend and depth flags, program, material and
    /// per-draw uniforms. Afterwards just the matrix, the tint and the draw call remain.
    /// </summary>
    private void Prepare(ref DrawItem item, bool shadowPass)
    {
        // Casters that cut or dissolve need the clipping shadow shader; the rest write depth only.
        var program = !shadowPass ? item.Program ?? item.State.Program! : item.State.CutAway || item.State.Dissolve ? shadowProgram! : depthProgram!;
        if (!shadowPass)
        {
            // Transparent items blend and leave depth alone, so they do not hide other transparent
            // items drawn after them.
            SetCull(item.State.Cull);
            SetBlend(item.Transparent);
            SetDepthWrite(!item.Transparent);
        }
        // Closed shapes put their far side into the shadow map, so lit surfaces never shadow themselves.
        else SetCull(item.State.Cull == 2 ? 1 : item.State.Cull);
        // Must come before the uniforms below, which go to the program currently bound.
        UseProgram(program, shadowPass);
        // A draw after one with its own main texture puts the material's back.
        if (overrodeMainTex && item.MainTex == null) lastMaterial = null;
        // Uniform values stay with each program, but texture units are shared between programs. So
        // both the last material drawn and the one this program last received have to match before
        // the upload can be skipped.
        if (!ReferenceEquals(lastMaterial, item.Material) || !ReferenceEquals(lastState, item.State) || program.LastMaterial != item.Material.Id
            || program.LastMaterialVersion != item.Material.Version)
        {
            ApplyMaterial(program, item.Material);
            if (shadowPass)
            {
                // These flags tell the clipping shadow shader which kinds of holes to cut. They
                // come from the material's state, so they change along with the material.
                ShaderProgram.SetFloat(program.CutEnabled, item.State.CutAway ? 1f : 0f);
                ShaderProgram.SetFloat(program.DissolveEnabled, item.State.Dissolve ? 1f : 0f);
            }
            lastMaterial = item.Material;
            lastState = item.State;
        }
        if (item.MainTex != null)
        {
            // The item's own texture replaces the one the material bound to unit 0.
            BindTexture(0, Cache.Texture(item.MainTex, frame).Id);
            overrodeMainTex = true;
        }
        else overrodeMainTex = false;
        // The uniforms that follow concern lighting and transparency, which a depth map does not
        // use.
        if (shadowPass) return;
        float receive = item.ReceiveShadows ? 1f : 0f;
        // Remembered per program and reset to -1 in each pass, so the first draw of a pass sends
        // the value and later equal ones do not.
        if (program.LastReceive != receive)
        {
            ShaderProgram.SetFloat(program.ReceiveShadows, receive);
            program.LastReceive = receive;
        }
        float opaqueFlag = item.Transparent ? 0f : 1f;
        if (program.LastOpaque != opaqueFlag)
        {
            ShaderProgram.SetFloat(program.Opaque, opaqueFlag);
            program.LastOpaque = opaqueFlag;
        }
    }

    /// <summary>
    /// Draws one item with its matrix and tint as constant vertex attributes. The shader reads the
    /// same attributes as in an instanced draw, so one program serves both.
    /// </summary>
    private void DrawSingle(ref DrawItem item, bool shadowPass)
    {
        Prepare(ref item, shadowPass);
        SetObjectAttributes(in item.World, item.Tint);
        var g = item.Gpu;
        if (!Rlgl.EnableVertexArray(g.Vao)) return;
        int start = g.SubStart[item.SubMesh], count = g.SubCount[item.SubMesh];
        // The start counts indices, not bytes, and null means the element buffer recorded in the
        // vertex array is used.
        if (g.Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
        else Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
        stats.drawCalls++;
        stats.triangles += count / 3;
    }

    /// <summary>
    /// Draws items from..to-1 in one call. State is prepared from the first item alone, which is
    /// right only because SameBatch held for the others.
    /// </summary>
    private void DrawBatch(DrawItem[] items, int from, int to, bool shadowPass)
    {
        ref var first = ref items[from];
        Prepare(ref first, shadowPass);
        int n = to - from;
        EnsureScratch(n);
        for (int k = 0; k < n; k++)
        {
            ref var it = ref items[from + k];
            instanceScratch[k].World = it.World;
            instanceScratch[k].Tint = it.Tint;
        }
        DrawInstances(first.Gpu, first.SubMesh, n);
    }

    /// <summary>
    /// Draws all instances of one renderer from its own matrix and colour lists, placed by the
    /// renderer's matrix.
    /// </summary>
    private void DrawInstancedRenderer(ref DrawItem item, bool shadowPass)
    {
        var ir = item.Instances!;
        Prepare(ref item, shadowPass);
        var mats = ir.Matrices;
        var cols = ir.Colors;
        int n = mats.Count;
        EnsureScratch(n);
        var parent = item.World;
        bool identity = parent.IsIdentity;
        // Near instances first lets the depth test reject hidden pixels. The shadow pass gains
        // little from it, and transparent instances keep their given order.
        bool sorted = !shadowPass && !item.Transparent && n > 1;
        if (sorted)
        {
            EnsureSortScratch(n);
            InstanceOrder.NearToFar(mats, parent, cameraPosition, cameraForward, sortDepth, sortOrder);
        }
        for (int k = 0; k < n; k++)
        {
            int i = sorted ? sortOrder[k] : k;
            // With row vectors the instance's own matrix applies first and the parent second. An
            // identity parent is skipped to save the multiplications.
            instanceScratch[k].World = identity ? mats[i] : mats[i] * parent;
            instanceScratch[k].Tint = cols[i].ToVector4();
        }
        DrawInstances(item.Gpu, item.SubMesh, n);
    }

    private float[] sortDepth = new float[256];
    private int[] sortOrder = new int[256];

    /// <summary>
    /// Grows both arrays together so they keep equal length. The old contents are dropped, since
    /// they are filled again for each draw: from 256, a need of 300 gives 512 and a need of 2000
    /// gives 2000.
    /// </summary>
    private void EnsureSortScratch(int n)
    {
        if (sortDepth.Length >= n) return;
        int size = Math.Max(n, sortDepth.Length * 2);
        sortDepth = new float[size];
        sortOrder = new int[size];
    }

    private void EnsureScratch(int n)
    {
        if (instanceScratch.Length < n) Array.Resize(ref instanceScratch, Math.Max(n, instanceScratch.Length * 2));
    }

    /// <summary>
    /// Copies the first n scratch entries into the shared buffer and draws the sub-mesh n times.
    /// The callers must have filled the scratch array and called Prepare.
    /// </summary>
    private void DrawInstances(GpuMesh g, int subMesh, int n)
    {
        if (n == 0) return;
        int bytes = n * InstanceStride;
        // When the ring asks for a new buffer, or none exists yet, the old one is replaced by an
        // empty one of the ring's capacity. The offset is read after this, as Reserve may move it.
        if (instanceRing.Reserve(bytes, Frame) || instanceVbo == 0)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceRing.Capacity, true);
        }
        int instanceOffset = instanceRing.Offset;
        fixed (InstanceData* p = instanceScratch) Rlgl.UpdateVertexBuffer(instanceVbo, p, bytes, instanceOffset);
        if (!Rlgl.EnableVertexArray(g.Vao)) return;
        Rlgl.EnableVertexBuffer(instanceVbo);
        for (uint a = 0; a < 5; a++)
        {
            // Attributes 10 to 13 take the matrix rows at bytes 0, 16, 32 and 48 of an instance,
            // attribute 14 the tint at 64. The divisor of 1 moves them on per instance instead of
            // per vertex.
            Rlgl.SetVertexAttribute(10 + a, 4, GlFloat, false, InstanceStride, instanceOffset + (int)a * 16);
            Rlgl.EnableVertexAttribute(10 + a);
            Rlgl.SetVertexAttributeDivisor(10 + a, 1);
        }
        int start = g.SubStart[subMesh], count = g.SubCount[subMesh];
        if (g.Indexed) Rlgl.DrawVertexArrayElementsInstanced(start, count, null, n);
        else Rlgl.DrawVertexArrayInstanced(start, count, n);
        // The vertex array remembers enabled attributes. Left on, they would make a later
        // DrawSingle of the same mesh read the instance buffer instead of its constants.
        for (uint a = 0; a < 5; a++) Rlgl.DisableVertexAttribute(10 + a);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        // Moves past the bytes just used, so the next draw does not overwrite data the GPU may
        // still be reading.
        instanceRing.Advance(bytes);
        stats.drawCalls++;
        stats.instancedBatches++;
        // A sub-mesh of 36 indices drawn 10 times counts as 120 triangles.
        stats.triangles += count / 3 * n;
    }

    /// <summary>Draws a mesh at once inside the current pass (world drawers).</summary>
    public void DrawImmediate(Mesh mesh, Matrix4x4 world, Material material, int subMesh, Color tint)
    {
        // Relies on the view, light and shadow values of the running pass, so it belongs inside
        // one. Draws nothing if the program is unusable or the mesh lacks the sub-mesh.
        var state = Resolve(material);
        if (state.Program == null || !state.Program.Valid) return;
        var g = Cache.Mesh(mesh, Frame);
        if (g == null || subMesh >= g.SubCount.Length) return;
        // What the drawer has queued in Raylib's batch so far is drawn first, which keeps the
        // order the drawer asked for.
        if (inDrawer) Rlgl.DrawRenderBatchActive();
        var item = new DrawItem
        {
            Mesh = mesh,
            Gpu = g,
            Material = material,
            State = state,
            SubMesh = subMesh,
            World = world,
            Tint = tint.ToVector4(),
            ReceiveShadows = true,
            Transparent = ShaderCatalog.IsTransparent(material, state.Definition),
            Program = ProgramFor(state, ShadowMapBound),
        };
        // Entering the drawer state forgot the bound textures, so the shadow map's unit is set
        // again.
        BindShadowMap();
        DrawSingle(ref item, false);
        if (inDrawer)
        {
            // The drawer goes on with Raylib calls after this, so the program is unbound and the
            // drawers' starting state is set again.
            Rlgl.DisableShader();
            InvalidateState();
            EnterDrawerState(item.Transparent);
        }
    }

    // ---------------------------------------------------------------- state

    private void InvalidateState()
    {
        currentProgram = 0;
        currentCull = currentBlend = currentDepthWrite = -1;
        Array.Clear(boundTextures);
        lastState = null;
        lastMaterial = null;
        foreach (var p in programs) if (p != null) p.LastMaterial = -1;
        if (shadowProgram != null) shadowProgram.LastMaterial = -1;
        if (depthProgram != null) depthProgram.LastMaterial = -1;
    }

    /// <summary>
    /// Binds a program if it is not bound already, and sends the values shared by a whole pass the
    /// first time the program is used in it.
    /// </summary>
    private void UseProgram(ShaderProgram p, bool shadowPass)
    {
        if (currentProgram != p.Id)
        {
            Rlgl.EnableShader(p.Id);
            currentProgram = p.Id;
            lastMaterial = null;
        }
        if (p.PassStamp == passId) return;
        p.PassStamp = passId;
        // The per-draw memories are reset with the new pass, so material, receive and opaque
        // values are sent again.
        p.LastMaterial = -1;
        p.LastReceive = -1f;
        p.LastOpaque = -1f;
        if (shadowPass)
        {
            // Shadow programs see the scene from the light, so the light's matrix takes the
            // camera's place and no lighting values are needed.
            ShaderProgram.SetMatrix(p.ViewProj, shadowMatrix);
            return;
        }
        ShaderProgram.SetMatrix(p.ViewProj, viewProj);
        ShaderProgram.SetVec3(p.CameraPos, cameraPosition);
        ShaderProgram.SetFloat(p.Time, Time.time);
        ShaderProgram.SetVec3(p.LightDir, lightToward);
        ShaderProgram.SetVec3(p.LightColor, lightColor);
        var env = system.Environment;
        // Ambient colours go through the same linear conversion as the key light, so the shader
        // can add them up.
        ShaderProgram.SetVec3(p.AmbientSky, Linear(env.ambientSkyColor) * env.ambientIntensity);
        ShaderProgram.SetVec3(p.AmbientGround, Linear(env.ambientGroundColor) * env.ambientIntensity);
        ShaderProgram.SetMatrix(p.ShadowMatrix, shadowMatrix);
        ShaderProgram.SetVec4(p.ShadowParams, shadowParams);
        ShaderProgram.SetVec4(p.ShadowDepth, shadowDepth4);
        ShaderProgram.SetFloat(p.Rim, env.rimLight);
    }

    /// <summary>
    /// Sends the properties the program declares, taken from the material or from the shader's
    /// default. Properties the program does not declare are ignored.
    /// </summary>
    private void ApplyMaterial(ShaderProgram p, Material m)
    {
        p.LastMaterial = m.Id;
        p.LastMaterialVersion = m.Version;
        var props = p.Properties;
        for (int i = 0; i < props.Length; i++)
        {
            ref var b = ref props[i];
            switch (b.Kind)
            {
                case ShaderPropertyKind.Float:
                    ShaderProgram.SetFloat(b.Location, m.TryGetFloat(b.Name, out var f) ? f : b.Default.X);
                    break;
                case ShaderPropertyKind.Vector:
                    ShaderProgram.SetVec4(b.Location, m.TryGetVector(b.Name, out var v) ? v : b.Default);
                    break;
                case ShaderPropertyKind.Texture:
                    // A missing or null texture falls back to a built-in one, so the sampler does
                    // not keep the previous material's texture.
                    var t = m.TryGetTexture(b.Name, out var tex) && tex != null ? tex : Fallback(b.DefaultTexture);
                    BindTexture(b.Unit, Cache.Texture(t, frame).Id);
                    break;
            }
        }
    }

    private Texture Fallback(DefaultTexture d) => d switch
    {
        DefaultTexture.Black => black,
        DefaultTexture.Noise => noise,
        _ => white,
    };

    private void BindTexture(int unit, uint id)
    {
        // The unsigned comparison rejects negative units as well as those from 6 up; an id already
        // on the unit is skipped.
        if ((uint)unit >= TextureUnits || boundTextures[unit] == id) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        boundTextures[unit] = id;
    }

    private void BindShadowMap()
    {
        // Without shadows a white texture takes the unit, so nothing left over from an earlier
        // camera is sampled.
        BindTexture(ShaderCatalog.ShadowMapUnit, shadowParams.X > 0f && currentShadow != null ? currentShadow.Depth : Cache.Texture(white, frame).Id);
    }

    /// <summary>
    /// 0 draws both sides, 2 hides the back faces and other values hide the front faces, in the
    /// engine's own winding.
    /// </summary>
    private void SetCull(int cull)
    {
        if (currentCull == cull) return;
        currentCull = cull;
        if (cull == 0)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        // Clockwise triangles are our front faces and GL's back faces, so the sides swap.
        Rlgl.SetCullFace(cull == 2 ? CullFront : CullBack);
    }

    private void SetBlend(bool on)
    {
        int v = on ? 1 : 0;
        if (currentBlend == v) return;
        currentBlend = v;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>
    /// Colour blends by alpha while the target's alpha stays opaque (the frame is shown without holes). Raylib
    /// flushes its batch when the blend mode changes, which unbinds programs, so this runs before anything is bound.
    /// </summary>
    private void SetBlendFunction()
    {
        // Colour is mixed by source alpha. For alpha, a source of 0.25 over an opaque target gives
        // 0.25 + 1 * 0.75 = 1. The factors are set before the mode that uses them.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        InvalidateState();
    }

    private void SetDepthWrite(bool on)
    {
        int v = on ? 1 : 0;
        if (currentDepthWrite == v) return;
        currentDepthWrite = v;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    /// <summary>
    /// Constants for streams a mesh lacks: texture coordinate 0,0, a normal pointing up and white.
    /// They are context state rather than part of a vertex array, so setting them once per camera
    /// pass serves its meshes.
    /// </summary>
    private static void SetAttributeDefaults()
    {
        var uv = Vector2.Zero;
        var n = Vector3.UnitY;
        var c = Vector4.One;
        Rlgl.SetVertexAttributeDefault(1, &uv, (int)ShaderAttributeDataType.Vec2, 2);
        Rlgl.SetVertexAttributeDefault(2, &n, (int)ShaderAttributeDataType.Vec3, 3);
        Rlgl.SetVertexAttributeDefault(3, &c, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>
    /// Writes the matrix rows and the tint to attributes 10 to 14, the slots DrawInstances fills
    /// from a buffer.
    /// </summary>
    private static void SetObjectAttributes(in Matrix4x4 m, Vector4 tint)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        Rlgl.SetVertexAttributeDefault(10, &r0, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(11, &r1, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(12, &r2, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(13, &r3, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(14, &tint, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>
    /// Puts GL back to what Raylib's own drawing after this renderer expects: no program, alpha
    /// blending, no depth test, full viewport.
    /// </summary>
    private void RestoreGlState(int width, int height)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Counts down so that unit 0 is the active one at the end.
        for (int u = TextureUnits - 1; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        InvalidateState();
    }

    // ---------------------------------------------------------------- sky

    private void DrawSky()
    {
        skyProgram ??= ShaderProgram.Compile("sky.vert", "sky.frag", [], null, 0);
        if (!skyProgram.Valid) return;
        if (emptyVao == 0) emptyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableShader(skyProgram.Id);
        currentProgram = skyProgram.Id;
        // The inverse takes screen positions back to world space, which gives the shader the view
        // direction of each pixel.
        Matrix4x4.Invert(viewProj, out var inv);
        ShaderProgram.SetMatrix(skyProgram.InvViewProj, inv);
        var env = system.Environment;
        // Sky colours are passed as they are, without the linear conversion the light colours get.
        ShaderProgram.SetVec3(skyProgram.SkyTop, new Vector3(env.skyTopColor.r, env.skyTopColor.g, env.skyTopColor.b));
        ShaderProgram.SetVec3(skyProgram.SkyHorizon, new Vector3(env.skyHorizonColor.r, env.skyHorizonColor.g, env.skyHorizonColor.b));
        ShaderProgram.SetVec3(skyProgram.SkyBottom, new Vector3(env.skyBottomColor.r, env.skyBottomColor.g, env.skyBottomColor.b));
        Rlgl.EnableDepthTest();
        // The depth test stays on, so the sky fills just the pixels no object covered. Its own
        // depth is not written, since it has none worth keeping.
        SetDepthWrite(false);
        SetCull(0);
        SetBlend(false);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        SetDepthWrite(true);
        currentProgram = 0;
        stats.drawCalls++;
    }

    // ---------------------------------------------------------------- shadows

    private void RenderShadowMap(Camera cam)
    {
        var env = system.Environment;
        var key = system.KeyLight;
        // Without a key light the default light still casts soft shadows, at strength 0.7.
        var mode = key?.shadows ?? LightShadows.Soft;
        if (mode == LightShadows.None) return;
        float strength = key?.shadowStrength ?? 0.7f;
        if (strength <= 0f) return;

        // Receivers: what this camera sees, within the shadow distance.
        bool anyReceiver = false;
        Bounds receivers = default;
        for (int i = 0; i < opaqueCount; i++)
        {
            if (!opaque[i].ReceiveShadows) continue;
            if (!anyReceiver) receivers = opaque[i].Bounds;
            else receivers.Encapsulate(opaque[i].Bounds);
            anyReceiver = true;
        }
        if (!anyReceiver) return;
        var slice = FrustumSlice(cam, MathF.Min(cam.farClipPlane, env.shadowDistance));
        // Overlap of the receivers' box and the visible slice. Receivers from -50 to 50 and a
        // slice from -8 to 12 leave -8 to 12, so the texels are spent where they can be seen.
        var mn = Vector3.Max(receivers.min, slice.min);
        var mx = Vector3.Min(receivers.max, slice.max);
        if (mn.X > mx.X || mn.Y > mx.Y || mn.Z > mx.Z) return;

        var lightRotation = Quat.LookRotation(-lightToward);
        // The light view only rotates. The orthographic bounds further down choose the place, so
        // no light position is needed.
        var lightView = CameraMath.View(Vector3.Zero, lightRotation);
        var region = new Bounds();
        region.SetMinMax(mn, mx);
        var ls = region.Transformed(lightView);
        var lmin = ls.min;
        var lmax = ls.max;

        // Casters: anything on the camera's layers that can throw a shadow into the region, in as little detail
        // as the map's texels can show.
        casterCount = 0;
        // World size of one texel, estimated before the target is known. A region 20 units wide on
        // a map of 2048 gives about 0.01. The lower limit of 1 avoids a division by zero.
        float casterTexel = (MathF.Max(lmax.X - lmin.X, lmax.Y - lmin.Y) + 0.5f) / Math.Max(env.shadowResolution, 1);
        // Starts at the region's near side and is moved towards the light below, so that casters
        // outside the view still fit into the depth range.
        float zmin = lmin.Z;
        foreach (var r in system.Renderers)
        {
            if (!r.castShadows) continue;
            int layer = r.gameObject.layer;
            if ((uint)layer >= 32u || (cullingMask & (1 << layer)) == 0) continue;
            Mesh? mesh;
            Matrix4x4 world;
            InstancedMeshRenderer? inst = null;
            switch (r)
            {
                case MeshRenderer mr:
                    mesh = mr.MeshForDraw;
                    world = mr.transform.localToWorldMatrix;
                    break;
                case InstancedMeshRenderer ir:
                    mesh = ir.mesh;
                    world = ir.DrawMatrix;
                    inst = ir;
                    if (ir.Count == 0) continue;
                    break;
                default:
                    continue;
            }
            if (mesh == null || mesh.vertexCount == 0) continue;
            var wb = inst != null ? inst.bounds : mesh.bounds.Transformed(world);
            var lb = wb.Transformed(lightView);
            // Drops casters beside the region or wholly beyond it. One between the light and the
            // region is kept, because its shadow falls into it.
            if (lb.max.X < lmin.X || lb.min.X > lmax.X || lb.max.Y < lmin.Y || lb.min.Y > lmax.Y || lb.min.Z > lmax.Z) continue;
            int subs = inst != null ? 1 : mesh.subMeshCount;
            var full = mesh;
            if (inst == null)
            {
                var levels = MeshDetail.For(mesh, frame, system.RepeatableDetail);
                // The simplified shape may be off by one and a half texels, which the map could
                // hardly show.
                if (levels.Length > 0) mesh = MeshDetail.Pick(mesh, levels, MeshDetail.MaxScale(world), 1.5f * casterTexel);
            }
            bool added = false;
            for (int s = 0; s < subs; s++)
            {
                var m = r.MaterialForDraw(s) ?? (s == 0 && r.SlotCount == 0 ? system.DefaultMaterial("Lit") : null);
                if (m == null) continue;
                var state = Resolve(m);
                if (state.Program == null || !state.Program.Valid || ShaderCatalog.IsTransparent(m, state.Definition)) continue;
                // Falls back to the full mesh where the simplified level lost this sub-mesh, as
                // Gather does.
                var drawn = mesh.GetTriangles(s).Length > 0 ? mesh : full;
                var gpu = Cache.Mesh(drawn, frame);
                if (gpu == null || s >= gpu.SubCount.Length || gpu.SubCount[s] == 0) continue;
                Push(ref casters, ref casterCount, new DrawItem
                {
                    Renderer = r,
                    Mesh = drawn,
                    Gpu = gpu,
                    Material = m,
                    State = state,
                    SubMesh = s,
                    World = world,
                    Tint = Vector4.One,
                    // In the light's view: what the caster covers of the map.
                    Bounds = lb,
                    Instances = inst,
                });
                added = true;
            }
            if (added) zmin = MathF.Min(zmin, lb.min.Z);
        }
        if (casterCount == 0) return;
        stats.shadowCasters += casterCount;

        var target = ShadowTargetFor(cam, env.shadowResolution);
        if (target == null) return;

        // Snap the light's view to whole texels so shadows hold still while the camera moves.
        float width = MathF.Max(lmax.X - lmin.X, lmax.Y - lmin.Y) + 0.5f;
        float texel = width / target.Size;
        // Rounds the centre down to a multiple of the texel: with texels of 0.01, a centre of
        // 3.1278 becomes 3.12.
        float cx = MathF.Floor((lmin.X + lmax.X) * 0.5f / texel) * texel;
        float cy = MathF.Floor((lmin.Y + lmax.Y) * 0.5f / texel) * texel;
        float half = width * 0.5f;
        // Whole numbers with one unit of margin: -12.3 gives near = -14, and 7.2 gives far = 9.
        // Small movements then leave the depth range, and with it the matrix, unchanged.
        float near = MathF.Floor(zmin) - 1f, far = MathF.Ceiling(lmax.Z) + 1f;
        var lightProj = CameraMath.Orthographic(cx - half, cx + half, cy - half, cy + half, near, far);
        shadowMatrix = lightView * lightProj;
        currentShadow = target;

        // A still scene keeps its shadow map; otherwise only the texels under what changed are drawn again.
        var redraw = target.Redraw;
        // Begin, one Add per caster and End belong together in this order. The matrix hash tells
        // the tracker whether the light's view itself has changed.
        redraw.Begin(HashCode.Combine(shadowMatrix));
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            // Gathers what can change a caster's outline: its transform, mesh, material and
            // instances. A new kind of influence on the shape has to be added, or the old shadow
            // stays.
            int state = HashCode.Combine(c.Renderer!.transform.version, c.Mesh.Id, c.Mesh.Version, c.Material.Id, c.Material.Version,
                c.Instances?.Version ?? 0);
            // The instance id sits above the low 20 bits and the sub-mesh in them, so id 5 with
            // sub-mesh 2 gives 5242882.
            long casterKey = ((long)c.Renderer.GetInstanceID() << 20) | (uint)c.SubMesh;
            redraw.Add(casterKey, state, new Vector2(c.Bounds.min.X, c.Bounds.min.Y), new Vector2(c.Bounds.max.X, c.Bounds.max.Y));
        }
        var kind = redraw.End(out var changedMin, out var changedMax);
        int sx = 0, sy = 0, sw = target.Size, sh = target.Size;
        if (kind == ShadowRedrawKind.Region)
        {
            // Texels of the changed area, with a margin for the rasteriser's rounding.
            float left = cx - half, bottom = cy - half;
            // With the left edge at -10 and texels of 0.01, a change from 0 to 1 covers texels
            // 1000 to 1100. The margin of two makes it 998 to 1102, a width of 104.
            sx = Math.Clamp((int)MathF.Floor((changedMin.X - left) / texel) - 2, 0, target.Size);
            sy = Math.Clamp((int)MathF.Floor((changedMin.Y - bottom) / texel) - 2, 0, target.Size);
            sw = Math.Clamp((int)MathF.Ceiling((changedMax.X - left) / texel) + 2, 0, target.Size) - sx;
            sh = Math.Clamp((int)MathF.Ceiling((changedMax.Y - bottom) / texel) + 2, 0, target.Size) - sy;
            // After clamping, the change may lie wholly outside the map; there is nothing to draw
            // then.
            if (sw <= 0 || sh <= 0) kind = ShadowRedrawKind.None;
        }
        if (kind != ShadowRedrawKind.None)
        {
            bool partialRedraw = kind == ShadowRedrawKind.Region;
            Rlgl.EnableFramebuffer(target.Fbo);
            Rlgl.Viewport(0, 0, target.Size, target.Size);
            if (partialRedraw)
            {
                // The scissor limits the clear too, so the rest of the old map survives a partial
                // redraw.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(sx, sy, sw, sh);
            }
            InvalidateState();
            SetDepthWrite(true);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            SetBlend(false);
            shadowProgram ??= ShaderProgram.Compile("mesh.vert", "shadow.frag", [], null, 0);
            depthProgram ??= ShaderProgram.Compile("mesh.vert", "depth.frag", [], null, 0);
            if (shadowProgram.Valid && depthProgram.Valid)
            {
                // The pass number is raised before and after, so the shadow programs get this
                // light matrix and later draws do not mistake their uniforms for current ones.
                passId++;
                casters.AsSpan(0, casterCount).Sort(CasterOrder);
                DrawList(casters, casterCount, true);
                passId++;
            }
            else redraw.Invalidate();
            if (partialRedraw) Rlgl.DisableScissorTest();
            Rlgl.DisableFramebuffer();
            InvalidateState();
            stats.shadowMapsDrawn++;
            if (partialRedraw) stats.shadowTexelsDrawn += sw * sh;
            else stats.shadowTexelsDrawn += target.Size * target.Size;
        }
        // Stamped even when nothing was redrawn, because the map is still being read and must not
        // be released.
        target.LastUsed = frame;

        // Soft shadows blur over at least one texel, as less could not be resolved. Hard ones use
        // three quarters of a texel.
        float softness = mode == LightShadows.Soft ? MathF.Max(key?.shadowSoftness ?? 0.06f, texel) : texel * 0.75f;
        shadowParams = new Vector4(strength, key?.shadowBias ?? 0.02f, softness / width, texel * 1.5f);
        // X is the depth range of the map, kept above zero so it can be divided by; Y and Z are
        // the softness and the texel in world units.
        shadowDepth4 = new Vector4(MathF.Max(far - near, 1e-3f), softness, texel, 0f);
    }

    /// <summary>
    /// World box around the part of the view between the near plane and the given distance.
    /// </summary>
    private static Bounds FrustumSlice(Camera cam, float distance)
    {
        var b = new Bounds();
        bool first = true;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: bit 0 is x, bit 1 is y and bit 2 near or far. So i =
            // 5 is right, bottom, far.
            var p = cam.ViewportToWorldPoint(new Vector3(i & 1, (i >> 1) & 1, (i & 4) != 0 ? distance : cam.nearClipPlane));
            if (first)
            {
                b = new Bounds(p, Vector3.Zero);
                first = false;
            }
            else b.Encapsulate(p);
        }
        return b;
    }

    /// <summary>A shadow map drawn ahead for a camera's next frame, and how to read it.</summary>
    private sealed class ShadowPlan
    {
        /// <summary>
        /// Null is a valid plan: it records that the camera has no shadow map to read.
        /// </summary>
        public ShadowTarget? Target;
        public Matrix4x4 Matrix;
        public Vector4 Params, Depth;
        public int Frame = -1;
    }

    private readonly Dictionary<Camera, ShadowPlan> shadowPlans = new();

    /// <summary>
    /// Takes over the plan made at the end of the camera's previous frame. Returns false if that
    /// frame was not the one just before, and the caller then draws a map at once.
    /// </summary>
    private bool UsePlannedShadow(Camera cam)
    {
        if (!shadowPlans.TryGetValue(cam, out var plan) || plan.Frame != frame - 1) return false;
        // The pool may have released the target since it was planned, which shows as framebuffer
        // 0.
        if (plan.Target != null && plan.Target.Fbo == 0) return false;
        currentShadow = plan.Target;
        shadowMatrix = plan.Matrix;
        shadowParams = plan.Params;
        shadowDepth4 = plan.Depth;
        if (plan.Target != null) plan.Target.LastUsed = frame;
        return true;
    }

    /// <summary>
    /// Draws the shadow map for the next frame from this frame's lists, so it must run before
    /// RenderCamera empties them. It overwrites the pass's shadow fields, which is possible because
    /// the camera's drawing has finished.
    /// </summary>
    private void PlanShadow(Camera cam)
    {
        if (!shadowPlans.TryGetValue(cam, out var plan)) shadowPlans[cam] = plan = new ShadowPlan();
        shadowParams = Vector4.Zero;
        currentShadow = null;
        RenderShadowMap(cam);
        plan.Target = currentShadow;
        plan.Matrix = shadowMatrix;
        plan.Params = shadowParams;
        plan.Depth = shadowDepth4;
        plan.Frame = frame;
        currentShadow = null;
    }

    /// <summary>The shadow map of a camera (each camera keeps its own so still scenes can reuse it).</summary>
    private ShadowTarget? ShadowTargetFor(Camera cam, int size)
    {
        var t = shadowTargets.For(cam, size, frame);
        if (t == null) Debug.LogError("Shadow map framebuffer is incomplete; shadows are off.");
        return t;
    }

    /// <summary>Drops shadow maps of cameras that stopped drawing.</summary>
    private void SweepShadowTargets()
    {
        shadowTargets.Release(frame, GpuCache.KeepFrames);
        staleShadowTargets.Clear();
        // Stale cameras are collected first and removed afterwards, so the dictionary does not
        // change while it is walked. Without this step, plans would keep destroyed cameras alive.
        foreach (var (cam, plan) in shadowPlans)
            if (frame - plan.Frame > GpuCache.KeepFrames) staleShadowTargets.Add(cam);
        foreach (var cam in staleShadowTargets) shadowPlans.Remove(cam);
    }

    // ---------------------------------------------------------------- world drawers

    private void CallDrawers(bool transparentPhase)
    {
        var ctx = EngineContext.Current;
        // The list is fetched again only when the set of systems has changed, which avoids an
        // allocation per pass.
        if (drawersVersion != ctx.SystemsVersion)
        {
            drawers = ctx.SystemsOf<IWorldDrawer>().ToArray();
            drawersVersion = ctx.SystemsVersion;
        }
        if (drawers.Length == 0) return;
        bool any = false;
        foreach (var d in drawers)
            if (d.Transparent == transparentPhase) any = true;
        // Leaves early if no drawer belongs to this phase, saving the state changes on both sides.
        if (!any) return;

        var context = new WorldDrawContext(view, proj, cameraPosition, cameraRotation, cullingMask);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        InvalidateState();
        // Raylib multiplies with column vectors, so the engine's row-vector matrices are
        // transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetBlendFunction();
        EnterDrawerState(transparentPhase);
        inDrawer = true;
        foreach (var d in drawers)
        {
            if (d.Transparent != transparentPhase) continue;
            // A drawer that throws is logged, and the remaining drawers and the rest of the frame
            // still run.
            try
            {
                d.DrawWorld(in context);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            // Raylib queues shapes. Flushing after each drawer puts them on screen under this
            // camera's matrices and before the next drawer's.
            Rlgl.DrawRenderBatchActive();
        }
        inDrawer = false;
        Rlgl.DisableShader();
        InvalidateState();
        Rlgl.EnableDepthTest();
        BindShadowMap();
    }

    /// <summary>State world drawers start from: depth test on, no culling, blending on, texture unit 0 active.</summary>
    private void EnterDrawerState(bool transparentPhase)
    {
        // Opaque drawers write depth and transparent ones do not, in line with the draw items of
        // the same phase.
        Rlgl.EnableDepthTest();
        SetDepthWrite(!transparentPhase);
        SetCull(0);
        SetBlend(true);
        Rlgl.ActiveTextureSlot(0);
        currentProgram = 0;
        Array.Clear(boundTextures);
    }

    // ---------------------------------------------------------------- ordering

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        // Queue comes first, then large items last within it. Program, material, mesh, sub-mesh
        // and the receive flag bring equal draws together for DrawList; depth therefore orders
        // only draws that agree in those.
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.Large.CompareTo(b.Large);
        if (c != 0) return c;
        c = a.Program!.Id.CompareTo(b.Program!.Id);
        if (c != 0) return c;
        c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.SubMesh.CompareTo(b.SubMesh);
        if (c != 0) return c;
        c = a.ReceiveShadows.CompareTo(b.ReceiveShadows);
        if (c != 0) return c;
        // Near to far helps the depth test reject hidden pixels early.
        return a.Depth.CompareTo(b.Depth);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // Far to near, so that nearer surfaces blend over farther ones. Queue and sorting order
        // outrank depth.
        return b.Depth.CompareTo(a.Depth);
    }

    /// <summary>
    /// Groups casters for batching only. Their order does not change the result, because the depth
    /// test keeps the nearest surface.
    /// </summary>
    private static int CompareCasters(DrawItem a, DrawItem b)
    {
        int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        return a.SubMesh.CompareTo(b.SubMesh);
    }

    public void Dispose()
    {
        // Without a window the GL context is gone and its objects with it, so only the handles on
        // the sources are cleared.
        if (!Raylib.IsWindowReady())
        {
            Cache.Forget();
            return;
        }
        foreach (var p in programs) p?.Unload();
        shadowProgram?.Unload();
        depthProgram?.Unload();
        skyProgram?.Unload();
        fxaaProgram?.Unload();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (emptyVao != 0) Rlgl.UnloadVertexArray(emptyVao);
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        // The ring's offsets described the buffer just deleted, so both start over together.
        instanceRing.Reset();
        shadowTargets.ReleaseAll();
        Cache.ReleaseAll();
    }
}
