using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The three-flick tutorial of a new account, played on the match table without an opponent: flick once,
/// return the served coin three times, then collect the rules' reward (100) and go on to the first real match. The match
/// controller lays the table out and moves the coin; the hand and the coin report flicks, walls and crashes.
/// </summary>
public class TutorialMgr : Singleton<TutorialMgr>
{
    /// <summary>On while the tutorial runs. Survives scene loads and is never saved: only a new game switches it on.</summary>
    public static bool ActivateTutorial
    {
        get => Run.Value.Flag;
        set => Run.Value.Flag = value;
    }

    private sealed class RunFlag
    {
        internal bool Flag;
    }

    private static readonly WorldLocal<RunFlag> Run = new(static () => new RunFlag());

    /// <summary>0 before the start; 1 learn to flick, 2 praise, 3 return the serves, 4 finished.</summary>
    public int Step;

    /// <summary>Returns that reached the far wall in step 3; three end the tutorial.</summary>
    public int Flicks;

    /// <summary>Set by the hand when it strikes the coin; cleared after each outcome.</summary>
    public bool DidFlick;

    // ----- scene data -----
    internal GameObject Panel = null!;
    internal Text TitleText = null!;
    internal Text InstructionsText = null!;
    internal GameObject MovementTut = null!;
    internal GameObject PocketTut = null!;
    internal GameObject GoodBadTut = null!;

    public const string FlickInstructions = "HOLD for POWER\nRELEASE to FLICK";
    public const string ReturnInstructions = "DRAG to MOVE\nFLICK in GREEN";
    public const string Praise = "GREAT JOB!";
    public const string Miss = "MISS";
    public const string Bad = "BAD FLICK";
    public const string Farewell = "NOW TIME FOR A REAL MATCH";

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TwoSeconds = new(2f);

    public override void Start()
    {
        if (ActivateTutorial) Activate();
    }

    private void Activate()
    {
        Panel.SetActive(true);
        UIMgr.Instance?.MenuUI?.Hide();
        ChangeStep(1);
        SdkMgr.LogEvent("Tutorial Started", null);
    }

    /// <summary>Enters a step; a sequence it starts runs up to its first wait before the step is set.</summary>
    public void ChangeStep(int step)
    {
        switch (step)
        {
            case 4:
                StartCoroutine(EndTutorial());
                break;
            case 2:
                StartCoroutine(CompleteStep1());
                break;
            case 1:
                InitialFlickTutorial();
                GameMgr.Instance!.InitialFlickTutorial();
                break;
        }
        Step = step;
    }

    private void InitialFlickTutorial()
    {
        InstructionsText.Value = FlickInstructions;
        MovementTut.SetActive(false);
        GoodBadTut.SetActive(true);
    }

    private IEnumerator CompleteStep1()
    {
        TitleText.Value = Praise;
        TitleText.GameObject.SetActive(true);
        GoodBadTut.SetActive(false);
        GameAudio.TutorialPraise();
        yield return TwoSeconds;
        TitleText.Value = FlickCountText();
        // The first flick is an outcome too: left set, it would count the first serve that passes unflicked.
        DidFlick = false;
        ReturnTutorial();
        Step = 3;
    }

    /// <summary>Shows the hints for returning the coin and serves the first one.</summary>
    public void ReturnTutorial()
    {
        PocketTut.SetActive(true);
        GoodBadTut.SetActive(false);
        MovementTut.SetActive(true);
        InstructionsText.Value = ReturnInstructions;
        StartCoroutine(GameMgr.Instance!.ReturnCoinTutorial());
    }

    /// <summary>The coin reached a wall in step 3: a return if the hand struck it, else a miss.</summary>
    public void IncreaseFlicks()
    {
        if (!DidFlick)
        {
            StartCoroutine(MissFlick());
            return;
        }
        Flicks++;
        // Two returns in, the player knows where to flick.
        if (Flicks > 1) PocketTut.SetActive(false);
        TitleText.Value = FlickCountText();
        GameAudio.TutorialCount(Flicks);
        StartCoroutine(DelayNewFlick());
    }

    private IEnumerator DelayNewFlick()
    {
        yield return OneSecond;
        DidFlick = false;
        if (Flicks < 3) StartCoroutine(GameMgr.Instance!.ReturnCoinTutorial());
        else ChangeStep(4);
    }

    public IEnumerator MissFlick()
    {
        TitleText.Value = Miss;
        TitleText.Color = Red;
        GameAudio.TutorialMiss();
        yield return OneSecond;
        TitleText.Color = White;
        TitleText.Value = FlickCountText();
        StartCoroutine(GameMgr.Instance!.ReturnCoinTutorial());
    }

    /// <summary>The coin crashed; the coin runs this, the serve that follows runs on the manager.</summary>
    public IEnumerator BadFlick()
    {
        TitleText.Value = Bad;
        TitleText.Color = Red;
        GameAudio.TutorialMiss();
        yield return OneSecond;
        DidFlick = false;
        TitleText.Color = White;
        TitleText.Value = FlickCountText();
        StartCoroutine(GameMgr.Instance!.ReturnCoinTutorial());
    }

    private IEnumerator EndTutorial()
    {
        TitleText.Value = Praise;
        MovementTut.SetActive(false);
        GameAudio.TutorialPraise();
        DidFlick = false;
        InstructionsText.Value = Farewell;
        // Paid and saved before the wait: a player who quits now keeps the reward.
        AccountMgr.AccountData.Currency = MathEx.SaturatingAdd(AccountMgr.AccountData.Currency, GameRules.Current.TutorialReward);
        AccountMgr.Save();
        yield return TwoSeconds;
        ActivateTutorial = false;
        LevelLoader.Instance!.LoadLevel(GameScene.Name);
        SdkMgr.LogEvent("Tutorial Completed", null);
    }

    /// <summary>"2 / 3 FLICKS" and the like.</summary>
    private string FlickCountText() => Flicks + " / 3 FLICKS";
}
