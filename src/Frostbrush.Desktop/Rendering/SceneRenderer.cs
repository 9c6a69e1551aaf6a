using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws the world's scene graph in 3D through its camera: every enabled mesh renderer on an active object as
/// its shape, the ice with its cleaned parts, and line renderers as ribbons on the ice. Knows nothing of the
/// game's own classes; the scene speaks to it only through engine components and look names.
/// </summary>
/// <remarks>
/// <para>Order: worn ice, cleaned ice (blended, no depth writes), opaque shapes (grouped by mesh, one instanced
/// call per mesh with the colour on each instance), lines, then see-through shapes from far to near. What to draw
/// comes from the world's render registry through <see cref="SceneDrawList"/>; no frame searches the scene.</para>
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

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShapeLibrary shapes = new();
    private readonly LineDrawer lines = new();
    private readonly SceneDrawList drawList = new();
    private readonly InstancedShapes instanced;
    private readonly Shader litShader;
    private readonly Shader wornShader;
    private readonly Shader freshShader;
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
    private readonly List<SurfaceMask> masksGone = [];
    private readonly PlacedMesh[] parts = new PlacedMesh[ShapeParts.MaxParts];

    public SceneRenderer()
    {
        litShader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.Lit);
        wornShader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.WornIce);
        freshShader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.FreshIce);
        litLight = Raylib.GetShaderLocation(litShader, "lightDirection");
        litView = Raylib.GetShaderLocation(litShader, "viewPosition");
        freshLight = Raylib.GetShaderLocation(freshShader, "lightDirection");
        freshView = Raylib.GetShaderLocation(freshShader, "viewPosition");
        freshOrigin = Raylib.GetShaderLocation(freshShader, "maskOrigin");
        freshSize = Raylib.GetShaderLocation(freshShader, "maskSize");

        instanced = new InstancedShapes(litShader);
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
        if (layer != SceneLayer.OverBlur)
        {
            Raylib.ClearBackground(ColorConversion.ToRay(view.Background with { A = 1f }));
        }

        var aspect = height > 0 ? (double)width / height : 1.0;
        drawList.Collect(world, view, (float)aspect, layer);
        instanced.Upload(drawList.Instances);

        var view3D = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view3D);
        var projection = Raymath.MatrixPerspective(view.FieldOfView * (MathF.PI / 180f), aspect, view.NearClip, view.FarClip);
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1f, 1f, 1f)));
        Rlgl.SetCullFace(CullFront);

        Raylib.SetShaderValue(litShader, litLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, litView, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(freshShader, freshLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(freshShader, freshView, view.Position, ShaderUniformDataType.Vec3);

        var ice = drawList.Ice;
        for (var r = 0; r < ice.Count; r++)
        {
            var renderer = ice[r];
            wornMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRay(renderer.Color);
            var count = ShapeParts.Of(renderer.Mesh, renderer.Size, renderer.Center, renderer.Transform.LocalToWorldMatrix, parts);
            for (var i = 0; i < count; i++)
            {
                // Raylib's matrices are the transpose of the engine's row-vector ones.
                Raylib.DrawMesh(shapes[parts[i].Mesh], wornMaterial, Matrix4x4.Transpose(parts[i].Model));
            }
        }

        if (layer != SceneLayer.OverBlur)
        {
            DrawCleanedIce();
        }

        instanced.Draw(shapes, drawList.OpaqueRuns);

        if (layer != SceneLayer.OverBlur)
        {
            lines.Draw(drawList.Lines);
        }

        if (drawList.SeeThroughRuns.Count > 0)
        {
            Rlgl.DisableDepthMask();
            instanced.Draw(shapes, drawList.SeeThroughRuns);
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
        instanced.Dispose();
        Raylib.UnloadTexture(scratchTexture);
        foreach (var material in (ReadOnlySpan<Material>)[wornMaterial, freshMaterial])
        {
            Raylib.MemFree(material.Maps);
        }

        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(wornShader);
        Raylib.UnloadShader(freshShader);
        shapes.Dispose();
    }

    /// <summary>Instanced calls of the last frame drawn: the opaque meshes and the runs of see-through ones.</summary>
    public int LastBatches => drawList.Batches;

    /// <summary>Lays each coverage mask's cleaned ice over the ice it belongs to, as one textured quad per mask.</summary>
    private void DrawCleanedIce()
    {
        Rlgl.DisableDepthMask();
        var shown = drawList.Masks;
        for (var m = 0; m < shown.Count; m++)
        {
            var mask = shown[m];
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
            ShapeParts.Of(MeshKind.Plane, new Vector3(size.X, 0f, size.Y), Vector3.Zero, model, parts);
            Raylib.DrawMesh(shapes[parts[0].Mesh], freshMaterial, Matrix4x4.Transpose(parts[0].Model));
        }

        Rlgl.EnableDepthMask();

        // A mask that is no longer shown gives its texture back; the lists are short, so this search is cheap.
        if (masks.Count > shown.Count)
        {
            masksGone.Clear();
            foreach (var known in masks.Keys)
            {
                if (!Contains(shown, known))
                {
                    masksGone.Add(known);
                }
            }

            foreach (var gone in masksGone)
            {
                masks[gone].Dispose();
                masks.Remove(gone);
            }
        }
    }

    private static bool Contains(IReadOnlyList<SurfaceMask> list, SurfaceMask mask)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], mask))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The top of the ice a mask lies on: its own object's ice, else the scene's first ice, else its object.</summary>
    private float IceTop(SurfaceMask mask)
    {
        if (mask.GameObject.GetComponent<MeshRenderer>() is { Look: RinkLooks.Ice } own)
        {
            return own.Bounds.Max.Y;
        }

        return drawList.Ice.Count > 0 ? drawList.Ice[0].Bounds.Max.Y : mask.Transform.Position.Y;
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
