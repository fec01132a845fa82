using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A duel: the far hand is the second player's, the match starts without matchmaking, and its end pays
/// nothing, counts in no league and writes nothing: the account, its save and the analytics stay as they were.
/// </summary>
public partial class GameMgr
{
    /// <summary>The duel this scene plays, as it stood at the load; null for the one-player game.</summary>
    public DuelSetup? Duel { get; private set; }

    /// <summary>Who won the duel: the near hand (player 1) or the far one; null until it is decided, and after a draw.</summary>
    public TableEnd? DuelWinner { get; private set; }

    /// <summary>The clock ran out with the two level on damage and hits.</summary>
    public bool DuelDrawn { get; private set; }

    /// <summary>Taken as the controller wakes: the duel, and a new account's tutorial held back behind it (and its screen).</summary>
    private void WakeDuel()
    {
        var duel = DuelSetup.Current;
        if (duel.Stage == DuelStage.None) return;
        if (TutorialMgr.ActivateTutorial)
        {
            duel.TutorialWaits = true;
            TutorialMgr.ActivateTutorial = false;
        }
        if (duel.Playing) Duel = duel.Copy();
    }

    public override void Start()
    {
        if (Duel == null) return;
        UIMgr.Instance?.MenuUI.Hide();
        Enemy.GameObject.SetActive(true);
        (Player as Player)?.UpdateDistances();
        (Enemy as Player)?.UpdateDistances();
        if (Duel.Opener == DuelOpener.Toss)
        {
            ChangeState(States.CoinFlip);
            return;
        }
        ChangeState(Duel.Opener == DuelOpener.Near ? States.PlayerFlick : States.EnemyFlick);
        StartCoroutine(TransitionToNewRound());
    }

    /// <summary>
    /// The duel's end (null: a draw): the winner said, the run's counts moved (for --matches and the replays;
    /// a draw counts among player 1's losses, the counts knowing no third result), nothing saved.
    /// </summary>
    private void EndDuel(bool? nearWon)
    {
        if (nearWon is { } near)
        {
            DuelWinner = near ? TableEnd.Near : TableEnd.Far;
            Confetti.GameObject.SetActive(true);
            Confetti.Play();
        }
        else
        {
            DuelDrawn = true;
        }
        MatchStats.RecordResult(nearWon == true);
        MatchEnded = true;
        GameAudio.MatchResult(nearWon != null);
        var ui = UIMgr.Instance;
        ui?.ShowEndPanel();
        ui?.EndUI?.ShowDuelWinner(nearWon);
    }

    /// <summary>Another duel with the same devices, the loser flicking first.</summary>
    public void Rematch()
    {
        var duel = DuelSetup.Current;
        duel.Stage = DuelStage.Playing;
        // The loser serves; after a draw the coin decides again.
        duel.Opener = DuelWinner switch { TableEnd.Near => DuelOpener.Far, TableEnd.Far => DuelOpener.Near, _ => DuelOpener.Toss };
        LevelLoader.Instance!.LoadLevel(GameScene.Name);
    }

    /// <summary>Back to the menu: the duel is over, and a new account's tutorial comes back with it.</summary>
    public void LeaveDuel()
    {
        var duel = DuelSetup.Current;
        if (duel.TutorialWaits) TutorialMgr.ActivateTutorial = true;
        duel.TutorialWaits = false;
        duel.Stage = DuelStage.None;
        duel.Opener = DuelOpener.Toss;
        LevelLoader.Instance!.LoadLevel(GameScene.Name);
    }

    /// <summary>The duel screen's start: a new duel from a freshly loaded scene, the toss deciding who opens.</summary>
    public static void StartDuel(HandDevice near, HandDevice far)
    {
        var duel = DuelSetup.Current;
        duel.NearDevice = near;
        duel.FarDevice = far;
        duel.Stage = DuelStage.Playing;
        duel.Opener = DuelOpener.Toss;
        LevelLoader.Instance!.LoadLevel(GameScene.Name);
    }
}
