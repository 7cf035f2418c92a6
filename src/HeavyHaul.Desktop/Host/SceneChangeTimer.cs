using System.Diagnostics;
using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// Times each change of scene through the loading panel: from the end of the panel's own wait (when the
/// load starts) to the scene's switch, and on to the first frame of the new scene on screen.
/// </summary>
internal sealed class SceneChangeTimer : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _done = new();
    private double _started = -1, _switched = -1;
    private int _scene;

    public SceneChangeTimer()
    {
        GameHooks.loadStarted += OnStarted;
        SceneManager.sceneLoaded += OnLoaded;
    }

    private void OnStarted(int scene)
    {
        _started = _clock.Elapsed.TotalMilliseconds;
        _scene = scene;
    }

    private void OnLoaded(Scene s)
    {
        if (_started < 0) return;
        _switched = _clock.Elapsed.TotalMilliseconds;
        _scene = s.buildIndex;
    }

    /// <summary>Called after a frame has been presented.</summary>
    public void FrameShown()
    {
        if (_started < 0 || _switched < 0) return;
        double now = _clock.Elapsed.TotalMilliseconds;
        _done.Add(string.Format(CultureInfo.InvariantCulture,
            "scene change to {0}: loaded in {1:0} ms after the loading panel's wait, first frame shown {2:0} ms after it", _scene, _switched - _started, now - _started));
        _started = _switched = -1;
    }

    public IReadOnlyList<string> Changes => _done;

    public void Dispose()
    {
        GameHooks.loadStarted -= OnStarted;
        SceneManager.sceneLoaded -= OnLoaded;
    }
}
