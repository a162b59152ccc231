using System.Collections;
using System.Numerics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldTools.RpgStats.Levels;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>What the report needs besides the profile: the rank table, the word filter, the platform icons, the page size.</summary>
public sealed class HighScoreReportSetup
{
    /// <summary>The player level table: rank numbers are positions in it, shown by their abbreviation.</summary>
    public LevelXpRequirements? PlayerLevels;
    public BadWordFilter BadWords = new(Array.Empty<string>());
    public PlatformIcons PlatformIcons = new();
    public int NumScoresAtOnce = 15;
    public Log? Log;

    /// <summary>The game's setup: the player level table of its content and the shipped bad-word list.</summary>
    public static HighScoreReportSetup Of(GameContext context) => new()
    {
        PlayerLevels = context.Content.First<TopDownGameLevelXpRequirements>(),
        BadWords = BadWordFilter.FromContent(GameContent.FindFolder("content"), context.Log),
        Log = context.Log,
    };
}

/// <summary>
/// The after-battle high-score report: the global list around the player's waves, the player's rank and name (with a
/// bad-word check after each edit), posting the score on demand or at once when auto-post is on, and paging
/// through the list. Built on the interface toolkit, so it opens in any canvas and runs headless alike. As one of the
/// menu's after-battle reports it reads the last battle and the profile from the saved progress.
/// </summary>
public sealed class HighScoreReportView : Component, IStatsReporter
{
    public const string UnreachableText = "The score service cannot be reached.";
    public const string BadWordStart = "<b><color=red>", BadWordEnd = "</color></b>";

    // display parts
    private UIPanel? _container;
    private UIText? _waves, _rank, _postStatusText, _listMessage;
    private UIInputField? _nameInput;
    private UILayoutGroup? _badWordsText;
    private UIButton? _postScoreButton, _navigateListPreviousButton, _navigateListNextButton, _navigateListFirstButton, _navigateListLastButton, _closeButton;
    private UIToggle? _autoPostScoreToggle;
    private UILayoutGroup? _scoresList;
    private readonly List<HighScoreView> _rows = new();

    // data
    private OnlineData? _online;
    private HighScoreReportSetup _setup = new();

    // state
    private IOnlineScoreStats? _lastGameStats;
    private ScoreDtoOutput? _playerScore;
    private List<ScoreDtoOutput> _currentScores = new();
    private bool _isSubmitting, _didSubmitScore, _hadSubmissionError, _isOpen;

    /// <summary>Raised when the report is closed (the after-battle sequence moves on).</summary>
    public readonly Callbacks OnClosed = new();
    /// <summary>Raised with the service's answer once the battle's score is posted.</summary>
    public readonly Callbacks<ScoreDtoOutput> OnScorePosted = new();

    public bool IsOpen => _isOpen;
    public bool IsSubmitting => _isSubmitting;
    public bool DidSubmitScore => _didSubmitScore;
    public bool HadSubmissionError => _hadSubmissionError;
    public ScoreDtoOutput? PostedScore { get; private set; }
    public string? LastPageError { get; private set; }
    public string? LastPostError { get; private set; }
    /// <summary>Pages answered so far (the headless run waits for the one after its post).</summary>
    public int PagesShown { get; private set; }

    public IReadOnlyList<HighScoreView> Rows => _rows;
    public string WavesText => _waves?.Text ?? "";
    public string RankText => _rank?.Text ?? "";
    public string StatusText => _postStatusText is { IsShown: true } s ? s.Text : "";
    public string ListMessage => _listMessage is { IsShown: true } m ? m.Text : "";
    public bool PostButtonShown => _postScoreButton?.IsShown == true;
    public bool PostButtonEnabled => _postScoreButton is { Interactable: true };
    /// <summary>The name with its unwanted words marked, as shown under the input; empty when none.</summary>
    public string BadWordsMarkup { get; private set; } = "";
    public UIInputField NameInput => _nameInput!;
    public UIToggle AutoPostToggle => _autoPostScoreToggle!;
    public UIButton PostButton => _postScoreButton!;

