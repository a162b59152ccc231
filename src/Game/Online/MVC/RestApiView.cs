/*
 * Lays out the service test panel and exposes its controls, without any behaviour of its own.
 * Create adds the input fields at the top left, the button grid below them and the response box on
 * the right, storing each control in a public field. RestApiController reads and wires those
 * fields, so they must all be set before it is created.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.OnlineHighscores.MVC;

/// <summary>The service test panel's screen: four input fields, one button per service operation and the response text.</summary>
public sealed class RestApiView : Component
{
    public UIInputField? _userId, _facebookId, _score, _displayName;
    public UIText? _response;
    public UIButton? _btnGetAllUsers, _btnGetAllScores, _btnGetUser, _btnGetUserFromFacebook, _btnGetUserScores,
        _btnPutAnonymousScore, _btnPutUserScore, _btnSetFacebookId, _btnSaveGame, _btnClearResponse;

    public static RestApiView Create(UICanvas canvas)
    {
        var panel = canvas.AddChild<UIPanel>("Service test panel", p => { p.Stretch(30, 30, 30, 30); p.Colour = new Rgba(0.1f, 0.11f, 0.09f, 0.97f); });
        var view = panel.SceneObject.AddComponent<RestApiView>();
        panel.AddChild<UIText>("Title", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(30, 20), new Vector2(1200, 56));
            t.Text = "Score service test panel (developer screen)"; t.FontSize = 40; t.Bold = true; t.Wrap = false;
        });
        // Adds a label and its input at the same height. Rows are 56 high and the calls step by
        // 70, which leaves a gap of 14.
        UIInputField Field(string label, float y)
        {
            panel.AddChild<UIText>(label + " label", t => { t.Place(UIAnchor.TopLeft, new Vector2(30, y), new Vector2(220, 56)); t.Text = label; t.FontSize = 28; t.Wrap = false; t.VerticalAlign = VerticalAlign.Middle; });
            return panel.AddChild<UIInputField>(label, f => { f.Place(UIAnchor.TopLeft, new Vector2(250, y), new Vector2(620, 56)); f.FontSize = 26; });
        }
        view._userId = Field("User id", 100);
        view._facebookId = Field("Facebook id", 170);
        view._score = Field("Score", 240);
        view._displayName = Field("Display name", 310);
        // Uses the protocol's own limit, so the panel follows when that constant changes.
        view._displayName.MaxLength = QuarrendaleWebBackend.Application.OnlineProtocol.MaxNameLength;

        // Two cells of 410 and a gap of 20 fill the width of 840. Ten buttons make five rows, 5 *
        // 76 + 4 * 16 = 444 high; the height of 560 has room for a sixth row (536) but not a
        // seventh.
        var buttons = panel.AddChild<UILayoutGroup>("Buttons", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(30, 390), new Vector2(840, 560));
            g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(410, 76); g.Spacing = new Vector2(20, 16); g.Columns = 2;
        });
        // The text names the child object as well as labelling the button. The grid places the
        // buttons, so a new one needs no coordinates.
        UIButton Button(string text)
        {
            var b = buttons.AddChild<UIButton>(text, b => b.CornerRadius = 10);
            b.AddChild<UIText>("Label", t => { t.Stretch(); t.Text = text; t.FontSize = 26; t.Bold = true; t.Wrap = false; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; });
            return b;
        }
        view._btnGetAllUsers = Button("Get all users");
        view._btnGetAllScores = Button("Get scores 1 to 20");
        view._btnGetUser = Button("Get user");
        view._btnGetUserFromFacebook = Button("Get user from Facebook id");
        view._btnGetUserScores = Button("Get user scores");
        view._btnPutAnonymousScore = Button("Put anonymous score");
        view._btnPutUserScore = Button("Put user score");
        view._btnSetFacebookId = Button("Set Facebook id");
        view._btnSaveGame = Button("Save game (test account)");
        view._btnClearResponse = Button("Clear response");

        // Hangs from the right edge, so its distance from the fixed-width left column depends on
        // the canvas width.
        var box = panel.AddChild<UIPanel>("Response box", p => { p.Place(UIAnchor.TopRight, new Vector2(-30, 100), new Vector2(900, 880)); p.Colour = new Rgba(0.04f, 0.05f, 0.04f, 1f); });
        view._response = box.AddChild<UIText>("Response", t => { t.Stretch(16, 16, 16, 16); t.FontSize = 22; t.Wrap = true; t.Effect = TextEffect.None; });
        return view;
    }
}
