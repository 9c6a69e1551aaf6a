using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

// The start-up's requests (time, combined information, the merge of the stored objects) and the bookkeeping that
// keeps them apart from one another: a retry starts a new attempt whose answers alone count, an answer for an
// account the game has since left is not merged into the record, and the pending currency goes out once per
// account, only after the platform-account step has settled which account that is.
public sealed partial class RecordSync
{
    private int signInAttempt;
    private bool balancesTaken;
    private bool platformStepOver;
    private string? pushedTo;

    /// <summary>
    /// Starts a new sign-in attempt (the device sign-in or its retry); answers to requests of earlier attempts are
    /// ignored from now on.
    /// </summary>
    public void BeginSignIn()
    {
        signInAttempt++;
        balancesTaken = false;
        platformStepOver = false;
        pushedTo = null;
    }

    /// <summary>Drops whatever the sign-in still has under way (going offline).</summary>
    public void AbandonSignIn() => signInAttempt++;

    /// <summary>The signed-in entity changed (device sign-in, or the platform account's player).</summary>
    public void UseEntity(EntityKey entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entityId = entity.Id;
        entityType = entity.Type;
        balancesTaken = false;
        log.Log($"Backend: signed in as {entity.Type} {entity.Id}");
    }

    /// <summary>
    /// The platform-account step ended on the account signed in now (linked, refused, unavailable or failed); the
    /// pending currency can go out once the balances are in.
    /// </summary>
    public void PlatformStepEnded()
    {
        platformStepOver = true;
        if (balancesTaken)
        {
            PushPendingOnce();
        }
    }

    /// <summary>The platform account's player replaces the device account; the push waits for that account's balances.</summary>
    public void PlatformAccountTookOver(EntityKey entity)
    {
        UseEntity(entity);
        platformStepOver = true;
    }

    /// <summary>Asks the backend for its time; the answer starts the clock and counts towards the loading bar.</summary>
    public void GetTime()
    {
        Backend.GetServerTime(ForThisAttempt<DateTime>(time =>
        {
            record.Clock.Set(time);
            AddProgress(SignInProgress.Time);
        }), ForThisAttempt<BackendError>(error => Failed?.Invoke(error)));
    }

    /// <summary>Fetches the backend's time again; a failure makes the clock unknown.</summary>
    public void RefreshTime() => Backend.GetServerTime(record.Clock.Set, _ => record.Clock.Forget());

    /// <summary>Starts the merge of the stored objects, then asks for the balances, the account's age and the display name.</summary>
    public void GetCombinedInfo()
    {
        GetAllData();
        var asked = entityId;
        Backend.GetCombinedInfo(ForThisAttempt<CombinedPlayerInfo>(info =>
        {
            // The device account's answer after the platform account's player took over still counts on the bar,
            // but its balances and name belong to an account the game has left.
            if (asked == entityId)
            {
                TakeCombinedInfo(info);
            }

            AddProgress(SignInProgress.CombinedInfo);
        }), ForThisAttempt<BackendError>(error => Failed?.Invoke(error)));
    }

    /// <summary>Fetches the stored objects and merges them with the record; newer local objects go up in one request.</summary>
    public void GetAllData()
    {
        if (Entity is not { } entity)
        {
            log.LogWarning("The stored objects cannot be fetched: not signed in.");
            return;
        }

        Backend.GetObjects(entity, ForThisAttempt<IReadOnlyDictionary<string, string>>(answer =>
        {
            AddProgress(SignInProgress.StoredObjects);
            if (entity.Id == entityId)
            {
                MergeWith(entity, answer);
            }
        }), ForThisAttempt<BackendError>(error =>
        {
            log.LogError(error.Report);
            Failed?.Invoke(error);
        }));
    }

    /// <summary>Wraps an answer so that it is dropped when another sign-in attempt has begun since it was asked for.</summary>
    public Action<T> ForThisAttempt<T>(Action<T> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var attempt = signInAttempt;
        return value =>
        {
            if (IsCurrent(attempt))
            {
                answer(value);
            }
        };
    }

    /// <inheritdoc cref="ForThisAttempt{T}(Action{T})"/>
    public Action ForThisAttempt(Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var attempt = signInAttempt;
        return () =>
        {
            if (IsCurrent(attempt))
            {
                answer();
            }
        };
    }

    private bool IsCurrent(int attempt) => attempt == signInAttempt;

    private void TakeCombinedInfo(CombinedPlayerInfo info)
    {
        foreach (var currency in (ReadOnlySpan<string>)[CurrencyCodes.Coins, CurrencyCodes.Gems, CurrencyCodes.Experience])
        {
            if (info.Balances.TryGetValue(currency, out var balance))
            {
                TakeBalance(currency, balance);
            }
        }

        balancesTaken = true;
        record.firstLoginDate = info.AccountCreated;
        CheckName(info.DisplayName);
        if (platformStepOver)
        {
            PushPendingOnce();
        }
    }

    private void PushPendingOnce()
    {
        if (pushedTo == entityId)
        {
            return;
        }

        pushedTo = entityId;
        SaveCurrency();
    }

    private void MergeWith(EntityKey entity, IReadOnlyDictionary<string, string> answer)
    {
        var outcome = RecordMerge.Merge(Data, answer, log);
        foreach (var name in outcome.TakenFromBackend)
        {
            unsavedObjects.Remove(name);
        }

        if (outcome.BasicDataInAnswer)
        {
            record.RefreshRefillTime();
        }

        if (outcome.Uploads.Count == 0)
        {
            return;
        }

        var names = outcome.Uploads.Select(o => o.Name).ToList();
        var attempt = signInAttempt;
        Backend.SetObjects(entity, outcome.Uploads, () =>
        {
            log.Log("Successfully uploaded new revision for " + outcome.Uploads.Count + " objects");
            foreach (var name in names)
            {
                unsavedObjects.Remove(name);
            }
        }, error =>
        {
            log.LogError(error.Report);

            // A sign-in retried or given up for offline play since then has nothing to fail.
            if (IsCurrent(attempt) && !isPlayingOffline)
            {
                Failed?.Invoke(error);
            }
        });
    }
}

/// <summary>The shares of the loading bar's data phase, in tenths: a whole start adds up to six.</summary>
internal static class SignInProgress
{
    public const int DeviceSignIn = 1;
    public const int Time = 1;
    public const int StoredObjects = 2;
    public const int CombinedInfo = 1;
    public const int PlatformStep = 1;

    /// <summary>Taken back when the platform account's player takes over: its objects and information come again.</summary>
    public const int PlatformTakeOver = -2;

    public const int Complete = 6;
}