    // ---- building ----

    public static HighScoreReportView Create(UICanvas canvas, OnlineData online, HighScoreReportSetup setup)
    {
        var container = canvas.AddChild<UIPanel>("High score report");
        return Build(container, container, online, setup);
    }

    public static HighScoreReportView Create(UIElement parent, OnlineData online, HighScoreReportSetup setup)
    {
        var container = parent.AddChild<UIPanel>("High score report");
        return Build(container, container, online, setup);
    }

    /// <summary>
    /// The report as a modal popup (the screen dimmed behind it, nothing below it answering the pointer), like the
    /// menu's other reports. Without a profile it takes the saved progress's when it is shown.
    /// </summary>
    public static HighScoreReportView CreateModal(UICanvas canvas, HighScoreReportSetup setup, OnlineData? online = null) =>
        BuildModal(canvas.AddChild<UIModal>("High score report"), setup, online);

    public static HighScoreReportView CreateModal(UIElement parent, HighScoreReportSetup setup, OnlineData? online = null) =>
        BuildModal(parent.AddChild<UIModal>("High score report"), setup, online);

    private static HighScoreReportView BuildModal(UIModal modal, HighScoreReportSetup setup, OnlineData? online) =>
        Build(modal, modal.AddChild<UIPanel>("Box"), online, setup);

    private static HighScoreReportView Build(UIPanel container, UIPanel box, OnlineData? online, HighScoreReportSetup setup)
    {
        var view = container.SceneObject.AddComponent<HighScoreReportView>();
        view._online = online;
        view._setup = setup;
        view._container = container;
        view.Layout(box);
        container.SceneObject.SetActive(false);
        return view;
    }

    private static UIText Label(UIElement parent, string name, string text, UIAnchor anchor, Vector2 at, Vector2 size, float fontSize = 30, bool bold = false) =>
        parent.AddChild<UIText>(name, t =>
        {
            t.Place(anchor, at, size);
            t.Text = text; t.FontSize = fontSize; t.Bold = bold; t.Wrap = false; t.VerticalAlign = VerticalAlign.Middle;
            if (anchor is UIAnchor.Top or UIAnchor.Centre or UIAnchor.Bottom) t.Align = HorizontalAlign.Center;
        });

