using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// How the game's own components take their place in their world's services. A run-long one (game manager,
/// player data, scene loader) is kept across scene loads and a later copy in the same world destroys its own
/// object; a scene one either leaves a live copy registered and stays unregistered itself (the level table) or
/// takes over from it (the camera switcher). Nothing is kept in a static field, so worlds never share one.
/// </summary>
internal static class WorldRegistration
{
    /// <summary>Registers <paramref name="self"/> for the run; false (and its object destroyed) when another is live.</summary>
    public static bool Claim<T>(T self)
        where T : Behaviour
    {
        if (self.World.Services.Get<T>() is { } live && live != self)
        {
            self.World.Destroy(self.GameObject);
            return false;
        }

        self.World.Services.Set(self);
        if (self.GameObject.Transform.Parent is null)
        {
            self.World.DontDestroyOnLoad(self.GameObject);
        }

        return true;
    }

    /// <summary>Registers <paramref name="self"/> while no live one of its type is registered.</summary>
    public static void ClaimForScene<T>(T self)
        where T : Behaviour
    {
        if (!self.World.Services.Has<T>())
        {
            self.World.Services.Set(self);
        }
    }

    /// <summary>Registers <paramref name="self"/> in place of any other: the newest copy is the one in use (the header, the cameras).</summary>
    public static void TakeOverForScene<T>(T self)
        where T : Behaviour => self.World.Services.Set(self);

    /// <summary>Takes <paramref name="self"/> out of its world's services when it is the one registered.</summary>
    public static void Release<T>(T self)
        where T : Behaviour => self.World.Services.Remove(self);
}
