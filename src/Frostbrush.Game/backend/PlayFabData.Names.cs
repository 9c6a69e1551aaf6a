using System.Globalization;

namespace Frostbrush.Game.Backend;

// Display names: generated ones, names the player chose, and the reconciliation with the backend's at sign-in.
public sealed partial class PlayFabData
{
    public const string GENERATED_NAME_PREFIX = "Player";
    private const string NameConfirmedLine = "The player's display name is now: ";

    public static string? GetName() => Live.Data.PFData.displayName;

    /// <summary>"Player" and seven digits, 13 characters in all: Player1000000 to Player9999998.</summary>
    public static string GenerateName() =>
        GENERATED_NAME_PREFIX + Live.World.Random.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture);

    /// <summary>How the sign-in recognises a generated name: 13 characters that contain "Player".</summary>
    public static bool IsGeneratedName(string? name) =>
        name is { Length: 13 } && name.Contains(GENERATED_NAME_PREFIX, StringComparison.Ordinal);

    /// <summary>Gives the player a new generated name and sends it (unless offline).</summary>
    public static void SetRandomName()
    {
        var self = Live;
        var name = GenerateName();
        self.Data.PFData.displayName = name;
        if (!self.Online)
        {
            return;
        }

        self.Backend.SetDisplayName(name, confirmed => self.Log.Log(NameConfirmedLine + confirmed), error => self.Log.LogError(error.Report));
    }

    /// <summary>
    /// Sets the name the player chose and sends it. An empty name becomes a generated one. Offline, or when the
    /// backend cannot be reached, the name stays marked as changed and goes out again at the next sign-in; only a
    /// refusal of the name itself gives the player a generated name instead.
    /// </summary>
    public static void SetNewName(string? newName)
    {
        var self = Live;
        if (string.IsNullOrEmpty(newName))
        {
            self.Data.PFData.displayName = GenerateName();
            if (self.Online)
            {
                SetRandomName();
            }

            return;
        }

        self.Data.PFData.nameChangedLocally = true;
        self.Data.PFData.displayName = newName;
        if (self.Online)
        {
            self.SendChosenName(newName);
        }
    }

    /// <summary>Reconciles the local name with the backend's at sign-in; the backend's wins unless the name was changed here.</summary>
    public static void CheckName(string? cloudName)
    {
        var self = Live;
        var pfData = self.Data.PFData;
        var localName = pfData.displayName;
        // Without a name anywhere the player gets a generated one, signed in to a platform account or not: that
        // account's name is a credential, never shown to other players.
        if (string.IsNullOrEmpty(cloudName) && string.IsNullOrEmpty(localName))
        {
            SetRandomName();
            return;
        }

        if (string.Equals(cloudName ?? "", localName ?? "", StringComparison.Ordinal))
        {
            return;
        }

        if (pfData.nameChangedLocally)
        {
            self.SendChosenName(localName ?? "");
            return;
        }

        pfData.displayName = cloudName ?? "";
    }

    private void SendChosenName(string name)
    {
        Backend.SetDisplayName(name, confirmed =>
        {
            Log.Log(NameConfirmedLine + confirmed);
            Data.PFData.nameChangedLocally = false;
        }, error =>
        {
            Log.LogError(error.Report);
            if (error.IsRefusal)
            {
                SetRandomName();
            }
        });
    }
}
