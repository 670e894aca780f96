using System.Collections;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.App;

/// <summary>
/// The grown-ups' check before a web page opens: three numbers written as words in the grown-ups'
/// language (never as digits, whose shapes a child can match), to be tapped in that order among
/// nine shuffled tiles. A child tapping at random gets through once in 504 tries,
/// and every wrong tap rests the tiles for a second and draws a new task.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string PanelName = "ParentalGate";
    public const int TileCount = 9;
    public const int AnswerLength = 3;
    public const float RestAfterWrong = 1f;
    public const float AppearDelay = 0.35f;

    public static ParentalGate? Instance;

    public Image[] tiles = [];
    public Text[] tileLabels = [];
    public Text? instruction;
    public Sprite? tileSprite, doneSprite, wrongSprite;
    public BlockClicks? blocker;

    readonly int[] digits = new int[TileCount];
    readonly int[] answer = new int[AnswerLength];
    int progress;
    string? pending;
    // What a right answer does when the check stands before something other than a page.
    Action? passed;

    /// <summary>Set for scripted runs only.</summary>
    public static bool TellAnswerInLog;

    public static void ResetStatics()
    {
        Instance = null;
        TellAnswerInLog = false;
    }

    /// <summary>The page waiting for a grown-up's answer, if any.</summary>
    public string? Pending => pending;

    /// <summary>The digits a grown-up is asked to tap, in order (tests read them).</summary>
    public IReadOnlyList<int> Answer => answer;

    /// <summary>The digit shown on each tile.</summary>
    public IReadOnlyList<int> Digits => digits;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Asks a grown-up before opening <paramref name="address"/>. Only the game's own pages get
    /// this far; anything else is refused with a log line and nothing shows.
    /// </summary>
    public static void OpenPage(string address)
    {
        if (!WebPages.IsKnown(address))
        {
            Log.Line("Refused to open a page the game does not know: " + address);
            return;
        }
        if (Instance is not { } gate)
        {
            Log.Line("No grown-ups' check in this scene: not opening " + address);
            return;
        }
        gate.Ask(address);
    }

    /// <summary>
    /// Opens the check for <paramref name="address"/> once the pop-up that asked has had time to
    /// close: that pop-up's close pops the top back-key entry, which must not be the check's.
    /// </summary>
    public void Ask(string address)
    {
        passed = null;
        Show(address);
    }

    /// <summary>Asks this scene's check before <paramref name="then"/> runs; without one, logs what <paramref name="staysShut"/>.</summary>
    public static void AskBefore(Action then, string staysShut)
    {
        if (Instance is { } gate) gate.AskThen(then);
        else Log.Line("No grown-ups' check in this scene: " + staysShut);
    }

    /// <summary>Asks a grown-up before <paramref name="then"/> runs: the parents' corner, an unlock without a video.</summary>
    public void AskThen(Action then)
    {
        passed = then;
        Show(AskingForGame);
    }

    /// <summary>What <see cref="Pending"/> says while the check stands before something in the game, not a page.</summary>
    public const string AskingForGame = "(game)";

    void Show(string asking)
    {
        pending = asking;
        NewTask();
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        StopCoroutine(nameof(Appear));
        StartCoroutine(nameof(Appear));
    }

    IEnumerator Appear()
    {
        yield return new WaitForSeconds(AppearDelay);
        GetComponent<Menu>()?.OpenMenu();
        SoundManager.Instance?.Play_PopUpShow(0.05f);
        EscapeButtonManager.AddEscapeButonFunction(nameof(MenuManager.ClosePopUpMenuEsc), PanelName);
    }

    /// <summary>
    /// A new task: the digits 1 to 9 spread over the tiles at random, and the digits of three
    /// different tiles, themselves chosen at random, asked for in order. Neither where the tiles
    /// lie nor which of them are asked follows a pattern a child could learn.
    /// </summary>
    public static void DrawTask(int[] digits, int[] answer)
    {
        for (var i = 0; i < TileCount; i++) digits[i] = i + 1;
        for (var i = TileCount - 1; i > 0; i--)
        {
            var j = Rng.Range(0, i + 1);
            (digits[i], digits[j]) = (digits[j], digits[i]);
        }
        // The first steps of a shuffle of the tiles pick the asked ones, each once.
        Span<int> places = stackalloc int[TileCount];
        for (var i = 0; i < TileCount; i++) places[i] = i;
        for (var k = 0; k < AnswerLength; k++)
        {
            var j = Rng.Range(k, TileCount);
            (places[k], places[j]) = (places[j], places[k]);
            answer[k] = digits[places[k]];
        }
    }

    /// <summary>Whether a tap on tile <paramref name="index"/> is right when <paramref name="progress"/> digits are already tapped.</summary>
    public static bool IsRightTap(IReadOnlyList<int> digits, IReadOnlyList<int> answer, int progress, int index) =>
        index >= 0 && index < TileCount && progress < AnswerLength && digits[index] == answer[progress];

    void NewTask()
    {
        DrawTask(digits, answer);
        progress = 0;
        for (var i = 0; i < tiles.Length && i < TileCount; i++)
        {
            tiles[i].sprite = tileSprite;
            if (i < tileLabels.Length) tileLabels[i].text = digits[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (instruction != null)
            instruction.text = Task(answer);
        // Only a scripted run tells the answer, for the window tests that answer it from outside;
        // a child's run keeps it off the log.
        if (TellAnswerInLog) Log.Line("Grown-ups' check shows " + string.Join(" ", digits) + " and asks for " + string.Join(" ", answer));
    }

    /// <summary>The question for <paramref name="answer"/> in the current language.</summary>
    public static string Task(IReadOnlyList<int> answer) =>
        Words.Format(Words.GateTask, Words.Digit(answer[0]), Words.Digit(answer[1]), Words.Digit(answer[2]));

    public void TileClicked(int index)
    {
        if (pending is null || index < 0 || index >= TileCount) return;
        if (IsRightTap(digits, answer, progress, index))
        {
            if (index < tiles.Length) tiles[index].sprite = doneSprite;
            progress++;
            SoundManager.Instance?.Play_ButtonClick();
            if (progress == AnswerLength) Passed();
            return;
        }
        if (index < tiles.Length) tiles[index].sprite = wrongSprite;
        SoundManager.Instance?.Play_PopUpHide(0f);
        blocker?.SetBlockAllDelay(0f, true);
        StartCoroutine(nameof(AfterWrong));
    }

    IEnumerator AfterWrong()
    {
        progress = 0;
        yield return new WaitForSeconds(RestAfterWrong);
        NewTask();
        blocker?.SetBlockAllDelay(0f, false);
    }

    void Passed()
    {
        var address = pending!;
        var then = passed;
        pending = null;
        passed = null;
        Log.Line("Grown-ups' check passed");
        Close();
        if (then != null) then();
        else Application.OpenURL(address);
    }

    /// <summary>The cancel button: back to the game, no page.</summary>
    public void Cancel()
    {
        SoundManager.Instance?.Play_ButtonClick();
        pending = null;
        passed = null;
        Close();
    }

    void Close()
    {
        if (MenuManager.OfScene is { } manager) manager.ClosePopUpMenu(gameObject);
        else gameObject.GetComponent<Menu>()?.CloseMenu();
    }

    protected override void OnDisable()
    {
        // Closed by the back key or with its scene: the page is not opened later by surprise.
        pending = null;
        passed = null;
        if (blocker?.BlockAll != null) blocker.BlockAll.blocksRaycasts = false;
    }
}
