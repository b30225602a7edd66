/*
 * Runs a SetupMenu's opening calls in Start, with a start callback that only logs the chosen game
 * instead of launching one. The menu must be assigned between adding this component and its Start,
 * or nothing is opened.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Installs a gallery's setup menu the way the main menu does, and opens it.</summary>
public sealed class SetupMenuPreview : Component
{
    public SetupMenu? menu;

    public override void Start()
    {
        base.Start();
        if (menu == null)
        {
            return;
        }

        menu.onStartClickedCallback = c => Log.InfoFormat("Setup start: {0} game on board {1}, {2}, {3}, minimum {4}, classic {5}.", c.gameType, c.seed, c.gameTimeOption, c.boardSize, c.minWordLength, c.classicScoring);
        // Follows the callback's assignment and comes before the listeners, the animations and the
        // board search.
        menu.Setup();
        menu.SetPlayerSelectorListeners(null);
        menu.SetMinLengthOptionListener(null);
        menu.RunToMenuAnimations(null);
        menu.StartBoardSearch();
    }
}
