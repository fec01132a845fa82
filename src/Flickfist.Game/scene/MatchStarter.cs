using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Stands in for the menu and the matchmaking screen until they exist: a tap (or Enter, or Space) on the
/// menu (even a new account's, until the tutorial exists) picks the first opponent of a new account and goes straight into the toss; once a match is
/// decided, the scene reloads after a pause, ready for the next one.
/// </summary>
public class MatchStarter : Behaviour
{
    /// <summary>Real seconds between the deciding moment and the reload.</summary>
    internal float ReloadDelay = 3f;

    private bool _reloading;

    public override void Update()
    {
        var gm = GameMgr.Instance;
        if (gm == null) return;
        if (gm.CurrentStage == States.Menu &&
            (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            StartMatch(gm);
        }
        if (gm.MatchEnded && !_reloading)
        {
            _reloading = true;
            StartCoroutine(Reload());
        }
    }

    internal static void StartMatch(GameMgr gm)
    {
        // Nothing runs the tutorial of a new account yet: a tap goes straight to a match instead.
        TutorialMgr.ActivateTutorial = false;
        gm.ChangeState(States.FindingPlayer);
        if (gm.Enemy is Enemy bot)
        {
            // The opponent a new account meets: strength 1, accuracy 0, no wins.
            bot.Wins = 0;
            bot.Strength = 1;
            bot.Accuracy = 0;
            bot.SetStats();
            bot.Name = gm.BotNames.Count > 0 ? gm.BotNames[GameRandom.Range(0, gm.BotNames.Count)] : "Dorvels#" + GameRandom.Range(1000, 9999);
            bot.GameObject.SetActive(true);
        }
        gm.ChangeState(States.CoinFlip);
    }

    private IEnumerator Reload()
    {
        yield return new WaitForSecondsRealtime(ReloadDelay);
        SceneManager.LoadScene(GameScene.Name);
    }
}
