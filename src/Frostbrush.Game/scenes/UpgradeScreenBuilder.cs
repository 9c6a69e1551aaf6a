using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>The menu's upgrade shop, built hidden, right of the machine on the stage and under the header.</summary>
public static class UpgradeScreenBuilder
{
    /// <summary>The screen's root (hidden). Its panels that the back key closes are added to the menu's overlays.</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform canvas, MainMenu menu)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(menu);
        var screen = Fill(ctx, "Upgrade Screen", canvas);
        screen.SetActive(false);
        Button(ctx, "Back", screen.Transform, Vector2.Zero, new Vector2(96f, MenuHeaderBuilder.Height + 44f), new Vector2(120f, 54f), "Back", menu.GoToMain);
        return screen;
    }
}
