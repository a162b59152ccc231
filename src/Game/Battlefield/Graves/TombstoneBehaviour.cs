using FenwoldTools.ObjectSelection;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One stone's look from a number of kills up (the first entry should start at 0 kills).</summary>
public sealed class TombstoneModel
{
    /// <summary>The child object shown.</summary>
    public string Model = "";
    public int Kills;
}

/// <summary>
/// A fallen soldier's tombstone: the larger the stone, the more enemies he took with him; resting the pointer on
/// it shows his eulogy.
/// </summary>
public sealed class TombstoneBehaviour : Component
{
    public UIText? _txtEulogy;
    /// <summary>The stone's looks by kills, in ascending order of kills.</summary>
    public List<TombstoneModel> _tombstones = new();
    /// <summary>Layers the pointer ray passes through on its way to a stone.</summary>
    public LayerMask ignoreLayers;

    [NotCopied] private SoldierGrave? _grave;

    public SoldierGrave? Grave => _grave;

    /// <summary>The model shown for the grave's kills.</summary>
    public string ShownModel { get; private set; } = "";

    public bool IsEulogyShown => _txtEulogy != null && _txtEulogy.SceneObject.ActiveInHierarchy && EulogyRoot.ActiveSelf;

    [NotCopied] private SceneObject? _eulogyRoot;

    // the canvas the text hangs on, hidden and shown as a whole (its layout is not known while it is hidden)
    private SceneObject EulogyRoot
    {
        get
        {
            if (_eulogyRoot != null) return _eulogyRoot;
            for (var t = _txtEulogy!.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() != null) return _eulogyRoot = t.SceneObject;
            return _eulogyRoot = _txtEulogy.SceneObject;
        }
    }

    public void Setup(SoldierGrave grave, long nowTicks)
    {
        _grave = grave;
        if (_txtEulogy != null)
        {
            _txtEulogy.RaycastTarget = false;
            _txtEulogy.Text = Eulogy(grave, nowTicks);
        }
        ShownModel = "";
        foreach (var m in _tombstones)
        {
            if (m is null) continue;
            var child = Transform.Find(m.Model);
            child?.SceneObject.SetActive(false);
            if (m.Kills <= grave.Kills) ShownModel = m.Model;
        }
        if (ShownModel.Length > 0) Transform.Find(ShownModel)?.SceneObject.SetActive(true);
        ShowEulogy(false);
    }

    public static string Eulogy(SoldierGrave grave, long nowTicks) =>
        grave.Name + "\n" + grave.Kills + " kills\nDied " + grave.DaysSinceDeath(nowTicks) + " days ago\n";

    protected override void OnUpdate()
    {
        if (_txtEulogy == null) return;
        var input = World.Input;
        bool over = !input.PointerOverInterface
            && PointerRay.Of(World).Cast(~ignoreLayers.Value, TriggerQuery.Ignore, out var hit)
            && ReferenceEquals(hit.Owner, SceneObject);
        if (over != EulogyRoot.ActiveSelf) ShowEulogy(over);
    }

    private void ShowEulogy(bool shown)
    {
        if (_txtEulogy != null) EulogyRoot.SetActive(shown);
    }
}
