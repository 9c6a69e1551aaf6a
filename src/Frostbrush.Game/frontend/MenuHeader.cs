using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The header's player labels: the name, the experience level and the energy count beside its gauge. Texts are
/// only written when what they show changes. The balances and the gauge are the header's own counters.
/// </summary>
public sealed class MenuHeader : Behaviour
{
    public Text? nameTxt;

    public Text? levelTxt;

    public Text? energyTxt;

    private string? shownName;
    private int level = int.MinValue;
    private int energy = int.MinValue;

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (!World.Services.Has<PlayFabData>())
        {
            return;
        }

        var currentName = World.PlayFabData.GetName() ?? "";
        if (force || currentName != shownName)
        {
            shownName = currentName;
            Set(nameTxt, currentName);
        }

        Show(ref level, World.PlayFabData.GetXPLevel(), levelTxt, force, static v => "level " + v.ToString(CultureInfo.InvariantCulture));
        Show(ref energy, World.PlayFabData.GetEnergy(), energyTxt, force,
            static v => v.ToString(CultureInfo.InvariantCulture) + "/" + GameConstants.MAX_ENERGY.ToString(CultureInfo.InvariantCulture));
    }

    private static void Show(ref int shown, int value, Text? text, bool force, Func<int, string> format)
    {
        if (!force && value == shown)
        {
            return;
        }

        shown = value;
        Set(text, format(value));
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
