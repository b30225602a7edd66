/*
 * Runs the game's social log-in and friend challenges over the ISocialNetwork that the installed
 * services supply. Initialize must come first; it and Login both lead to AuthCallback, which takes
 * the access token and then asks for the name and id. An outgoing challenge travels as one text
 * made by BuildRequestData, and CheckForNewChallenges turns incoming requests back into Challenge
 * objects through ExtractChallenges and ParseRequestData. Results come through callbacks, but
 * several paths end without calling them, so a caller must not count on an answer.
 */
using System.Globalization;
using System.Text.Json;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The social network for the game: log-in (and its restore at start-up), the player's name and
/// id, friend challenges sent as app requests carrying the seed code and challenge id, and reading
/// and deleting incoming requests. Runs on the main thread.
/// </summary>
public sealed class FacebookManager
{
    public const int MAX_RECIPIENTS = 8;
    public const string RequestMessage = "Quillet Challenge";
    public const string RequestTitle = "Quillet Challenge!";

    /// <summary>The token taken when a logged-in player is confirmed; its <c>TokenString</c> signs in to the cloud.</summary>
    public SocialAccessToken? accessToken;

    /// <summary>Receives the name retrieval when no callback is given.</summary>
    public SyncManager.LoginCallback? onNameRetrievedCallback;

    /// <summary>The social network of the installed <see cref="OnlineServices"/> (Quillet accounts).</summary>
    public static ISocialNetwork Network => OnlineServices.Current.Network;

    /// <summary>The log-in form and friend picker; null on a build without drawn forms.</summary>
    public static ISocialDialogs? Dialogs => OnlineServices.Current.SocialDialogs;

    /// <summary>Sets the engine's time scale; play pauses (0) while a social form covers the game.</summary>
    public static Action<float>? SetTimeScale => OnlineServices.Current.SetTimeScale;

    public bool IsLoggedIn() => Network.IsLoggedIn;

    public bool IsInitialised() => Network.IsInitialized;

    public void SetOnNameRetrievedCallback(SyncManager.LoginCallback callback) => onNameRetrievedCallback = callback;

    /// <summary>Starts the network and reports (initSuccess, loggedIn, user).</summary>
    public void Initialize(Action<bool, bool, User?>? onInitialisationCompletedCallback)
    {
        if (Network.IsInitialized)
        {
            InitialisationSucceeded(onInitialisationCompletedCallback);
            return;
        }

        Network.Init(
            () =>
            {
                // The Init callback alone does not mean success, so the state is asked again. On
                // failure the caller gets a new, unfilled User, whereas a network that is up with
                // nobody logged in gives null.
                if (Network.IsInitialized)
                {
                    Log.Info("Facebook initalised!");
                    InitialisationSucceeded(onInitialisationCompletedCallback);
                }
                else
                {
                    Log.Info("Failed to Initialize the Facebook SDK");
                    onInitialisationCompletedCallback?.Invoke(false, false, new User());
                }
            },
            OnHideUnity);
    }

    /// <summary>Interactive log-in with read permissions.</summary>
    public void Login(SyncManager.LoginCallback? onLoginCompletedCallback)
    {
        // An early call only starts the network and does not call back; the log-in itself needs
        // another call once the network is up.
        if (!Network.IsInitialized)
        {
            Initialize(null);
            return;
        }

        Log.Info("Starting Login.");
        Network.LogInWithReadPermissions(["public_profile", "email"], result =>
        {
            if (string.IsNullOrEmpty(result.Error))
            {
                // No error does not prove a log-in: a cancelled form can also land here, and
                // AuthCallback tells the two apart by IsLoggedIn.
                AuthCallback(onLoginCompletedCallback);
                return;
            }

            Log.Error("Issue with facebook login. Logging out. Error: " + result.Error);
            Logout(null);
            onLoginCompletedCallback?.Invoke(false, null);
        });
    }

    public void Logout(SyncManager.CallbackDelegate? callback)
    {
        Network.LogOut();
        callback?.Invoke(true);
    }

