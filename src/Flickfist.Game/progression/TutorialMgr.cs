using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The three-flick tutorial of a new account.</summary>
public class TutorialMgr : Singleton<TutorialMgr>
{
    /// <summary>Survives scene loads; only a new game switches it on.</summary>
    public static bool ActivateTutorial;

    public int Step;
    public bool DidFlick;

    public void IncreaseFlicks()
    {
    }

    public IEnumerator BadFlick()
    {
        yield break;
    }
}
