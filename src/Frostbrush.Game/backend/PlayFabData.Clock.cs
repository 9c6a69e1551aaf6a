using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

// The game clock (the backend's time advanced by real time since it arrived) and energy, which comes back one unit per cooldown.
public sealed partial class PlayFabData
{
    /// <summary>The game clock; the zero time while the backend's time is unknown.</summary>
    public static DateTime GetCurrentTime()
    {
        var self = Live;
        return self.serverTime == RecordTimestamp.Zero
            ? RecordTimestamp.Zero
            : self.serverTime.AddTicks((long)(self.elapsedSeconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>A time answer from the backend arrived: the clock restarts from it.</summary>
    public static void SetServerTime(DateTime time)
    {
        var self = Live;
        self.serverTime = time;
        self.elapsedSeconds = 0;
    }

    /// <summary>A time refresh failed: the clock is unknown until the next answer.</summary>
    public static void ForgetServerTime()
    {
        var self = Live;
        self.serverTime = RecordTimestamp.Zero;
        self.elapsedSeconds = 0;
    }

    /// <summary>Fetches the backend's time again; a failure makes the clock unknown.</summary>
    public static void RefreshTime() => Live.Backend.GetServerTime(SetServerTime, _ => ForgetServerTime());

    public static int GetEnergy() => Live.Data.SaveData.energy;

    /// <summary>Spends one unit; the first spent from full starts the refill countdown. Nothing is uploaded here.</summary>
    public static void SubtractEnergy()
    {
        var self = Live;
        var save = self.Data.SaveData;
        if (save.energy <= 0)
        {
            return;
        }

        if (save.energy == GameConstants.MAX_ENERGY)
        {
            self.SetNextRefill(GetCurrentTime().AddSeconds(GameConstants.ENERGY_REFILL_COOLDOWN));
        }

        save.energy -= 1;
        save.rev += 1;
    }

    /// <summary>One unit back (a watched video); the countdown keeps its time.</summary>
    public static void AddOneEnergy()
    {
        var save = Live.Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        save.energy += 1;
        save.rev += 1;
    }

    /// <summary>Energy to full (paid with gems, or a level-up); the countdown keeps its time.</summary>
    public static void RefillEnergy()
    {
        var save = Live.Data.SaveData;
        save.energy = GameConstants.MAX_ENERGY;
        save.rev += 1;
    }

    /// <summary>The countdown to the next unit as "mm:ss"; "00:00" when none is due later.</summary>
    public static string EnergyRefillTimeString()
    {
        var self = Live;
        var now = GetCurrentTime();
        if (self.nextEnergyRefill == RecordTimestamp.Zero || self.nextEnergyRefill <= now)
        {
            return "00:00";
        }

        var left = self.nextEnergyRefill - now;
        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the stored refill time into the countdown (after the merge with the backend).</summary>
    public static void RefreshRefillTime()
    {
        var self = Live;
        var text = self.Data.SaveData.nextRefill;
        if (!string.IsNullOrEmpty(text))
        {
            self.nextEnergyRefill = RecordTimestamp.Read(text, self.Log);
        }
    }

    /// <summary>Every frame once the start-up catch-up ran: one unit back when its time has passed.</summary>
    public static void CheckEnergyRefill()
    {
        var self = Live;
        var save = self.Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1 || !self.CheckedEnergyOnStart)
        {
            return;
        }

        var now = GetCurrentTime();
        if (now <= self.nextEnergyRefill)
        {
            return;
        }

        save.rev += 1;
        save.energy += 1;
        self.SetNextRefill(now.AddSeconds(GameConstants.ENERGY_REFILL_COOLDOWN));
    }

    /// <summary>Once at start-up: gives back every unit whose time passed while the game was closed.</summary>
    public static void CheckEnergyOnStart()
    {
        var self = Live;
        self.CheckedEnergyOnStart = true;
        var save = self.Data.SaveData;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        var now = GetCurrentTime();
        if (now <= self.nextEnergyRefill)
        {
            return;
        }

        var difference = (now - self.nextEnergyRefill).TotalSeconds;
        // Single precision, as the catch-up has always counted.
        var units = (int)MathF.Floor((float)difference / GameConstants.ENERGY_REFILL_COOLDOWN) + 1;
        units = Math.Clamp(units, 0, GameConstants.MAX_ENERGY - save.energy);
        self.Log.Log("Current time: " + RecordTimestamp.Format(now));
        self.Log.Log("Energy refill time: " + RecordTimestamp.Format(self.nextEnergyRefill));
        self.Log.Log("Difference: " + difference.ToString(CultureInfo.InvariantCulture));
        self.Log.Log("Energy To Refill: " + units.ToString(CultureInfo.InvariantCulture));
        save.energy += units;
        if (save.energy > GameConstants.MAX_ENERGY - 1)
        {
            return;
        }

        self.SetNextRefill(self.nextEnergyRefill.AddSeconds(units * GameConstants.ENERGY_REFILL_COOLDOWN));
    }

    private void SetNextRefill(DateTime time)
    {
        nextEnergyRefill = time;
        Data.SaveData.nextRefill = RecordTimestamp.Format(time);
    }
}
