/*
 * Checks how the view is taken from the world's cameras and how the background blur is chosen and
 * sized. WorldWith builds a world from a callback and AddCamera puts cameras into it; the tests
 * then pass the result of ActiveCamera on to ViewPoint.Of or BlurPass.Wanted. ActiveCamera may
 * find no camera, and both of those accept that.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class ViewPointTests
{
    [Fact]
    public void Looks_through_the_enabled_camera_with_the_highest_depth_on_an_active_object()
    {
        var world = WorldWith(ctx =>
        {
            AddCamera(ctx, "low", new Vector3(1f, 0f, 0f), depth: 0f);
            AddCamera(ctx, "chosen", new Vector3(2f, 0f, 0f), depth: 5f);
            // The two cameras with greater depth drop out for different reasons, one through its
            // own switch and the other through its object, so both have to be checked before
            // depths are compared.
            AddCamera(ctx, "switched off", new Vector3(3f, 0f, 0f), depth: 9f).Enabled = false;
            AddCamera(ctx, "hidden", new Vector3(4f, 0f, 0f), depth: 10f).GameObject.SetActive(false);
        });

        Assert.Equal(new Vector3(2f, 0f, 0f), ViewPoint.Of(ViewPoint.ActiveCamera(world)).Position);
    }

    [Fact]
    public void Blurs_only_when_the_camera_drawn_through_has_its_blur_enabled()
    {
        BackgroundBlur? hiddenBlur = null;
        Camera? shown = null;
        var world = WorldWith(ctx =>
        {
            shown = AddCamera(ctx, "shown", Vector3.Zero, depth: 0f);
            shown.GameObject.AddComponent<BackgroundBlur>();
            // This camera has the greater depth, so only its inactive object keeps it and its
            // enabled blur out of the first checks.
            var hidden = AddCamera(ctx, "hidden", Vector3.One, depth: 5f);
            hiddenBlur = hidden.GameObject.AddComponent<BackgroundBlur>(b => b.Enabled = true);
            hidden.GameObject.SetActive(false);
        });
        var defaults = new BackgroundBlur();

        var active = ViewPoint.ActiveCamera(world);
        Assert.Same(shown, active);
        // Without forcing, a camera whose blur is off gives none. Forcing falls back to the
        // defaults passed in, and having no camera at all also gives no blur.
        Assert.Null(BlurPass.Wanted(active, forced: false, defaults));
        Assert.Same(defaults, BlurPass.Wanted(active, forced: true, defaults));
        Assert.Null(BlurPass.Wanted(null, forced: false, defaults));

        // A second blur on the same camera, enabled, counts even though the first is off.
        var ownBlur = shown!.GameObject.AddComponent<BackgroundBlur>(b => b.Enabled = true);
        // An enabled blur on the camera goes before the defaults even when blurring is forced.
        Assert.Same(ownBlur, BlurPass.Wanted(active, forced: true, defaults));

        // Switching to the other camera brings its blur with it.
        shown.GameObject.SetActive(false);
        hiddenBlur!.GameObject.SetActive(true);
        Assert.Same(hiddenBlur, BlurPass.Wanted(ViewPoint.ActiveCamera(world), forced: false, defaults));
    }

    /// <summary>
    /// Sizes round down: 1281 x 719 gives 640 x 359 for the scene and, divided by 4, 320 x 179 for
    /// the blur. A downsample of 1 keeps both at full size, and 3 x 2 divided by 8 would be 0, so
    /// it is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 4, 640, 360, 320, 180)]
    [InlineData(1281, 719, 4, 640, 359, 320, 179)]
    [InlineData(800, 600, 1, 800, 600, 800, 600)]
    [InlineData(3, 2, 8, 1, 1, 1, 1)]
    public void Blur_targets_are_half_the_screen_for_the_scene_and_the_downsampled_size_for_the_blur(
        int width, int height, int downsample, int sceneWidth, int sceneHeight, int blurWidth, int blurHeight) =>
        Assert.Equal((sceneWidth, sceneHeight, blurWidth, blurHeight), BlurPass.Sizes(width, height, downsample));

    [Fact]
    public void Takes_the_camera_fields_and_its_transform()
    {
        var world = WorldWith(ctx =>
        {
            var camera = AddCamera(ctx, "main", new Vector3(0f, 10f, -10f), depth: 0f);
            camera.FieldOfView = 42f;
            camera.NearClip = 0.5f;
            camera.FarClip = 300f;
            camera.Background = Color.Red;
            camera.Transform.LookAt(Vector3.Zero);
        });

        var view = ViewPoint.Of(ViewPoint.ActiveCamera(world));
        Assert.Equal((42f, 0.5f, 300f, Color.Red), (view.FieldOfView, view.NearClip, view.FarClip, view.Background));
        // From (0, 10, -10) the way to the origin is (0, -10, 10), which has the same direction as
        // (0, -1, 1). The tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), view.Forward) < 1e-4f);
    }

    [Fact]
    public void Without_a_camera_looks_over_the_origin()
    {
        var view = ViewPoint.Of(ViewPoint.ActiveCamera(WorldWith(_ => { })));

        Assert.Equal(ViewPoint.Default, view);
        // The origin minus the position is the direction toward the origin, and a dot product
        // above 0.999 puts the view within about 2.6 degrees of it.
        var towardOrigin = Vector3.Normalize(-view.Position);
        Assert.True(Vector3.Dot(towardOrigin, view.Forward) > 0.999f);
    }

    /// <summary>
    /// The cases cover a near plane at zero or below it, a far plane in front of the near one, and
    /// angles of 0, 200 and 500 degrees. The test asks only for a usable range, not for particular
    /// replacement values.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, 0f)]
    [InlineData(-1f, 1000f, 200f)]
    [InlineData(0.3f, 0.1f, 500f)]
    public void Unusable_clip_and_angle_settings_fall_back_to_workable_ones(float near, float far, float fieldOfView)
    {
        var world = WorldWith(ctx =>
        {
            var camera = AddCamera(ctx, "odd", Vector3.Zero, depth: 0f);
            camera.NearClip = near;
            camera.FarClip = far;
            camera.FieldOfView = fieldOfView;
        });

        var view = ViewPoint.Of(ViewPoint.ActiveCamera(world));
        Assert.True(view.NearClip > 0f && view.FarClip > view.NearClip);
        Assert.InRange(view.FieldOfView, 1f, 179f);
    }

    /// <summary>
    /// The callback has run and the world has been stepped once on return, so cameras captured
    /// inside it are ready to use. An empty callback gives a world without a camera.
    /// </summary>
    private static World WorldWith(Action<SceneBuildContext> build)
    {
        var world = new World();
        world.Scenes.Register(new SceneDefinition("View", build));
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Returns the camera so that a caller can switch it off, hide its object or set further
    /// fields.
    /// </summary>
    private static Camera AddCamera(SceneBuildContext ctx, string name, Vector3 position, float depth)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent<Camera>(c => c.Depth = depth);
    }
}
