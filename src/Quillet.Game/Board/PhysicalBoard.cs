using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The board on screen: one die per cell of a <see cref="VirtualBoard"/>, the finger's path
/// through adjacent dice, the trace line, and the word test when the finger lifts.
/// </summary>
public sealed class PhysicalBoard : Component, IBoard
{
    public const float DEFAULT_BOARD_SIZE = BoardLayout.DEFAULT_BOARD_SIZE;

    /// <summary>Width of the tray in board units; the floor inside its rim fits the widest grid.</summary>
    private const float TraySize = DEFAULT_BOARD_SIZE * 1.03f / 0.935f * 1.02f;

    /// <summary>Width of the trace line over the largest dice, in board units.</summary>
    public const float TraceLineWidth = 44f;

    /// <summary>Width of the tray as a share of <see cref="boardSize"/>.</summary>
    public const float TrayShare = TraySize / DEFAULT_BOARD_SIZE;

    public SceneObject? boardCenter;
    public Image? holder4x4;
    public Image? holder5x5;
    public Image? holder6x6;
    public LineRenderer? lineRenderer;
    public bool findingWordsDisabled;
    public bool touchingLettersDisabled;
    public GameController.OnWordFoundDelegate? onWordFoundCallback;
    public GameController.RetrieveStringDelegate? onLetterTypedCallback;
    public Action? onTypeEndedCallback;

    /// <summary>Told how each finished trace was judged, so the scene can colour its feedback.</summary>
    public Action<string, TraceOutcome>? onTraceJudged;
    public VirtualBoard? virtualBoard;
    public WordChecker? wordChecker;
    public List<PhysicalLetter> selectedLetters = [];
    public PhysicalLetter?[,] physicalGrid = new PhysicalLetter?[6, 6];
    public SceneObject? lettersParent;
    public bool randomLetterRotation;

    /// <summary>A die model to use instead of the player's chosen skin (the skin shop's previews).</summary>
    public DiceTemplate? templateOverride;

    private readonly TraceSelection<PhysicalLetter> trace;
    private int sideCount = 4;
    private float worldBoardSize = DEFAULT_BOARD_SIZE;

    public PhysicalBoard()
    {
        trace = new TraceSelection<PhysicalLetter>((a, b) => IsNeighbour(a, b));
    }

    public int boardSideCount => sideCount;

    public float boardSize => worldBoardSize;

    /// <summary>Plays the letter sound for a path of the given length; set by the scene.</summary>
    public Action<int>? letterSound;

    /// <summary>A new scene object named "Board" carrying a board.</summary>
    public static PhysicalBoard CreateNewPhyscialBoard(SceneObject? parent = null) => new SceneObject("Board", parent).AddComponent<PhysicalBoard>();

    public override void Awake()
    {
        base.Awake();
        worldBoardSize = Transform.LossyScale.X * DEFAULT_BOARD_SIZE;
        boardCenter = new SceneObject("BoardCenter", SceneObject);
        holder4x4 = AddHolder("Holder4x4", 4);
        holder5x5 = AddHolder("Holder5x5", 5);
        holder6x6 = AddHolder("Holder6x6", 6);
    }

    private Image AddHolder(string name, int side)
    {
        var obj = new SceneObject(name, SceneObject);
        obj.Transform.Size = new Vector2(TraySize, TraySize) * (side == 4 ? 1f / 1.03f : 1f);
        Image image = obj.AddComponent<Image>();
        image.Texture = DiceTextures.Tray(side);
        image.RaycastTarget = false;
        obj.SetActive(false);
        return image;
    }

