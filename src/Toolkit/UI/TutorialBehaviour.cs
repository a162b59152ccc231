using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>
/// A tutorial of pages shown one at a time over a paused game: <see cref="StartTutorial"/> shows it at its
/// current page and stops the game clock, <see cref="Next"/> and <see cref="Previous"/> turn the pages (past
/// the last one it quits), and <see cref="Quit"/> hides it, lets the game run at normal speed again, reports
/// the "show again" choice through <see cref="OnQuit"/> and removes the pages.
/// </summary>
public sealed class TutorialBehaviour : Component
{
    /// <summary>Raised once when the tutorial quits, with whether it should show again next time.</summary>
    [NotCopied] public readonly Callbacks<bool> OnQuit = new();
    /// <summary>Raised with the page's index whenever a page is shown.</summary>
    [NotCopied] public readonly Callbacks<int> OnPageShown = new();

    /// <summary>The tutorial as a whole (shown while it runs); its own object when not set.</summary>
    public SceneObject? _pagesParent;
    public List<SceneObject> _pages = new();
    public int _currentPageIndex;
    public bool _doShowAgain = true;

    [NotCopied] private bool _running;

    public bool DoShowAgain
    {
        get => _doShowAgain;
        set => _doShowAgain = value;
    }

    public bool IsRunning => _running;
    public int CurrentPageIndex => _currentPageIndex;
    public int PageCount => _pages.Count;
    public bool IsOnLastPage => _currentPageIndex >= _pages.Count - 1;

    private SceneObject Parent => _pagesParent ?? SceneObject;

    public void StartTutorial()
    {
        if (_pages.Count == 0) return;
        _currentPageIndex = Math.Clamp(_currentPageIndex, 0, _pages.Count - 1);
        foreach (var page in _pages) page.SetActive(false);
        Parent.SetActive(true);
        _running = true;
        ShowPage();
        World.Time.TimeScale = 0f;
    }

    public void Next()
    {
        if (!_running) return;
        HidePage();
        _currentPageIndex++;
        if (_currentPageIndex >= _pages.Count)
        {
            _currentPageIndex = _pages.Count - 1;
            Quit();
            return;
        }
        ShowPage();
    }

    public void Previous()
    {
        if (!_running) return;
        HidePage();
        _currentPageIndex = Math.Max(_currentPageIndex - 1, 0);
        ShowPage();
    }

    public void Quit()
    {
        if (!_running) return;
        _running = false;
        HidePage();
        Parent.SetActive(false);
        World.Time.TimeScale = 1f;
        OnQuit.Invoke(DoShowAgain);
        DestroyPages();
    }

    /// <summary>Removes the pages (a tutorial that is not to be shown, or one that is done).</summary>
    public void DestroyPages()
    {
        foreach (var page in _pages) if (Exists(page)) World.Destroy(page);
        _pages.Clear();
    }

    private void ShowPage()
    {
        if (_currentPageIndex < 0 || _currentPageIndex >= _pages.Count) return;
        _pages[_currentPageIndex].SetActive(true);
        OnPageShown.Invoke(_currentPageIndex);
    }

    private void HidePage()
    {
        if (_currentPageIndex >= 0 && _currentPageIndex < _pages.Count) _pages[_currentPageIndex].SetActive(false);
    }
}
