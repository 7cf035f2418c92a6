using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// The loading panel's behaviour, present in both scenes. Showing the panel is the one way to change scene:
/// it reads the scene number from "LoadScene", waits <see cref="LoadingTime"/> seconds of game time, then
/// loads that scene and shows the progress until the new scene replaces this one.
/// </summary>
public sealed class loadingScreen : Behaviour
{
    public Text? LoadingPercentage;
    public Image? LoadingBar;
    public float LoadingTime;
    public int currentScene;

    /// <summary>Raised when the panel's wait is over and the next scene starts to load (the host times the load).</summary>
    public static event Action<int>? loadStarted;
    /// <summary>Raised when the panel comes up, before its wait.</summary>
    public static event Action<int>? shown;

    public override void OnEnable()
    {
        currentScene = PlayerPrefs.GetInt(PrefKeys.LoadScene);
        shown?.Invoke(currentScene);
        StartCoroutine(LoadAsynchronously());
    }

    private IEnumerator LoadAsynchronously()
    {
        yield return new WaitForSeconds(LoadingTime);
        loadStarted?.Invoke(currentScene);
        var op = SceneManager.LoadSceneAsync(currentScene);
        while (!op.isDone)
        {
            if (LoadingBar is not null)
            {
                LoadingBar.fillAmount = op.progress;
                if (LoadingPercentage is not null) LoadingPercentage.text = PercentText(LoadingBar.fillAmount);
            }
            yield return null;
        }
    }

    /// <summary>The percentage shown for a fill amount: whole percent, truncated, then " %".</summary>
    public static string PercentText(float fill) => Strings.Format("{percent} %", ("percent", (int)(fill * 100)));
}
