/*
 * Builds the line container from hand-made content with two arenas and one drawing in each, then
 * inspects the resulting children. The builder needs a scene context, so it runs inside a
 * registered scene's build callback, and the captured transform is read after the scene has
 * loaded.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.LineCopyLines;

/// <summary>The container the mode deals lines from: child i is drawing i, hidden, in world coordinates, with its clock.</summary>
public class LineCopyLinesBuilderTests
{
    [Fact]
    public void Each_drawing_is_a_hidden_child_in_its_arenas_place_with_its_time()
    {
        // The second arena lies 400 down z, so a builder that ignored the arena's origin would put
        // the far drawing in the wrong place.
        var content = new GameContent
        {
            Arenas = [Arena([0f, 0f, 0f]), Arena([0f, 0f, -400f])],
            LineCopyLines =
            [
                new LineCopyContent("near", 0, 20f, [[-20f, 0f], [-18.5f, 1f]]),
                new LineCopyContent("far", 1, 35.5f, [[-20f, 0f], [-18.5f, -1f], [-17f, -2f]]),
            ],
        };
        var world = new World(new DebugLog());
        Transform? lines = null;
        world.Scenes.Register(new SceneDefinition("Lines", ctx => lines = LineCopyLinesBuilder.Build(ctx, content)));
        world.Scenes.LoadScene(0);
        world.Step(0f);

        Assert.NotNull(lines);
        Assert.Equal(2, lines.ChildCount);
        var far = lines.GetChild(1).GameObject;
        Assert.False(lines.GetChild(0).GameObject.ActiveSelf);
        Assert.False(far.ActiveSelf);
        Assert.Equal(35.5f, far.GetComponent<LineTime>()!.time);
        var renderer = far.GetComponent<LineRenderer>()!;
        Assert.Equal(0.9f, renderer.Width);
        // A point's second number is z, added to the arena's origin: [-18.5, -1] in the arena at z
        // -400 becomes (-18.5, 0, -401).
        Assert.Equal([new Vector3(-20f, 0f, -400f), new Vector3(-18.5f, 0f, -401f), new Vector3(-17f, 0f, -402f)], renderer.Positions.ToArray());
        Assert.Equal(new Vector3(-18.5f, 0f, 1f), lines.GetChild(0).GameObject.GetComponent<LineRenderer>()!.GetPosition(1));
    }

    /// <summary>
    /// Only the origin varies between the arenas; the other values just fill the record.
    /// </summary>
    private static ArenaContent Arena(float[] origin) =>
        new("arena", origin, [-22f, 0f, 0f], new RinkContent(60f, 26f, 8.5f), [], new CameraContent([0f, 30f, 0f], [0f, 0f, 0f]), "#808080");
}
