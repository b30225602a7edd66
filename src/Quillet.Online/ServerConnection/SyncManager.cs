/*
 * Signs the player in over a Firebase connection with Facebook, Apple or guest accounts, and keeps
 * three cached lists for the screens. Initialise opens the connection, InitialAuthenticate then
 * creates the provider managers and tries to restore a login, and a guest login follows only if no
 * provider succeeds and a caller asked for one. Facebook logins and explicit Apple logins meet in
 * RunFirebaseAuthenticate, which fills GlobalGameState before the caller is answered. Challenge
 * listeners update the cached challenges and pass sorted copies to onChallengesChangedCallback,
 * which must be set before a listener is started.
 */
using System.Collections;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The one object through which the screens reach the online side: it opens the connection, logs
/// the player in (restoring a remembered account, else a guest when asked), keeps the player fields
/// of <see cref="GlobalGameState"/> in step, logs out, and caches the player's challenges, high
/// scores and recent games with the listeners that keep the challenge list current.
/// Main thread only.
/// </summary>
public sealed partial class SyncManager
{
    /// <summary>
    /// The number is saved under LOGGED_IN_ACCOUNT_TYPE, so renumbering a member would change the
    /// meaning of values already stored on a device.
    /// </summary>
    public enum LoginType
    {
        None = 0,
        Anonymous = 1,
        Facebook = 2,
        Apple = 3,
    }

    /// <summary>Receives the player's challenge list whenever it changes; set by the main menu.</summary>
    public Action<List<Challenge>>? onChallengesChangedCallback;

    /// <summary>Actions waiting for the connection to be ready.</summary>
    public Queue<Action> onInitialisationCompleteQueue = new();

    /// <summary>Actions waiting for the next completed login.</summary>
    public Queue<Action> onLoginCompleteQueue = new();

    /// <summary>
    /// Each flag lets a provider's start-up check run once; a second run only reports the current
    /// login state. InitialAuthenticate clears both before it starts the checks again.
    /// </summary>
    public bool fbInitialisationStarted;
    public bool appleInitialisationStarted;

    // The start-up in flight (connection and restoring login), shared by every caller that arrives meanwhile.
    private readonly List<Action<bool>> initialisationWaiters = [];
    private readonly List<Action<bool>> authorisationWaiters = [];
    /// <summary>
    /// True from BeginStartup until FinishStartup. connectionPending covers just the first part,
    /// until the connection attempt answers, and decides whether a joining caller's initialisation
    /// callback has to wait.
    /// </summary>
    private bool startupPending;
    private bool connectionPending;
    private bool startupTriesGuest;

    /// <summary>
    /// Replaced whole when the challenge list arrives, and edited in place by OnChallengeDelivered
    /// and RemoveCachedChallenge. It is not kept in order; GetCachedChallenges sorts on reading.
    /// </summary>
    private List<Challenge> cachedChallenges = [];
    private List<BoardScore> cachedHighScores = [];
    private List<Challenge> cachedRecent = [];

    internal SyncManager()
    {
    }

    /// <summary>The sync manager of the installed <see cref="OnlineServices"/>.</summary>
    public static SyncManager Instance => OnlineServices.Current.Sync;

    /// <summary>Whether Apple sign-in can run here (the installed services decide).</summary>
    public static Func<bool> AppleAvailability => OnlineServices.Current.AppleAvailability;

    public FirebaseManager? firebase { get; set; }

    /// <summary>
    /// InitialAuthenticate creates this once the connection is open, so a login or challenge asked
    /// for earlier has to cope with null.
    /// </summary>
    public FacebookManager? facebook { get; set; }

    /// <summary>
    /// InitialAuthenticate creates this only where AppleAvailability returns true, so every use has
    /// to allow for null.
    /// </summary>
    public AppleManager? apple { get; set; }

