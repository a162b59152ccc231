using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The camp screen's window over the menu. Its buildings are made the first time it opens (they read the
/// record then); Escape or its own button closes it. The title's camp button shows the rank points left.
/// </summary>
public sealed class UICampScreen : Component
{
    public SceneObject? _container;
    /// <summary>Makes the screen's buildings under the container and returns their manager.</summary>
    public Func<UpgradableItemManager>? _build;
    /// <summary>The points left, on the button that opens the screen.</summary>
    public UIText? _txtPointsOnButton;

    [NotCopied] private int _closedOnFrame = -1;

    public UpgradableItemManager? Manager { get; private set; }

    public bool IsShown => _container is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>True while Escape belongs to this screen (open, or closed by it this frame), so it does not also quit the game.</summary>
    public bool TakesEscape => IsShown || _closedOnFrame == Time.FrameCount;

    public void Open()
    {
        _container?.SetActive(true);
        // a new manager refreshes itself when it starts
        if (Manager is null) Manager = _build?.Invoke();
        else Manager.Refresh();
    }

    public void Close() => _container?.SetActive(false);

    protected override void OnUpdate()
    {
        if (IsShown && World.Input.WasKeyPressed(Key.Escape))
        {
            Close();
            _closedOnFrame = Time.FrameCount;
        }
        if (_txtPointsOnButton != null && World.Context is { } c)
        {
            int left = DataManager.Instance(c).GetRequisitionPointsLeft();
            _txtPointsOnButton.Text = left == 1 ? "1 rank point" : left + " rank points";
        }
    }
}
