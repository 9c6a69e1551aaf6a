using Frostbrush.Engine;

namespace Frostbrush.Game.Scenes;

/// <summary>The small panel where the player signs in to a platform account; built hidden, shown by the menu's account button.</summary>
public static class PlatformSignInPanelBuilder
{
    public static GameObject Build(SceneBuildContext ctx, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var panel = ctx.CreateObject("Platform Sign-in Panel", canvas);
        panel.SetActive(false);
        return panel;
    }
}