    /// <summary>
    /// Takes one of three paths: join a start in progress, open a new connection, or use the one
    /// already open. On the last path the first callback gets true at once; the second also gets
    /// true at once if a player is logged in, and otherwise waits for a new login attempt.
    /// </summary>
    public void Initialise(Action<bool>? onInitialisationCompletedCallback, Action<bool>? onAuthorisationCompletedCallback, bool tryGuestAuthentication)
    {
        // A screen starting while an earlier start is still opening or logging in waits for that same
        // attempt: a second connection or login would replace the first and answer its callers twice.
        if (startupPending)
        {
            JoinStartup(onInitialisationCompletedCallback, onAuthorisationCompletedCallback, tryGuestAuthentication);
            return;
        }

        if (firebase == null || !firebase.isFirebaseInitialized)
        {
            Log.Info("Initialising SyncManager.");
            QuilletAccounts.EnsureCloudConfigured();
            // The waiters are registered before the manager is created, because the manager's
            // callback answers whoever is in the lists at that moment.
            BeginStartup(onInitialisationCompletedCallback, onAuthorisationCompletedCallback, tryGuestAuthentication, true);
            firebase = new FirebaseManager(success =>
            {
                // Switched off before the waiters are answered. A screen that calls Initialise
                // again from its callback is then answered directly by JoinStartup; otherwise it
                // would join a list that has already been copied, and FinishStartup would clear it
                // unanswered.
                connectionPending = false;
                List<Action<bool>> waiting = [.. initialisationWaiters];
                initialisationWaiters.Clear();
                AnswerAll(waiting, success);

                if (success)
                {
                    Log.Info("Firebase initialisation successful.");
                    // The guest wish is passed as a function so that it is read only after the
                    // providers have failed. A start made with false and joined later by a caller
                    // with true therefore still ends in a guest login.
                    InitialAuthenticate(() => startupTriesGuest, FinishStartup);
                }
                else
                {
                    Log.Warning("Firebase initialisation failed!");
                    // The login waiters get false too, and startupPending is released so that a
                    // later Initialise can try again.
                    FinishStartup(false);
                }
            });
            return;
        }

        Log.Info("SyncManager is already initialised.");
        onInitialisationCompletedCallback?.Invoke(true);
        RunAll(onInitialisationCompleteQueue);
        if (!GlobalGameState.loggedIn)
        {
            // The initialisation callback was answered above, so null is passed to avoid calling
            // it twice. The last argument is false because the connection is already open, which
            // lets joining callers be answered at once.
            BeginStartup(null, onAuthorisationCompletedCallback, tryGuestAuthentication, false);
            InitialAuthenticate(() => startupTriesGuest, FinishStartup);
        }
        else
        {
            // On this path the callback comes before the queued login actions, while
            // CompleteGuestLogin runs them the other way round. Code that depends on the order
            // must not assume either.
            onAuthorisationCompletedCallback?.Invoke(true);
            RunAll(onLoginCompleteQueue);
        }
    }

    public bool IsInitialised() => firebase != null && firebase.isFirebaseInitialized;

    /// <summary>
    /// Answers false without trying when the connection is not ready or a player is already logged
    /// in, so false does not prove that nobody is logged in.
    /// </summary>
    public void TryGuestAuthenticate(Action<bool>? callback)
    {
        if (IsInitialised() && !GlobalGameState.loggedIn)
        {
            RunGuestAuthenticate(callback);
        }
        else
        {
            callback?.Invoke(false);
        }
    }

    /// <summary>
    /// The provider's login runs first, and the current account is touched only after it succeeds.
    /// A failed attempt therefore leaves a guest logged in, and the callback can then receive true,
    /// because ReportLoginResults reads the state and not the attempt.
    /// </summary>
    public void LoginFacebook(Action<bool>? loginCompletedCallback)
    {
        // Kept in a local so that the callback reads the access token from the manager that ran
        // this login, even if the property has been replaced meanwhile.
        FacebookManager? manager = facebook;
        if (manager == null)
        {
            Log.Error("Facebook manager has not been instantiated.");
            ReportLoginResults(loginCompletedCallback);
            return;
        }

        FirebaseLogger.LogLoginStartEvent();
        manager.Login((success, user) =>
        {
            if (!success)
            {
                ReportLoginResults(loginCompletedCallback);
                return;
            }

            FirebaseLogger.LogLoginCompletedEvent();
            // The previous player's fields and caches are cleared before the new sign-in, so that
            // nothing of a guest carries over to the account. From here a failed sign-in reports
            // false, because loggedIn has been reset.
            ClearFirebaseAndUserData();
            RunFirebaseAuthenticate(LoginType.Facebook, user, loginCompletedCallback, manager.accessToken?.TokenString);
        });
    }

    /// <summary>
    /// Follows the same order as LoginFacebook: provider first, then clearing, then Firebase. No
    /// token is handed on, because RunFirebaseAuthenticate reads the Apple credentials from the
    /// manager itself.
    /// </summary>
    public void LoginApple(Action<bool>? loginCompletedCallback)
    {
        AppleManager? manager = apple;
        if (manager == null)
        {
            Log.Error("Apple manager has not been instantiated.");
            ReportLoginResults(loginCompletedCallback);
            return;
        }

        FirebaseLogger.LogLoginStartEvent();
        manager.Login((success, user) =>
        {
            if (!success)
            {
                Log.Error("We were not able to complete Apple login.");
                ReportLoginResults(loginCompletedCallback);
                return;
            }

            FirebaseLogger.LogLoginCompletedEvent();
            ClearFirebaseAndUserData();
            RunFirebaseAuthenticate(LoginType.Apple, user, loginCompletedCallback, null);
        });
    }