    private static UIButton Button(UIElement parent, string name, string text, UIAnchor anchor, Vector2 at, Vector2 size, Action onClick)
    {
        var b = parent.AddChild<UIButton>(name, b => { b.Place(anchor, at, size); b.CornerRadius = 10; });
        b.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = text; t.FontSize = 28; t.Bold = true; t.Wrap = false;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle;
        });
        b.OnClick.Add(onClick);
        return b;
    }

    private void Layout(UIPanel panel)
    {
        panel.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(1160, 1040));
        panel.Colour = new Rgba(0.12f, 0.13f, 0.1f, 0.97f);
        panel.BorderColour = new Rgba(0.7f, 0.64f, 0.42f);
        panel.BorderWidth = 3;
        panel.CornerRadius = 14;

        Label(panel, "Title", "HIGH SCORES", UIAnchor.Top, new Vector2(0, 18), new Vector2(1000, 60), 48, bold: true).Colour = new Rgba(0.98f, 0.9f, 0.65f);
        _waves = Label(panel, "Waves", "", UIAnchor.TopLeft, new Vector2(40, 90), new Vector2(400, 44), 32, bold: true);
        _rank = Label(panel, "Rank", "", UIAnchor.TopLeft, new Vector2(460, 90), new Vector2(400, 44), 32, bold: true);

        Label(panel, "Name label", "Name", UIAnchor.TopLeft, new Vector2(40, 150), new Vector2(100, 60));
        _nameInput = panel.AddChild<UIInputField>("Name input", f =>
        {
            f.Place(UIAnchor.TopLeft, new Vector2(140, 150), new Vector2(560, 60));
            f.MaxLength = QuarrendaleWebBackend.Application.OnlineProtocol.MaxNameLength;
            f.FontSize = 30;
            f.Placeholder = ScoreDtoInput.DefaultUserName;
        });
        _postScoreButton = Button(panel, "Post score", "Post score", UIAnchor.TopLeft, new Vector2(720, 150), new Vector2(200, 60), PostScore);
        _postStatusText = Label(panel, "Post status", "", UIAnchor.TopLeft, new Vector2(720, 150), new Vector2(400, 60), 30, bold: true);
        _postStatusText.SceneObject.SetActive(false);

        _badWordsText = panel.AddChild<UILayoutGroup>("Bad words", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(140, 216), new Vector2(900, 36));
            g.Kind = LayoutKind.Horizontal; g.Spacing = Vector2.Zero; g.ChildAlignment = UIAnchor.Left;
        });
        _badWordsText.SceneObject.SetActive(false);

        _autoPostScoreToggle = panel.AddChild<UIToggle>("Auto post", t => { t.Place(UIAnchor.TopLeft, new Vector2(40, 262), new Vector2(44, 44)); t.CornerRadius = 8; });
        _autoPostScoreToggle.Checkmark = _autoPostScoreToggle.AddChild<UIImage>("Check", i => { i.Stretch(6, 6, 6, 6); i.Icon = Trenchline.Engine.Icons.IconSet.Check; });
        Label(panel, "Auto post label", "Post every battle's score", UIAnchor.TopLeft, new Vector2(100, 262), new Vector2(600, 44), 28);

        var header = panel.AddChild<UIElement>("List header", e => e.Place(UIAnchor.TopLeft, new Vector2(40, 320), new Vector2(1080, 36)));
        Label(header, "Place", "#", UIAnchor.Left, new Vector2(10, 0), new Vector2(110, 36), 26, bold: true).Align = HorizontalAlign.Right;
        Label(header, "Name", "Name", UIAnchor.Left, new Vector2(150, 0), new Vector2(300, 36), 26, bold: true);
        Label(header, "Platform", "Platform", UIAnchor.Left, new Vector2(690, 0), new Vector2(170, 36), 26, bold: true);
        Label(header, "Waves", "Waves", UIAnchor.Left, new Vector2(870, 0), new Vector2(110, 36), 26, bold: true).Align = HorizontalAlign.Right;

        _scoresList = panel.AddChild<UILayoutGroup>("Scores", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(40, 360), new Vector2(1080, 580));
            g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 0); g.ExpandCrossAxis = true;
        });
        _listMessage = Label(panel, "List message", "", UIAnchor.Top, new Vector2(0, 560), new Vector2(1000, 60), 32);
        _listMessage.Colour = new Rgba(1f, 0.75f, 0.6f);
        _listMessage.SceneObject.SetActive(false);

        _navigateListFirstButton = Button(panel, "First", "First", UIAnchor.BottomLeft, new Vector2(40, -24), new Vector2(170, 64), GetFirstScores);
        _navigateListPreviousButton = Button(panel, "Previous", "Previous", UIAnchor.BottomLeft, new Vector2(230, -24), new Vector2(170, 64), GetPreviousScores);
        _navigateListNextButton = Button(panel, "Next", "Next", UIAnchor.BottomLeft, new Vector2(420, -24), new Vector2(170, 64), GetNextScores);
        _navigateListLastButton = Button(panel, "Last", "Last", UIAnchor.BottomLeft, new Vector2(610, -24), new Vector2(170, 64), GetLastScores);
        _closeButton = Button(panel, "Close", "Close", UIAnchor.BottomRight, new Vector2(-40, -24), new Vector2(200, 64), Close);
    }

    private OnlineData Online => _online ?? throw new InvalidOperationException("the report was not created with a profile");
    private int NumScores => Math.Clamp(_setup.NumScoresAtOnce, 1, 100);
    private int Waves => _lastGameStats?.WavesPassed ?? 0;
    private Log ReportLog => _setup.Log ?? World.Log;

    // ---- showing ----

    /// <summary>
    /// As one of the menu's after-battle reports: the last battle of the saved progress, with the saved profile (written
    /// with the progress as it changes, and once more when the score is posted); ends when the player closes it.
    /// </summary>
    public IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats)
    {
        if (lastGameStats.HasReportedScoreOnline || World.Context is not { } context || !context.Services.TryGet<DataManager>(out var data)) yield break;
        var services = context.Services.TryGet<OnlineServices>(out var installed) ? installed : OnlineServices.Install(context);
        _online = SavedOnlineProfile.Connect(data, services);
        // the battle counts as reported once its score is posted: kept at once, so a restart does not offer it again
        Action<ScoreDtoOutput> keep = _ => data.Save();
        OnScorePosted.Add(keep);
        try
        {
            if (!ReportStats(new SavedBattleScore(lastGameStats))) yield break;
            while (_isOpen) yield return null;
        }
        finally { OnScorePosted.Remove(keep); }
    }

    /// <summary>Shows the report for a finished battle; false (and nothing shown) when its score was already reported.</summary>
    public bool ReportStats(IOnlineScoreStats lastGameStats)
    {
        if (lastGameStats.HasReportedScoreOnline) return false;
        _lastGameStats = lastGameStats;
        _playerScore = null;
        _currentScores = new List<ScoreDtoOutput>();
        _didSubmitScore = _hadSubmissionError = _isSubmitting = false;
        PostedScore = null;
        _container!.SceneObject.SetActive(true);
        _isOpen = true;

        _nameInput!.OnValueChanged.Clear();
        _nameInput.OnEndEdit.Clear();
        _nameInput.OnValueChanged.Add(OnNameInputCallback);
        _nameInput.OnEndEdit.Add(OnNameEndEditCallback);

        RequestPage(Online.RestApiService.GetNearbyScores(NumScores, Waves, ShowScoresCallback, PageErrorCallback));

        _rank!.Text = "Rank: " + GetRankAbbreviation(Online.Rank);
        _nameInput.SetTextWithoutNotify(Online.DisplayName);
        _waves!.Text = "Waves: " + Waves;
        _autoPostScoreToggle!.SetIsOnWithoutNotify(Online.DoAutoSubmitScores);
        _autoPostScoreToggle.OnValueChanged.Clear();
        _autoPostScoreToggle.OnValueChanged.Add(Online.SetAutoSubmit);
        _postStatusText!.SceneObject.SetActive(false);
        _postScoreButton!.SceneObject.SetActive(true);
        _postScoreButton.Interactable = true;
        if (Online.DoAutoSubmitScores) PostScore();
        return true;
    }

    /// <summary>Closes the report; the battle counts as reported unless a post failed.</summary>
    public void Close()
    {
        if (!_isOpen) return;
        _isOpen = false;
        if (_lastGameStats is not null && !_hadSubmissionError) _lastGameStats.HasReportedScoreOnline = true;
        _nameInput?.EndEdit();
        _container!.SceneObject.SetActive(false);
        OnClosed.Invoke();
    }

    private void RequestPage(IEnumerator request) => StartRoutine(request);

    public void ShowScoresCallback(ScoreDtoOutput[] scores)
    {
        PagesShown++;
        LastPageError = null;
        ReportLog.Info($"Got {(scores.Length > 0 ? scores.Length.ToString() : "no")} scores from backend to show in highscore list");
        foreach (var row in _rows) World.Destroy(row.SceneObject);
        _rows.Clear();
        if (scores.Length > 0) _currentScores = scores.ToList();
        var page = scores.ToList();

        int waves = Waves;
        int i = page.FindIndex(s => s.Waves < waves);
        if (i < 0) i = page.Count;
        var playerId = Online.ParsedUserId ?? Guid.Empty;
        _playerScore ??= new ScoreDtoOutput
        {
            UserId = playerId,
            Rank = Online.Rank,
            UserName = Online.DisplayName,
            Waves = waves,
            Platform = PlatformCodes.Current,
        };
        // the local entry stands where it would land in this page: the place of the entry it comes before
        _playerScore.ListPosition = i < page.Count ? page[i].ListPosition : page.Count > 0 ? page[^1].ListPosition + 1 : 1;

        // rows are copies, so the page's own places stay true for paging on
        var shown = page.Select(Copy).ToList();
        bool outside = page.Count == 0 || waves > page[0].Waves || waves < page[^1].Waves;
        if (!_didSubmitScore || outside)
        {
            shown.Insert(i, _playerScore);
            for (int k = i + 1; k < shown.Count; k++) shown[k].ListPosition++;
        }
        foreach (var entry in shown) AddScoreToList(entry, entry.UserId == playerId);
        _listMessage!.SceneObject.SetActive(false);
    }

    private void PageErrorCallback(string message)
    {
        // a failed page leaves the list as it was; with nothing shown yet, the list says why it is empty
        LastPageError = message;
        // the list says so; a service that is down is an everyday state of the game, not a fault
        ReportLog.Info("high scores: a page could not be fetched: " + message);
        if (_rows.Count == 0)
        {
            _listMessage!.Text = UnreachableText;
            _listMessage.SceneObject.SetActive(true);
        }
    }

    private static ScoreDtoOutput Copy(ScoreDtoOutput s) => new()
    {
        Waves = s.Waves, Rank = s.Rank, UserName = s.UserName, Platform = s.Platform, Transmogrification = s.Transmogrification,
        Id = s.Id, UserId = s.UserId, ListPosition = s.ListPosition, Time = s.Time,
    };

    private void AddScoreToList(ScoreDtoOutput entry, bool isUserScore)
    {
        var row = HighScoreView.Create(_scoresList!, "Score " + (_rows.Count + 1));
        var icon = _setup.PlatformIcons.GetIcon(entry.Platform);
        row.Display(entry.ListPosition, GetRankAbbreviation(entry.Rank), _setup.BadWords.Mask(entry.UserName), icon,
            PlatformCodes.GetPlatformName(entry.Platform), entry.Waves, isUserScore);
        _rows.Add(row);
    }

    /// <summary>The abbreviation of a rank number in the player level table; empty outside it.</summary>
    public string GetRankAbbreviation(int rank)
    {
        var levels = _setup.PlayerLevels?.Levels;
        return levels is not null && rank >= 0 && rank < levels.Count && levels[rank] is { } l ? l.Abbreviation : "";
    }

    // ---- paging ----

    public void GetPreviousScores()
    {
        if (_currentScores.Count == 0) return;
        // never below the first place
        int start = Math.Max(1, _currentScores[0].ListPosition - NumScores);
        RequestPage(Online.RestApiService.GetScores(start, NumScores, ShowScoresCallback, PageErrorCallback));
    }

    public void GetNextScores()
    {
        if (_currentScores.Count == 0) return;
        RequestPage(Online.RestApiService.GetScores(_currentScores[^1].ListPosition + 1, NumScores, ShowScoresCallback, PageErrorCallback));
    }

    public void GetFirstScores() => RequestPage(Online.RestApiService.GetScores(1, NumScores, ShowScoresCallback, PageErrorCallback));

    public void GetLastScores() => RequestPage(Online.RestApiService.GetLastScores(NumScores, ShowScoresCallback, PageErrorCallback));

    // ---- the name ----

    public void OnNameInputCallback(string text)
    {
        Online.EditDisplayName(text);
        if (_playerScore is not null) _playerScore.UserName = text;
    }

    public void OnNameEndEditCallback(string text)
    {
        Online.SetDisplayName(text);
        var found = _setup.BadWords.FindAll(text);
        foreach (Transform t in _badWordsText!.Transform.Children.ToList()) World.Destroy(t.SceneObject);
        if (found.Count == 0)
        {
            BadWordsMarkup = "";
            _badWordsText.SceneObject.SetActive(false);
            return;
        }
        BadWordsMarkup = _setup.BadWords.Mark(text, BadWordStart, BadWordEnd);
        // drawn as plain pieces, the unwanted words in bold red: the name itself is never read as markup
        int at = 0;
        foreach (var m in found)
        {
            if (m.Index > at) Piece(text[at..m.Index], bad: false);
            Piece(text.Substring(m.Index, m.Length), bad: true);
            at = m.Index + m.Length;
        }
        if (at < text.Length) Piece(text[at..], bad: false);
        _badWordsText.SceneObject.SetActive(true);
    }

    private void Piece(string text, bool bad) => _badWordsText!.AddChild<UIText>(bad ? "Bad word" : "Text", t =>
    {
        t.Text = text; t.FontSize = 26; t.Wrap = false; t.FitToText = true; t.Bold = bad;
        t.Colour = bad ? new Rgba(1f, 0.25f, 0.2f) : new Rgba(0.85f, 0.85f, 0.8f);
        t.Size = new Vector2(0, 32);
    });

    // ---- posting ----

    public void PostScore()
    {
        if (_isSubmitting || _lastGameStats is null) return;
        _isSubmitting = true;
        _hadSubmissionError = false;
        StartRoutine(StatusDisplay());
        _postScoreButton!.Interactable = false;
        PostScore(Waves, _nameInput!.Text);
    }

    public void PostScore(int waves, string displayName)
    {
        Online.SetDisplayName(displayName);
        StartRoutine(Online.PutScore(waves, PostScoreCallback, PostScoreErrorCallback));
    }

    public void PostScoreCallback(ScoreDtoOutput score)
    {
        _isSubmitting = false;
        ShowFinalPostStatus();
        _didSubmitScore = true;
        PostedScore = score;
        _rank!.Text = "Rank: " + GetRankAbbreviation(score.Rank);
        if (_lastGameStats is not null) _lastGameStats.HasReportedScoreOnline = true;
        ReportLog.Info("Score successfully posted " + score);
        OnScorePosted.Invoke(score);
        // the page around the posted score, which now holds it
        if (_isOpen) RequestPage(Online.RestApiService.GetNearbyScores(NumScores, score.Waves, ShowScoresCallback, PageErrorCallback));
    }

    public void PostScoreErrorCallback(string message)
    {
        _hadSubmissionError = true;
        _isSubmitting = false;
        ShowFinalPostStatus();
        LastPostError = message;
        // a service that is down is no fault of the game: the status says "Error" and the score is offered again
        if (RestApiService.IsNoAnswer(message)) ReportLog.Info("Score unsuccessful: " + message);
        else ReportLog.Error("Score unsuccessful: " + message);
    }

    private IEnumerator StatusDisplay()
    {
        _postScoreButton!.SceneObject.SetActive(false);
        _postStatusText!.SceneObject.SetActive(true);
        int dots = 0;
        while (_isSubmitting)
        {
            dots = (dots + 1) % 4;
            _postStatusText.Text = "Submitting" + new string('.', dots);
            yield return new WaitRealSeconds(0.1f);
        }
        ShowFinalPostStatus();
    }

    // told at once when the post ends, not at the status's next tenth of a second of real time
    private void ShowFinalPostStatus()
    {
        if (_postStatusText is not null) _postStatusText.Text = _hadSubmissionError ? "Error" : "Done";
    }

    protected override void OnDestroy() => _isOpen = false;
}
