using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the four challenge-link pages in the dialog style and the manager that runs them.</summary>
public static class ChallengeLinkPagesBuilder
{
    public const string ChooseHeader = "New challenge";
    public const string ChooseInfo = "Invite your friends, or share an ID that anyone can type in.";
    public const string FriendsLabel = "Challenge friends";
    public const string ByIdLabel = "Challenge by ID";
    public const string CreationHeader = "Creating…";
    public const string CreationInfo = "Share this ID. Your friends type it in \"Join by ID\"; press Ctrl+C to copy it.";
    public const string JoinHeader = "Join by ID";
    public const string AddHeader = "Add by ID";
    public const string IdInfo = "Type the last five digits of the challenge ID.";

    /// <summary>The pages on <paramref name="layer"/> (a full-canvas dialog layer) with their manager, wired and hidden.</summary>
    public static ChallengeLinkManager Build(SceneObject layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var root = new SceneObject("ChallengeLinkManager", layer);
        root.Transform.Stretch();
        ChallengeLinkManager manager = root.AddComponent<ChallengeLinkManager>();
        manager.chooseChallengeOptionPage = ComponentBuilder.SmartDialogBox(root, "ChooseChallengeOptionPage", ChooseHeader, ChooseInfo, false, FriendsLabel, ByIdLabel);
        manager.challengeLinkCreationPage = ComponentBuilder.SmartDialogBox(root, "ChallengeLinkCreationPage", CreationHeader, CreationInfo, false, "START", "COPY ID");
        manager.challengeLinkJoinPage = ComponentBuilder.SmartDialogBox(root, "ChallengeLinkJoinPage", JoinHeader, IdInfo, true, "JOIN");
        manager.challengeLinkAddPage = ComponentBuilder.SmartDialogBox(root, "ChallengeLinkAddPage", AddHeader, IdInfo, true, "ADD");
        PlateUnderHeader(manager.challengeLinkCreationPage);
        manager.Setup();
        return manager;
    }

    // The ID's day key is a light grey: it reads on an ink plate, not on the cream card; the five
    // digits the friends type stand out in amber.
    private static void PlateUnderHeader(SmartDialogBox page)
    {
        if (page.headerText is not { } header || header.SceneObject.Transform.Parent is not { } panel)
        {
            return;
        }

        Vector2 at = header.Transform.AnchoredPosition;
        Image plate = UIFactory.Panel(panel.SceneObject, "IdPlate", at, new Vector2(660f, 130f), Theme.Ink, Theme.RadiusMedium);
        plate.GradientBottom = Theme.TableEdge;
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Theme.Rim;
        plate.RaycastTarget = false;
        plate.Transform.SetSiblingIndex(header.Transform.GetSiblingIndex());
        header.Color = Theme.Amber;
        header.RichText = true;
        header.CharacterSpacing = 6f;
    }
}