    /// <summary>Reads the player's name and id ("me?fields=name").</summary>
    public void RetrieveUserInfo(SyncManager.LoginCallback? callback)
    {
        SyncManager.LoginCallback? receiver = callback ?? onNameRetrievedCallback;
        Log.Info("Retrieving user info!");
        Network.API("me?fields=name", SocialHttpMethod.GET, result =>
        {
            Log.Info("Name callback start.");
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Info("Facebook Error: " + result.Error);
                receiver?.Invoke(false, null);
                return;
            }

            User user = new();
            IDictionary<string, object?> values = result.ResultDictionary ?? new Dictionary<string, object?>();
            if (values.TryGetValue("name", out object? name) && name is string nameText)
            {
                user.userName = nameText;
                Log.Info("Name: " + nameText);
            }

            // The id decides: a reply with an id but no name is still a success and leaves
            // userName at its default, while a name without an id is a failure.
            if (values.TryGetValue("id", out object? id) && id is string idText)
            {
                user.userID = idText;
                Log.Info("ID: " + idText);
                receiver?.Invoke(true, user);
            }
            else
            {
                receiver?.Invoke(false, null);
            }
        });
    }

    /// <summary>Names of other players by id, reported only when every id came back with a name.</summary>
    public void GetUserNames(string[] ids, SyncManager.CallbackUsersDelegate? nameRetrievedCallback)
    {
        if (!Network.IsLoggedIn || nameRetrievedCallback == null)
        {
            return;
        }

        if (ids == null || ids.Length == 0)
        {
            Log.Info("No ids provied.");
            return;
        }

        Network.API("?ids=" + string.Join(",", ids) + "&fields=name", SocialHttpMethod.GET, result =>
        {
            if (!string.IsNullOrEmpty(result.Error) || result.ResultDictionary == null)
            {
                return;
            }

            // Keep the order of the ids asked for; ids the network added come after them.
            List<string> keys = [.. result.ResultDictionary.Keys];
            // With ids 7, 3 asked for and keys 3, 9, 7 returned, the ranks are 1, int.MaxValue and
            // 0, so the order becomes 7, 3, 9. Several added ids share one rank, and List.Sort
            // does not promise their order among themselves.
            keys.Sort((a, b) => Rank(ids, a).CompareTo(Rank(ids, b)));
            OrderedDictionary<string, string> names = new();
            foreach (string key in keys)
            {
                if (result.ResultDictionary[key] is not IDictionary<string, object?> entry
                    || !entry.TryGetValue("name", out object? name) || name is not string nameText)
                {
                    // One entry without a name drops the whole reply, so the callback never sees a
                    // partial set.
                    return;
                }

                names[key] = nameText;
            }

            nameRetrievedCallback(true, names);
        });
    }

    /// <summary>Sends the challenge to friends the player picks; reports only a sent request, with the friends' names.</summary>
    public void ChallengeFriends(Challenge challenge, SyncManager.CallbackUsersDelegate? callback)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        Log.Info("Starting facebook apprequest...");
        // Seed AB with challenge ID 12 gives seed_code:AB|c_id:12|, the text ExtractChallenge
        // reads back on the receiving side.
        string data = BuildRequestData(challenge);
        Network.AppRequest(RequestMessage, null, [QuilletAccountsNetwork.AppUsersFilter], null, MAX_RECIPIENTS, data, RequestTitle, result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Info("Error in invite " + result.Error);
                return;
            }

            if (result.Cancelled)
            {
                Log.Info("Invite cancelled.");
                return;
            }

            Log.Info("Facebook invite successful.");
            // The callback waits for the names and runs only if GetUserNames delivers them.
            // Passing a fixed true is enough, because GetUserNames calls back only on success.
            GetUserNames([.. result.To], (success, names) => callback?.Invoke(true, names));
        });
    }

    /// <summary>The player's incoming requests as challenges; malformed requests are skipped.</summary>
    public void CheckForNewChallenges(SyncManager.CallbackRequestsDelegate? callback)
    {
        if (!Network.IsLoggedIn)
        {
            return;
        }

        Log.Info("Facebook: Checking for challenges...");
        Network.API("/me/apprequests", SocialHttpMethod.GET, result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Info("Error in request " + result.Error);
                return;
            }

            Log.Info(result.RawResult);
            List<Challenge> challenges = ExtractChallenges(result.ResultDictionary);
            Log.Info("Extracted " + challenges.Count + " new challenges.");
            // An empty list is still reported as true; a logged-out player or a failed request
            // brings no report at all.
            callback?.Invoke(true, challenges);
        });
    }

    /// <summary>Deletes the requests behind these challenges without waiting for the outcome.</summary>
    public void ClearReadFacebookChallengeRequests(List<Challenge> requests)
    {
        foreach (Challenge request in requests ?? [])
        {
            Network.API("/" + request.facebookID, SocialHttpMethod.DELETE, _ => { });
        }
    }

    public void DeleteChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        // Without a request id there is nothing to address, so the error is logged and the
        // callback is not called.
        if (string.IsNullOrEmpty(challenge.facebookID))
        {
            Log.Error("Challenge does not have a FB ID.");
            return;
        }

        Network.API("/" + challenge.facebookID, SocialHttpMethod.DELETE, result =>
        {
            bool success = string.IsNullOrEmpty(result.Error);
            if (!success)
            {
                Log.Error("Challenge was not deleted.");
            }

            callback?.Invoke(success);
        });
    }

    /// <summary>"seed_code:" + seed + "|c_id:" + challenge ID + "|".</summary>
    public static string BuildRequestData(Challenge challenge) =>
        "seed_code:" + challenge.seed + "|c_id:" + challenge.challengeID + "|";

    /// <summary>The key/value parts of a request's data text; parts that are not exactly "key:value" are ignored.</summary>
    public static Dictionary<string, string> ParseRequestData(string? data)
    {
        // The text seed_code:AB|c_id:12| splits into three parts; the empty one after the last bar
        // has a single piece and is ignored. A value with a colon makes three or more pieces and
        // is dropped whole, so seeds and ids must contain neither colon nor bar.
        Dictionary<string, string> pairs = new(StringComparer.Ordinal);
        foreach (string part in (data ?? string.Empty).Split('|'))
        {
            string[] pieces = part.Split(':');
            if (pieces.Length == 2)
            {
                // A repeated key keeps its first value; this module never writes one twice.
                pairs.TryAdd(pieces[0], pieces[1]);
            }
        }

        return pairs;
    }

    /// <summary>Challenges from a "/me/apprequests" result, in order, each malformed request skipped with its reason logged.</summary>
    public static List<Challenge> ExtractChallenges(IDictionary<string, object?>? result)
    {
        List<Challenge> challenges = [];
        if (result == null || !result.TryGetValue("data", out object? data) || data is not IEnumerable<object?> requests)
        {
            return challenges;
        }

        List<object?> list = [.. requests];
        Log.Info(JsonSerializer.Serialize(data));
        Log.Info("Amount of challenges received from Facebooks servers: " + list.Count);
        foreach (object? item in list)
        {
            // An item that is not a map becomes null here, and ExtractChallenge rejects it like a
            // request with missing fields, so the rest of the list is still read.
            Challenge? challenge = ExtractChallenge(item as IDictionary<string, object?>);
            if (challenge != null)
            {
                challenges.Add(challenge);
            }
        }

        return challenges;
    }

    /// <summary>
    /// Builds one challenge or returns null. A missing or wrongly typed field throws
    /// KeyNotFoundException from Text, Map or the pairs lookup, and the two catch blocks turn that
    /// into a logged skip: the inner one covers the values in the data text, the outer one the rest
    /// of the request.
    /// </summary>
    private static Challenge? ExtractChallenge(IDictionary<string, object?>? request)
    {
        // Read leniently, before the checks, so the outer catch can name the request in its log
        // line when some other field is missing.
        string requestID = request != null && request.TryGetValue("id", out object? rawID) && rawID is string text ? text : string.Empty;
        try
        {
            IDictionary<string, object?> fields = request ?? throw new KeyNotFoundException("The request is not an object.");
            IDictionary<string, object?> to = Map(fields, "to");
            Dictionary<string, string> pairs = ParseRequestData(Text(fields, "data"));

            Challenge challenge;
            string challengeID;
            string seed;
            try
            {
                challenge = new Challenge();
                challengeID = pairs["c_id"];
                seed = pairs["seed_code"];
                // Recipients are optional and count only when both keys are present. The parts
                // to:7,3 and to_names:Ann,Bob set players["7"] to Ann and players["3"] to Bob.
                if (pairs.TryGetValue("to", out string? toIDs) && pairs.TryGetValue("to_names", out string? toNames))
                {
                    string[] ids = toIDs.Split(',');
                    string[] names = toNames.Split(',');
                    // Pairing is by position, so lists of unequal length cannot be matched; the
                    // exception is caught just below and skips the request.
                    if (ids.Length != names.Length)
                    {
                        throw new FormatException("The recipient ids and names do not pair up.");
                    }

                    for (int i = 0; i < ids.Length; i++)
                    {
                        challenge.players[ids[i]] = names[i];
                    }
                }
            }
            catch (Exception e) when (e is KeyNotFoundException or FormatException)
            {
                Log.Info("An error occured while extracting the data for a challenge.");
                Log.Info(e.StackTrace ?? e.Message);
                return null;
            }

            // Text without an offset is taken as UTC and other times are converted to it: 12:00 at
            // +02:00 is stored as 10:00.
            if (!fields.TryGetValue("created_time", out object? created) || created is not string createdText
                || !DateTime.TryParse(createdText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime createdTime))
            {
                Log.Info("Created time could not be gotten.");
                return null;
            }

            challenge.createdTime = createdTime;
            string id = Text(fields, "id");
            // The discarded results are checks: Text throws when a field is absent or not text, so
            // removing these calls would let incomplete requests through.
            _ = Text(fields, "message");
            _ = Text(to, "name");
            _ = Text(to, "id");

            string fromName;
            string fromID;
            // The sender comes from the "from" map when there is one. Otherwise f_name and f_id
            // must be in the data text, or the lookup throws and the request is skipped. A "from"
            // map lacking a name or id does not fall back to them.
            if (fields.TryGetValue("from", out object? fromValue) && fromValue is IDictionary<string, object?> from)
            {
                fromName = Text(from, "name");
                fromID = Text(from, "id");
            }
            else
            {
                fromName = pairs["f_name"];
                fromID = pairs["f_id"];
            }

            challenge.fromID = fromID;
            challenge.challengeID = challengeID;
            challenge.fromName = fromName;
            challenge.facebookID = id;
            challenge.seed = seed;
            return challenge;
        }
        catch (KeyNotFoundException e)
        {
            Log.Info("Important fields lacking for apprequest " + requestID + ". Skipping. " + e.StackTrace);
            return null;
        }
    }

    /// <summary>
    /// The first flag is true even with nobody logged in, as it speaks only for the network's
    /// start. The wrapper is never null, so onNameRetrievedCallback is not used on this path.
    /// </summary>
    private void InitialisationSucceeded(Action<bool, bool, User?>? callback) =>
        AuthCallback((success, user) => callback?.Invoke(true, success, user));

    /// <summary>Confirms a logged-in player, keeps the token and reads the name.</summary>
    private void AuthCallback(SyncManager.LoginCallback? callback)
    {
        // Also reached from Initialize when the network holds no logged-in player, not only after
        // a cancelled form.
        if (!Network.IsLoggedIn)
        {
            Log.Info("User cancelled login.");
            callback?.Invoke(false, null);
            return;
        }

        // Taken before the name request, so the token is there when the callback runs, and it
        // stays even if that request fails.
        accessToken = Network.CurrentAccessToken;
        Log.Info("FB Manager: Current access token: " + accessToken?.UserId);
        RetrieveUserInfo(callback);
    }

    /// <summary>
    /// Showing the game again sets the scale to 1, not to the value it had before the form opened.
    /// </summary>
    private static void OnHideUnity(bool isGameShown) => SetTimeScale?.Invoke(isGameShown ? 1f : 0f);

    private static int Rank(string[] ids, string id)
    {
        int index = Array.IndexOf(ids, id);
        return index < 0 ? int.MaxValue : index;
    }

    /// <summary>
    /// Throwing instead of returning null lets ExtractChallenge read its required fields one after
    /// another and handle a gap in one catch. Empty text passes.
    /// </summary>
    private static string Text(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) && value is string text ? text : throw new KeyNotFoundException("Missing \"" + key + "\".");

    private static IDictionary<string, object?> Map(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out object? value) && value is IDictionary<string, object?> inner ? inner : throw new KeyNotFoundException("Missing \"" + key + "\".");
}
