using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The match controller: owns the match state, the clock, the round counter and the references to
/// everything that takes part in a match. The hands and coins decide and detect; this judges.
/// </summary>
public partial class GameMgr : Singleton<GameMgr>
{
    public States CurrentStage { get; private set; }

    // ----- scene data -----
    public Camera MainCamera = null!;
    internal FlipCoin FlipCoin = null!;
    public SpinCoin SpinCoin = null!;
    public HurtCoin HurtCoin = null!;
    public PlayerController Player = null!;
    public PlayerController Enemy = null!;
    internal ParticleSystem ImpactEffect = null!;
    internal ParticleSystem PerfectHitEffect = null!;
    internal ParticleSystem HitEffect = null!;
    public ParticleSystem Confetti = null!;

    // ----- match state -----

    /// <summary>The match's clock at its start, in seconds, under the rules in play; it runs only while the coin is in play.</summary>
    internal static float ClockSeconds => GameRules.Current.ClockSeconds;

    internal float GameTime;
    internal int Round;
    public bool CoinMoving;
    public bool Transitioning;
    internal bool FollowCoin;

    /// <summary>The bot names, one per line (scene data).</summary>
    internal string NameList = "";
    internal List<string> BotNames = new();

    internal PostProcessVolume? Volume;
    internal Vignette? Vig;
    internal ColorAdjustments? ColorAdjustment;

    /// <summary>Set by the end of a match; until the scene reloads, no state change is accepted.</summary>
    internal bool MatchEnded;

    protected override void Awake()
    {
        SdkMgr.Init();
        AccountMgr.Load();
        WakeDuel();
        GameTime = ClockSeconds;
        GameUI.PrepareClock(GameTime);
        UIMgr.Instance?.GameUI?.UpdateTimer(ClockSeconds);
        CurrentStage = States.Menu;
        if (MainCamera != null)
        {
            var rig = MainCamera.Transform.Parent;
            if (rig != null && rig.ChildCount > 0) Volume = rig.GetChild(0).GameObject.GetComponent<PostProcessVolume>();
        }
        if (Enemy != null) Enemy.GameObject.SetActive(false);
        BotNames = SplitNames(NameList);
    }

    /// <summary>Pieces at every line feed, untrimmed; empty pieces stay.</summary>
    internal static List<string> SplitNames(string list) => new(list.Split('\n'));

    /// <summary>Sets the state without its entry action: the tutorial's set-up lays the table out itself.</summary>
    internal void SetStateWithoutEntry(States state) => CurrentStage = state;

    /// <summary>Sets the state first, then runs its entry action. Any state may follow any other.</summary>
    public void ChangeState(States state)
    {
        // A coin reaching a wall after the result is up must not start an attack round behind it.
        if (MatchEnded) return;
        CurrentStage = state;
        switch (state)
        {
            case States.FindingPlayer:
                StartMatchmaking();
                (Player as Player)?.UpdateDistances();
                break;
            case States.CoinFlip:
                StartCoinToss();
                break;
            case States.PlayerDrop:
                StartCoroutine(TransitionToAttackRound(true));
                Enemy?.PreAttack();
                break;
            case States.EnemyDrop:
                if (Enemy is Enemy bot) StartCoroutine(bot.DropDorvelsDelay());
                StartCoroutine(TransitionToAttackRound(false));
                Player?.PreAttack();
                break;
            case States.DamagePlayer:
                var prompt = UIMgr.Instance?.GameUI?.TapToDropText;
                prompt?.SetActive(false);
                break;
            case States.GameEnd:
                CheckDamageWin();
                break;
        }
    }

    private void StartMatchmaking() => UIMgr.Instance?.ShowFindingEnemyPanel();

    public override void Update()
    {
        if (CurrentStage != States.PlayerFlick && CurrentStage != States.EnemyFlick || !CoinMoving) return;
        GameTime -= Time.DeltaTime;
        UIMgr.Instance?.GameUI?.UpdateTimer(GameTime);
        if (GameTime <= 0f && !TutorialMgr.ActivateTutorial) ChangeState(States.GameEnd);
    }
}