    /// <summary>
    /// Clears the Firebase session and local state first, so the player is logged out here even if
    /// a provider fails afterwards. Facebook is asked whenever its manager exists, Apple only while
    /// it holds a login. The result passed on is that of the provider answering first.
    /// </summary>
    public void Logout(CallbackDelegate? onCompletedCallback)
    {
        Log.Info("Trying to log out user.");
        ClearFirebaseAndUserData();
        bool reported = false;
        bool askedProvider = false;

        void ProviderCallback(bool success)
        {
            // Anything cached between the clearing above and the provider's answer is dropped here
            // as well.
            RemoveAllCachedData();
            if (success)
            {
                FirebaseLogger.LogLogoutCompletedEvent();
            }

            // Facebook and Apple can both answer through this function; the flag lets only the
            // first answer reach the caller.
            if (onCompletedCallback != null && !reported)
            {
                reported = true;
                onCompletedCallback(success);
            }
        }

        if (facebook != null)
        {
            askedProvider = true;
            facebook.Logout(ProviderCallback);
        }

        if (apple != null && apple.IsLoggedIn())
        {
            askedProvider = true;
            apple.Logout(ProviderCallback);
        }

        // With no provider to ask, the database logout above is the whole logout; say so instead of never answering.
        if (!askedProvider)
        {
            onCompletedCallback?.Invoke(true);
        }
    }

