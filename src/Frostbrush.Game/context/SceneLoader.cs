using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// Loads scenes behind the loading screen with its progress bar. One instance lives for the whole run.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public static SceneLoader? instance;

    /// <summary>Loads scene <paramref name="sceneIndex"/> behind the loading screen.</summary>
    public void LoadScene(int sceneIndex) => World.Scenes.LoadScene(sceneIndex);

    /// <summary>Loads scene <paramref name="sceneIndex"/> for career level <paramref name="levelIndex"/>, whose arena the loading screen shows.</summary>
    public void LoadScene(int sceneIndex, int levelIndex) => World.Scenes.LoadScene(sceneIndex);

    /// <summary>Through the loader when there is one, else straight away (headless worlds without a start scene).</summary>
    public static void Load(World world, int sceneIndex, int? levelIndex = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (instance is { IsDestroyed: false } loader)
        {
            if (levelIndex is { } level)
            {
                loader.LoadScene(sceneIndex, level);
            }
            else
            {
                loader.LoadScene(sceneIndex);
            }
        }
        else
        {
            world.Scenes.LoadScene(sceneIndex);
        }
    }

    protected override void Awake() => RunLongInstance.Claim(ref instance, this);

    protected override void OnDestroy() => RunLongInstance.Release(ref instance, this);
}
