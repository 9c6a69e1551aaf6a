using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes.Content;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>A plain first menu: one button per career level. The full menu comes later.</summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    public static void Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);

        var camera = ctx.CreateObject("Menu Camera");
        camera.AddComponent<Camera>(c => c.Background = new Color(0.07f, 0.11f, 0.2f));

        var canvas = Canvas(ctx, "Menu").Transform;
        Label(Place(ctx, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 90f)),
            "FROSTBRUSH", 72f, bold: true, color: AccentColor);
        Label(Place(ctx, "Subtitle", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 40f)),
            "Pick a level", 28f);

        const int columns = 5;
        for (var i = 0; i < content.Levels.Length; i++)
        {
            var index = i;
            var column = i % columns;
            var row = i / columns;
            var position = new Vector2((column - ((Math.Min(columns, content.Levels.Length) - 1) / 2f)) * 190f, 290f + (row * 100f));
            var caption = (i + 1).ToString(CultureInfo.InvariantCulture) + (content.Levels[i].drawingLine ? "  line" : "");
            Button(ctx, $"Level {i + 1}", canvas, new Vector2(0.5f, 0f), position, new Vector2(170f, 72f), caption,
                () => ResultsActions.PlayCareerLevel(ctx.World, index));
        }

        var events = EventSystem(ctx);
        events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        Label(Place(ctx, "Hint", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 30f)),
            "<color=\"yellow\">Arrows</color> choose   ·   <color=\"yellow\">Enter</color> play", 20f, color: new Color(1f, 1f, 1f, 0.8f));
    }
}
