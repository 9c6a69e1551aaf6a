/*
 * Checks that a world's render registry lists components only while they are switched on.
 * Components are added and switched through world objects, and the result is read back from the
 * lists under world.Rendering. A component drops out when it, its object or its parent is switched
 * off, or when the object is destroyed. xUnit builds a new instance of the class for each case, so
 * the world field starts empty each time.
 */
namespace Frostbrush.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private readonly World world = new();

    public static TheoryData<string> Leavings => ["component switched off", "object switched off", "parent switched off", "destroyed"];

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Each_kind_is_listed_while_switched_on_and_leaves_when_it_is_not(string leaving)
    {
        var parent = world.CreateObject("parent");
        var go = world.CreateObject("drawn", parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        var mask = go.AddComponent<SurfaceMask>();
        var line = go.AddComponent<LineRenderer>();
        var camera = go.AddComponent<Camera>();
        var sharp = go.AddComponent<SharpOverBlur>();
        var registry = world.Rendering;
        // The lists must hold exactly one entry each beforehand, or the zero count at the end
        // would prove nothing.
        Assert.Equal((renderer, mask, line, camera, sharp), (Single(registry.MeshRenderers), Single(registry.SurfaceMasks), Single(registry.Lines), Single(registry.Cameras), Single(registry.SharpObjects)));

        switch (leaving)
        {
            case "component switched off":
                foreach (var b in new Behaviour[] { renderer, mask, line, camera, sharp })
                {
                    b.Enabled = false;
                }

                break;
            case "object switched off":
                go.SetActive(false);
                break;
            case "parent switched off":
                parent.SetActive(false);
                break;
            default:
                // The count is taken after one step, so nothing is promised about the lists
                // between Destroy and that step.
                world.Destroy(go);
                world.Step(1f / 60f);
                break;
        }

        Assert.Equal(0, registry.MeshRenderers.Count + registry.SurfaceMasks.Count + registry.Lines.Count + registry.Cameras.Count + registry.SharpObjects.Count);
    }

    [Fact]
    public void Switched_back_on_a_renderer_rejoins_once_after_those_already_listed()
    {
        var first = world.CreateObject("first").AddComponent<MeshRenderer>();
        var second = world.CreateObject("second").AddComponent<MeshRenderer>();

        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        // Enabled was already true, so this must not add a second entry. Going off and on moved
        // first behind second.
        first.Enabled = true;

        Assert.Equal([second, first], world.Rendering.MeshRenderers);
    }

    [Fact]
    public void Worlds_keep_their_own_lists()
    {
        var other = new World();
        world.CreateObject("here").AddComponent<MeshRenderer>();

        Assert.Single(world.Rendering.MeshRenderers);
        Assert.Empty(other.Rendering.MeshRenderers);
    }

    private static T Single<T>(IReadOnlyList<T> list) => Assert.Single(list);
}
