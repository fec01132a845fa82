using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Loads scenes for the game (the next match, the end of the tutorial) and refuses a second load while
/// one is under way, so a continue button pressed twice loads once.
/// </summary>
public class LevelLoader : Singleton<LevelLoader>
{
    public Canvas? Canvas;
    public GameObject? LoadingWindow;
    public GameObject? LoadingPrefab;

    /// <summary>True from the start of a load until the next scene has loaded.</summary>
    public bool DidStartLevelLoad;

    protected override void Awake()
    {
        DidStartLevelLoad = false;
        Canvas ??= GameObject.FindObjectOfType<Canvas>();
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    public void LoadLevel(string sceneName)
    {
        if (DidStartLevelLoad) return;
        DidStartLevelLoad = true;
        StartCoroutine(LoadAsync(sceneName));
    }

    public void ReloadLevel()
    {
        if (DidStartLevelLoad) return;
        DidStartLevelLoad = true;
        StartCoroutine(LoadAsync(SceneManager.ActiveScene?.Name ?? GameScene.Name));
    }

    private static IEnumerator LoadAsync(string sceneName)
    {
        // The engine swaps scenes at the end of the frame that asks; until then the old scene runs on.
        SceneManager.LoadScene(sceneName);
        while (SceneManager.LoadPending) yield return null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        Log.Info("OnSceneLoaded: " + scene.Name);
        DidStartLevelLoad = false;
        Canvas ??= GameObject.Find("Canvas")?.GetComponent<Canvas>();
    }
}
