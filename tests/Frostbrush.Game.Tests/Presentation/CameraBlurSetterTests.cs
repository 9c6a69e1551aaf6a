/*
 * Steps a small world by hand to check the order in which CameraBlurSetter switches the blur and
 * the stage. The blur changes at once, while hiding the stage waits for a short delay that
 * switching off again must cancel.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

public class CameraBlurSetterTests
{
    [Fact]
    public void The_stage_hides_a_moment_after_the_blur_comes_on_and_shows_again_with_it_off_in_the_same_frame()
    {
        var world = new World();
        var stage = world.CreateObject("Stage");
        var camera = world.CreateObject("Camera");
        var blur = camera.AddComponent<BackgroundBlur>();
        var setter = camera.AddComponent<CameraBlurSetter>(s => s.objectToDisable = stage);
        world.Step(1f / 60f);

        setter.SetBlur(true);
        Assert.True(blur.Enabled);
        Assert.True(stage.ActiveSelf);
        world.Step(1f / 200f); // under 0.01 s
        Assert.True(stage.ActiveSelf);
        // Brings the time since the blur came on to 15 ms, past the 10 ms delay.
        world.Step(1f / 100f);
        Assert.False(stage.ActiveSelf);

        setter.SetBlur(false);
        Assert.False(blur.Enabled);
        Assert.True(stage.ActiveSelf);

        // Off before the delay ran out: the stage is never hidden behind a sharp view.
        setter.SetBlur(true);
        setter.SetBlur(false);
        world.RunFrames(3);
        Assert.True(stage.ActiveSelf);
    }
}
