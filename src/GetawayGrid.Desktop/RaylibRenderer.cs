using System.Numerics;
using System.Runtime.InteropServices;
using GetawayGrid.Engine;
using Raylib_cs;
using EColor = GetawayGrid.Engine.Color;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using EMesh = GetawayGrid.Engine.Mesh;

namespace GetawayGrid.Desktop;

/// <summary>
/// Draws the scene graph and the widget layer with raylib. The game's world is left-handed
/// and raylib's right-handed, so everything is drawn mirrored in x: +x then shows on the
/// right of a camera that looks along +z, as the game's headings expect.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Every face is flat, so its light is the same all over it, and fog changes little across
    // one: both are worked out once per corner rather than once per pixel, which on a software
    // renderer is where the frame goes. Large flat meshes are cut into cells so fog still reads
    // by distance.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float lit;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            // Light both sides of a face the same way, whatever order its corners were given in;
            // every corner of a flat face lies on the same side of the eye.
            if (dot(n, toView) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = mix(base.rgb, base.rgb * (ambient + lightColor * diffuse), lit);
            float f = clamp((length(toView) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 0.6);
            fragColor = vec4(mix(c, fogColor, f * lit), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly FontCache _fonts;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locLit, _locFogColor, _locFogStart, _locFogEnd;
    private readonly List<UploadedMesh> _uploaded = new();
    private int _sceneLoad = -1;
    private readonly List<(MeshRenderer r, Matrix4x4 m)> _overlays = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer r, Matrix4x4 m)> _translucent = new();
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private readonly List<(string, float)> _texts = new();

    // Pixels of the framebuffer per pixel of the window's coordinates: above 1 on a window that
    // draws at a high-density monitor's own resolution, where glyphs are rasterised that much larger.
    private float _pixelRatio = 1f;

    /// <summary>Where each text of a frame was drawn, and the panel it lies on.</summary>
    public sealed record DrawnText(string Name, string Text, float Size, int GlyphSize, ScreenRect Box, ScreenRect Ink, ScreenRect? Panel, string? PanelName, bool InWorld);

    /// <summary>When set, the next frames' texts are added to it (a layout check's report).</summary>
    public List<DrawnText>? TextLog { get; set; }

    private Dictionary<Widget, ScreenRect>? _rects;

    public RaylibRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogStart = Raylib.GetShaderLocation(_shader, "fogStart");
        _locFogEnd = Raylib.GetShaderLocation(_shader, "fogEnd");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls issued in the last frame (meshes, not widgets).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles those draw calls sent (before any turned away from the eye are skipped).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Squares in view of the last frame's large meshes with a plainer copy, drawn from the full mesh and from that copy, and the triangles the copies sent.</summary>
    public (int near, int far, int farTriangles) LastSquares => (_nearSquares, _farSquareCount, _farTriangles);

    private int _nearSquares, _farSquareCount, _farTriangles;

    public void Render(World world)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (world.Scenes.LoadCount != _sceneLoad)
        {
            // The kept picture's list names the last scene's renderers; let them go with it.
            _stillNow.Clear(); _stillBefore.Clear(); _stillKept.Clear();
            _kept = false;
            // The first scene has nothing before it to free, and the launch waits on this frame.
            FreeBatches();
            if (_sceneLoad >= 0) FreeUnused(world);
            _sceneLoad = world.Scenes.LoadCount;
        }
        var cam = world.FindComponentOfType<Camera>();
        Raylib.ClearBackground(ToRl(cam?.backgroundColor ?? EColor.FromHex(0x1c2230)));
        LastDrawCalls = 0;
        LastTriangles = 0;
        _nearSquares = _farSquareCount = _farTriangles = 0;
        LastFrameFromPicture = false;
        if (cam != null) Draw3D(world, cam);
        DrawWidgets(world, w, h);
    }

    private void Draw3D(World world, Camera cam)
    {
        var pos = cam.transform.Position;
        var rot = cam.transform.Rotation;
        var camera = new Camera3D
        {
            Position = M(pos),
            Target = M(pos + MathUtil.Forward(rot)),
            Up = M(MathUtil.Up(rot)),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var light = world.FindComponentOfType<DirectionalLight>();
        var dir = light != null ? M(MathUtil.Forward(light.transform.Rotation)) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light?.color ?? new EColor(1, 1, 1);
        var li = light?.intensity ?? 1f;
        var amb = light?.ambient ?? new EColor(0.4f, 0.4f, 0.45f);
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, new Vector3(lc.r * li, lc.g * li, lc.b * li));
        SetVec3(_locAmbient, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(_locViewPos, camera.Position);
        var bg = cam.backgroundColor;
        SetVec3(_locFogColor, new Vector3(bg.r, bg.g, bg.b));
        SetFloat(_locFogStart, cam.farClip * 0.35f);
        SetFloat(_locFogEnd, cam.farClip);

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        var aspect = Rlgl.GetFramebufferWidth() / (float)Math.Max(1, Rlgl.GetFramebufferHeight());
        _pixelsPerUnit = Rlgl.GetFramebufferHeight() / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        _viewProjection = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up) *
                          Matrix4x4.CreatePerspectiveFieldOfView(cam.fieldOfView * MathF.PI / 180f, aspect, cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(camera);
        // The world is drawn mirrored, which turns every winding over: the faces to skip are the
        // ones raylib calls front faces.
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableBackfaceCulling();
        _culling = false;
        _overlays.Clear();
        world.FindComponentsOfType(_renderers);
        var view = new View(camera.Position, camera.Target, camera.Up, cam.fieldOfView, cam.nearClip, cam.farClip,
            Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), dir, new Vector3(lc.r * li, lc.g * li, lc.b * li), amb, bg);
        var useKept = KeepStillScenery && StillScenery(view);
        LastFrameFromPicture = useKept;
        foreach (var r in _renderers)
        {
            if (!Drawable(r)) continue;
            if (useKept && KeptStill(r)) continue;
            var m = r.transform.WorldMatrix;
            if (r.overlay) { _overlays.Add((r, m)); continue; }
            // See-through marks blend with what lies under them, so they come after everything
            // solid: drawn before the map, they would blend with the sky's colour and their depth
            // would keep the road under them from being drawn at all.
            if (r.material.color.a < 0.999f)
            {
                // Quite clear (a siren between flashes) it would only hide what lies behind it.
                if (r.material.color.a > 0.001f) _translucent.Add((r, m));
                continue;
            }
            if (!r.still && !r.mesh!.OnlyDrawn && r.mesh.VertexCount <= SmallMesh) { AddToBatch(r, m); continue; }
            DrawMesh(r, m);
        }
        DrawBatches();
        foreach (var (r, m) in _translucent) DrawMesh(r, m);
        if (_overlays.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var (r, m) in _overlays) DrawMesh(r, m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        // Kept between frames only to be filled again: a scene that goes must not stay reachable from here.
        _renderers.Clear();
        _overlays.Clear();
        _translucent.Clear();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    // --- Small meshes drawn together ----------------------------------------------------------
    // The lamps on every enemy are cubes of a dozen triangles, each a draw of its own, and on a
    // software renderer a draw costs as much as some hundred triangles. The copies of one small
    // mesh are placed on the processor into one buffer each frame and sent in one draw instead.

    /// <summary>Meshes of at most this many vertices are drawn together with the other copies of the same mesh.</summary>
    private const int SmallMesh = 96;

    private sealed class Batch
    {
        public required EMesh Source;
        public bool Lit;
        public RMesh Mesh;
        public int Capacity;
        public int Count;
        // What the buffer's indices were written for: a mesh refilled since needs them again.
        public int Version = -1;

        public int MaxCopies => 65536 / Math.Max(1, Source.Vertices.Count);
    }

    private readonly List<Batch> _batches = new();
    private readonly List<(MeshRenderer r, Matrix4x4 m)> _batched = new();

    private void AddToBatch(MeshRenderer r, Matrix4x4 world) => _batched.Add((r, world));

    private Batch BatchFor(EMesh mesh, bool lit)
    {
        foreach (var b in _batches)
            if (ReferenceEquals(b.Source, mesh) && b.Lit == lit) return b;
        var made = new Batch { Source = mesh, Lit = lit };
        _batches.Add(made);
        return made;
    }

    private void DrawBatches()
    {
        if (_batched.Count == 0) return;
        foreach (var b in _batches) b.Count = 0;
        // Count the copies in view of each mesh first, so each buffer is sized once.
        for (var i = 0; i < _batched.Count; i++)
        {
            var (r, m) = _batched[i];
            var piece = Upload(r.mesh!).Parts[0].Pieces[0];
            if (!InView(piece.Min, piece.Max, m * Mirror * _viewProjection)) { _batched[i] = (null!, m); continue; }
            var batch = BatchFor(r.mesh!, r.material.Lit);
            // raylib indexes with 16 bits; copies beyond what one buffer holds go on their own.
            if (batch.Count >= batch.MaxCopies) { DrawMesh(r, m); _batched[i] = (null!, m); continue; }
            batch.Count++;
        }
        foreach (var b in _batches)
        {
            if (b.Count == 0) continue;
            if (b.Capacity < b.Count || b.Version != b.Source.Version) Grow(b, Math.Min(b.MaxCopies, Math.Max(b.Count, b.Capacity * 2)));
            var vs = b.Mesh.VerticesAs<Vector3>();
            var ns = b.Mesh.NormalsAs<Vector3>();
            var cs = b.Mesh.ColorsAs<RColor>();
            var src = CollectionsMarshal.AsSpan(b.Source.Vertices);
            var srcN = CollectionsMarshal.AsSpan(b.Source.Normals);
            var srcC = CollectionsMarshal.AsSpan(b.Source.Colors);
            var at = 0;
            foreach (var (r, m) in _batched)
            {
                if (r == null || !ReferenceEquals(r.mesh, b.Source) || r.material.Lit != b.Lit) continue;
                var placed = m * Mirror;
                Matrix4x4.Invert(placed, out var inverse);
                var turn = Matrix4x4.Transpose(inverse);
                var tint = r.material.color;
                for (var v = 0; v < src.Length; v++, at++)
                {
                    vs[at] = Vector3.Transform(src[v], placed);
                    var n = Vector3.TransformNormal(v < srcN.Length ? srcN[v] : Vector3.UnitY, turn);
                    ns[at] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                    var c = v < srcC.Length ? (EColor)srcC[v] : EColor.White;
                    cs[at] = ToRl(new EColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
                }
            }
            Raylib.UpdateMeshBuffer(b.Mesh, 0, b.Mesh.Vertices, at * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(b.Mesh, 2, b.Mesh.Normals, at * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(b.Mesh, 3, b.Mesh.Colors, at * 4, 0);
            Cull(b.Source.OneSided);
            // The copies are placed already: their colour is in their corners.
            Begin(b.Lit, Vector4.One, Matrix4x4.Identity);
            Rlgl.EnableVertexArray(b.Mesh.VaoId);
            var triangles = b.Count * (b.Source.Indices.Count / 3);
            DrawElements(0, triangles * 3, null);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            LastDrawCalls++;
            LastTriangles += triangles;
        }
        _batched.Clear();
    }

    /// <summary>Makes the batch's buffer room for <paramref name="copies"/> copies, its indices written once for all of them.</summary>
    private static void Grow(Batch b, int copies)
    {
        if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
        var verts = b.Source.Vertices.Count;
        var idx = CollectionsMarshal.AsSpan(b.Source.Indices);
        var rm = new RMesh(verts * copies, idx.Length / 3 * copies);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var ids = rm.IndicesAs<ushort>();
        for (var c = 0; c < copies; c++)
            for (var i = 0; i < idx.Length; i++) ids[c * idx.Length + i] = (ushort)(idx[i] + c * verts);
        Raylib.UploadMesh(ref rm, true);
        b.Mesh = rm;
        b.Capacity = copies;
        b.Version = b.Source.Version;
    }

    private void FreeBatches()
    {
        foreach (var b in _batches) if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
    }

    private const int CullFront = 0, CullBack = 1;

    private void Cull(bool oneSided)
    {
        if (oneSided == _culling) return;
        _culling = oneSided;
        if (_culling) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }
    private bool _culling;

    private static bool Drawable(MeshRenderer r) => r.IsLive && r.mesh != null && r.mesh.TriangleCount > 0;

    // --- Still scenery ----------------------------------------------------------------------
    // On a software renderer most of a frame goes on the map and its scenery, which do not change
    // while the camera rests (the whole-map view, or the follow view between moves). Once the
    // camera and the scenery have stayed the same for two frames, the scenery is drawn once into
    // a picture with its depth, and every frame after starts from a copy of that picture and draws
    // only what moves, hidden by the scenery as before. Anything that changes (the camera, the
    // window's size, the light, a still renderer moved, switched, recoloured or rebuilt) goes back
    // to drawing everything until it rests again.

    /// <summary>Whether still scenery may be kept as a picture between frames (off with multisampling, which a copy into the window cannot keep).</summary>
    public bool KeepStillScenery { get; set; }

    /// <summary>Whether the last frame's still scenery came from the kept picture.</summary>
    public bool LastFrameFromPicture { get; private set; }

    /// <summary>Frames drawn from the kept picture, and pictures made, since the start (for benchmarks and tests).</summary>
    public (long fromPicture, long pictures) StillFrames => (_framesFromPicture, _pictures);

    private readonly record struct View(Vector3 Eye, Vector3 Target, Vector3 Up, float Fov, float Near, float Far, int Width, int Height,
        Vector3 LightDir, Vector3 Light, EColor Ambient, EColor Sky);

    private readonly record struct Still(MeshRenderer Renderer, int Version, Matrix4x4 Place, EColor Colour, bool Lit, bool OneSided);

    private List<Still> _stillNow = new(), _stillBefore = new(), _stillKept = new();
    private View _viewBefore, _viewKept;
    private bool _kept;
    private uint _picture, _pictureColour, _pictureDepth;
    private int _pictureWidth, _pictureHeight;
    private long _framesFromPicture, _pictures;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    /// <summary>Opaque, depth-tested and marked still: what the picture holds.</summary>
    private static bool KeptStill(MeshRenderer r) => r.still && !r.overlay && r.material.color.a >= 0.999f;

    /// <summary>
    /// Puts the still scenery on the screen from the kept picture, making the picture first when
    /// the view has rested for a frame; false when this frame must draw everything itself.
    /// </summary>
    private bool StillScenery(View view)
    {
        (_stillBefore, _stillNow) = (_stillNow, _stillBefore);
        _stillNow.Clear();
        foreach (var r in _renderers)
            if (Drawable(r) && KeptStill(r))
                _stillNow.Add(new Still(r, r.mesh!.Version, r.transform.WorldMatrix, r.material.color, r.material.Lit, r.mesh.OneSided));
        var rested = view == _viewBefore && Same(_stillNow, _stillBefore);
        _viewBefore = view;
        if (_stillNow.Count == 0) return false;
        if (!(_kept && view == _viewKept && Same(_stillNow, _stillKept)))
        {
            _kept = false;
            if (!rested || !MakePicture(view)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, view.Width, view.Height, 0, view.Height, view.Width, 0, ColourBit | DepthBit | StencilBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _framesFromPicture++;
        return true;
    }

    // The window's depth buffer holds 24 bits beside 8 of stencil; raylib's own depth buffer for
    // a picture may hold more. Faces a hair apart (windows on a wall) then win by other margins
    // in the picture than on the screen, so the picture's depth is made exactly like the window's.
    private const int Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static extern void GlBindRenderbuffer(int target, uint id);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")]
    private static extern void GlRenderbufferStorage(int target, int format, int width, int height);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static extern void GlGenRenderbuffers(int count, uint* ids);

    /// <summary>A depth buffer like the window's; where the GL library cannot be reached, raylib's own.</summary>
    private static uint WindowLikeDepth(int width, int height)
    {
        if (OperatingSystem.IsLinux())
            try
            {
                uint id;
                GlGenRenderbuffers(1, &id);
                GlBindRenderbuffer(Renderbuffer, id);
                GlRenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
                GlBindRenderbuffer(Renderbuffer, 0);
                if (id != 0) return id;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Rlgl.LoadTextureDepth(width, height, true);
    }

    // Raylib-cs declares raylib's framebuffer copy without its arguments.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static bool Same(List<Still> a, List<Still> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private bool MakePicture(View view)
    {
        if (_picture == 0 || _pictureWidth != view.Width || _pictureHeight != view.Height)
        {
            // A software renderer keeps the picture in main memory, megabytes of it: what the
            // scene left behind goes first rather than lie under it until a frame has time to spare.
            if (GarbageDue) CollectGarbage();
            FreePicture();
            _picture = Rlgl.LoadFramebuffer();
            _pictureColour = Rlgl.LoadTexture(null, view.Width, view.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            _pictureDepth = WindowLikeDepth(view.Width, view.Height);
            Rlgl.FramebufferAttach(_picture, _pictureColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(_picture, _pictureDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (!Rlgl.FramebufferComplete(_picture))
            {
                // Nothing to keep pictures in here: draw every frame whole, as without.
                FreePicture();
                KeepStillScenery = false;
                return false;
            }
            (_pictureWidth, _pictureHeight) = (view.Width, view.Height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_picture);
        Raylib.ClearBackground(ToRl(view.Sky));
        // The window's buffers keep their rows top down, a framebuffer of one's own bottom up: the
        // picture is drawn upside down (and its faces' turn with it) so that it lies in memory as
        // the window does, and the copy back, turned over again, is a plain copy of rows.
        var projection = Rlgl.GetMatrixProjection();
        var flipped = projection;
        flipped.M21 = -flipped.M21; flipped.M22 = -flipped.M22; flipped.M23 = -flipped.M23; flipped.M24 = -flipped.M24;
        Rlgl.SetMatrixProjection(flipped);
        Rlgl.SetCullFace(CullBack);
        foreach (var s in _stillNow) DrawMesh(s.Renderer, s.Place);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableFramebuffer();
        Rlgl.DisableBackfaceCulling();
        _culling = false;
        (_stillKept, _stillNow) = (_stillNow, _stillKept);
        _stillNow.Clear();
        _stillNow.AddRange(_stillKept);
        _viewKept = view;
        _kept = true;
        _pictures++;
        return true;
    }

    private bool _copyWarm;

    /// <summary>
    /// The first copy of a kept picture into the window costs a software renderer tens of
    /// milliseconds once, as it prepares its copying for those kinds of buffers: left to the
    /// level's first resting frame, that frame stalls just as the player starts. A copy of a
    /// small picture of the same kinds, once, on a screen where nothing moves yet (the menus),
    /// pays it there. Drawn before the frame's background, so nothing of it shows.
    /// </summary>
    public void WarmPictureCopy()
    {
        if (_copyWarm || !KeepStillScenery) return;
        _copyWarm = true;
        // Not a power of two either way, as no window is: the renderer's code for copying differs by that.
        const int width = 20, height = 10;
        Rlgl.DrawRenderBatchActive();
        var picture = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = WindowLikeDepth(width, height);
        Rlgl.FramebufferAttach(picture, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(picture, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (Rlgl.FramebufferComplete(picture))
        {
            // Drawing into such a picture needs code of its own too: one small face, drawn as the
            // scenery is, depth-tested.
            Rlgl.EnableFramebuffer(picture);
            Rlgl.EnableDepthTest();
            var face = new EMesh("warm-up");
            face.Vertices.AddRange([new Vector3(0, 0, -0.5f), new Vector3(height, 0, -0.5f), new Vector3(0, height, -0.5f)]);
            face.Normals.AddRange([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
            face.Colors.AddRange([new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255)]);
            face.Indices.AddRange([0, 1, 2]);
            var part = Upload(face).Parts[0];
            Begin(lit: true, Vector4.One, Matrix4x4.Identity);
            DrawRun(part, 0, 1);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Rlgl.DisableFramebuffer();
            Rlgl.BindFramebuffer(ReadFramebuffer, picture);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColourBit | DepthBit | StencilBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }
        Rlgl.UnloadTexture(colour);
        Rlgl.UnloadFramebuffer(picture);
    }

    private void FreePicture()
    {
        if (_pictureColour != 0) Rlgl.UnloadTexture(_pictureColour);
        if (_picture != 0) Rlgl.UnloadFramebuffer(_picture);
        _picture = _pictureColour = _pictureDepth = 0;
        _kept = false;
    }

    /// <summary>Below this many pixels from its middle to its farthest corner, a mesh with a distant copy is drawn from that copy.</summary>
    private const float DistantPixels = 20f;

    private void DrawMesh(MeshRenderer r, Matrix4x4 world)
    {
        var placed = world * Mirror;
        var clip = placed * _viewProjection;
        var mesh = r.mesh!;
        var up = Upload(mesh);
        var squares = Squares.All;
        if (mesh.Distant is { } distant)
        {
            // A large mesh cut into squares, with a copy cut into the same squares: the squares
            // seen small come from that copy and the rest from this one. (A copy too small to be
            // cut has no squares to match.)
            if (up.Cut && Upload(distant).Cut)
            {
                squares = Squares.Near;
                _farSquares.Clear();
                var scale = new Vector3(placed.M11, placed.M12, placed.M13).Length() * _pixelsPerUnit;
                foreach (var part in up.Parts)
                    foreach (var piece in part.Pieces)
                        if (!piece.Wide && SquareSeenSmall(piece, scale, clip)) _farSquares.Add((piece.X, piece.Z));
            }
            else if (!up.Cut && SeenSmall(up, placed, clip))
            {
                mesh = distant;
                up = Upload(mesh);
            }
        }
        Cull(mesh.OneSided);
        bool started = false, blended = false;
        DrawPieces(r, placed, clip, up, squares, ref started, ref blended);
        if (squares == Squares.Near && _farSquares.Count > 0)
            DrawPieces(r, placed, clip, Upload(mesh.Distant!), Squares.Far, ref started, ref blended);
        if (started)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        if (blended) Raylib.EndBlendMode();
    }

    private enum Squares { All, Near, Far }

    /// <summary>The squares of the mesh being drawn that come from its plainer copy.</summary>
    private readonly HashSet<(int, int)> _farSquares = new();

    /// <summary>
    /// Below this many pixels to a unit of the mesh, seen at the depth of its middle, a square of
    /// a large mesh is drawn from the mesh's plainer copy: by then what that copy leaves out
    /// (faces under 0.003 units², walls seen edge-on) covers about three pixels at most, so the switch
    /// does not show while the camera glides.
    /// </summary>
    private const float DistantSquarePixels = 32f;

    private static bool SquareSeenSmall(Piece piece, float pixelsPerUnit, Matrix4x4 clip)
    {
        var middle = new Vector4((piece.X + 0.5f) * PieceSize, 0, (piece.Z + 0.5f) * PieceSize, 1);
        var w = Vector4.Transform(middle, clip).W;
        return w > 0 && pixelsPerUnit / w < DistantSquarePixels;
    }

    private void DrawPieces(MeshRenderer r, Matrix4x4 placed, Matrix4x4 clip, UploadedMesh up, Squares squares,
        ref bool started, ref bool blended)
    {
        var c = r.material.color;
        foreach (var part in up.Parts)
        {
            // Pieces lie in the index buffer in the order they were cut, neighbours side by side:
            // a run of pieces in view goes in one draw.
            int runStart = 0, runCount = 0;
            foreach (var piece in part.Pieces)
            {
                // Triangles wider than a square are only ever drawn from the near copy.
                if (squares != Squares.All && (piece.Wide ? squares == Squares.Far
                        : _farSquares.Contains((piece.X, piece.Z)) != (squares == Squares.Far))) continue;
                if (!InView(piece.Min, piece.Max, clip)) continue;
                if (squares == Squares.Far) { _farSquareCount++; _farTriangles += piece.Count; }
                else if (squares == Squares.Near && !piece.Wide) _nearSquares++;
                if (runCount > 0 && runStart + runCount == piece.Start) { runCount += piece.Count; continue; }
                if (runCount > 0) DrawRun(part, runStart, runCount);
                if (!started)
                {
                    // Setting the blending draws what raylib has gathered, with its own shader.
                    if (c.a < 0.999f) { Raylib.BeginBlendMode(BlendMode.Alpha); blended = true; }
                    Begin(r, placed);
                    started = true;
                }
                (runStart, runCount) = (piece.Start, piece.Count);
            }
            if (runCount > 0) DrawRun(part, runStart, runCount);
        }
    }

    /// <summary>Whether the mesh's bounds, placed, reach fewer than <see cref="DistantPixels"/> across from their middle on the screen.</summary>
    private bool SeenSmall(UploadedMesh up, Matrix4x4 placed, Matrix4x4 clip)
    {
        var centre = Vector4.Transform(new Vector4((up.Min + up.Max) / 2, 1), clip);
        // A perspective divides by the depth, which is what w holds.
        if (centre.W <= 0) return false;
        var scale = new Vector3(placed.M11, placed.M12, placed.M13).Length();
        return (up.Max - up.Min).Length() / 2 * scale * _pixelsPerUnit / centre.W < DistantPixels;
    }

    /// <summary>Pixels a unit covers at a depth of one unit in front of the eye, this frame.</summary>
    private float _pixelsPerUnit;

    /// <summary>
    /// Sets what every draw of one renderer shares, as raylib's own mesh drawing would for each
    /// piece: drawing the pieces of a mesh as ranges of one buffer, it is set once.
    /// </summary>
    private void Begin(MeshRenderer r, Matrix4x4 placed)
    {
        var c = ToRl(r.material.color);
        Begin(r.material.Lit, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), placed);
    }

    private void Begin(bool lit, Vector4 diffuse, Matrix4x4 placed)
    {
        SetFloat(_locLit, lit ? 1f : 0f);
        Rlgl.SetUniform(_shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        // raylib's matrices are written with the column on the right; ours with the row on the left.
        var model = Matrix4x4.Transpose(placed);
        Matrix4x4.Invert(placed, out var normal);
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixModel], model);
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixNormal], normal);
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview() * model);
    }

    private void DrawRun(Part part, int start, int count)
    {
        Rlgl.EnableVertexArray(part.Mesh.VaoId);
        DrawElements(start * 3, count * 3, null);
        LastDrawCalls++;
        LastTriangles += count;
    }

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawElements(int offset, int count, void* buffer);

    /// <summary>
    /// A range of triangles of a part's index buffer, the box its corners lie in, and the square
    /// it was cut from (none when <see cref="Wide"/>: the triangles wider than a square, or a mesh not cut).
    /// </summary>
    private readonly record struct Piece(int Start, int Count, Vector3 Min, Vector3 Max, int X, int Z, bool Wide);

    /// <summary>One uploaded buffer (raylib indexes with 16 bits, so a large mesh takes several) and the pieces cut from it.</summary>
    private sealed class Part
    {
        public RMesh Mesh;
        public readonly List<Piece> Pieces = new();
    }

    private sealed class UploadedMesh
    {
        public required EMesh Source;
        public int Version;
        public List<Part> Parts = new();
        public Vector3 Min, Max;

        /// <summary>Whether the mesh was cut into squares.</summary>
        public bool Cut;

        public void Unload()
        {
            foreach (var p in Parts) Raylib.UnloadMesh(p.Mesh);
            Parts.Clear();
        }
    }

    /// <summary>Meshes above this size are cut into pieces by area, so what is off screen is not sent at all.</summary>
    private const int CullableTriangles = 2048;

    /// <summary>Side of a piece's square, in the mesh's own units.</summary>
    private const float PieceSize = 12f;

    /// <summary>Whether any part of a box (mesh space) can be inside the view: false only when all its corners are beyond one clip plane.</summary>
    private static bool InView(Vector3 min, Vector3 max, Matrix4x4 clip)
    {
        int left = 0, right = 0, below = 0, above = 0, behind = 0;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var q = Vector4.Transform(new Vector4(p, 1), clip);
            if (q.X < -q.W) left++;
            if (q.X > q.W) right++;
            if (q.Y < -q.W) below++;
            if (q.Y > q.W) above++;
            if (q.W <= 0) behind++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && behind < 8;
    }

    /// <summary>
    /// Frees the GPU buffers and raylib's copies of every mesh that no renderer of the world holds
    /// any more: a scene that has gone takes its map, its cars and its coins with it, so a long
    /// session does not grow level by level. A mesh drawn again later is simply uploaded again.
    /// </summary>
    private void FreeUnused(World world)
    {
        var inUse = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
                if (c is MeshRenderer { IsDestroyed: false, mesh: { } m })
                {
                    inUse.Add(m);
                    if (m.DistantIfMade is { } d) inUse.Add(d);
                }
        }
        _uploaded.RemoveAll(u =>
        {
            if (inUse.Contains(u.Source)) return false;
            u.Unload();
            // Drop the link both ways, so the managed mesh can go too.
            if (ReferenceEquals(u.Source.BackendHandle, u)) u.Source.BackendHandle = null;
            return true;
        });
        // The scene that went leaves its meshes' vertex lists behind as garbage, the map's among
        // them on the large-object heap, which only a full collection frees. That collection
        // (2-5 ms) waits for a frame with time to spare: the frame that loads a level has none.
        GarbageDue = true;
    }

    /// <summary>A scene has gone (or <see cref="GarbageLeft"/> was called) since the last <see cref="CollectGarbage"/>.</summary>
    public bool GarbageDue { get; private set; }

    /// <summary>Something other than a scene left much garbage behind.</summary>
    public void GarbageLeft() => GarbageDue = true;

    /// <summary>Frees what the scenes that went left behind, so a long session stays flat.</summary>
    public void CollectGarbage()
    {
        GarbageDue = false;
        // The upload buffers serve a level's first frames, which send up every mesh at once;
        // until the next level they would only lie in memory.
        _order = _pieceOf = _pieceStart = _remap = _chunkIndices = _chunkVerts = [];
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive: the regions the garbage lay in go back to the system too, rather than stay
        // resident for allocations to come (the managed heap's commit halves).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private UploadedMesh Upload(EMesh mesh)
    {
        if (mesh.BackendHandle is UploadedMesh u && u.Version == mesh.Version) return u;
        if (mesh.BackendHandle is UploadedMesh old)
        {
            old.Unload();
            u = old;
        }
        else
        {
            u = new UploadedMesh { Source = mesh };
            _uploaded.Add(u);
            mesh.BackendHandle = u;
        }
        u.Version = mesh.Version;
        _pieces.Clear();
        SortIntoPieces(mesh);
        UploadPieces(mesh, u.Parts);
        u.Cut = mesh.Indices.Count / 3 > CullableTriangles;
        (u.Min, u.Max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var part in u.Parts)
            foreach (var piece in part.Pieces)
                (u.Min, u.Max) = (Vector3.Min(u.Min, piece.Min), Vector3.Max(u.Max, piece.Max));
        if (mesh.OnlyDrawn)
        {
            // What is drawn now comes from the copy just sent up; the lists on this side are
            // garbage, on the large-object heap, which only a full collection gives back.
            mesh.ReleaseData();
            GarbageDue = true;
        }
        return u;
    }

    // Kept from one upload to the next: the first frame sends up every mesh of a level, and
    // lists made for each of them came to megabytes of garbage, the map's on the large-object
    // heap, where it stayed until the next full collection.
    private int[] _order = [];
    private int[] _pieceOf = [];
    private int[] _pieceStart = [];
    private int[] _remap = [];
    private int[] _chunkIndices = [];
    private int[] _chunkVerts = [];
    private readonly List<(int start, int count, int x, int z, bool wide)> _pieces = new();
    private readonly Dictionary<(int, int), int> _squares = new();
    private readonly List<((int x, int z) square, int piece)> _squareOrder = new();

    private static void Grow(ref int[] array, int size)
    {
        if (array.Length < size) array = new int[Math.Max(size, array.Length * 2)];
    }

    /// <summary>
    /// Lays the mesh's triangle numbers in <see cref="_order"/> grouped by the square their centre
    /// lies in, triangles wider than a square first and the squares row by row, each group a
    /// range in <see cref="_pieces"/>.
    /// </summary>
    private void SortIntoPieces(EMesh mesh)
    {
        var triCount = mesh.Indices.Count / 3;
        Grow(ref _order, triCount);
        if (triCount <= CullableTriangles)
        {
            for (var t = 0; t < triCount; t++) _order[t] = t;
            _pieces.Add((0, triCount, 0, 0, true));
            return;
        }
        var vs = CollectionsMarshal.AsSpan(mesh.Vertices);
        var ix = CollectionsMarshal.AsSpan(mesh.Indices);
        // Piece 0 holds the wide triangles; each square met gets the next number.
        Grow(ref _pieceOf, triCount);
        _squares.Clear();
        for (var t = 0; t < triCount; t++)
        {
            var a = vs[ix[t * 3]];
            var b = vs[ix[t * 3 + 1]];
            var c = vs[ix[t * 3 + 2]];
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            if (hi.X - lo.X > PieceSize || hi.Z - lo.Z > PieceSize) { _pieceOf[t] = 0; continue; }
            var centre = (lo + hi) / 2;
            var key = ((int)MathF.Floor(centre.X / PieceSize), (int)MathF.Floor(centre.Z / PieceSize));
            if (!_squares.TryGetValue(key, out var piece)) _squares[key] = piece = _squares.Count + 1;
            _pieceOf[t] = piece;
        }
        _squareOrder.Clear();
        foreach (var (key, piece) in _squares) _squareOrder.Add((key, piece));
        _squareOrder.Sort((p, q) => p.square.z != q.square.z ? p.square.z.CompareTo(q.square.z) : p.square.x.CompareTo(q.square.x));
        var pieceCount = _squares.Count + 1;
        Grow(ref _pieceStart, pieceCount);
        Array.Clear(_pieceStart, 0, pieceCount);
        for (var t = 0; t < triCount; t++) _pieceStart[_pieceOf[t]]++;
        // The counts become where each piece starts; a triangle keeps its place within its piece.
        var at = _pieceStart[0];
        if (at > 0) _pieces.Add((0, at, 0, 0, true));
        _pieceStart[0] = 0;
        foreach (var (square, piece) in _squareOrder)
        {
            var size = _pieceStart[piece];
            _pieceStart[piece] = at;
            _pieces.Add((at, size, square.x, square.z, false));
            at += size;
        }
        for (var t = 0; t < triCount; t++) _order[_pieceStart[_pieceOf[t]]++] = t;
    }

    /// <summary>
    /// Uploads the mesh's triangles in the order <see cref="SortIntoPieces"/> laid them, filling
    /// one buffer after another, each piece a range of its buffer with the box its corners lie in.
    /// </summary>
    private void UploadPieces(EMesh mesh, List<Part> into)
    {
        var vs = CollectionsMarshal.AsSpan(mesh.Vertices);
        var ix = CollectionsMarshal.AsSpan(mesh.Indices);
        // Which vertex of the buffer a vertex of the mesh became, -1 while it is in none.
        if (_remap.Length < vs.Length)
        {
            _remap = new int[Math.Max(vs.Length, _remap.Length * 2)];
            Array.Fill(_remap, -1);
        }
        Grow(ref _chunkIndices, ix.Length);
        Grow(ref _chunkVerts, ushort.MaxValue + 1);
        var verts = 0;
        var indices = 0;
        var part = new Part();
        void Close()
        {
            if (indices == 0) return;
            part.Mesh = Build(mesh, verts, indices);
            into.Add(part);
            for (var i = 0; i < verts; i++) _remap[_chunkVerts[i]] = -1;
            part = new Part();
            verts = indices = 0;
        }
        foreach (var (start, count, x, z, wide) in _pieces)
        {
            var first = indices / 3;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var next = start; next < start + count; next++)
            {
                if (verts > 65535 - 3)
                {
                    // The buffer is full: what the piece has so far stays a piece of it.
                    if (indices / 3 > first) part.Pieces.Add(new Piece(first, indices / 3 - first, min, max, x, z, wide));
                    Close();
                    first = 0;
                    min = new Vector3(float.MaxValue);
                    max = new Vector3(float.MinValue);
                }
                var tri = _order[next];
                for (var k = 0; k < 3; k++)
                {
                    var src = ix[tri * 3 + k];
                    var dst = _remap[src];
                    if (dst < 0) { dst = verts; _remap[src] = dst; _chunkVerts[verts++] = src; }
                    min = Vector3.Min(min, vs[src]);
                    max = Vector3.Max(max, vs[src]);
                    _chunkIndices[indices++] = dst;
                }
            }
            if (indices / 3 > first) part.Pieces.Add(new Piece(first, indices / 3 - first, min, max, x, z, wide));
        }
        Close();
    }

    /// <summary>
    /// One corner as the GPU keeps it: the position, the normal as four signed bytes and the
    /// colour as four. Raylib's own layout keeps a normal in three floats, which for the light of
    /// a flat face is precision nobody sees; the scenery of a level is some hundred thousand
    /// corners, and a software renderer keeps its buffers in main memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct PackedVertex
    {
        public Vector3 Position;
        public sbyte Nx, Ny, Nz, Unused;
        public RColor Colour;
    }

    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;
    // Where raylib binds the shader's inputs, and the slots its mesh unloading walks (with
    // skinning built in, the most there are) for the buffers to free.
    private const uint PositionInput = 0, NormalInput = 2, ColourInput = 3;
    private const int MeshBufferSlots = 9, VertexBufferSlot = 0, IndexBufferSlot = 6;

    private static sbyte PackUnit(float v) => (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);

    // Corners are packed and sent a slice at a time, so no copy of a whole buffer is ever made here.
    private readonly PackedVertex[] _packed = new PackedVertex[2048];
    private readonly ushort[] _packedIndices = new ushort[8192];

    /// <summary>
    /// A mesh on the GPU of the first <paramref name="vertCount"/> vertices named in
    /// <see cref="_chunkVerts"/>, drawn by <see cref="_chunkIndices"/>. Nothing of it stays in
    /// main memory on this side: parts are drawn from their vertex array alone, and raylib's
    /// unloading frees the buffers named in its slots.
    /// </summary>
    private RMesh Build(EMesh mesh, int vertCount, int indexCount)
    {
        var stride = sizeof(PackedVertex);
        var rm = new RMesh { VertexCount = vertCount, TriangleCount = indexCount / 3 };
        rm.VboId = (uint*)Raylib.MemAlloc(MeshBufferSlots * sizeof(uint));
        new Span<uint>(rm.VboId, MeshBufferSlots).Clear();
        rm.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(rm.VaoId);
        var vbo = rm.VboId[VertexBufferSlot] = Rlgl.LoadVertexBuffer(null, vertCount * stride, false);
        var positions = CollectionsMarshal.AsSpan(mesh.Vertices);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        var colours = CollectionsMarshal.AsSpan(mesh.Colors);
        fixed (PackedVertex* staged = _packed)
            for (var from = 0; from < vertCount; from += _packed.Length)
            {
                var n = Math.Min(_packed.Length, vertCount - from);
                for (var i = 0; i < n; i++)
                {
                    var v = _chunkVerts[from + i];
                    var normal = v < normals.Length ? normals[v] : Vector3.UnitY;
                    staged[i] = new PackedVertex
                    {
                        Position = positions[v],
                        Nx = PackUnit(normal.X), Ny = PackUnit(normal.Y), Nz = PackUnit(normal.Z),
                        Colour = v < colours.Length ? ToRl(colours[v]) : White,
                    };
                }
                Rlgl.UpdateVertexBuffer(vbo, staged, n * stride, from * stride);
            }
        Rlgl.SetVertexAttribute(PositionInput, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionInput);
        Rlgl.SetVertexAttribute(NormalInput, 3, GlByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(NormalInput);
        Rlgl.SetVertexAttribute(ColourInput, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(ColourInput);
        var ebo = rm.VboId[IndexBufferSlot] = Rlgl.LoadVertexBufferElement(null, indexCount * sizeof(ushort), false);
        fixed (ushort* staged = _packedIndices)
            for (var from = 0; from < indexCount; from += _packedIndices.Length)
            {
                var n = Math.Min(_packedIndices.Length, indexCount - from);
                for (var i = 0; i < n; i++) staged[i] = (ushort)_chunkIndices[from + i];
                Rlgl.UpdateVertexBufferElements(ebo, staged, n * sizeof(ushort), from * sizeof(ushort));
            }
        Rlgl.DisableVertexArray();
        return rm;
    }

    // --- Widgets --------------------------------------------------------------------------

    private void DrawWidgets(World world, int w, int h)
    {
        var placed = world.LayoutWidgets(w, h);
        _texts.Clear();
        _pixelRatio = Raylib.GetScreenWidth() > 0 ? Math.Max(1f, Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth()) : 1f;
        _texts.AddRange(TextsOf(placed, _pixelRatio));
        _fonts.Prepare(_texts);
        _rects = TextLog == null ? null : placed.GroupBy(p => p.Widget).ToDictionary(g => g.Key, g => g.First().Rect);
        var pointer = Raylib.GetMousePosition();
        foreach (var p in placed)
        {
            switch (p.Widget)
            {
                case Engine.Image img: DrawImage(p, img); break;
                case Button b: DrawButton(world, p, b, pointer); break;
                case Slider s: DrawSlider(p, s); break;
                case Text t: DrawText(p, t); break;
            }
        }
        if (world.FocusVisible && world.FocusedWidget is { } focused)
            foreach (var p in placed)
                if (p.Widget == focused && p.Quad == null) DrawFocusRing(p);
        // An atlas may be rebuilt before the next frame's widgets: shapes must not keep its texture.
        Raylib.SetShapesTexture(default, default);
    }

    /// <summary>
    /// Shapes after a text are drawn from the white corner every atlas of glyphs carries, so a
    /// panel, its label and the button beside it stay one draw. On a software renderer each
    /// change of texture keeps the renderer's whole sampler state for the frame (tens of
    /// kilobytes each, for the frames in flight): a screen of labels on panels came to
    /// megabytes a frame, and to as much time spent copying it.
    /// </summary>
    private static void ShapesFrom(Font font)
    {
        var t = font.Texture;
        if (t.Id != 0 && t.Width >= 3 && t.Height >= 3) Raylib.SetShapesTexture(t, FontCache.WhiteTexel(t.Width, t.Height));
    }

    /// <summary>A bright ring with a dark rim, so the focus reads on light and dark panels alike.</summary>
    private static void DrawFocusRing(PlacedWidget p)
    {
        var pad = 4f * p.Scale + 2f;
        var width = Math.Max(3f, 4f * p.Scale);
        var radius = (p.Widget is Button b ? b.cornerRadius : p.Rect.Height / 2) * p.Scale + pad;
        var outer = new ScreenRect(p.Rect.X - pad - 2, p.Rect.Y - pad - 2, p.Rect.Width + 2 * pad + 4, p.Rect.Height + 2 * pad + 4);
        var ring = new ScreenRect(p.Rect.X - pad, p.Rect.Y - pad, p.Rect.Width + 2 * pad, p.Rect.Height + 2 * pad);
        Raylib.DrawRectangleRoundedLinesEx(Rect(outer), Roundness(outer, radius + 2), 8, width + 4, new RColor(10, 12, 20, 200));
        Raylib.DrawRectangleRoundedLinesEx(Rect(ring), Roundness(ring, radius), 8, width, new RColor(255, 214, 90, 255));
    }

    /// <summary>The texts a frame's widgets show and the pixel size of each, so their characters can be made ready before any is drawn.</summary>
    public static IEnumerable<(string text, float size)> TextsOf(List<PlacedWidget> placed, float pixelRatio = 1f)
    {
        foreach (var p in placed)
            if (p.Widget is Text { text.Length: > 0 } t) yield return (t.text, DrawnSize(p, t) * pixelRatio);
    }

    private static float DrawnSize(PlacedWidget p, Text t) => Math.Max(4f, t.fontSize * p.Scale);

    private static void DrawImage(PlacedWidget p, Engine.Image img)
    {
        // A clear image with an outline is a ring around what lies under it.
        var ring = img.outlineWidth > 0 && img.outlineColor.a > 0;
        if (img.color.a <= 0 && !ring) return;
        if (p.Quad != null) { DrawQuad(p.Quad, ToRl(img.color)); return; }
        if (img.triangle) { DrawSign(p, img); return; }
        if (img.color.a > 0) DrawRounded(p.Rect, img.cornerRadius * p.Scale, ToRl(img.color));
        if (ring)
        {
            var r = Rect(p.Rect);
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(p.Rect, img.cornerRadius * p.Scale), 8, img.outlineWidth * p.Scale, ToRl(img.outlineColor));
        }
    }

    /// <summary>A triangle pointing up inside the rectangle, its outline drawn as a larger triangle behind it.</summary>
    private static void DrawSign(PlacedWidget p, Engine.Image img)
    {
        var r = p.Rect;
        void Fill(float inset, RColor c)
        {
            // raylib wants the corners counter-clockwise on screen.
            var top = new Vector2(r.X + r.Width / 2, r.Y + inset * 1.6f);
            var left = new Vector2(r.X + inset * 1.4f, r.Y + r.Height - inset);
            var right = new Vector2(r.X + r.Width - inset * 1.4f, r.Y + r.Height - inset);
            Raylib.DrawTriangle(top, left, right, c);
        }
        var outline = img.outlineWidth > 0 && img.outlineColor.a > 0 ? img.outlineWidth * p.Scale : 0;
        if (outline > 0) Fill(0, ToRl(img.outlineColor));
        Fill(outline, ToRl(img.color));
    }

    private static void DrawButton(World world, PlacedWidget p, Button b, Vector2 pointer)
    {
        EColor c;
        var over = p.Rect.Contains(pointer);
        if (!b.interactable) c = b.disabledColor;
        else if (world.HeldButton == b && over) c = b.pressedColor;
        else if (over) c = b.hoverColor;
        else c = b.normalColor;
        if (p.Quad != null) { DrawQuad(p.Quad, ToRl(c)); return; }
        var shadow = new ScreenRect(p.Rect.X, p.Rect.Y + 3 * p.Scale, p.Rect.Width, p.Rect.Height);
        if (b.interactable) DrawRounded(shadow, b.cornerRadius * p.Scale, new RColor(0, 0, 0, 70));
        DrawRounded(p.Rect, b.cornerRadius * p.Scale, ToRl(c));
        if (b.interactable)
        {
            var top = new ScreenRect(p.Rect.X + 3 * p.Scale, p.Rect.Y + 3 * p.Scale, p.Rect.Width - 6 * p.Scale, p.Rect.Height * 0.42f);
            DrawRounded(top, b.cornerRadius * p.Scale * 0.8f, new RColor(255, 255, 255, 26));
        }
    }

    private static void DrawSlider(PlacedWidget p, Slider s)
    {
        var r = p.Rect;
        DrawRounded(r, r.Height / 2, ToRl(s.backgroundColor));
        var inset = Math.Max(2f, r.Height * 0.15f);
        var inner = new ScreenRect(r.X + inset, r.Y + inset, Math.Max(0, (r.Width - 2 * inset) * s.normalizedValue), r.Height - 2 * inset);
        if (inner.Width > 0.5f) DrawRounded(inner, inner.Height / 2, ToRl(s.fillColor));
        if (s.showHandle && s.interactable)
        {
            var cx = r.X + inset + (r.Width - 2 * inset) * s.normalizedValue;
            Raylib.DrawCircleV(new Vector2(cx, r.Y + r.Height / 2), r.Height * 0.75f, ToRl(s.handleColor));
        }
    }

    private void DrawText(PlacedWidget p, Text t)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0) return;
        var size = DrawnSize(p, t);
        var font = _fonts.For(t.text, size * _pixelRatio);
        var lines = t.text.Split('\n');
        var lineHeight = size * 1.15f;
        var total = lineHeight * lines.Length;
        var y = p.Rect.Y + (p.Rect.Height - total) / 2 + (lineHeight - size) / 2;
        float inkLeft = float.MaxValue, inkRight = float.MinValue;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, 0);
            var x = t.alignment switch
            {
                TextAlign.Left => p.Rect.X,
                TextAlign.Right => p.Rect.X + p.Rect.Width - m.X,
                _ => p.Rect.X + (p.Rect.Width - m.X) / 2,
            };
            inkLeft = Math.Min(inkLeft, x);
            inkRight = Math.Max(inkRight, x + m.X);
            if (t.shadowColor.a > 0) Raylib.DrawTextEx(font, line, new Vector2(x + size * 0.05f, y + size * 0.06f), size, 0, ToRl(t.shadowColor));
            Raylib.DrawTextEx(font, line, new Vector2(x, y), size, 0, ToRl(t.color));
            y += lineHeight;
        }
        ShapesFrom(font);
        if (TextLog != null && _rects != null)
        {
            var ink = new ScreenRect(inkLeft, p.Rect.Y + (p.Rect.Height - total) / 2, inkRight - inkLeft, total);
            var (panel, panelName) = PanelUnder(t);
            TextLog.Add(new DrawnText(t.gameObject.name, t.text, size, font.BaseSize, p.Rect, ink, panel, panelName, p.Quad != null));
        }
    }

    /// <summary>The nearest filled rectangle (a panel, a button) the text sits on, as drawn this frame.</summary>
    private (ScreenRect?, string?) PanelUnder(Text t)
    {
        for (var tr = t.transform.Parent; tr != null; tr = tr.Parent)
        {
            var w = tr.gameObject.GetComponent<Widget>();
            if (w is Engine.Image { color.a: > 0.5f } or Button && _rects!.TryGetValue(w, out var r)) return (r, tr.gameObject.name);
        }
        return (null, null);
    }

    private static void DrawQuad(Vector2[] q, RColor c)
    {
        Tri(q[0], q[1], q[2], c);
        Tri(q[0], q[2], q[3], c);
    }

    /// <summary>raylib wants triangles counter-clockwise on screen (y down: a negative cross product).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    private static float Roundness(ScreenRect r, float radius)
    {
        var m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0f, 1f);
    }

    private static void DrawRounded(ScreenRect r, float radius, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(Rect(r), c);
        else Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), CornerSegments(Math.Min(radius, Math.Min(r.Width, r.Height) / 2)), c);
    }

    /// <summary>
    /// Steps of a rounded corner of this radius (pixels) that keep its edges within a third of a
    /// pixel of the true curve. A screen of panels and buttons has some forty rounded shapes, and
    /// on a software renderer each triangle costs the frame as much as one of the map's.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        const float error = 0.3f;
        if (radius <= error) return 4;
        var step = 2 * MathF.Acos(1 - error / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 4, 10);
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static readonly RColor White = new(255, 255, 255, 255);

    private static RColor ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float f) => Raylib.SetShaderValue(_shader, loc, f, ShaderUniformDataType.Float);

    /// <summary>
    /// Runs, on any thread, the list, span and vector code that the first frame runs on the
    /// window's thread. That code belongs to the runtime's library, made for the renderer's own
    /// structs, so it cannot be compiled ahead with the game; run here first, on a worker while the
    /// window opens, it is compiled there instead of while the first frame waits for it.
    /// </summary>
    public static void PrepareCode()
    {
        var pieceList = new List<Piece> { default };
        foreach (var p in pieceList) _ = p.Min;
        pieceList.Clear();
        var still = new List<Still> { default };
        _ = still.Count > 0 && still[0] == default && default(View) == default;
        still.Clear();
        var placed = new List<(MeshRenderer r, Matrix4x4 m)> { default };
        foreach (var (_, m) in placed) _ = m;
        placed.Clear();
        _ = placed.Count;
        var texts = new List<(string, float)>();
        texts.AddRange(placed.Select(p => ("", 1f)));
        texts.Add(("", 1f));
        foreach (var t in (IEnumerable<(string, float)>)texts) _ = t;
        foreach (var t in texts) _ = t;
        texts.Clear();
        var squares = new Dictionary<(int, int), int> { [(0, 0)] = 1 };
        _ = squares.TryGetValue((0, 1), out _);
        var order = new List<((int x, int z) square, int piece)>();
        foreach (var (key, piece) in squares) order.Add((key, piece));
        order.Add(((1, 0), 2));
        order.Sort((p, q) => p.square.z != q.square.z ? p.square.z.CompareTo(q.square.z) : p.square.x.CompareTo(q.square.x));
        squares.Clear();
        order.Clear();
        var pieces = new List<(int start, int count)> { (0, 1) };
        foreach (var (start, count) in pieces) _ = start + count;
        pieces.Clear();
        _ = CollectionsMarshal.AsSpan(new List<Vector3> { Vector3.One }).Length + CollectionsMarshal.AsSpan(new List<EColor> { EColor.White }).Length;
        _ = default(RMesh).VerticesAs<Vector3>().Length + default(RMesh).NormalsAs<Vector3>().Length +
            default(RMesh).ColorsAs<RColor>().Length + default(RMesh).IndicesAs<ushort>().Length;
        _ = Vector4.Transform(Vector4.One, Matrix4x4.Identity) + Vector4.Transform(Vector3.One, Matrix4x4.Identity);
        _ = Vector3.Transform(Vector3.One, Matrix4x4.Identity);
        Array.Fill(new int[64], -1);
        Raylib.MemFree(Raylib.New<float>(1));
        Raylib.MemFree(Raylib.New<byte>(1));
        Raylib.MemFree(Raylib.New<ushort>(1));
        var glyphs = new List<GlyphInfo> { default };
        glyphs.Clear();
    }

    public void Dispose()
    {
        foreach (var u in _uploaded) u.Unload();
        _uploaded.Clear();
        FreeBatches();
        FreePicture();
        Raylib.UnloadShader(_shader);
    }
}
