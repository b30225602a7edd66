/*
 * Manages account folders, which lie under separate top folders for guests and users.
 * CreateUserFolder looks for the folder, creates it when missing and, for a full account, moves
 * the guest's data over before deleting the guest. Transfer and guest deletion both pass through
 * ProveGuestOwnership first. The steps are chained by callbacks, with a dependent step started
 * inside the completion of the one before. The guest ID comes from Preferences and the current
 * account from GlobalGameState.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>Account folders: reading, creating, moving a guest's data into an account, deleting.</summary>
public sealed partial class FirebaseManager
{
    /// <summary>The stored account as a <see cref="User"/>; false when the folder holds nothing.</summary>
    public void GetUserData(string? userID, bool isGuestID, Action<bool, User?>? callback)
    {
        Log.InfoFormat("Retrieving user data for {0}.", userID);
        Task<DataSnapshot> read;
        // The read is started in a plain try block, so a bad path is reported at once, on the
        // caller's thread and before this method returns; other outcomes arrive through OnMain.
        try
        {
            read = StoreAccess.Ref(isGuestID ? TOP_LEVEL_GUESTS_FOLDER : TOP_LEVEL_USERS_FOLDER, userID).GetValueAsync();
        }
        catch (Exception e)
        {
            Log.Error(e.Message + Environment.NewLine + e.StackTrace);
            callback?.Invoke(false, null);
            return;
        }

        StoreAccess.OnMain(read, t =>
        {
            if (StoreAccess.Completed(t) && t.Result.ChildrenCount > 0)
            {
                Log.Info("User data retrieved successfully!");
                var user = new User { userID = userID! };
                // A missing or non-text name leaves the user name at the default set by User.
                if (DatabaseValues.AsText(t.Result.Child("user_name").Value) is string name)
                {
                    user.userName = name;
                }

                callback?.Invoke(true, user);
                return;
            }

            // Both cases report false with null to the caller; only the log tells an empty folder
            // from a failed read.
            if (StoreAccess.Completed(t))
            {
                // An empty folder is a player who has not played yet, not a fault.
                Log.InfoFormat("No stored data for {0} yet.", userID);
            }
            else
            {
                Log.Warning("User data retrieval failed!");
                StoreAccess.LogError(t);
            }

            callback?.Invoke(false, null);
        });
    }

    /// <summary>Makes sure the account folder exists; a new account takes over the device's guest data.</summary>
    public void CreateUserFolder(string? userID, string? userName, bool isGuestAccount, SyncManager.CallbackDelegate? callback)
    {
        // An empty ID ends the call with an error line only; the callback is not invoked.
        if (string.IsNullOrEmpty(userID))
        {
            Log.Error("User id not provided for user folder creation.");
            return;
        }

        Log.Info("Checking if user folder exists!");
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(GetUserFolder(), userID).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (t.IsFaulted)
            {
                Log.Error("FirebaseManager: Error occured.");
                StoreAccess.LogError(t);
                callback?.Invoke(false);
                return;
            }

            // Catches a task that neither failed nor succeeded, such as a cancelled one. It must
            // come before t.Result, which throws for such a task.
            if (!StoreAccess.Completed(t))
            {
                Log.Error("FirebaseManager: Unknown error.");
                callback?.Invoke(false);
                return;
            }

            // An existing account keeps its own data: the guest's data is not merged in, and the
            // guest folder is deleted. The callback does not wait for that deletion.
            if (t.Result.Exists)
            {
                Log.Info("FirebaseManager: User folder exists.");
                if (!isGuestAccount)
                {
                    DeleteGuestAccount();
                }

                callback?.Invoke(true);
                return;
            }

            Log.Info("FirebaseManager: User folder doesn't exist, creating...");
            var folder = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["user_name"] = userName ?? string.Empty,
                ["created_time"] = DatabaseValues.ToTimestampText(Clock.Current.UtcNow),
            };
            Task write = StoreAccess.Start(() => StoreAccess.Ref(GetUserFolder(), userID).UpdateChildrenAsync(folder));
            StoreAccess.OnMain(write, w =>
            {
                if (!StoreAccess.Completed(w))
                {
                    Log.Error("FirebaseManager: Error occured.");
                    StoreAccess.LogError(w);
                    callback?.Invoke(false);
                    return;
                }

                Log.Info("User folder name stored.");
                // A guest folder has nothing to take over, so the work ends here.
                if (isGuestAccount)
                {
                    callback?.Invoke(true);
                    return;
                }

                // The transfer starts only once the folder has been written, so it moves data into
                // an account that exists.
                TransferGuestAccountToNewAccount(success =>
                {
                    // The guest folder is the only source of the data being moved, so it is
                    // deleted only after the transfer reports success.
                    if (success)
                    {
                        DeleteGuestAccount();
                    }

                    callback?.Invoke(success);
                });
            });
        });
    }

    /// <summary>
    /// Moves this device's guest data into the current account in five concurrent steps. The guest's
    /// data is touched only after this session has proved it owns the guest (its kept credential).
    /// </summary>
    public void TransferGuestAccountToNewAccount(SyncManager.CallbackDelegate? callback)
    {
        // Both IDs are fixed before the ownership proof, which may take a server call; a login
        // change in between cannot redirect the data to another account.
        string guestID = Preferences.GetString(PreferenceKeys.GUEST_ID, string.Empty);
        string? accountID = GlobalGameState.userID;
        // A missing guest or account ID reports false, the same as a failed transfer.
        if (string.IsNullOrEmpty(guestID) || string.IsNullOrEmpty(accountID))
        {
            callback?.Invoke(false);
            return;
        }

        ProveGuestOwnership(guestID, "transferred", owned =>
        {
            if (owned)
            {
                RunTransferSteps(guestID, accountID, callback);
            }
            else
            {
                callback?.Invoke(false);
            }
        });
    }

    /// <summary>Copies one subtree: the target is replaced by the source's value (an absent source clears it).</summary>
    public void CopyData(DatabaseReference fromRef, DatabaseReference toRef, SyncManager.CallbackDelegate? callback)
    {
        Task<DataSnapshot> read = StoreAccess.Start(() => fromRef.GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false);
                return;
            }

            // The write starts inside the read's completion because it needs the value. A failed
            // read has returned by now, so it cannot clear the target the way an absent source
            // does.
            Task write = StoreAccess.Start(() => toRef.SetValueAsync(t.Result.GetValue(false)));
            StoreAccess.OnMain(write, w =>
            {
                if (StoreAccess.Completed(w))
                {
                    callback?.Invoke(true);
                }
                else
                {
                    StoreAccess.LogError(w);
                    callback?.Invoke(false);
                }
            });
        });
    }

    /// <summary>Deletes the device's guest folder; the stored guest ID stays.</summary>
    public void DeleteGuestAccount()
    {
        // The stored guest ID is read inside the main-thread action, not on the thread of the
        // caller.
        StoreAccess.Main(() =>
        {
            string guestID = Preferences.GetString(PreferenceKeys.GUEST_ID, string.Empty);
            if (string.IsNullOrEmpty(guestID))
            {
                return;
            }

            Log.InfoFormat("Deleting guest account {0}.", guestID);

            // The server lets only the guest's owner remove it; without a proof the removal is refused and logged.
            ProveGuestOwnership(guestID, "deleted", _ =>
            {
                Task removal = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_GUESTS_FOLDER, guestID).RemoveValueAsync());
                StoreAccess.OnMain(removal, t =>
                {
                    if (StoreAccess.Completed(t))
                    {
                        Log.InfoFormat("Guest account {0} deleted!", guestID);
                    }
                    else
                    {
                        StoreAccess.LogError(t);
                    }
                });
            });
        });
    }

    /// <summary>Deletes the current account: its recent leaderboard entries and its folder.</summary>
    public void DeleteUser(SyncManager.CallbackDelegate? callback)
    {
        // ID and guest flag are read together at the start, so both removals concern the same
        // account.
        string? userID = GlobalGameState.userID;
        // The pattern is also false when there is no user object, in which case the users folder
        // is chosen.
        bool isGuest = GlobalGameState.user is { isGuest: true };
        if (!string.IsNullOrEmpty(userID))
        {
            // These removals are only started here. The callback reports on the folder alone and
            // may come before they are done.
            FirebaseLeaderboardHelpers.DeleteLeaderboardEntries(userID);
        }

        DeleteUserFolder(userID, isGuest, callback);
    }

    /// <summary>
    /// Removes just the folder; leaderboard entries are handled by DeleteUser. The flag must match
    /// the kind of account, since it alone picks the top folder. An empty ID returns without a
    /// callback.
    /// </summary>
    public void DeleteUserFolder(string? userID, bool isGuestAccount, SyncManager.CallbackDelegate? callback)
    {
        StoreAccess.Main(() =>
        {
            if (string.IsNullOrEmpty(userID))
            {
                return;
            }

            Log.InfoFormat("Deleting user folder {0}.", userID);
            Task removal = StoreAccess.Start(() => StoreAccess.Ref(isGuestAccount ? TOP_LEVEL_GUESTS_FOLDER : TOP_LEVEL_USERS_FOLDER, userID).RemoveValueAsync());
            StoreAccess.OnMain(removal, t =>
            {
                if (StoreAccess.Completed(t))
                {
                    Log.InfoFormat("Account folder {0} deleted!", userID);
                    callback?.Invoke(true);
                }
                else
                {
                    StoreAccess.LogError(t);
                    callback?.Invoke(false);
                }
            });
        });
    }

    /// <summary>
    /// Makes sure this session owns the guest: already (the guest itself, or an account signed in from
    /// it) or by presenting the guest credential this device keeps. <paramref name="action"/> names
    /// what is refused in the error lines.
    /// </summary>
    private static void ProveGuestOwnership(string guestID, string action, Action<bool> done)
    {
        // Each path below calls done once. The paths that need no server call do so before this
        // method returns, the last one later on the main thread.
        CloudUser? current;
        try
        {
            current = CloudAuth.DefaultInstance.CurrentUser;
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
            done(false);
            return;
        }

        if (current == null)
        {
            Log.ErrorFormat("Guest account {0} cannot be {1} without a signed-in account.", guestID, action);
            done(false);
            return;
        }

        // No server call is needed when the session is the guest itself (current ID "g1" for guest
        // "g1") or an account that already lists "g1" among its owned IDs.
        if (current.UserId == guestID || current.OwnedUserIds.Contains(guestID))
        {
            done(true);
            return;
        }

        // The token is looked up on the device first; without one there is nothing to present to
        // the server.
        string? token = GuestCredential.TokenFor(guestID);
        if (token == null)
        {
            Log.ErrorFormat("Guest account {0} cannot be {1}: this device holds no credential for it.", guestID, action);
            done(false);
            return;
        }

        Task<CloudUser> proof = StoreAccess.Start(() => CloudAuth.DefaultInstance.ProveOwnershipAsync(token));
        StoreAccess.OnMain(proof, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                Log.ErrorFormat("Ownership of guest account {0} could not be proved: {1}", guestID, StoreAccess.ErrorText(t));
            }

            // Only completion counts as proof; the returned user is not looked at.
            done(StoreAccess.Completed(t));
        });
    }
}
