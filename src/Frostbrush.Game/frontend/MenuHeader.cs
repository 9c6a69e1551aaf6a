using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The menu's header: the player's name, level, coins and gems, and the energy with the countdown to the next
/// unit while it is below full ("no connection" while the game clock is unknown). Texts are only written when
/// what they show changes.
/// </summary>
public sealed class MenuHeader : Behaviour
{
    public const string NoConnectionText = "no connection";

    private static readonly NumberFormatInfo SpaceGroups = new() { NumberGroupSeparator = " ", NumberDecimalDigits = 0 };

    public Text? nameTxt;

    public Text? levelTxt;

    public Text? coinsTxt;

    public Text? gemsTxt;

    public Text? energyTxt;

    /// <summary>Holds the refill countdown; hidden while the energy is full.</summary>
    public GameObject? energyRefillTime;

    public Text? energyRefillTimeTxt;

    private string? shownName;
    private int level = int.MinValue;
    private int coins = int.MinValue;
    private int gems = int.MinValue;
    private int energy = int.MinValue;
    private long countdownSeconds = long.MinValue;

    /// <summary>Coins and gems as the game writes them: groups of three digits with a space between ("1 234 567").</summary>
    public static string FormatAmount(int amount) => amount.ToString("#,0", SpaceGroups);

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (PlayFabData.instance is not { IsDestroyed: false } data)
        {
            return;
        }

        var currentName = PlayFabData.GetName() ?? "";
        if (force || currentName != shownName)
        {
            shownName = currentName;
            Set(nameTxt, currentName);
        }

        Update(ref level, PlayFabData.GetXPLevel(), levelTxt, force, static v => "level " + v.ToString(CultureInfo.InvariantCulture));
        Update(ref coins, PlayFabData.GetCoins(), coinsTxt, force, FormatAmount);
        Update(ref gems, PlayFabData.GetGems(), gemsTxt, force, FormatAmount);
        Update(ref energy, PlayFabData.GetEnergy(), energyTxt, force,
            static v => v.ToString(CultureInfo.InvariantCulture) + "/" + GameConstants.MAX_ENERGY.ToString(CultureInfo.InvariantCulture));
        RefreshCountdown(data, force);
    }

    private void RefreshCountdown(PlayFabData data, bool force)
    {
        var full = energy > GameConstants.MAX_ENERGY - 1;
        energyRefillTime?.SetActive(!full);
        if (full)
        {
            return;
        }

        var now = PlayFabData.GetCurrentTime();
        // The countdown's text changes once a second: the whole seconds left decide when it is made again.
        long seconds;
        if (now == RecordTimestamp.Zero)
        {
            seconds = -1;
        }
        else
        {
            seconds = data.nextEnergyRefill > now ? (long)(data.nextEnergyRefill - now).TotalSeconds : 0;
        }

        if (!force && seconds == countdownSeconds)
        {
            return;
        }

        countdownSeconds = seconds;
        Set(energyRefillTimeTxt, seconds < 0 ? NoConnectionText : PlayFabData.EnergyRefillTimeString());
    }

    private static void Update(ref int shown, int value, Text? text, bool force, Func<int, string> format)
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
