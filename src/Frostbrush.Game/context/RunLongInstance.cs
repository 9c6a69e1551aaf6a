using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// The rule of the components that live for the whole run (game manager, player data): the first one registers and
/// is kept across scene loads; a later copy in the same world destroys its own object.
/// </summary>
internal static class RunLongInstance
{
    /// <summary>Registers <paramref name="self"/> in <paramref name="instance"/>; false (and its object destroyed) when another is live.</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Behaviour
    {
        // An instance left over from another world (a finished headless run in the same process) does not count.
        if (instance is { IsDestroyed: false } && instance != self && instance.World == self.World)
        {
            self.World.Destroy(self.GameObject);
            return false;
        }

        instance = self;
        if (self.GameObject.Transform.Parent is null)
        {
            self.World.DontDestroyOnLoad(self.GameObject);
        }

        return true;
    }

    /// <summary>Clears <paramref name="instance"/> when it is <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (instance == self)
        {
            instance = null;
        }
    }
}
