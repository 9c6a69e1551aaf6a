using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;
using EngineColor = Frostbrush.Engine.Color;
using Transform = Frostbrush.Engine.Transform;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws the world's scene graph in 3D through its camera: every enabled mesh renderer on an active object as
/// its shape, the ice with its cleaned parts, and line renderers as ribbons on the ice. Knows nothing of the
/// game's own classes; the scene speaks to it only through engine components and look names.
/// </summary>
/// <remarks>
/// <para>Order: worn ice, cleaned ice (blended, no depth writes), opaque shapes (grouped by mesh and colour, one
/// instanced call per group), lines, then see-through shapes from far to near.</para>
/// <para>The engine's world keeps +x to the right of +z (a left-handed frame); GL's is right-handed. The
/// projection is mirrored in x so an object's Right shows on the screen's right, and face culling flips with it.</para>
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The way the light travels: from above and behind the usual camera, a little from its left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.6f));

    /// <summary>World metres one copy of the scratch picture covers.</summary>
    private const float ScratchTile = 8f;

    private const int ScratchSize = 512;

    /// <summary>Height of the cleaned-ice layer above the ice.</summary>
    private const float FreshLift = 0.01f;

    /// <summary>Kick plate's reach beyond the boards' faces, in local units.</summary>
    private const float KickPlateProud = 0.01f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShapeLibrary shapes = new();
    private readonly LineDrawer lines = new();
    private readonly InstanceBatches batches = new();
    private readonly Shader litShader;
    private readonly Shader wornShader;
    private readonly Shader freshShader;
    private readonly Material litMaterial;
    private readonly Material wornMaterial;
    private readonly Material freshMaterial;
    private readonly Texture2D scratchTexture;
    private readonly int litLight;
    private readonly int litView;
    private readonly int freshLight;
    private readonly int freshView;
    private readonly int freshOrigin;
    private readonly int freshSize;
    private readonly Dictionary<SurfaceMask, MaskTexture> masks = [];
    private readonly HashSet<SurfaceMask> masksSeen = [];
    private readonly List<MeshRenderer> ice = [];
    private readonly List<MeshRenderer> opaque = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> seeThrough = [];
    private readonly List<Transform> sharpRoots = [];
    private World? sharpRootsWorld;
    private int sharpRootsFrame = -1;
    private readonly (Mesh Mesh, Matrix4x4 Model)[] parts = new (Mesh, Matrix4x4)[3];
    private float stepFraction;

    public SceneRenderer()
    {
        litShader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.Lit);
        litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litShader, "instanceTransform");
        wornShader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.WornIce);
        freshShader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.FreshIce);
        litLight = Raylib.GetShaderLocation(litShader, "lightDirection");
        litView = Raylib.GetShaderLocation(litShader, "viewPosition");
        freshLight = Raylib.GetShaderLocation(freshShader, "lightDirection");
        freshView = Raylib.GetShaderLocation(freshShader, "viewPosition");
        freshOrigin = Raylib.GetShaderLocation(freshShader, "maskOrigin");
        freshSize = Raylib.GetShaderLocation(freshShader, "maskSize");

        litMaterial = MaterialWith(litShader);
        wornMaterial = MaterialWith(wornShader);
        freshMaterial = MaterialWith(freshShader);
        scratchTexture = BakeScratchTexture();
        wornMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = scratchTexture;
        Raylib.SetShaderValue(wornShader, Raylib.GetShaderLocation(wornShader, "scratchTile"), ScratchTile, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Draws the scene, or one of its layers. Every layer but <see cref="SceneLayer.OverBlur"/> first clears the
    /// screen to the camera's background; that one draws over what is there, with a depth buffer the caller has
    /// cleared. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void Draw(World world, Camera? camera, int width, int height, SceneLayer layer = SceneLayer.Everything)
    {
        ArgumentNullException.ThrowIfNull(world);
        var view = ViewPoint.Of(camera);
        stepFraction = world.FixedStepFraction;
        if (layer != SceneLayer.OverBlur)
        {
            Raylib.ClearBackground(ColorConversion.ToRay(view.Background with { A = 1f }));
        }

        Sort(world, view, layer);

        var view3D = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view3D);
        var aspect = height > 0 ? (double)width / height : 1.0;
        var projection = Raymath.MatrixPerspective(view.FieldOfView * (MathF.PI / 180f), aspect, view.NearClip, view.FarClip);
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1f, 1f, 1f)));
        Rlgl.SetCullFace(CullFront);

        Raylib.SetShaderValue(litShader, litLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, litView, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(freshShader, freshLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(freshShader, freshView, view.Position, ShaderUniformDataType.Vec3);

        foreach (var renderer in ice)
        {
            wornMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRay(renderer.Color);
            var count = shapes.Parts(renderer.Mesh, renderer.Size, renderer.Center, renderer.Transform.LocalToWorldMatrix, parts);
            for (var i = 0; i < count; i++)
            {
                // Raylib's matrices are the transpose of the engine's row-vector ones.
                Raylib.DrawMesh(parts[i].Mesh, wornMaterial, Matrix4x4.Transpose(parts[i].Model));
            }
        }

        if (layer != SceneLayer.OverBlur)
        {
            DrawCleanedIce(world);
        }

        foreach (var renderer in opaque)
        {
            AddShapes(renderer);
        }

        batches.Flush(litMaterial);

        if (layer != SceneLayer.OverBlur)
        {
            lines.Draw(world.FindObjectsOfType<LineRenderer>());
        }

        if (seeThrough.Count > 0)
        {
            seeThrough.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in seeThrough)
            {
                AddShapes(renderer);
                batches.Flush(litMaterial);
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var mask in masks.Values)
        {
            mask.Dispose();
        }

        masks.Clear();
        Raylib.UnloadTexture(scratchTexture);
        foreach (var material in (ReadOnlySpan<Material>)[litMaterial, wornMaterial, freshMaterial])
        {
            Raylib.MemFree(material.Maps);
        }

        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(wornShader);
        Raylib.UnloadShader(freshShader);
        shapes.Dispose();
    }

    /// <summary>True when some object asks to stay sharp over a blurred view; looked up once a frame.</summary>
    public bool HasSharpObjects(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (sharpRootsWorld != world || sharpRootsFrame != world.Time.FrameCount)
        {
            sharpRootsWorld = world;
            sharpRootsFrame = world.Time.FrameCount;
            sharpRoots.Clear();
            foreach (var sharp in world.FindObjectsOfType<SharpOverBlur>())
            {
                sharpRoots.Add(sharp.Transform);
            }
        }

        return sharpRoots.Count > 0;
    }

    private void Sort(World world, ViewPoint view, SceneLayer layer)
    {
        ice.Clear();
        opaque.Clear();
        seeThrough.Clear();
        if (layer != SceneLayer.Everything)
        {
            HasSharpObjects(world);
        }

        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.Mesh == MeshKind.None || (layer != SceneLayer.Everything && SharpLayers.Under(renderer.Transform, sharpRoots) != (layer == SceneLayer.OverBlur)))
            {
                continue;
            }

            if (RinkLooks.StyleOf(renderer.Look) == LookStyle.Ice)
            {
                ice.Add(renderer);
            }
            else if (RinkLooks.ColorOf(renderer.Look, renderer.Color).A < 0.999f)
            {
                seeThrough.Add((renderer, Vector3.DistanceSquared(renderer.Bounds.Center, view.Position)));
            }
            else
            {
                opaque.Add(renderer);
            }
        }
    }

    /// <summary>Queues a renderer's shape, and for boards the kick plate standing a little proud along the bottom.</summary>
    private void AddShapes(MeshRenderer renderer)
    {
        var world = BodyPoses.Smoothed(renderer.Transform, stepFraction);
        var size = renderer.Size;
        if (renderer.Mesh == MeshKind.Compound)
        {
            AddCompound(renderer, world);
            return;
        }

        AddShape(renderer.Mesh, RinkLooks.ColorOf(renderer.Look, renderer.Color), size, renderer.Center, world);
        if (RinkLooks.StyleOf(renderer.Look) == LookStyle.Boards)
        {
            var plateHeight = size.Y * RinkLooks.KickPlateShare;
            var plateSize = new Vector3(size.X + (2f * KickPlateProud), plateHeight, size.Z + (2f * KickPlateProud));
            var plateCenter = renderer.Center + new Vector3(0f, (plateHeight - size.Y) * 0.5f, 0f);
            AddShape(renderer.Mesh, RinkLooks.KickPlateYellow, plateSize, plateCenter, world);
        }
    }

    private void AddCompound(MeshRenderer renderer, in Matrix4x4 world)
    {
        var materials = renderer.Materials;
        foreach (var part in renderer.Parts)
        {
            var placed = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Center) * world;
            AddShape(part.Kind, part.ColorFrom(materials), part.Size, Vector3.Zero, placed);
        }
    }

    private void AddShape(MeshKind kind, EngineColor color, Vector3 size, Vector3 center, in Matrix4x4 world)
    {
        var count = shapes.Parts(kind, size, center, world, parts);
        var rayColor = ColorConversion.ToRay(color);
        for (var i = 0; i < count; i++)
        {
            batches.Add(parts[i].Mesh, rayColor, Matrix4x4.Transpose(parts[i].Model));
        }
    }

    /// <summary>Lays each coverage mask's cleaned ice over the ice it belongs to, as one textured quad per mask.</summary>
    private void DrawCleanedIce(World world)
    {
        masksSeen.Clear();
        Rlgl.DisableDepthMask();
        foreach (var mask in world.FindObjectsOfType<SurfaceMask>())
        {
            if (mask.Width == 0 || mask.Height == 0)
            {
                continue;
            }

            masksSeen.Add(mask);
            if (masks.TryGetValue(mask, out var texture))
            {
                texture.Refresh(mask);
            }
            else
            {
                texture = MaskTexture.Create(mask);
                masks.Add(mask, texture);
            }

            var size = new Vector2(mask.Width * mask.CellSize, mask.Height * mask.CellSize);
            var origin = new Vector2(mask.MinX, mask.MinZ);
            Raylib.SetShaderValue(freshShader, freshOrigin, origin, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(freshShader, freshSize, size, ShaderUniformDataType.Vec2);
            freshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Texture;
            var model = Matrix4x4.CreateTranslation(origin.X + (size.X * 0.5f), IceTop(mask) + FreshLift, origin.Y + (size.Y * 0.5f));
            shapes.Parts(MeshKind.Plane, new Vector3(size.X, 0f, size.Y), Vector3.Zero, model, parts);
            Raylib.DrawMesh(parts[0].Mesh, freshMaterial, Matrix4x4.Transpose(parts[0].Model));
        }

        Rlgl.EnableDepthMask();

        if (masks.Count > masksSeen.Count)
        {
            foreach (var gone in masks.Keys.Where(m => !masksSeen.Contains(m)).ToArray())
            {
                masks[gone].Dispose();
                masks.Remove(gone);
            }
        }
    }

    /// <summary>The top of the ice a mask lies on: its own object's ice, else the scene's first ice, else its object.</summary>
    private float IceTop(SurfaceMask mask)
    {
        if (mask.GameObject.GetComponent<MeshRenderer>() is { Look: RinkLooks.Ice } own)
        {
            return own.Bounds.Max.Y;
        }

        return ice.Count > 0 ? ice[0].Bounds.Max.Y : mask.Transform.Position.Y;
    }

    private static Material MaterialWith(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static Texture2D BakeScratchTexture()
    {
        var pixels = ScratchPattern.Bake(ScratchSize, seed: 20_417);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = ScratchSize, Height = ScratchSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
