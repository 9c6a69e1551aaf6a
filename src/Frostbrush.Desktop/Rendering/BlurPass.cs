using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene blurred, as the picture behind a panel: the scene goes into an off-screen target at half
/// the screen's size (it is blurred anyway, and software GL pays per pixel), is shrunk to the blur's size with
/// an averaging pass, blurred across and down with a Gaussian as often as asked, and laid over the whole screen.
/// Objects marked to stay sharp are left out of the blurred picture and drawn over it. The screen layer is drawn
/// on top afterwards, sharp.
/// </summary>
/// <remarks>Targets are made on first use and remade when the window's size or the blur's settings change.</remarks>
internal sealed class BlurPass : IDisposable
{
    private readonly Shader downsampleShader;
    private readonly Shader gaussianShader;
    private readonly int tapOffset;
    private readonly int texelStep;
    private RenderTexture2D scene;
    private RenderTexture2D ping;
    private RenderTexture2D pong;
    private int screenWidth;
    private int screenHeight;
    private int downsample;

    public BlurPass()
    {
        downsampleShader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BlurDownsample);
        gaussianShader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BlurGaussian);
        tapOffset = Raylib.GetShaderLocation(downsampleShader, "tapOffset");
        texelStep = Raylib.GetShaderLocation(gaussianShader, "texelStep");
    }

    /// <summary>
    /// The blur to draw this frame: the first enabled one on the camera drawn through; the defaults when the blur is
    /// forced on; else null, and the frame is drawn without it.
    /// </summary>
    public static BackgroundBlur? Wanted(Camera? activeCamera, bool forced, BackgroundBlur defaults)
    {
        if (activeCamera is not null)
        {
            var components = activeCamera.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is BackgroundBlur { Enabled: true } blur)
                {
                    return blur;
                }
            }
        }

        return forced ? defaults : null;
    }

    /// <summary>The sizes the passes work at for a screen: the scene's target, then the blur's.</summary>
    public static (int SceneWidth, int SceneHeight, int BlurWidth, int BlurHeight) Sizes(int width, int height, int downsample)
    {
        var sceneDivisor = downsample >= 2 ? 2 : 1;
        return (Math.Max(1, width / sceneDivisor), Math.Max(1, height / sceneDivisor), Math.Max(1, width / downsample), Math.Max(1, height / downsample));
    }

    /// <summary>
    /// Draws the scene blurred over the whole screen. Call between BeginDrawing and EndDrawing, before the UI.
    /// The render size is in pixels (it sizes the targets); the screen size is in the 2D drawing's units.
    /// </summary>
    public void Draw(SceneRenderer renderer, World world, Camera? camera, BackgroundBlur blur, (int Width, int Height) render, (int Width, int Height) screen)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(blur);
        Prepare(render.Width, render.Height, blur.Downsample);

        var sharp = SceneDrawList.HasSharpObjects(world);
        Raylib.BeginTextureMode(scene);
        renderer.Draw(world, camera, scene.Texture.Width, scene.Texture.Height, sharp ? SceneLayer.BehindBlur : SceneLayer.Everything);
        Raylib.EndTextureMode();

        var ratio = (float)scene.Texture.Width / ping.Texture.Width;
        Raylib.BeginTextureMode(ping);
        Raylib.BeginShaderMode(downsampleShader);
        var offset = new Vector2(ratio / 4f / scene.Texture.Width, ratio / 4f / scene.Texture.Height);
        Raylib.SetShaderValue(downsampleShader, tapOffset, offset, ShaderUniformDataType.Vec2);
        Copy(scene.Texture, ping.Texture.Width, ping.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        var across = new Vector2(blur.Spread / ping.Texture.Width, 0f);
        var down = new Vector2(0f, blur.Spread / ping.Texture.Height);
        for (var i = 0; i < blur.Iterations; i++)
        {
            Gaussian(ping, pong, across);
            Gaussian(pong, ping, down);
        }

        if (!sharp)
        {
            Copy(ping.Texture, screen.Width, screen.Height);
            return;
        }

        // The screen's depth is cleared with it, so the sharp objects are drawn over the picture in depth order.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Copy(ping.Texture, screen.Width, screen.Height);
        renderer.Draw(world, camera, render.Width, render.Height, SceneLayer.OverBlur);
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(downsampleShader);
        Raylib.UnloadShader(gaussianShader);
    }

    private void Gaussian(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(gaussianShader);
        Raylib.SetShaderValue(gaussianShader, texelStep, step, ShaderUniformDataType.Vec2);
        Copy(from.Texture, to.Texture.Width, to.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws a target's picture stretched over a width and height; targets are stored bottom row first, so it is flipped.</summary>
    private static void Copy(Texture2D source, int width, int height)
    {
        var from = new Rectangle(0f, 0f, source.Width, -source.Height);
        var to = new Rectangle(0f, 0f, width, height);
        Raylib.DrawTexturePro(source, from, to, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Prepare(int width, int height, int wantedDownsample)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == screenWidth && height == screenHeight && wantedDownsample == downsample && scene.Id != 0)
        {
            return;
        }

        Release();
        screenWidth = width;
        screenHeight = height;
        downsample = wantedDownsample;
        var (sceneWidth, sceneHeight, blurWidth, blurHeight) = Sizes(width, height, wantedDownsample);
        scene = Target(sceneWidth, sceneHeight);
        ping = Target(blurWidth, blurHeight);
        pong = Target(blurWidth, blurHeight);
    }

    private static RenderTexture2D Target(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Release()
    {
        foreach (var target in (ReadOnlySpan<RenderTexture2D>)[scene, ping, pong])
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }

        scene = ping = pong = default;
        screenWidth = screenHeight = 0;
    }
}
