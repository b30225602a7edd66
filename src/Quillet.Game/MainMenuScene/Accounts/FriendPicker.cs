using System.Globalization;
using Quillet.Cloud;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Chooses the friends a challenge goes to: each friend who plays is a row that turns amber when
/// chosen, up to the allowed number; SEND hands the chosen ids back, CANCEL or Escape hands back
/// nothing. Answers on the main thread.
/// </summary>
public sealed class FriendPicker : Component
{
    public const string NoFriendsText = "None of your friends plays Quillet yet. Add friends on the ACCOUNT screen, or share an ID instead.";
    public const string SendText = "Your friends who play Quillet get this challenge and find it in their list.";
    public const string ChooseText = "Choose up to {0} friends. {1} chosen.";

    public TextLabel? headerText;
    public TextLabel? messageText;
    public TextLabel? countText;
    public SceneObject? listContent;
    public Button? sendButton;
    public Button? cancelButton;

    private readonly List<string> chosen = [];
    private readonly Dictionary<string, Image> faces = new(StringComparer.Ordinal);
    private Action<IReadOnlyList<string>?>? picked;
    private int limit;

    public bool IsOpen => SceneObject.ActiveSelf && picked != null;

    /// <summary>The ids chosen so far, in the order they were chosen.</summary>
    public IReadOnlyList<string> Chosen => chosen;

    /// <summary>The candidates shown, in order.</summary>
    public IReadOnlyList<FriendInfo> Candidates { get; private set; } = [];

    public override void Start()
    {
        base.Start();
        sendButton?.OnClick.AddListener(Send);
        cancelButton?.OnClick.AddListener(Cancel);
    }

    public override void Update()
    {
        base.Update();
        if (!IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Cancel();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            Send();
        }
    }

    public void Open(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(onPicked);
        // A picker left open answers "nothing" before it is used again.
        picked?.Invoke(null);
        picked = onPicked;
        limit = Math.Max(1, maxRecipients);
        chosen.Clear();
        faces.Clear();
        Candidates = candidates;
        if (headerText != null)
        {
            headerText.Text = string.IsNullOrWhiteSpace(title) ? "CHALLENGE FRIENDS" : title.ToUpperInvariant();
        }

        if (messageText != null)
        {
            // The request's own message is for the friends; the player is told what the picker does.
            messageText.Text = candidates.Count == 0 ? NoFriendsText : SendText;
        }

        if (listContent != null)
        {
            FriendRows.Clear(listContent);
            foreach (FriendInfo friend in candidates)
            {
                SceneObject row = FriendRows.Row(listContent, "Candidate " + friend.UserName, friend.Name, friend.UserName, Theme.Cream);
                Image face = row.GetComponent<Image>()!;
                faces[friend.Id] = face;
                Button button = row.AddComponent<Button>();
                button.TargetGraphic = face;
                string id = friend.Id;
                button.OnClick.AddListener(() => Toggle(id));
            }

            listContent.GetComponent<LayoutGroup>()?.Rebuild();
        }

        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Chooses or un-chooses one candidate; past the limit nothing more is chosen.</summary>
    public void Toggle(string id)
    {
        if (!IsOpen || !faces.ContainsKey(id))
        {
            return;
        }

        if (!chosen.Remove(id))
        {
            if (chosen.Count >= limit)
            {
                return;
            }

            chosen.Add(id);
        }

        Refresh();
    }

    public void Send()
    {
        if (!IsOpen || chosen.Count == 0)
        {
            return;
        }

        Finish([.. chosen]);
    }

    public void Cancel()
    {
        if (IsOpen)
        {
            Finish(null);
        }
    }

    private void Finish(IReadOnlyList<string>? answer)
    {
        Action<IReadOnlyList<string>?>? done = picked;
        picked = null;
        SceneObject.SetActive(false);
        done?.Invoke(answer);
    }

    private void Refresh()
    {
        foreach ((string id, Image face) in faces)
        {
            bool on = chosen.Contains(id);
            face.Color = on ? Theme.Amber : Theme.Cream;
            face.OutlineColor = on ? Theme.AmberDark : Theme.Rim.WithAlpha(0.6f);
        }

        if (countText != null)
        {
            countText.Text = Candidates.Count == 0 ? string.Empty : string.Format(CultureInfo.InvariantCulture, ChooseText, limit, chosen.Count);
        }

        if (sendButton != null)
        {
            sendButton.Interactable = chosen.Count > 0;
        }
    }
}
