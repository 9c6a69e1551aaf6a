namespace Frostbrush.Game.Backend;

// Display names: generated ones, names the player chose, and the reconciliation with the backend's at sign-in.
public sealed partial class RecordSync
{
    private const string NameConfirmedLine = "The player's display name is now: ";

    /// <summary>Gives the player a new generated name and sends it (unless offline).</summary>
    public void SetRandomName()
    {
        var name = record.GenerateName();
        Data.PFData.displayName = name;
        if (!Online)
        {
            return;
        }

        Backend.SetDisplayName(name, confirmed => log.Log(NameConfirmedLine + confirmed), error => log.LogError(error.Report));
    }

    /// <summary>
    /// Sets the name the player chose and sends it. An empty name becomes a generated one. Offline, or when the
    /// backend cannot be reached, the name stays marked as changed and goes out again at the next sign-in; only a
    /// refusal of the name itself gives the player a generated name instead.
    /// </summary>
    public void SetNewName(string? newName)
    {
        if (string.IsNullOrEmpty(newName))
        {
            Data.PFData.displayName = record.GenerateName();
            if (Online)
            {
                SetRandomName();
            }

            return;
        }

        Data.PFData.nameChangedLocally = true;
        Data.PFData.displayName = newName;
        if (Online)
        {
            SendChosenName(newName);
        }
    }

    /// <summary>Reconciles the local name with the backend's at sign-in; the backend's wins unless the name was changed here.</summary>
    public void CheckName(string? cloudName)
    {
        var pfData = Data.PFData;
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
            SendChosenName(localName ?? "");
            return;
        }

        pfData.displayName = cloudName ?? "";
    }

    private void SendChosenName(string name)
    {
        Backend.SetDisplayName(name, confirmed =>
        {
            log.Log(NameConfirmedLine + confirmed);
            Data.PFData.nameChangedLocally = false;
        }, error =>
        {
            log.LogError(error.Report);
            if (error.IsRefusal)
            {
                SetRandomName();
            }
        });
    }
}
