using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// The loading panel's behaviour, present in both scenes. Showing the panel is the one way to change scene:
/// it reads the scene number from "LoadScene", waits <see cref="LoadingTime"/> real seconds, then loads that
/// scene and shows the progress until the new scene replaces this one. The wait is in real time: the panel can be
/// shown while the level is paused or slowed down (the phone's ring slows it to almost nothing), and it must still
/// end.
/// </summary>
public sealed class loadingScreen : Behaviour
{
    public Text? LoadingPercentage;
    public Image? LoadingBar;
    public float LoadingTime;
    public int currentScene;

    /// <summary>Raised when the panel's wait is over and the next scene starts to load (the host times the load).</summary>
    public static event Action<int>? loadStarted;

    public override void OnEnable()
    {
        currentScene = PlayerPrefs.GetInt(PrefKeys.LoadScene);
        StartCoroutine(LoadAsynchronously());
    }

    private IEnumerator LoadAsynchronously()
    {
        yield return new WaitForSecondsRealtime(LoadingTime);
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
    public static string PercentText(float fill) => ((int)(fill * 100)) + " %";
}
