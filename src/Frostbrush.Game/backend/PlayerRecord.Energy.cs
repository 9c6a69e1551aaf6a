using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

// Energy, which comes back one unit per cooldown on the game clock.
public sealed partial class PlayerRecord
{
    /// <summary>When the next energy unit comes back; meaningful while energy is below the maximum.</summary>
    public DateTime nextEnergyRefill;

    /// <summary>Whether the start-up energy catch-up has run; the per-frame refill waits for it.</summary>
    public bool CheckedEnergyOnStart;

    public int GetEnergy() => Data.SaveData.energy;

    /// <summary>Spends one unit; the first spent from full starts the refill countdown. Nothing is uploaded here.</summary>
    public void SubtractEnergy()
    {
        var save = Data.SaveData;
        if (save.energy <= 0)
        {
            return;
        }

        if (save.energy == GameConstants.MAX_ENERGY)
        {
            SetNextRefill(Clock.Now.AddSeconds(GameConstants.ENERGY_REFILL_COOLDOWN));
        }

        save.energy -= 1;
        save.rev += 1;
    }

    /// <summary>One unit back (a watched video); the countdown keeps its time.</summary>
    public void AddOneEnergy()
    {
        var save = Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        save.energy += 1;
        save.rev += 1;
    }

    /// <summary>Energy to full (paid with gems, or a level-up); the countdown keeps its time.</summary>
    public void RefillEnergy()
    {
        var save = Data.SaveData;
        save.energy = GameConstants.MAX_ENERGY;
        save.rev += 1;
    }

    /// <summary>The countdown to the next unit as "mm:ss"; "00:00" when none is due later.</summary>
    public string EnergyRefillTimeString()
    {
        var now = Clock.Now;
        if (nextEnergyRefill == RecordTimestamp.Zero || nextEnergyRefill <= now)
        {
            return "00:00";
        }

        var left = nextEnergyRefill - now;
        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the stored refill time into the countdown (after the merge with the backend).</summary>
    public void RefreshRefillTime()
    {
        var text = Data.SaveData.nextRefill;
        if (!string.IsNullOrEmpty(text))
        {
            nextEnergyRefill = RecordTimestamp.Read(text, log);
        }
    }

    /// <summary>Every frame once the start-up catch-up ran: one unit back when its time has passed.</summary>
    public void CheckEnergyRefill()
    {
        var save = Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1 || !CheckedEnergyOnStart)
        {
            return;
        }

        var now = Clock.Now;
        if (now <= nextEnergyRefill)
        {
            return;
        }

        save.rev += 1;
        save.energy += 1;
        SetNextRefill(now.AddSeconds(GameConstants.ENERGY_REFILL_COOLDOWN));
    }

    /// <summary>Once at start-up: gives back every unit whose time passed while the game was closed.</summary>
    public void CheckEnergyOnStart()
    {
        CheckedEnergyOnStart = true;
        var save = Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        var now = Clock.Now;
        if (now <= nextEnergyRefill)
        {
            return;
        }

        var difference = (now - nextEnergyRefill).TotalSeconds;
        // Single precision, as the catch-up has always counted.
        var units = (int)MathF.Floor((float)difference / GameConstants.ENERGY_REFILL_COOLDOWN) + 1;
        units = Math.Clamp(units, 0, GameConstants.MAX_ENERGY - save.energy);
        log.Log("Current time: " + RecordTimestamp.Format(now));
        log.Log("Energy refill time: " + RecordTimestamp.Format(nextEnergyRefill));
        log.Log("Difference: " + difference.ToString(CultureInfo.InvariantCulture));
        log.Log("Energy To Refill: " + units.ToString(CultureInfo.InvariantCulture));
        save.energy += units;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        SetNextRefill(nextEnergyRefill.AddSeconds(units * GameConstants.ENERGY_REFILL_COOLDOWN));
    }

    private void SetNextRefill(DateTime time)
    {
        nextEnergyRefill = time;
        Data.SaveData.nextRefill = RecordTimestamp.Format(time);
    }
}