    /// <summary>
    /// Does not log out of Facebook or Apple, which is why the two login methods can call it
    /// straight after a provider has accepted the player. The saved account type becomes 0 (None),
    /// while the saved guest ID is left alone.
    /// </summary>
    public void ClearFirebaseAndUserData()
    {
        firebase?.Logout();
        GlobalGameState.State.user = null;
        GlobalGameState.State.userID = null;
        GlobalGameState.State.userName = null;
        GlobalGameState.State.isGuest = false;
        GlobalGameState.State.loggedIn = false;
        GlobalGameState.State.fbChallengesEnabled = false;
        Preferences.SetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, (int)LoginType.None);
        RemoveAllCachedData();
    }

    public void RunUpdate() => apple?.RunUpdate();

    public void CompleteChallenge(Challenge challenge, CallbackDelegate? onChallengeCompletedCallback) =>
        FirebaseChallengeHelpers.UpdateChallengeWordsAndScore(challenge, onChallengeCompletedCallback);

    public void NotifyInLobby(Challenge challenge, CallbackDelegate? onLobbyNotifiedCallback) =>
        FirebaseChallengeHelpers.UpdateInLobbyTime(challenge, onLobbyNotifiedCallback);

    /// <summary>
    /// Works on the caller's own challenge object: players, scores and lobby times are filled in
    /// before it is posted, and the callback gets that same object with the result of the linking
    /// step.
    /// </summary>
    public void ChallengeFriends(Challenge challenge, CallbackRequestDelegate? friendsChallengedCallback)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        Log.Info("Challenging friends!");
        if (facebook == null)
        {
            Log.Error("Facebook manager has not been instantiated.");
            return;
        }

        facebook.ChallengeFriends(challenge, (success, friends) =>
        {
            Log.Info("Constructing dict");
            foreach (KeyValuePair<string, string> friend in friends ?? new OrderedDictionary<string, string>())
            {
                // Assigning by key overwrites the name of a friend who is already in the
                // challenge, where Add would throw on the duplicate.
                challenge.players[friend.Key] = friend.Value;
            }

            // Both tables are rebuilt from the full player list, so their keys match players
            // exactly and earlier values are lost. One existing player and two new friends give
            // three scores of -1 and three lobby times of NeverTime.
            OrderedDictionary<string, int> scores = new();
            OrderedDictionary<string, DateTime> inLobby = new();
            foreach (string playerID in challenge.players.Keys)
            {
                scores[playerID] = -1;
                inLobby[playerID] = Challenge.NeverTime;
            }

            challenge.scores = scores;
            challenge.playersInLobby = inLobby;
            Log.Info("Posting challenge");
            PostChallengeAndLinkUsers(challenge, linked => friendsChallengedCallback?.Invoke(linked, challenge));
        });
    }

    /// <summary>
    /// The links are added from inside the posting callback, so no user is linked to the challenge
    /// before the post has answered. The callback receives the result of the linking.
    /// </summary>
    public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool>? callback)
    {
        FirebaseChallengeHelpers.PostChallenge(challenge, _ =>
        {
            Log.Info("Adding user links");
            FirebaseChallengeHelpers.AddChallengeLinkToUsers(challenge, linked =>
            {
                Log.Info("User links added!");
                callback?.Invoke(linked);
            });
        }, FirebaseChallengeHelpers.ChallengeLocation.Challenges);
    }

    /// <summary>
    /// The listener and the cached copy are removed without waiting for the remote removal to
    /// answer, so the challenge leaves GetCachedChallenges at once. The callback tells only how the
    /// remote removal went.
    /// </summary>
    public void DeleteChallenge(Challenge challenge, CallbackDelegate? callback)
    {
        FirebaseChallengeHelpers.RemoveChallenge(challenge, callback);
        // Its record listener would put it back in the cache at the next move of another player.
        if (!string.IsNullOrEmpty(challenge.challengeID))
        {
            firebase?.RemoveChallengeListener(challenge.challengeID);
        }

        RemoveCachedChallenge(challenge);
    }

    /// <summary>
    /// Removes the challenge with this ID from the cached challenges. A listener may have replaced
    /// the cached record with a newer copy since the caller took its own, so records are matched by ID.
    /// </summary>
    public void RemoveCachedChallenge(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        // RemoveAll takes out every entry with this ID and does nothing if there is none, so
        // repeated calls do no harm.
        cachedChallenges.RemoveAll(c => string.Equals(c.challengeID, challenge.challengeID, StringComparison.Ordinal));
    }

    /// <summary>
    /// Assigns new lists instead of emptying the old ones, because CacheHighScores and
    /// CacheChallengesFromRecent give their callbacks the same list object they cache. Clearing it
    /// would empty a list that a screen still holds.
    /// </summary>
    public void RemoveAllCachedData()
    {
        cachedChallenges = [];
        cachedHighScores = [];
        cachedRecent = [];
    }

    /// <summary>Starts the listener on the player's challenge list; <paramref name="host"/> runs the per-challenge registrations.</summary>
    public void SetChallengesListener(IFrameTaskHost? host)
    {
        if (onChallengesChangedCallback == null)
        {
            Log.Error("onChallengesChangedCallback has not been set in the SyncManager!");
            return;
        }

        if (firebase == null)
        {
            return;
        }

        Log.Info("Setting challenge list listener!");
        firebase.SetChallengesListener((success, challenges) =>
        {
            Log.Info("Listener called for main challenge list.");
            List<Challenge> sorted = SortChallenges(challenges ?? []);
            // Read again on each delivery, since the check above was made when the listener was
            // set and the callback may have been replaced or set to null since then.
            Action<List<Challenge>>? changed = onChallengesChangedCallback;
            if (changed == null)
            {
                return;
            }

            // When the host accepts the task, AddChallengeListeners updates the cache and calls
            // back at its end, so this delivery is finished here. The lines below are the
            // fallback, which passes the list on without listeners for the single challenges.
            if (host != null && TryStart(host, AddChallengeListeners(sorted, changed)))
            {
                return;
            }

            Log.Info("Challenge listeners were not added because the host object no longer exists.");
            // The cache takes its own copy because the receiver gets the sorted list itself and
            // may reorder or trim it. The Challenge objects inside are still shared.
            cachedChallenges = [.. sorted];
            MainThreadQueue.executeInUpdate(() => changed(sorted));
        }, false);
    }

    /// <summary>Sets one listener per challenge, one per frame, then hands the list on.</summary>
    public IEnumerator AddChallengeListeners(List<Challenge> challenges, Action<List<Challenge>> challengesChangedCallback)
    {
        // Copied because the loop is spread over frames: a change to the caller's list between two
        // steps would make the enumeration throw.
        List<Challenge> list = [.. challenges];
        foreach (Challenge challenge in list)
        {
            SetChallengeListener(challenge.challengeID, true);
            yield return null;
        }

        // Until this point GetCachedChallenges still returns the earlier cache. With three
        // challenges the host resumes the task three times before it gets here; with an empty list
        // the first step arrives directly.
        cachedChallenges = [.. list];
        MainThreadQueue.executeInUpdate(() => challengesChangedCallback(list));
    }

    public void SetChallengeListener(string challengeID, bool ignoreFirstShot)
    {
        if (onChallengesChangedCallback == null)
        {
            Log.Error("onChallengesChangedCallback has not been set in the SyncManager!");
            return;
        }

        if (firebase == null)
        {
            return;
        }

        // An earlier listener for the same ID is removed first, so that setting listeners again
        // for each new list does not pile them up and deliver one change several times.
        firebase.RemoveChallengeListener(challengeID);
        firebase.SetChallengeListener(challengeID, OnChallengeDelivered, ignoreFirstShot);
    }

    /// <summary>
    /// A failed load leaves the earlier cache as it was. The callback still gets what the request
    /// returned, or an empty list, and not the cached scores.
    /// </summary>
    public void CacheHighScores(RetrieveBoardScoresDelegate? onSyncCompleted)
    {
        if (firebase == null)
        {
            onSyncCompleted?.Invoke(false, []);
            return;
        }

        firebase.GetHighScores((success, highScores) =>
        {
            if (success)
            {
                cachedHighScores = highScores ?? [];
            }

            onSyncCompleted?.Invoke(success, highScores ?? []);
        });
    }

    /// <summary>
    /// Returns a copy, so a caller can sort or trim it without changing the cache.
    /// </summary>
    public List<BoardScore> GetCachedHighScores() => [.. cachedHighScores];

    /// <summary>
    /// The cache stores an empty list in place of null, but the callback gets the result unchanged,
    /// so its receiver has to allow for null.
    /// </summary>
    public void CacheChallengesFromRecent(CallbackRequestsDelegate? onSyncCompleted)
    {
        FirebaseChallengeHelpers.GetChallengesFromRecent((success, recent) =>
        {
            if (success)
            {
                cachedRecent = recent ?? [];
            }

            onSyncCompleted?.Invoke(success, recent);
        });
    }

    public List<Challenge> GetCachedChallengesFromRecent() => [.. cachedRecent];

    /// <summary>
    /// Sorted on each read because OnChallengeDelivered appends new records at the end whatever
    /// their creation time. The result is a new list that the caller may change.
    /// </summary>
    public List<Challenge> GetCachedChallenges() => SortChallenges(cachedChallenges);

    /// <summary>A new list ordered by creation time, newest first; equal times keep their order.</summary>
    public static List<Challenge> SortChallenges(List<Challenge> challenges)
    {
        Log.Info("challenges [" + string.Join(", ", challenges.Select(c => c.challengeID)) + "]");
        return [.. challenges.OrderByDescending(c => c.createdTime)];
    }

    /// <summary>
    /// Merges one delivered record into the cache by ID and then sends out the whole list. With A
    /// and B cached, a newer B takes the old one's place, while an unknown C is appended. A null
    /// record changes nothing and triggers no callback.
    /// </summary>
    private void OnChallengeDelivered(Challenge? challenge)
    {
        if (challenge == null)
        {
            return;
        }

        Log.InfoFormat("Listener called for challenge {0}.", challenge.challengeID);
        int index = cachedChallenges.FindIndex(c => c.challengeID == challenge.challengeID);
        if (index >= 0)
        {
            cachedChallenges[index] = challenge;
        }
        else
        {
            cachedChallenges.Add(challenge);
        }

        onChallengesChangedCallback?.Invoke(GetCachedChallenges());
    }

    /// <summary>
    /// Answers from the present state, not from the step that just ended: the connection must be
    /// ready, Firebase authenticated and loggedIn set. Code that signs a player in must therefore
    /// set loggedIn before it calls this.
    /// </summary>
    private void ReportLoginResults(Action<bool>? callback) =>
        callback?.Invoke(firebase != null && firebase.isFirebaseInitialized && firebase.IsAuthenticated() && GlobalGameState.loggedIn);

    /// <summary>
    /// Starts a new round by dropping old waiters and making this caller's callbacks the first
    /// entries. Call it only while startupPending is false, or the callers of a running start would
    /// lose their answer.
    /// </summary>
    private void BeginStartup(Action<bool>? onInitialisationCompletedCallback, Action<bool>? onAuthorisationCompletedCallback, bool tryGuestAuthentication, bool opensConnection)
    {
        startupPending = true;
        connectionPending = opensConnection;
        startupTriesGuest = tryGuestAuthentication;
        initialisationWaiters.Clear();
        authorisationWaiters.Clear();
        if (onInitialisationCompletedCallback != null)
        {
            initialisationWaiters.Add(onInitialisationCompletedCallback);
        }

        if (onAuthorisationCompletedCallback != null)
        {
            authorisationWaiters.Add(onAuthorisationCompletedCallback);
        }
    }

    /// <summary>
    /// Adds a caller to the running start. Its initialisation callback waits only while the
    /// connection is still opening; its login callback waits for FinishStartup in either case.
    /// </summary>
    private void JoinStartup(Action<bool>? onInitialisationCompletedCallback, Action<bool>? onAuthorisationCompletedCallback, bool tryGuestAuthentication)
    {
        Log.Info("SyncManager is still starting; waiting for it.");
        if (connectionPending)
        {
            if (onInitialisationCompletedCallback != null)
            {
                initialisationWaiters.Add(onInitialisationCompletedCallback);
            }
        }
        else
        {
            onInitialisationCompletedCallback?.Invoke(true);
            // InitialAuthenticate may already have emptied this queue, so actions added since then
            // by the joining screen are run here instead of being left over.
            RunAll(onInitialisationCompleteQueue);
        }

        // Any caller's wish for a guest fallback holds for all: every caller gets the one login's result.
        startupTriesGuest |= tryGuestAuthentication;
        if (onAuthorisationCompletedCallback != null)
        {
            authorisationWaiters.Add(onAuthorisationCompletedCallback);
        }
    }

    private void FinishStartup(bool success)
    {
        // Cleared before answering, so a caller starting again from its callback (or after a failure) begins afresh.
        startupPending = false;
        connectionPending = false;
        initialisationWaiters.Clear();
        // Copied because a callback may call Initialise and fill authorisationWaiters again while
        // AnswerAll is still looping.
        List<Action<bool>> waiting = [.. authorisationWaiters];
        authorisationWaiters.Clear();
        AnswerAll(waiting, success);
    }

    // One caller's failing callback must not keep the others from their answer.
    private static void AnswerAll(List<Action<bool>> callbacks, bool success)
    {
        foreach (Action<bool> callback in callbacks)
        {
            try
            {
                callback(success);
            }
            catch (Exception e)
            {
                Log.Error("A start-up callback failed: " + e);
            }
        }
    }

    /// <summary>
    /// Creates the provider managers, runs the actions waiting for the connection, and then queues
    /// the restoring of a login on MainThreadQueue. The callback is answered with the first
    /// provider success, or, once all have failed, with the guest result or false.
    /// </summary>
    private void InitialAuthenticate(Func<bool> tryGuestAuthentication, Action<bool>? onAuthorisationCompletedCallback)
    {
        fbInitialisationStarted = false;
        appleInitialisationStarted = false;
        // Must equal the number of providers that will answer: 1 for Facebook alone, 2 with Apple.
        // Too high and the start would never finish; too low and the guest login could begin while
        // a provider is still working.
        int totalLogginMethods = 1;
        facebook = new FacebookManager();
        if (AppleAvailability())
        {
            apple = new AppleManager();
            totalLogginMethods = 2;
        }

        RunAll(onInitialisationCompleteQueue);
        MainThreadQueue.executeInUpdate(() =>
        {
            object serviceInitLock = new();
            int triedServices = 0;
            bool callbackRun = false;

            // Counts provider answers and acts once. With two providers, a first false makes 1 of
            // 2 and only waits; a following true reports success, while a second false reaches 2
            // and leads to the guest login or a false report. Answers after that are dropped by
            // callbackRun.
            void ServiceCallback(bool success)
            {
                bool guest = false;
                bool report = false;
                bool result = false;
                lock (serviceInitLock)
                {
                    triedServices++;
                    if (callbackRun)
                    {
                        return;
                    }

                    if (success)
                    {
                        callbackRun = true;
                        report = true;
                        result = true;
                    }
                    else if (triedServices >= totalLogginMethods)
                    {
                        callbackRun = true;
                        guest = tryGuestAuthentication();
                        report = !guest;
                    }
                }

                // The choice made under the lock is carried out after its release, so neither the
                // guest login nor the caller's callback runs while the lock is held.
                if (guest)
                {
                    TryGuestAuthenticate(onAuthorisationCompletedCallback);
                }
                else if (report)
                {
                    onAuthorisationCompletedCallback?.Invoke(result);
                }
            }

            RunFBInitialise(ServiceCallback);
            RunAppleInitialise(ServiceCallback);
        });
    }

    /// <summary>
    /// Each path through here leads to one answer, directly or through RunFirebaseAuthenticate,
    /// because ServiceCallback counts the answers. A new early exit has to report as well, or the
    /// start-up would hang.
    /// </summary>
    private void RunFBInitialise(Action<bool> loginCompletedCallback)
    {
        FacebookManager? manager = facebook;
        if (!IsInitialised() || fbInitialisationStarted || manager == null)
        {
            ReportLoginResults(loginCompletedCallback);
            return;
        }

        Log.Info("Running Facebook initialisation!");
        fbInitialisationStarted = true;
        manager.Initialize((initSuccess, loggedIn, user) =>
        {
            if (!initSuccess)
            {
                Log.Error("Facebook initialisation failed!");
                ReportLoginResults(loginCompletedCallback);
                return;
            }

            Log.Info("Facebook initialisation completed!");
            if (!loggedIn)
            {
                Log.Info("Facebook is not currently logged in.");
                ReportLoginResults(loginCompletedCallback);
                return;
            }

            Log.Info("FB name retrieval for " + user?.userName + " successful!");
            RunFirebaseAuthenticate(LoginType.Facebook, user, loginCompletedCallback, manager.accessToken?.TokenString);
        });
    }

    private void RunAppleInitialise(Action<bool> authorisationCompletedCallback)
    {
        AppleManager? manager = apple;
        // Returns without an answer because Apple was not counted in totalLogginMethods here. A
        // false from this place would reach the count of 1 and could start the guest login before
        // Facebook has answered.
        if (!AppleAvailability() || manager == null)
        {
            return;
        }

        if (!IsInitialised() || appleInitialisationStarted)
        {
            ReportLoginResults(authorisationCompletedCallback);
            return;
        }

        Log.Info("Running Apple initialisation!");
        appleInitialisationStarted = true;
        manager.Initialise((initSuccess, loggedIn) =>
        {
            if (!initSuccess)
            {
                Log.Error("Apple initialisation failed!");
            }
            else if (loggedIn)
            {
                Log.Info("Apple already authorised. Trying existing firebase authentication.");
                // Restoring Apple does not sign in to Firebase again; it relies on a session
                // Firebase still holds and marks the player as logged in if there is one.
                if (firebase != null && firebase.IsAuthenticated())
                {
                    GlobalGameState.State.loggedIn = true;
                }
            }
            else
            {
                Log.Info("Apple authorisation unsuccessful!");
            }

            // All three outcomes report the state as it stands, so this can be true after an Apple
            // failure if Facebook has already logged the player in.
            ReportLoginResults(authorisationCompletedCallback);
        });
    }

    /// <summary>
    /// Signs the provider's user in to Firebase, reads the stored record, fills the global state
    /// and ends in CompleteAccountLogin. The access token matters for Facebook only; without one,
    /// that login goes to the error branch and no sign-in is tried.
    /// </summary>
    private void RunFirebaseAuthenticate(LoginType loginType, User? user, Action<bool>? authorisationCompletedCallback, string? accessToken)
    {
        Log.Info("Running Firebase authentication!");
        FirebaseManager? connection = firebase;
        if (user == null || connection == null)
        {
            ReportLoginResults(authorisationCompletedCallback);
            return;
        }

        Log.InfoFormat("Authenticating firebase user. Login type: {0}. User name: {1}. User ID: {2}.", loginType.ToString(), user.userName, user.userID);

        void OnSignedIn(bool success, string? authUserID)
        {
            if (!success)
            {
                Log.Error("Firebase authentication failed!");
                GlobalGameState.State.user = null;
                ReportLoginResults(authorisationCompletedCallback);
                return;
            }

            Log.Info("Firebase authentication completed!");

            // The account's key is the provider's id of the player, not the sign-in service's own id.
            connection.GetUserData(user!.userID, false, (dataSuccess, stored) =>
            {
                if (dataSuccess)
                {
                    Log.Info("User data retrieved!");
                }

                // The stored name wins over the provider's, so a player stored as "Ana" stays
                // "Ana" when the provider sends "Ana B". It goes into both the state and the user
                // object, and a newly created folder gets the same name.
                string name = dataSuccess && stored != null ? stored.userName : user.userName;
                GlobalGameState.State.userName = name;
                user.userName = name;
                Log.InfoFormat("User ID: {0}", user.userID);
                GlobalGameState.State.userID = user.userID;
                GlobalGameState.State.isGuest = false;
                GlobalGameState.State.loggedIn = true;
                user.isLoggedIn = true;
                user.isGuest = false;
                Preferences.SetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, (int)loginType);
                // Only Facebook and Apple logins reach this point, giving true and false
                // respectively. State and user get the same value so that they agree.
                bool socialChallenges = loginType != LoginType.Apple;
                GlobalGameState.State.fbChallengesEnabled = socialChallenges;
                user.fbChallengesEnabled = socialChallenges;
                if (loginType == LoginType.Apple)
                {
                    Preferences.SetString(AppleManager.AppleUserNameKey, name);
                }

                GlobalGameState.State.user = user;
                // The state is complete before either branch, so login actions can rely on it.
                // Without stored data the folder is created first, and the login is completed
                // whatever that creation reports.
                if (dataSuccess)
                {
                    CompleteAccountLogin(authorisationCompletedCallback);
                    return;
                }

                // Usual on a first start; a failed read has already been reported as a warning.
                Log.Info("Guest user data could not be found.");
                connection.CreateUserFolder(user.userID, user.userName, false, _ => CompleteAccountLogin(authorisationCompletedCallback));
            });
        }

        if (loginType == LoginType.Facebook && !string.IsNullOrEmpty(accessToken))
        {
            connection.AuthenticateUserFacebook(accessToken, OnSignedIn);
        }
        else if (loginType == LoginType.Apple && apple != null)
        {
            connection.AuthenticateUserApple(apple.GetIdentityToken() ?? string.Empty, apple.GetAuthorizationCode() ?? string.Empty, apple.GetAppleRawNonce(), OnSignedIn);
        }
        else
        {
            Log.Error("Login type has not been initialised properly.");
            ReportLoginResults(authorisationCompletedCallback);
        }
    }

    /// <summary>
    /// Hands the waiting actions to MainThreadQueue instead of running them here, as
    /// CompleteGuestLogin does. Each is removed from the queue as it is passed on, so it serves one
    /// login only.
    /// </summary>
    private void CompleteAccountLogin(Action<bool>? authorisationCompletedCallback)
    {
        Log.Info("Running login completed callbacks.");
        while (onLoginCompleteQueue.Count > 0)
        {
            MainThreadQueue.executeInUpdate(onLoginCompleteQueue.Dequeue());
        }

        ReportLoginResults(authorisationCompletedCallback);
    }

    /// <summary>
    /// Signs in anonymously, reads the guest's stored record under the returned ID and writes the
    /// same ID, flags and name to the global state and the User object.
    /// </summary>
    private void RunGuestAuthenticate(Action<bool>? callback)
    {
        FirebaseManager? connection = firebase;
        Log.Info("Running guest authentication.");
        if (connection == null)
        {
            callback?.Invoke(false);
            return;
        }

        connection.AuthenticateUserAnonomously((success, guestID) =>
        {
            // A success without an ID counts as a failure, because the ID is the key for reading
            // the record, creating the folder and saving the guest on the device.
            if (!success || string.IsNullOrEmpty(guestID))
            {
                GlobalGameState.State.loggedIn = false;
                Log.Error("Guest authentication failed.");
                callback?.Invoke(false);
                return;
            }

            Log.Info("Guest authentication successful!");
            connection.GetUserData(guestID, true, (dataSuccess, stored) =>
            {
                User user = stored ?? new User();
                Log.InfoFormat("User ID: {0}", guestID);
                GlobalGameState.State.isGuest = true;
                GlobalGameState.State.loggedIn = true;
                GlobalGameState.State.fbChallengesEnabled = false;
                GlobalGameState.State.userID = guestID;
                user.userID = guestID;
                user.isLoggedIn = true;
                user.isGuest = true;
                user.fbChallengesEnabled = false;
                Preferences.SetString(PreferenceKeys.GUEST_ID, guestID);
                // A returning guest keeps the stored name. Otherwise one random name is made and
                // used for the state, the user and the new folder, so the three cannot differ.
                if (dataSuccess && stored != null)
                {
                    GlobalGameState.State.userName = stored.userName;
                }
                else
                {
                    string name = User.GetNewRandomGuestName();
                    GlobalGameState.State.userName = name;
                    user.userName = name;
                }

                GlobalGameState.State.user = user;
                if (dataSuccess)
                {
                    CompleteGuestLogin(callback);
                    return;
                }

                // Usual on a first start; a failed read has already been reported as a warning.
                Log.Info("Guest user data could not be found.");
                connection.CreateUserFolder(guestID, user.userName, true, _ => CompleteGuestLogin(callback));
            });
        });
    }

    /// <summary>
    /// Runs the waiting actions directly and before the callback, so a screen that hears of the
    /// login finds them done. It reports true outright, because RunGuestAuthenticate has just set
    /// the logged-in state.
    /// </summary>
    private void CompleteGuestLogin(Action<bool>? callback)
    {
        Log.Info("Running login callbacks.");
        RunAll(onLoginCompleteQueue);
        callback?.Invoke(true);
    }

    /// <summary>
    /// Each action leaves the queue before it runs, so one that throws is not repeated, though the
    /// rest then stay queued. Actions added meanwhile run in the same pass; one that always queues
    /// itself again would never let the loop end.
    /// </summary>
    private static void RunAll(Queue<Action> queue)
    {
        while (queue.Count > 0)
        {
            queue.Dequeue()();
        }
    }

    /// <summary>
    /// Turns a host's refusal, shown by either of these two exceptions, into false so that the
    /// caller can take its fallback. Other exceptions pass through. The iterator's body does not
    /// run until it is first advanced, so creating the task has no effect by itself.
    /// </summary>
    private static bool TryStart(IFrameTaskHost host, IEnumerator task)
    {
        try
        {
            host.StartTask(task);
            return true;
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
            return false;
        }
    }
}
