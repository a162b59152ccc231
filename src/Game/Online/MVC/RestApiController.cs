/*
 * Connects the test panel's buttons to a score-service client. Create fills the fields with
 * starting values and then wires the buttons; a click reads the fields, starts the client
 * operation as a routine of this component, and the operation's callback writes the response text.
 * Replies that carry a user or a score also update the input fields, so the next click acts on the
 * returned user.
 */
using System.Collections;
using System.Globalization;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine;

namespace FenwoldDevelopment.OnlineHighscores.MVC;

/// <summary>
/// Forwards each button of the test panel to the client operation of the same name and shows the reply as JSON
/// (errors as their message); a returned user fills the id and name fields. It has its own client and its own
/// login, held in memory, so testing never replaces the player's login.
/// </summary>
public sealed class RestApiController : Component
{
    public const int TestRank = 2;

    private RestApiView? _view;
    private RestApiService? _client;
    private OnlineSettings _settings = new();

    public RestApiService Client => _client!;

    /// <summary>
    /// The view and client must be set before Wire, which copies both into locals that the click
    /// handlers keep; a client assigned later would not reach the buttons.
    /// </summary>
    public static RestApiController Create(RestApiView view, OnlineSettings settings, RestApiModelDemo? model = null)
    {
        var c = view.SceneObject.AddComponent<RestApiController>();
        c._view = view;
        c._settings = settings;
        c._client = new RestApiService(settings.ApiUrl) { Logins = new MemoryLoginTokenStore(), Signature = settings.Signature };
        model ??= new RestApiModelDemo();
        view._userId!.SetTextWithoutNotify(model.User.UserId);
        view._facebookId!.SetTextWithoutNotify(model.User.FacebookId);
        view._displayName!.SetTextWithoutNotify(model.User.DisplayName);
        view._score!.SetTextWithoutNotify("10");
        c.Wire();
        return c;
    }

    /// <summary>
    /// The field texts are read inside the handlers, so each click sends what the fields hold at
    /// that moment.
    /// </summary>
    private void Wire()
    {
        var v = _view!;
        var c = _client!;
        v._btnGetAllUsers!.OnClick.Add(() => Run(c.GetAllUsers(Show, ShowError)));
        v._btnGetAllScores!.OnClick.Add(() => Run(c.GetScores(1, 20, Show, ShowError)));
        v._btnGetUser!.OnClick.Add(() => Run(c.GetUser(v._userId!.Text, ShowUser, ShowError)));
        v._btnGetUserFromFacebook!.OnClick.Add(() => Run(c.GetFacebookUser(v._facebookId!.Text, ShowUser, ShowError)));
        v._btnGetUserScores!.OnClick.Add(() => Run(c.GetUserScores(v._userId!.Text, Show, ShowError)));
        v._btnPutAnonymousScore!.OnClick.Add(() => Run(c.PutAnonymousUserScore(v._displayName!.Text, TestRank, Score(), ShowScore, ShowError)));
        v._btnPutUserScore!.OnClick.Add(() => Run(c.PutUserScore(v._userId!.Text, TestRank, Score(), v._displayName!.Text, ShowScore, ShowError)));
        v._btnSetFacebookId!.OnClick.Add(() => Run(c.PutFacebookId(v._userId!.Text, v._facebookId!.Text, ShowUser, ShowError)));
        // Saves ten zero bytes to the configured test account, whatever the Facebook id field
        // holds.
        v._btnSaveGame!.OnClick.Add(() => Run(c.SaveGameRoutine(new byte[10], _settings.TestAccountId, () => ShowText("saved 10 bytes to the slot of " + _settings.TestAccountId), ShowError)));
        v._btnClearResponse!.OnClick.Add(() => ShowText(""));
    }

    /// <summary>
    /// Accepts digits with an optional leading sign: "-3" gives -3, while empty text, "1.5", " 5"
    /// or a number beyond the int range gives 0.
    /// </summary>
    private int Score() => int.TryParse(_view!._score!.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 0;

    private void Run(IEnumerator operation) => StartRoutine(operation);

    public string ResponseText => _view?._response?.Text ?? "";

    private void ShowText(string text) => _view!._response!.Text = text;

    /// <summary>
    /// Takes object so that the same method serves as the callback for lists, users and scores.
    /// </summary>
    private void Show(object reply) => ShowText(RestApiService.Serialize(reply));

    private void ShowError(string message) => ShowText("error: " + message);

    /// <summary>
    /// After an anonymous score the field holds the id the service returned, so "Put user score"
    /// then posts for that user. The typed name stays.
    /// </summary>
    private void ShowScore(ScoreDtoOutput score)
    {
        Show(score);
        _view!._userId!.SetTextWithoutNotify(score.UserId.ToString());
    }

    private void ShowUser(UserDto user)
    {
        Show(user);
        _view!._userId!.SetTextWithoutNotify(user.Id.ToString());
        _view._displayName!.SetTextWithoutNotify(user.DisplayName);
        _view._facebookId!.SetTextWithoutNotify(user.FacebookId);
    }
}
