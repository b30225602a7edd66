/*
 * Builds four tab pages inside the given area and shows one of them at a time. Build creates the
 * tab row and the page boxes, hands each box to its own method, then wires the row to ShowTab,
 * which activates the page at the chosen index. The statistics page works in two steps: BuildStats
 * creates its widgets and returns an action that fills them, and ShowTab runs that action whenever
 * the fourth tab opens. The moving demos share Repeat, a timer that starts itself again after each
 * run. The rest of the state lives in local variables captured by the callbacks.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Gallery page of the interface components, in four tabs: controls, panels and dialogs, a paged
/// list, and statistics. Everything runs live: tiles flip on their own and answer presses.
/// </summary>
public sealed class ComponentsGallerySection : IGallerySection
{
    /// <summary>
    /// One generated score carries this id and the histogram's currentUserID callback returns it,
    /// so both have to use the same string.
    /// </summary>
    private const string GalleryPlayer = "gallery-player";

    public string Title => "Components";

    /// <summary>
    /// GalleryScene sorts sections by ascending Order and then by title, so this page comes after
    /// Controls (30) and before Text fields (46).
    /// </summary>
    public int Order => 40;

    public void Build(SceneObject area)
    {
        ArgumentNullException.ThrowIfNull(area);

        // The flip tiles post their mid-point through the main-thread queue, as every scene does.
        MainThreadQueue.initMainThreadQueue(false);
        // The order is fixed by position: the builders below take pages 0 to 3, and ShowTab treats
        // index 3 as the statistics page. Moving a name means changing those numbers too.
        string[] tabs = ["Controls", "Panels", "List", "Stats"];

        // The tabs come first so that the pages' dialogs and overlays draw over them.
        var tabRow = ComponentBuilder.ButtonGroupRow(area, "Tabs", new Vector2(0f, 665f), new Vector2(230f, 96f), 16f, tabs);
        var pages = new List<SceneObject>();
        foreach (var tab in tabs)
        {
            pages.Add(UIFactory.Box(area, tab + "Page", new Vector2(0f, -60f), new Vector2(1000f, 1340f)));
        }

        BuildControls(pages[0]);
        BuildPanels(pages[1]);
        // The list page also needs the area, because it works out where its own box lies in the
        // world.
        BuildList(pages[2], area);
        var refreshStats = BuildStats(pages[3]);

        tabRow.Setup(new Vec2(1f, 0f), new Vec2(1f, 0.8f));
        tabRow.SetTextColours(Theme.Ink, Theme.TextOnDark);
        // Activates the page whose position equals the index and deactivates the others; an index
        // outside 0 to 3 would leave them all hidden.
        void ShowTab(int index)
        {
            for (var i = 0; i < pages.Count; i++)
            {
                pages[i].SetActive(i == index);
            }

            // The statistics are filled again at each opening, after the loop above has activated
            // their page.
            if (index == 3)
            {
                refreshStats();
            }
        }

        tabRow.SetListeners(ShowTab);
        // Hides all pages but the first before any tab has been pressed.
        ShowTab(0);
    }

    /// <summary>
    /// The default width suits two columns: centred on -250 and 250, captions 460 wide span -480 to
    /// -20 and 20 to 480 and do not meet. Captions that stand alone across the page pass 900.
    /// </summary>
    private static void Caption(SceneObject parent, string text, Vector2 position, float width = 460f)
    {
        var label = UIFactory.Text(parent, "Caption", text, position, new Vector2(width, 40f), Theme.Smallest, Theme.MutedText);
        label.Wrap = false;
    }

    /// <summary>
    /// Waits first, then runs the action and starts the next wait, so nothing happens during the
    /// first interval; callers that want an immediate effect make one call of their own. An action
    /// that throws ends the chain, because the next wait is only set after it returns.
    /// </summary>
    private static void Repeat(Component host, float seconds, Action action)
    {
        Wait.ForSeconds(seconds, host, () =>
        {
            action();
            Repeat(host, seconds, action);
        });
    }

    private static void BuildControls(SceneObject page)
    {
        // A tile cycling its faces by itself, and one that answers presses: a press turns it blank,
        // then the other face comes back.
        Caption(page, "MultiFlipButton, cycling", new Vector2(-250f, 600f));
        var cycling = ComponentBuilder.MultiFlipButton(page, "CyclingFlip", new Vector2(-250f, 500f), new Vector2(320f, 130f), "PLAY", "SCORES");
        var face = MultiFlipButton.NO_BUTTON;
        Repeat(cycling, 1.3f, () =>
        {
            // The callback captures face, which therefore keeps its value from one run to the
            // next. The remainder takes 2 back to 0, so the steps run 0, 1, 2, 0 and so on, one
            // every 1.3 seconds.
            face = (face + 1) % 3;
            cycling.SwapToButton(face, null, true);
        });

        Caption(page, "MultiFlipButton, press it", new Vector2(250f, 600f));
        var pressable = ComponentBuilder.MultiFlipButton(page, "PressFlip", new Vector2(250f, 500f), new Vector2(320f, 130f), "LOG IN", "LOG OUT", TileMaterial.Accent);
        // The first listener asks for BUTTON_02 and the second for BUTTON_01, so the two captions
        // alternate. The wait of 0.4 seconds puts the swap after the press has begun to turn the
        // tile blank.
        pressable.SetButtonListeners(
            () => Wait.ForSeconds(0.4f, pressable, () => pressable.SwapToButton(MultiFlipButton.BUTTON_02, null, true)),
            () => Wait.ForSeconds(0.4f, pressable, () => pressable.SwapToButton(MultiFlipButton.BUTTON_01, null, true)),
            true);
        // The listeners run only on a press, so the starting face has to be chosen here.
        pressable.SwapToButton(MultiFlipButton.BUTTON_01, null, false);

        // Board sizes as rotating tiles: the chosen one turns away, the others stay.
        Caption(page, "RotateFlipButton: press one, the others return", new Vector2(0f, 370f), 900f);
        string[] sizes = ["4×4", "5×5", "6×6"];
        var rotating = new List<RotateFlipButton>();
        for (var i = 0; i < sizes.Length; i++)
        {
            // The centres fall at -300, 0 and 300; tiles 220 wide leave gaps of 80.
            var tile = ComponentBuilder.RotateFlipButton(page, "Size" + i, new Vector2(-300f + (i * 300f), 270f), new Vector2(220f, 130f), sizes[i]);
            rotating.Add(tile);
        }

        foreach (var tile in rotating)
        {
            var self = tile;
            // The pressed tile is left out because the press itself turns it. Pressing 5×5 calls
            // SwapToState on 4×4 and 6×6 only, which brings back whichever of them was turned away
            // before.
            tile.SetButtonListener(() =>
            {
                foreach (var other in rotating.Where(o => o != self))
                {
                    other.SwapToState(true, null, false);
                }
            }, true);
        }

        Caption(page, "SimpleRotationItem", new Vector2(-250f, 140f));
        var picker = ComponentBuilder.SimpleRotationItem(page, "MinLength", new Vector2(-250f, 50f), new Vector2(170f, 130f));
        foreach (var option in new[] { "3", "4", "5" })
        {
            // The loop variable is new on each pass, so each callback logs its own number and not
            // the last one.
            picker.AddOption(option, () => Log.InfoFormat("Minimum length {0}", option));
        }

        Caption(page, "CheckboxItem", new Vector2(250f, 140f));
        var checkbox = ComponentBuilder.Checkbox(page, "Classic", new Vector2(330f, 50f), "Classic");
        checkbox.isChecked = true;

        Caption(page, "ToggleButton", new Vector2(-250f, -70f));
        var toggle = ComponentBuilder.ToggleButton<ToggleButton>(page, "Toggle", new Vector2(-250f, -160f), new Vector2(300f, 120f), "Options");
        toggle.AddClickedCallback(() => Log.Info("Toggle pressed"), false);
        Caption(page, "HighlightToggleButton", new Vector2(250f, -70f));
        var highlighted = ComponentBuilder.ToggleButton<HighlightToggleButton>(page, "Highlighted", new Vector2(250f, -160f), new Vector2(300f, 120f), "Challenges");
        // The highlight is on from the start and a click takes it off; nothing else on this page
        // turns it on again.
        highlighted.ShowHighlight();
        highlighted.AddClickedCallback(highlighted.HideHighlight, false);

        Caption(page, "ButtonGroup", new Vector2(0f, -290f));
        var group = ComponentBuilder.ButtonGroupRow(page, "Times", new Vector2(0f, -380f), new Vector2(210f, 110f), 20f, "1 min", "2 min", "3 min", "4 min");
        group.Setup(new Vec2(1f, 0f), null);
        group.SetTextColours(Theme.Ink, Theme.TextOnDark);
        // Counting from zero, as ShowTab does, this selects "2 min", and the next line makes "4
        // min" unavailable.
        group.SwitchToButton(1, null);
        group.ToggleInteractivity(3, false);

        Caption(page, "AnimatedButton", new Vector2(0f, -510f));
        var animated = ComponentBuilder.AnimatedButton(page, "Leaderboards", new Vector2(0f, -600f), "Leaderboards", string.Empty);
        animated.SetListener(() => animated.ShowText(2f));
        // Repeat would leave the first 4.5 seconds empty, so the text is shown once directly.
        animated.ShowText(2.5f);
        Repeat(animated, 4.5f, () => animated.ShowText(2.5f));
    }

    private static void BuildPanels(SceneObject page)
    {
        Caption(page, "AnimatedTextObject: rises and sinks", new Vector2(0f, 610f), 900f);
        var panel = ComponentBuilder.AnimatedTextPanel(page, "DailyPanel", new Vector2(0f, 440f), new Vector2(820f, 280f));
        panel.SetPrimaryText("Daily challenge");
        panel.SetSecondaryText("Today's board is ready");
        panel.SetThirdText("Same board for every player");
        panel.SetFadeTime(0.6f);
        var shown = false;
        Wait.ForSeconds(0.2f, panel, panel.Show);
        // The flag flips before it is tested, so it is true after a Hide and false after a Show.
        // The panel is shown at 0.2 seconds, hidden at 2.6, shown at 5.2, and so on.
        Repeat(panel, 2.6f, () =>
        {
            shown = !shown;
            if (shown)
            {
                panel.Hide();
            }
            else
            {
                panel.Show();
            }
        });

        Caption(page, "FocusPopUp", new Vector2(-300f, 260f));
        var target = UIFactory.Button(page, "NewGame", "New game", new Vector2(-300f, 110f), new Vector2(300f, 110f), Theme.Amber, Theme.Ink);
        // Shares its centre with the New game button, the thing it draws attention to.
        var popUp = ComponentBuilder.FocusPopUp(page, "FocusPopUp", new Vector2(-300f, 110f), 250f, "Start here!");
        target.OnClick.AddListener(() => popUp.FadeInForSeconds(2f));
        popUp.FadeInForSeconds(2.5f);
        Repeat(target, 4f, () => popUp.FadeInForSeconds(2.5f));

        var dialog = ComponentBuilder.DialogBox(page);
        dialog.SetTextHeader("Delete this challenge?");
        dialog.SetTextOptions("Delete", "Keep");
        // Only logs and closes the dialog; there is no stored challenge behind it.
        dialog.onPositiveButtonCallback = () =>
        {
            Log.Info("Deleted");
            dialog.Hide();
        };

        var smart = ComponentBuilder.SmartDialogBox(page, "JoinDialog", "Join a challenge", "Type the challenge ID your friend sent you.", true, "Join", "Share my ID");
        smart.SetListener(0, () =>
        {
            // The text is read at the press, so it is what the player has typed by then; a missing
            // field counts as empty. Typing 123 gives "Joining 123…", and this listener does not
            // hide the dialog itself.
            var id = smart.GetInputField()?.Text ?? string.Empty;
            smart.SetInfoText(id.Length == 0 ? "Type an ID first." : "Joining " + id + "…");
        });
        smart.SetListener(1, smart.Hide);

        var info = ComponentBuilder.InfoView(page);
        Caption(page, "DialogBox, SmartDialogBox, UIInfoView", new Vector2(0f, -30f), 900f);
        UIFactory.Button(page, "OpenDialog", "Dialog", new Vector2(-320f, -110f), new Vector2(290f, 110f), Theme.WalnutLight, Theme.TextOnDark, () =>
        {
            // Moving the dialog to the end of its siblings at each opening puts the one opened
            // last on top, whichever was raised before it.
            dialog.SceneObject.Transform.SetAsLastSibling();
            dialog.Show();
        });
        UIFactory.Button(page, "OpenSmart", "Join dialog", new Vector2(0f, -110f), new Vector2(290f, 110f), Theme.WalnutLight, Theme.TextOnDark, () =>
        {
            smart.SceneObject.Transform.SetAsLastSibling();
            smart.Show();
        });
        UIFactory.Button(page, "Dim", "Dim 1.5 s", new Vector2(320f, -110f), new Vector2(290f, 110f), Theme.Teal, Theme.TextOnDark, () => info.FadeInForSeconds(1.5f));

        Caption(page, "ScoreItem rows: words everyone found are marked", new Vector2(0f, -230f), 900f);
        (string Word, int Score, bool Marked)[] rows =
        [
            ("QUILLS", 11, true), ("TILES", 5, false), ("STEAL", 5, true), ("LEST", 2, false),
            ("ISLE", 2, false), ("QUIET", 6, true), ("SLIT", 2, false), ("TEAL", 2, false),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Even positions go left and odd ones right, while the whole-number division i / 2
            // gives the row. For i = 5 that is x = 245 and row 2, so y = -300 - 160 = -460.
            // Dividing by 2f instead would put the two halves of a row at different heights.
            var x = i % 2 == 0 ? -245f : 245f;
            var y = -300f - (i / 2 * 80f);
            var row = ComponentBuilder.ScoreRow(page, "Row" + i, new Vector2(x, y), new Vector2(470f, 66f), rows[i].Word, rows[i].Score.ToString(CultureInfo.InvariantCulture));
            if (rows[i].Marked)
            {
                row.Mark();
            }
        }

        // The overlays and dialogs draw over the rest of the page.
        info.SceneObject.Transform.SetAsLastSibling();
        // The last object moved ends up on top, so the order from back to front is info, dialog,
        // smart.
        dialog.SceneObject.Transform.SetAsLastSibling();
        smart.SceneObject.Transform.SetAsLastSibling();
    }

    private static void BuildList(SceneObject page, SceneObject area)
    {
        // Cards sit on the world origin, where the swipes of a card start and end.
        var holder = new SceneObject("Cards", page);
        // Adds up the page's place in the world so that the holder can cancel it: with the area at
        // (0, -20) and the page at (0, -60) the sum is (0, -80) and the holder moves by (0, 80).
        // This needs the page to be a direct child of the area, without scaling, and it is
        // computed once, so moving either of them later would carry the cards off the origin.
        var world = area.Transform.Position + page.Transform.LocalPosition;
        holder.Transform.LocalPosition = -world;
        (string Id, string Header, string Body, Color Accent)[] cards =
        [
            ("standard", "Standard", "Cream dice with ink letters: the classic look of the table.", Theme.Amber),
            ("night", "Night", "Navy faces whose pale letters glow in the dark.", Color.FromHex("#8FB8FF")),
            ("metal", "Metal", "Brushed steel with engraved letters.", Color.FromHex("#C9CED6")),
            ("wood", "Rough wood", "Grain stripes and burnt letters. Unlocks after 50 games.", Theme.WalnutLight),
            ("space", "Space", "A starfield on violet with white letters.", Color.FromHex("#B48CFF")),
        ];
        var items = new List<InfoCard>();
        foreach (var card in cards)
        {
            var item = InfoCard.Create(holder, card.Id, card.Id, card.Header, card.Body, new Vector2(720f, 760f), card.Accent);
            // Three dice stand at -190, 0 and 190, each with one letter of "QLT"; a higher count
            // would need a longer string, or the index would run past its end.
            for (var d = 0; d < 3; d++)
            {
                var die = UIFactory.Panel(item.SceneObject, "Die" + d, new Vector2(-190f + (d * 190f), -200f), new Vector2(160f, 160f), card.Accent, 160f * 0.18f);
                die.ShadowColor = card.Accent.Shade(0.6f);
                die.ShadowOffset = new Vector2(0f, -12f);
                // Keeps the dice out of hit tests, so that they do not catch presses meant for
                // what lies below them.
                die.RaycastTarget = false;
                UIFactory.Text(die.SceneObject, "Letter", "QLT"[d].ToString(), Vector2.Zero, new Vector2(160f, 160f), 100f, Theme.Ink, Theme.DisplayFont);
            }

            // Cards start hidden; only the one picked by SetToItem below is activated during the
            // build.
            item.SceneObject.SetActive(false);
            items.Add(item);
        }

        var list = new PageList<InfoCard>(items);
        var counter = UIFactory.Text(page, "Counter", string.Empty, new Vector2(0f, -470f), new Vector2(300f, 60f), Theme.Body, Theme.TextOnDark, Theme.BodyStrongFont);
        // Runs as the callback of both page buttons. It reads the list's zero-based pageIndex,
        // hence the + 1, and then animates the change from one card to the other.
        void Turn(InfoCard previous, InfoCard current, Vector3 direction)
        {
            counter.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", list.pageIndex + 1, list.totalPagesCount);
            // When the page did not change, the same card would otherwise swipe out and in at once
            // and then be up for hiding.
            if (previous == current)
            {
                return;
            }

            previous.SwipeOut(direction);
            current.SwipeIn(direction);
            Wait.ForSeconds(PageListItem.FadeTime, previous, () =>
            {
                // The player may have turned back before the fade ended. After Next and a quick
                // Prev, the first card is current again while its timer is still pending, and this
                // test keeps that timer from hiding it.
                if (list.GetCurrentItem() != previous)
                {
                    previous.SceneObject.SetActive(false);
                }
            });
        }

        var prev = UIFactory.Button(page, "Prev", "‹ Prev", new Vector2(-300f, -470f), new Vector2(260f, 110f), Theme.WalnutLight, Theme.TextOnDark);
        var next = UIFactory.Button(page, "Next", "Next ›", new Vector2(300f, -470f), new Vector2(260f, 110f), Theme.Amber, Theme.Ink);
        // Both cards of a turn get the same direction: +X for the previous page, -X for the next.
        list.SetPrevListener(prev, (a, b) => Turn(a, b, Vector3.UnitX));
        list.SetNextListener(next, (a, b) => Turn(a, b, -Vector3.UnitX));
        // Looks a card up by its id; if none matched, the null check below would leave every card
        // hidden.
        var first = list.SetToItem("standard");
        first?.SceneObject.SetActive(true);
        // Turn runs only on a button press, so the first text is written here. The fixed 1 is
        // right because "standard" heads the table; with five cards it reads "1 / 5".
        counter.Text = string.Format(CultureInfo.InvariantCulture, "1 / {0}", list.totalPagesCount);
        Caption(page, "PageList of cards", new Vector2(0f, -560f));
    }

    /// <summary>
    /// Creates the widgets once and returns the action that gives them their values, so the caller
    /// decides when they are filled and may do so repeatedly.
    /// </summary>
    private static Action BuildStats(SceneObject page)
    {
        Caption(page, "Histogram of 200 generated daily scores", new Vector2(0f, 640f), 900f);
        var histogram = ComponentBuilder.Histogram(page, "Histogram", new Vector2(0f, 270f), new Vector2(980f, 700f));
        histogram.currentUserID = () => GalleryPlayer;
        // Generated once, outside the returned action, so each refresh hands over the same list.
        var items = GeneratedScores(200, 2026);

        var words = ComponentBuilder.FillBar(page, "Words", new Vector2(0f, -170f), new Vector2(900f, 100f), "Words found");
        var score = ComponentBuilder.FillBar(page, "Score", new Vector2(0f, -290f), new Vector2(900f, 100f), "Share of all points");
        var best = ComponentBuilder.FillBar(page, "Best", new Vector2(0f, -410f), new Vector2(900f, 100f), "Of the high score (none yet)");
        (string Caption, int Value, int Total)[] points = [("3 letters", 9, 14), ("4 letters", 7, 19), ("5 letters", 3, 12), ("6 letters", 0, 0)];
        var stats = new List<StatPoint>();
        for (var i = 0; i < points.Length; i++)
        {
            // Centres at -372, -124, 124 and 372 with a width of 228 leave gaps of 20.
            stats.Add(ComponentBuilder.StatPoint(page, "Stat" + i, new Vector2(-372f + (i * 248f), -590f), new Vector2(228f, 200f), points[i].Caption));
        }

        return () =>
        {
            histogram.SetData(items);
            // 19 is the sum of the values in the points table (9 + 7 + 3 + 0) and 45 the sum of
            // its totals (14 + 19 + 12 + 0), so a change there has to be repeated here. The float
            // divisor matters: whole numbers would give 0 instead of about 0.42.
            words.SetValue(19 / 45f);
            score.SetValue(61 / 180f);
            // A negative value stands for the missing high score that the caption mentions.
            best.SetValue(-1f);
            for (var i = 0; i < points.Length; i++)
            {
                // Passes the same sum of 19 to each point. The "6 letters" entry, with 0 of 0,
                // exercises the case of an empty total.
                stats[i].SetValue(points[i].Value, points[i].Total, 19);
            }
        };
    }

    /// <summary>A bell of scores around 60 with a long top tail, best first, the gallery's player among them.</summary>
    private static List<Histogram.HistogramItem> GeneratedScores(int count, int seed)
    {
        var random = new GameRandom(seed);
        var items = new List<Histogram.HistogramItem>(count);
        for (var i = 0; i < count; i++)
        {
            // Summing three draws makes middle scores common and extremes rare, since an extreme
            // needs all three to be low or high together.
            var value = random.Range(0, 50) + random.Range(0, 50) + random.Range(0, 40);
            // About one score in ten gets an extra 20 to 80 points, which makes the long tail. The
            // draws come from one sequence, so adding or moving a call changes the scores after
            // it.
            if (random.Range(0, 10) == 0)
            {
                value += random.Range(20, 80);
            }

            // The index counts before sorting, so the player's rank depends on the score drawn; a
            // count of 37 or less would leave the player out.
            items.Add(new Histogram.HistogramItem(value, i == 37 ? GalleryPlayer : "player" + i));
        }

        // Comparing b with a puts the highest score first. List.Sort is not stable, so equal
        // scores may come in any order.
        items.Sort((a, b) => b.value.CompareTo(a.value));
        return items;
    }
}