    public void Setup(Challenge challenge, VirtualBoard? virtualBoard, bool respectRandomLetterRotation, bool displayDiceHolder)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        int side = BoardSettings.GetSideCount(challenge.boardSize);
        virtualBoard ??= new VirtualBoard(challenge.seed, !challenge.classicScoring, side, challenge.UsesOldBoardDistribution(), null);
        wordChecker?.Dispose();
        wordChecker = new WordChecker(challenge);
        SetupBoard(side, virtualBoard, respectRandomLetterRotation, displayDiceHolder);
    }

    public void Setup(BoardScore boardScore, VirtualBoard? virtualBoard, bool displayDiceHolder, bool respectRandomLetterRotation, bool useOldBoardDistribution)
    {
        ArgumentNullException.ThrowIfNull(boardScore);
        int side = BoardSettings.GetSideCount(boardScore.boardSize);
        virtualBoard ??= new VirtualBoard(boardScore.boardID ?? string.Empty, true, side, useOldBoardDistribution, null);
        wordChecker?.Dispose();
        wordChecker = null;
        SetupBoard(side, virtualBoard, respectRandomLetterRotation, displayDiceHolder);
    }

    private void SetupBoard(int side, VirtualBoard board, bool respectRandomLetterRotation, bool displayDiceHolder)
    {
        sideCount = side;
        holder4x4?.SceneObject.SetActive(displayDiceHolder && side == 4);
        holder5x5?.SceneObject.SetActive(displayDiceHolder && side == 5);
        holder6x6?.SceneObject.SetActive(displayDiceHolder && side == 6);

        virtualBoard = board;
        if (respectRandomLetterRotation)
        {
            randomLetterRotation = Preferences.GetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, PreferenceKeys.RANDOM_LETTER_ROTATION_DEFAULT);
        }

        if (lettersParent == null)
        {
            lettersParent = new SceneObject("LettersParent", SceneObject);
            lettersParent.Transform.LocalPosition = Vector3.Zero;
            lettersParent.Transform.LocalScale = Vector3.One;
            lineRenderer = new SceneObject("TraceLine", lettersParent).AddComponent<LineRenderer>();
        }

        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                physicalGrid[x, y]?.SceneObject.SetActive(false);
            }
        }

        DiceTemplate template = templateOverride ?? StyleProvider.Find().GetDiceTemplate();
        float dieScale = BoardLayout.DieScale(side);
        ILetter[,] grid = board.GetGrid();
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                PhysicalLetter? die = physicalGrid[x, y];
                if (die == null)
                {
                    die = template.Instantiate(lettersParent);
                    die.Setup(randomLetterRotation);
                    physicalGrid[x, y] = die;
                }
                else
                {
                    die.SceneObject.SetActive(true);
                    die.randomLetterRotation = randomLetterRotation;
                    die.SetRotation(0);
                }

                die.SceneObject.Name = $"Die{x}{y}";
                (float px, float py) = BoardLayout.DieCentre(x, y, side);
                die.Transform.LocalPosition = new Vector3(px, py, 0);
                if (grid[x, y] is VirtualLetter cell)
                {
                    die.SetVirtualLetter(cell);
                }

                die.SetLocalScaleAndRefresh(dieScale);
                die.SetSelected(false);
                grid[x, y] = die;
            }
        }

        // The line draws over the dice; narrower on smaller dice, so that it never hides their letters.
        lineRenderer!.SceneObject.Transform.SetAsLastSibling();
        lineRenderer.Width = TraceLineWidth * dieScale / BoardLayout.DieScale(4);
        lineRenderer.Clear();
        trace.Clear();
        selectedLetters.Clear();
        touchingLettersDisabled = false;
    }

    public void SetWordFoundCallback(GameController.OnWordFoundDelegate callback) => onWordFoundCallback = callback;

    public void SetLetterTypedCallback(GameController.RetrieveStringDelegate callback) => onLetterTypedCallback = callback;

    public void SetTypeEndedCallback(Action callback) => onTypeEndedCallback = callback;

    public List<PhysicalLetter> GetSelectedLetters() => selectedLetters;

    /// <summary>One step of tracing, called once per frame by the owner.</summary>
    public void CheckForWords(IReadOnlyDictionary<string, int> foundWords)
    {
        // A press a control took (rotate, pause) is never a trace, not even its release.
        if (Host.Events.IsPressOnUI)
        {
            return;
        }

        PointerPhase phase = Input.PointerPhase;
        if (phase == PointerPhase.Ended)
        {
            Release(foundWords);
        }
        else if (phase is PointerPhase.Began or PointerPhase.Moved || Input.IsPointerHeld)
        {
            if (!touchingLettersDisabled)
            {
                Press(Input.PointerPosition);
            }
        }
    }

    private void Press(Vector2 screenPoint)
    {
        Camera? camera = Camera.Main;
        // Dice sweep under a held finger while the board turns; none of them is meant.
        if (camera == null || IsTurning || Host.Events.IsPointerOverUI)
        {
            return;
        }

        Collider? hit = Physics2D.Raycast(camera, screenPoint);
        PhysicalLetter? die = hit?.SceneObject.GetComponent<ObjectLink>()?.obj?.GetComponent<PhysicalLetter>();
        if (die == null || !IsOnThisBoard(die))
        {
            return;
        }

        TraceStep step = trace.Press(die, out PhysicalLetter? removed);
        switch (step)
        {
            case TraceStep.Ignored:
                return;
            case TraceStep.BackedUp:
                removed!.SetSelected(false);
                selectedLetters.Remove(removed);
                lineRenderer?.RemoveLast();
                onLetterTypedCallback?.Invoke(PathText());
                return;
            case TraceStep.AlreadyInPath:
                onLetterTypedCallback?.Invoke(PathText());
                return;
            default:
                die.SetSelected(true);
                selectedLetters.Add(die);
                onLetterTypedCallback?.Invoke(PathText());
                letterSound?.Invoke(selectedLetters.Count);
                Vector3 p = die.Transform.LocalPosition;
                lineRenderer?.AddPosition(new Vector2(p.X, p.Y));
                return;
        }
    }

    private void Release(IReadOnlyDictionary<string, int> foundWords)
    {
        onTypeEndedCallback?.Invoke();
        if (findingWordsDisabled)
        {
            foreach (PhysicalLetter die in selectedLetters)
            {
                die.SetSelected(false);
            }
        }
        else
        {
            JudgePath(foundWords);
        }

        lineRenderer?.Clear();
        trace.Clear();
        selectedLetters.Clear();
    }

    private void JudgePath(IReadOnlyDictionary<string, int> foundWords)
    {
        string word = PathText();
        bool isWord = wordChecker != null && wordChecker.IsWord(word);
        if (isWord && !foundWords.ContainsKey(word))
        {
            Log.Info("Word found!");
            var dice = selectedLetters.Cast<ILetter>().ToList();
            onWordFoundCallback?.Invoke(word, dice);
            foreach (PhysicalLetter die in selectedLetters)
            {
                die.HighlightFound();
            }

            onTraceJudged?.Invoke(word, TraceOutcome.NewWord);
        }
        else if (isWord)
        {
            Log.Info("Word already found.");
            foreach (PhysicalLetter die in selectedLetters)
            {
                die.HighlightAlreadyFound();
            }

            onTraceJudged?.Invoke(word, TraceOutcome.AlreadyFound);
        }
        else
        {
            Log.Info("Not a word.");
            foreach (PhysicalLetter die in selectedLetters)
            {
                die.SetSelected(false);
            }

            if (word.Length > 0)
            {
                bool tooShort = wordChecker != null && word.Length < wordChecker.MinimumLength;
                onTraceJudged?.Invoke(word, tooShort ? TraceOutcome.TooShort : TraceOutcome.NotAWord);
            }
        }
    }

    /// <summary>Whether a trace is in progress.</summary>
    public bool IsTracing => selectedLetters.Count > 0;

    /// <summary>
    /// Submits a typed word: when the board holds a path for it (the path the solver would find
    /// first) the path is judged exactly as a traced one. Returns false when no path exists.
    /// </summary>
    public bool SubmitTypedWord(string word, IReadOnlyDictionary<string, int> foundWords)
    {
        if (touchingLettersDisabled || IsTracing || virtualBoard == null)
        {
            return false;
        }

        List<ILetter>? path = KeyboardPathFinder.FindPath(this, word);
        if (path == null)
        {
            return false;
        }

        foreach (PhysicalLetter die in path.OfType<PhysicalLetter>())
        {
            trace.Press(die, out _);
            die.SetSelected(true);
            selectedLetters.Add(die);
        }

        // The typed word is what the player sees judged, not whatever was traced before it.
        onLetterTypedCallback?.Invoke(PathText());
        Release(foundWords);
        return true;
    }

    /// <summary>The path's text: each die's face in lower case, in order.</summary>
    public string PathText() => trace.GetText(d => d.GetLetter());

    private bool IsOnThisBoard(PhysicalLetter die)
    {
        int x = die.GetX();
        int y = die.GetY();
        return x >= 0 && y >= 0 && x < sideCount && y < sideCount && physicalGrid[x, y] == die;
    }

    public void OverrideBoardLetters(string[,] newText)
    {
        ArgumentNullException.ThrowIfNull(newText);
        for (int x = 0; x < Math.Min(sideCount, newText.GetLength(0)); x++)
        {
            for (int y = 0; y < Math.Min(sideCount, newText.GetLength(1)); y++)
            {
                PhysicalLetter? die = physicalGrid[x, y];
                if (die == null)
                {
                    continue;
                }

                die.SetRotation(0);
                die.SetLetter(newText[x, y] ?? string.Empty);
                die.SetMultiplier(0);
            }
        }
    }

    public void SetLocalScale(float scale)
    {
        Transform.LocalScale = new Vector3(scale, scale, scale);
        worldBoardSize = Transform.LossyScale.X * DEFAULT_BOARD_SIZE;
    }

    public void ScaleBoard(float scale) => Transform.LocalScale = new Vector3(scale, scale, scale);

    public void SetLetterLayer(string layerName)
    {
        foreach (PhysicalLetter? die in physicalGrid)
        {
            if (die != null)
            {
                SetLayer(die.SceneObject, layerName);
            }
        }
    }

    private static void SetLayer(SceneObject obj, string layer)
    {
        obj.Layer = layer;
        foreach (Transform child in obj.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }

    public void SetRotation(float angle)
    {
        CompleteTurn();
        if (lettersParent != null)
        {
            lettersParent.Transform.LocalEulerAngles = Vector3.Zero;
        }

        RotateBoardBy(angle);
    }

    /// <summary>Seconds a quarter turn of the board takes on screen.</summary>
    public const float TurnTime = 0.25f;

    private Tween? turnTween;
    private float turnTarget;
    private float turnApplied;

    /// <summary>Whether an animated turn is under way.</summary>
    public bool IsTurning => turnTween != null;

    /// <summary>
    /// Turns the board by <paramref name="angle"/> degrees over <see cref="TurnTime"/>, ending exactly
    /// where <see cref="RotateBoardBy"/> would. A turn asked for during another one adds to it.
    /// </summary>
    public void TurnBoardBy(float angle)
    {
        turnTween?.Kill();
        turnTarget += angle;
        float from = turnApplied;
        float to = turnTarget;
        turnTween = Tweens.Float(from, to, TurnTime, v =>
        {
            RotateBoardBy(v - turnApplied);
            turnApplied = v;
            FitTurningDice();
        }, FinishTurn).SetOwner(SceneObject);
    }

    /// <summary>
    /// The scale that keeps a square grid turned by <paramref name="degrees"/> inside its own upright
    /// footprint: 1 on quarter turns, 1/√2 half-way, so the corners never leave the tray mid-turn.
    /// </summary>
    public static float TurnFitScale(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return 1f / (MathF.Abs(MathF.Cos(r)) + MathF.Abs(MathF.Sin(r)));
    }

    private void FitTurningDice()
    {
        if (lettersParent != null)
        {
            float scale = TurnFitScale(lettersParent.Transform.LocalEulerAngles.Z);
            lettersParent.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>Ends a running turn at once, at its end position.</summary>
    public void CompleteTurn()
    {
        if (turnTween != null)
        {
            turnTween.Kill();
            FinishTurn();
        }
    }

    private void FinishTurn()
    {
        RotateBoardBy(turnTarget - turnApplied);
        turnTween = null;
        turnTarget = 0f;
        turnApplied = 0f;
        SnapToQuarterTurns();
        if (lettersParent != null)
        {
            lettersParent.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Removes the rounding that many small steps leave, so a turn ends on whole quarter turns.</summary>
    private void SnapToQuarterTurns()
    {
        SnapZ(lettersParent?.Transform);
        foreach (PhysicalLetter die in ActiveDice())
        {
            SnapZ(die.letterHolder);
            SnapZ(die.letterImageShading?.Transform);
            SnapZ(die.highlightLetterImage?.Transform);
        }
    }

    private static void SnapZ(Transform? t)
    {
        if (t != null)
        {
            Vector3 e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, MathF.Round(e.Z / 90f) * 90f);
        }
    }

    public void RotateBoardBy(float angle)
    {
        lettersParent?.Transform.Rotate(Vector3.UnitZ, -angle, Space.Self);
        if (randomLetterRotation)
        {
            RotateLetterShadingBy(angle);
        }
        else
        {
            RotateLettersBy(angle);
        }
    }

    public void SetLetterRotation(float angle) => ForEachDie(d => d.SetRotation(angle));

    public void RotateLettersBy(float angle) => ForEachDie(d => d.RotateBy(angle, true));

    public void RotateLetterShadingBy(float angle) => ForEachDie(d => d.RotateShadingBy(angle));

    public void ShowDice() => lettersParent?.SetActive(true);

    public void HideDice() => lettersParent?.SetActive(false);

    /// <summary>The dice in use, in reading order.</summary>
    public IEnumerable<PhysicalLetter> ActiveDice()
    {
        for (int y = 0; y < sideCount; y++)
        {
            for (int x = 0; x < sideCount; x++)
            {
                if (physicalGrid[x, y] is { } die)
                {
                    yield return die;
                }
            }
        }
    }

    private void ForEachDie(Action<PhysicalLetter> action)
    {
        foreach (PhysicalLetter die in ActiveDice())
        {
            action(die);
        }
    }

    public ILetter[,] GetGrid() => virtualBoard?.GetGrid() ?? new ILetter[0, 0];

    public List<ILetter> GetNeighbours(ILetter letter) => virtualBoard?.GetNeighbours(letter) ?? [];

    public bool IsNeighbour(ILetter letterOne, ILetter letterTwo) => virtualBoard != null && virtualBoard.IsNeighbour(letterOne, letterTwo);

    public string GetSeed() => virtualBoard?.GetSeed() ?? string.Empty;

    public int GetSideCount() => boardSideCount;

    public bool UsingMultipliers() => virtualBoard != null && virtualBoard.UsingMultipliers();

    public override void OnDestroy()
    {
        wordChecker?.Dispose();
        wordChecker = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Marks the dice of the first path that spells <paramref name="word"/>, joined by the trace line,
    /// clearing any path shown before. Returns whether the board holds the word.
    /// </summary>
    public bool ShowPath(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        ClearPath();
        var faces = new string[sideCount, sideCount];
        for (int x = 0; x < sideCount; x++)
        {
            for (int y = 0; y < sideCount; y++)
            {
                faces[x, y] = physicalGrid[x, y]?.GetLetter() ?? string.Empty;
            }
        }

        List<(int X, int Y)>? cells = KeyboardPathFinder.FindPath(faces, word);
        if (cells == null)
        {
            return false;
        }

        lineRenderer?.SceneObject.Transform.SetAsLastSibling();
        foreach ((int x, int y) in cells)
        {
            PhysicalLetter? die = physicalGrid[x, y];
            if (die == null)
            {
                continue;
            }

            die.SetSelected(true);
            selectedLetters.Add(die);
            Vector3 p = die.Transform.LocalPosition;
            lineRenderer?.AddPosition(new Vector2(p.X, p.Y));
        }

        return true;
    }

    /// <summary>Takes a shown path off the board.</summary>
    public void ClearPath()
    {
        foreach (PhysicalLetter die in selectedLetters)
        {
            die.SetSelected(false);
        }

        selectedLetters.Clear();
        lineRenderer?.Clear();
    }
}
